namespace SnakeArena.Engine;

/// <summary>The backend of a machine without sound (and of tests): every call does nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
    public void PlayOneShot(AudioClip clip, float volume) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void Update() { }
    public void Dispose() { }
}
