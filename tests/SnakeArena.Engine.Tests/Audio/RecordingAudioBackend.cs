/*
 * Stands in for a real audio device: playback calls are appended to Calls as text in the order
 * they arrive, so a test can compare a whole sequence, while Update is only counted and Dispose
 * only flagged.
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Audio;

/// <summary>A backend that writes every call it gets as a line, for comparing with what the model did.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    public int Updates;
    public bool Disposed;
    public bool FailOnPlay;

    public bool IsAvailable => true;

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        // Thrown before the line is added, so a failed Play does not show up in Calls.
        if (FailOnPlay) throw new InvalidOperationException("device lost");
        Calls.Add($"Play {clip.Name} loop={loop} volume={volume:0.##}");
    }

    public void PlayOneShot(AudioClip clip, float volume) => Calls.Add($"OneShot {clip.Name} volume={volume:0.##}");
    public void Pause(AudioSource source) => Calls.Add("Pause");
    public void Resume(AudioSource source) => Calls.Add("Resume");
    public void Stop(AudioSource source) => Calls.Add("Stop");
    public void SetVolume(AudioSource source, float volume) => Calls.Add($"Volume {volume:0.##}");
    public void Update() => Updates++;
    public void Dispose() => Disposed = true;
}
