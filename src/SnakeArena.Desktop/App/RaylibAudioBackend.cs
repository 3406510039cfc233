using Raylib_cs;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.App;

/// <summary>
/// Plays the audio model through the sound card. Looping clips stream as music, others as
/// sounds. A clip that will not load is reported once and stays silent.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<string, Sound?> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Playing> playing = new();

    private readonly record struct Playing(bool IsMusic, Music Music, Sound Sound);

    public bool IsAvailable => Raylib.IsAudioDeviceReady();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        Stop(source);
        if (clip.Path == null) return;
        if (loop)
        {
            var music = Raylib.LoadMusicStream(clip.Path);
            if (music.FrameCount == 0) { Warn(clip); return; }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            playing[source] = new Playing(true, music, default);
        }
        else if (SoundOf(clip) is { } sound)
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.PlaySound(sound);
            playing[source] = new Playing(false, default, sound);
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
        if (!playing.Remove(source, out var p)) return;
        if (p.IsMusic)
        {
            Raylib.StopMusicStream(p.Music);
            Raylib.UnloadMusicStream(p.Music);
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
        foreach (var p in playing.Values) if (p.IsMusic) Raylib.UpdateMusicStream(p.Music);
        for (int i = aliases.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(aliases[i])) continue;
            Raylib.UnloadSoundAlias(aliases[i]);
            aliases.RemoveAt(i);
        }
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (clip.Path == null) return null;
        if (sounds.TryGetValue(clip.Path, out var known)) return known;
        var sound = Raylib.LoadSound(clip.Path);
        Sound? result = sound.FrameCount > 0 ? sound : null;
        if (result == null) Warn(clip);
        sounds[clip.Path] = result;
        return result;
    }

    private static void Warn(AudioClip clip) => Log.Warning($"The sound '{clip.Path}' of clip '{clip.Name}' could not be loaded; it stays silent.");

    public void Dispose()
    {
        foreach (var source in playing.Keys.ToArray()) Stop(source);
        foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
        aliases.Clear();
        foreach (var s in sounds.Values) if (s is { } sound) Raylib.UnloadSound(sound);
        sounds.Clear();
    }
}
