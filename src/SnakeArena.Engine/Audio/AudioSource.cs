namespace SnakeArena.Engine;

/// <summary>
/// A player of one clip at a time (the music) that also fires off one-shot clips (the
/// sound effects), which overlap whatever plays.
/// </summary>
/// <remarks>
/// The state lives here, whether or not a sound device exists: the host's
/// <see cref="AudioSystem"/> advances it each tick and mirrors every change to its backend.
/// The playback position counts real time, not game time, so the music goes on while the
/// game is frozen (the revival countdown runs with the time scale at 0). A clip that does
/// not loop and whose length is known stops at its end; one of unknown length plays until
/// stopped. Deactivating the entity stops the source; activating it plays the clip again
/// when <see cref="PlayOnAwake"/> is set.
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    private bool mute;
    private bool playing;
    private bool paused;
    private bool playingLoop;
    private float position;
    private AudioSystem? registeredWith;

    /// <summary>The clip that <see cref="Play"/> plays; changing it stops what the source plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (playing || paused) Stop();
            clip = value;
        }
    }

    /// <summary>Whether the clip starts again at its end; a change applies from the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Loudness from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The volume is a number from 0 to 1.");
            float next = Math.Clamp(value, 0f, 1f);
            if (next == volume) return;
            volume = next;
            MirrorVolume();
        }
    }

    /// <summary>Silences the source without stopping it: the clip plays on, at volume 0.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            MirrorVolume();
        }
    }

    public bool PlayOnAwake { get; set; }

    /// <summary>Playing the clip (not paused, not stopped).</summary>
    public bool IsPlaying => playing;

    public bool IsPaused => paused;

    /// <summary>Seconds into the clip (real time; see the remarks).</summary>
    public new float Time => position;

    /// <summary>The volume the device gets: 0 while muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume;

    /// <summary>One-shots fired since the source was created.</summary>
    public int OneShotCount { get; private set; }

    public AudioClip? LastOneShot { get; private set; }

    /// <summary>Plays the clip from its beginning, restarting it if it was playing.</summary>
    public void Play()
    {
        if (!CanSound("play")) return;
        if (clip == null)
        {
            Log.Warning($"The audio source on '{Entity.Name}' has no clip to play.");
            return;
        }
        playing = true;
        paused = false;
        playingLoop = Loop;
        position = 0f;
        Host.Audio.MirrorPlay(this, clip, playingLoop, EffectiveVolume);
    }

    public void Pause()
    {
        if (!playing) return;
        playing = false;
        paused = true;
        Host.Audio.MirrorPause(this);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        playing = true;
        Host.Audio.MirrorResume(this);
    }

    public void Stop()
    {
        if (!playing && !paused) return;
        playing = false;
        paused = false;
        position = 0f;
        Host.Audio.MirrorStop(this);
    }

    /// <summary>Plays a clip once over whatever plays, at the source's volume times <paramref name="volumeScale"/>; the source's own clip is untouched.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"The audio source on '{Entity.Name}' was asked to play a one-shot without a clip.");
            return;
        }
        if (!(volumeScale >= 0f) || !float.IsFinite(volumeScale))
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "A one-shot's volume scale is a finite number, zero or more.");
        if (!CanSound("play a one-shot")) return;
        OneShotCount++;
        LastOneShot = clip;
        Host.Audio.MirrorOneShot(clip, EffectiveVolume * volumeScale);
    }

    protected internal override void OnEnable()
    {
        registeredWith = Host.Audio;
        registeredWith.Register(this);
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        registeredWith?.Unregister(this);
        registeredWith = null;
    }

    /// <summary>Moves the playback position on by real time; a finished clip that does not loop stops.</summary>
    internal void Advance(float realSeconds)
    {
        if (!playing || clip == null) return;
        position += realSeconds;
        float length = clip.Length;
        if (length <= 0f) return;
        if (position < length) return;
        if (playingLoop)
        {
            position %= length;
            return;
        }
        playing = false;
        position = 0f;
        Host.Audio.MirrorStop(this);
    }

    /// <summary>Tells a newly set backend what this source is doing.</summary>
    internal void Replay(IAudioBackend backend)
    {
        if ((!playing && !paused) || clip == null) return;
        backend.Play(this, clip, playingLoop, EffectiveVolume);
        if (paused) backend.Pause(this);
    }

    private void MirrorVolume()
    {
        if ((playing || paused) && entity != null) Host.Audio.MirrorVolume(this, EffectiveVolume);
    }

    private bool CanSound(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"The audio source on '{Entity.Name}' cannot {what}: it is disabled or its entity is inactive.");
        return false;
    }
}
