/*
 * Keeps one playing entry per AudioSource and drives raylib from it. Play loads a music stream for
 * a looping clip or takes a cached sound for any other, and Pause, Resume, SetVolume and Stop then
 * act on the source's entry, doing nothing when there is none. One-shots belong to no source: they
 * play through aliases of the cached sounds. Update has to be called regularly, because it feeds
 * the streams and unloads finished aliases.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.App;

/// <summary>
/// Plays the audio model through the sound card. Looping clips stream as music, others as
/// sounds; a clip is read from its file or, for one made in memory, from its wave data. A
/// clip that will not load is reported once and stays silent.
/// </summary>
/// <remarks>
/// A music stream read from memory keeps reading that memory while it plays, so it gets a
/// copy outside the managed heap, freed when the stream is unloaded.
/// </remarks>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by file path, or by "memory:" plus the clip's name, so in-memory clips with the same
    /// name share one sound. A null value marks a failed load, which is then neither retried nor
    /// reported again.
    /// </summary>
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// An entry outlives a sound that has run out; it goes only on Stop, a new Play for the source,
    /// or Dispose.
    /// </summary>
    private readonly Dictionary<AudioSource, Playing> playing = new();

    /// <summary>
    /// IsMusic tells which of Music and Sound is valid. StreamData is the native copy the entry
    /// owns, 0 for a stream from a file and for a sound.
    /// </summary>
    private readonly record struct Playing(bool IsMusic, Music Music, Sound Sound, nint StreamData);

    public bool IsAvailable => Raylib.IsAudioDeviceReady();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        // Comes before the entry is replaced, since the old stream and its memory are reachable
        // only through it. A clip with nothing to play therefore still silences the source.
        Stop(source);
        if (clip.Path == null && clip.WaveData.IsEmpty) return;
        if (loop)
        {
            var music = LoadMusic(clip, out nint data);
            // Zero frames means the load failed. No entry is stored in that case, so Stop would
            // never release the context or the copied data; both are released here.
            if (music.FrameCount == 0)
            {
                if (music.CtxData != null) Raylib.UnloadMusicStream(music);
                if (data != 0) NativeMemory.Free((void*)data);
                Warn(clip);
                return;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            playing[source] = new Playing(true, music, default, data);
        }
        else if (SoundOf(clip) is { } sound)
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.PlaySound(sound);
            playing[source] = new Playing(false, default, sound, 0);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (SoundOf(clip) is not { } sound) return;
        // An alias lets the same clip overlap itself.
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        aliases.Add(alias);
    }

    private readonly List<Sound> aliases = new();

    public void Pause(AudioSource source)
    {
        if (!playing.TryGetValue(source, out var p)) return;
        if (p.IsMusic) Raylib.PauseMusicStream(p.Music); else Raylib.PauseSound(p.Sound);
    }

    public void Resume(AudioSource source)
    {
        if (!playing.TryGetValue(source, out var p)) return;
        if (p.IsMusic) Raylib.ResumeMusicStream(p.Music); else Raylib.ResumeSound(p.Sound);
    }

    public void Stop(AudioSource source)
    {
        // Taking the entry out as it is read means a second Stop finds nothing and cannot free the
        // stream twice.
        if (!playing.Remove(source, out var p)) return;
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            // Unload before freeing, because the stream reads from that memory until it is gone.
            Raylib.UnloadMusicStream(p.Music);
            if (p.StreamData != 0) NativeMemory.Free((void*)p.StreamData);
        }
        else Raylib.StopSound(p.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!playing.TryGetValue(source, out var p)) return;
        if (p.IsMusic) Raylib.SetMusicVolume(p.Music, volume); else Raylib.SetSoundVolume(p.Sound, volume);
    }

    public void Update()
    {
        // raylib refills a stream's buffers only in this call; without it the music runs dry.
        foreach (var p in playing.Values) if (p.IsMusic) Raylib.UpdateMusicStream(p.Music);
        // Backwards, so removing an alias does not shift those still to be checked.
        for (int i = aliases.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(aliases[i])) continue;
            Raylib.UnloadSoundAlias(aliases[i]);
            aliases.RemoveAt(i);
        }
    }

    private Sound? SoundOf(AudioClip clip)
    {
        string key = clip.Path ?? "memory:" + clip.Name;
        if (sounds.TryGetValue(key, out var known)) return known;
        Sound sound;
        if (clip.Path != null)
        {
            sound = Raylib.LoadSound(clip.Path);
        }
        else if (!clip.WaveData.IsEmpty)
        {
            // A sound copies the samples, so the wave can go at once.
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.WaveData.ToArray());
            // An unreadable wave gives a default sound with zero frames, which ends up as null in
            // the cache below.
            sound = wave.SampleCount > 0 ? Raylib.LoadSoundFromWave(wave) : default;
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
        else
        {
            return null;
        }
        Sound? result = sound.FrameCount > 0 ? sound : null;
        if (result == null) Warn(clip);
        sounds[key] = result;
        return result;
    }

    /// <summary>
    /// For an in-memory clip, data receives the native copy, and the caller must free it after
    /// unloading the stream, or at once if loading failed; for a file it is 0.
    /// </summary>
    private static Music LoadMusic(AudioClip clip, out nint data)
    {
        data = 0;
        if (clip.Path != null) return Raylib.LoadMusicStream(clip.Path);
        var bytes = clip.WaveData.Span;
        var copy = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(copy, bytes.Length));
        data = (nint)copy;
        fixed (byte* type = ".wav\0"u8)
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, copy, bytes.Length);
    }

    private static void Warn(AudioClip clip) => Log.Warning($"The sound '{clip.Path ?? clip.Name}' of clip '{clip.Name}' could not be loaded; it stays silent.");

    public void Dispose()
    {
        // Stop removes entries from the dictionary, so the loop walks a copy of the keys.
        foreach (var source in playing.Keys.ToArray()) Stop(source);
        // Aliases share the sample data of their sounds, so they are unloaded first.
        foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
        aliases.Clear();
        foreach (var s in sounds.Values) if (s is { } sound) Raylib.UnloadSound(sound);
        sounds.Clear();
    }
}
