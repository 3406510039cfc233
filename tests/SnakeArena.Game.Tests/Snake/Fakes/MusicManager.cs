using SnakeArena.Engine;

namespace SnakeArena.Game.Tests.Snake.Fakes;

/// <summary>Stands in for the audio manager and records the clips played once.</summary>
public sealed class MusicManager : Component
{
    public static MusicManager? instance => Singletons.Of<MusicManager>();

    public AudioClip? levelUp;
    public readonly List<AudioClip?> played = new();

    protected override void Awake() => Host.Singletons.Claim(this, SingletonLifetime.Run);

    public void PlayOneShot(AudioClip? clip) => played.Add(clip);
}
