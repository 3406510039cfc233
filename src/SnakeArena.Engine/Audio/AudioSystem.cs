namespace SnakeArena.Engine;

/// <summary>
/// The host's audio: the enabled <see cref="AudioSource"/>s and the backend that makes them
/// heard. Each tick it moves the sources' playback on by real time and lets the backend
/// update. Without a sound device the default silent backend is kept and everything else
/// behaves the same.
/// </summary>
/// <remarks>
/// The system owns its backend: it disposes the one it replaces and, when disposed, the
/// current one. A failing backend call is logged and does not disturb the model, so a
/// broken sound driver costs the game its sound and nothing else.
/// </remarks>
public sealed class AudioSystem : IDisposable
{
    // Enough to diagnose a failing device without a line every tick.
    private const int LoggedFailureLimit = 5;

    private readonly List<AudioSource> sources = new();
    private IAudioBackend backend = new SilentAudioBackend();
    private bool disposed;

    public AudioSystem() { }

    public IAudioBackend Backend => backend;

    /// <summary>The enabled sources, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    /// <summary>
    /// The player's loudness for what the sources play as their own clip (music), 0 to 1; it
    /// scales what the backend is given and leaves the sources' own volumes as they are.
    /// </summary>
    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            float next = Level(value, nameof(MusicVolume));
            if (next == musicVolume) return;
            musicVolume = next;
            foreach (var source in sources)
                if (source.IsPlaying || source.IsPaused) MirrorVolume(source, source.EffectiveVolume);
        }
    }

    /// <summary>The player's loudness for one-shots (the sound effects), 0 to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Level(value, nameof(EffectsVolume));
    }

    private static float Level(float value, string what) =>
        float.IsNaN(value) ? throw new ArgumentOutOfRangeException(what, value, "A volume is a number from 0 to 1.") : Math.Clamp(value, 0f, 1f);

    /// <summary>Failed backend calls so far (the first few are logged).</summary>
    public int BackendFailures { get; private set; }

    /// <summary>
    /// Replaces the backend; sources that are playing or paused start their clip on the new
    /// one from its beginning (the interface has no seek), paused ones paused.
    /// </summary>
    public void SetBackend(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (ReferenceEquals(next, backend)) return;
        var previous = backend;
        backend = next;
        Guard(previous, static (b, _) => b.Dispose(), (object?)null, "Dispose");
        foreach (var source in sources.ToArray())
            Guard(next, static (b, s) => s.Replay(b), source, "Play");
    }

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source)) LongLivedArray.Add(sources, source); // the list outlives scenes: see LongLivedArray
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    internal void Tick(FrameClock time)
    {
        if (disposed) return;
        float dt = time.UnscaledDeltaTime;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt);
        try { backend.Update(); }
        catch (Exception ex) { Fail("Update", ex); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var last = backend;
        backend = new SilentAudioBackend();
        try { last.Dispose(); }
        catch (Exception ex) { Fail("Dispose", ex); }
    }

    // ---- Mirroring, each call guarded ----------------------------------------------------

    internal void MirrorPlay(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        try { backend.Play(source, clip, loop, volume * musicVolume); }
        catch (Exception ex) { Fail("Play", ex); }
    }

    internal void MirrorOneShot(AudioClip clip, float volume)
    {
        try { backend.PlayOneShot(clip, volume * effectsVolume); }
        catch (Exception ex) { Fail("PlayOneShot", ex); }
    }

    internal void MirrorPause(AudioSource source)
    {
        try { backend.Pause(source); }
        catch (Exception ex) { Fail("Pause", ex); }
    }

    internal void MirrorResume(AudioSource source)
    {
        try { backend.Resume(source); }
        catch (Exception ex) { Fail("Resume", ex); }
    }

    internal void MirrorStop(AudioSource source)
    {
        try { backend.Stop(source); }
        catch (Exception ex) { Fail("Stop", ex); }
    }

    internal void MirrorVolume(AudioSource source, float volume)
    {
        try { backend.SetVolume(source, volume * musicVolume); }
        catch (Exception ex) { Fail("SetVolume", ex); }
    }

    private void Guard<T>(IAudioBackend target, Action<IAudioBackend, T> call, T argument, string what)
    {
        try { call(target, argument); }
        catch (Exception ex) { Fail(what, ex); }
    }

    private void Fail(string what, Exception ex)
    {
        BackendFailures++;
        if (BackendFailures <= LoggedFailureLimit)
            Log.Error($"The audio backend failed in {what}: {ex.Message}");
        if (BackendFailures == LoggedFailureLimit)
            Log.Error("Further audio backend failures are not logged.");
    }
}
