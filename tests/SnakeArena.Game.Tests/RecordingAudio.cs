/*
 * Takes the place of the sound device and turns play calls into list entries that tests compare
 * afterwards; pausing, stopping and volume changes leave no trace.
 */
using SnakeArena.Engine;

namespace SnakeArena.Game.Tests;

/// <summary>A sound device for tests: it keeps every clip played once and the music started, in order.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly List<AudioClip> OneShots = new();
    /// <summary>
    /// Counts starts, not what is sounding now: stopping a source removes nothing.
    /// </summary>
    public readonly List<(AudioClip Clip, bool Loop, float Volume)> Played = new();

    public bool IsAvailable => true;
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Played.Add((clip, loop, volume));
    public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add(clip);
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void Update() { }
    public void Dispose() { }

    /// <summary>
    /// Looks at effects only; music is recorded in Played.
    /// </summary>
    public int Count(string clipName) => OneShots.Count(c => c.Name == clipName);
}
