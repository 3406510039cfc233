using SnakeArena.Engine;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Progression;

/// <summary>
/// The game's one audio source: a looping music channel that also plays the short sound
/// effects once, over whatever plays. Lives for the whole run; a later copy (a reload of the
/// scene) removes its own entity, and effects go on through the first one.
/// </summary>
/// <remarks>
/// Effects are played only while the stored music setting is on, checked at every call;
/// <see cref="Mute"/> silences the source itself (music and effects), without stopping it.
/// Without a sound device the engine's audio model still records every play.
/// </remarks>
public sealed class MusicManager : Component
{
    public const string EatClip = "Eat";
    public const string EatSnakeClip = "EatSnake";
    public const string PropClip = "Prop";
    public const string LevelUpClip = "LevelUp";
    public const string WallClip = "Wall";

    /// <summary>The live manager of this host, or null.</summary>
    public static MusicManager? instance => Singletons.Of<MusicManager>();

    private AudioSource? audioSource;

    public AudioClip? eat;
    public AudioClip? eatSnake;
    public AudioClip? prop;
    public AudioClip? levelUp;
    public AudioClip? wall;

    /// <summary>The source on the manager's own entity (made if the entity has none).</summary>
    public AudioSource? AudioSource => audioSource;

    protected override void Awake()
    {
        if (!Host.Singletons.Claim(this, SingletonLifetime.Run)) return;
        audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        audioSource.Loop = true;
    }

    protected override void Start()
    {
        if (instance != this) return;
        var resources = Host.FindObjectOfType<ResourcesManager>();
        if (resources == null)
        {
            Log.Error("MusicManager: no resource catalogue in the scene; the game plays no sound effects.");
            return;
        }
        // A missing clip is logged by the catalogue and leaves its field empty.
        eat = resources.GetAudioClip(EatClip);
        eatSnake = resources.GetAudioClip(EatSnakeClip);
        prop = resources.GetAudioClip(PropClip);
        levelUp = resources.GetAudioClip(LevelUpClip);
        wall = resources.GetAudioClip(WallClip);
    }

    /// <summary>Plays <paramref name="music"/> on the source, looping; without a clip nothing changes.</summary>
    public void PlayMusic(AudioClip? music)
    {
        if (music == null || audioSource == null) return;
        audioSource.Clip = music;
        audioSource.Play();
    }

    public void PauseMusic() => audioSource?.Pause();

    public void StopMusic() => audioSource?.Stop();

    /// <summary>Stops the source, then plays <paramref name="music"/>.</summary>
    public void ChangeMusic(AudioClip? music)
    {
        StopMusic();
        PlayMusic(music);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, if the stored music setting is on.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null || audioSource == null) return;
        if (PlayerPrefsManager.instance is not { music: true }) return;
        audioSource.PlayOneShot(clip);
    }

    /// <summary>The source is muted exactly when <paramref name="OpenOrClose"/> is false.</summary>
    public void Mute(bool OpenOrClose)
    {
        if (audioSource != null) audioSource.Mute = !OpenOrClose;
    }
}
