namespace SnakeArena.Engine;

/// <summary>
/// The sound device behind the audio model. The engine keeps the state (what plays, where,
/// how loud) and tells the backend every change, so a backend only mirrors it; the
/// desktop's plays it through the sound card, the default one does nothing. Volumes are
/// the effective ones: 0 for a muted source.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound can actually be heard (a device is open).</summary>
    bool IsAvailable { get; }

    /// <summary>Starts the source's clip from the beginning, replacing whatever the source played.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);

    /// <summary>Plays a clip once on its own, overlapping everything else.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);

    /// <summary>Called once per tick, after the model has advanced (streaming music needs feeding).</summary>
    void Update();
}
