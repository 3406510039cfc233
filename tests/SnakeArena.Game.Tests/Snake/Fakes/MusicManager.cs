using SnakeArena.Engine;

namespace SnakeArena.Game.Tests.Snake.Fakes;

/// <summary>Stands in for the audio manager and records the clips played once.</summary>
public sealed class MusicManager : Component
{
    public static MusicManager? instance;

    public AudioClip? levelUp;
    public readonly List<AudioClip?> played = new();

    protected override void Awake() => instance = this;

    public void PlayOneShot(AudioClip? clip) => played.Add(clip);
}
