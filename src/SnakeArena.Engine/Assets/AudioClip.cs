namespace SnakeArena.Engine;

/// <summary>
/// A sound by name: loaded from a file of the assets folder (<see cref="Path"/>), or made by
/// code and held in memory as the bytes of a wave file (<see cref="WaveData"/>).
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    /// <summary>A clip held in memory: <paramref name="waveFile"/> is a whole RIFF wave file, <paramref name="length"/> its seconds.</summary>
    public static AudioClip FromWave(string name, byte[] waveFile, float length)
    {
        ArgumentNullException.ThrowIfNull(waveFile);
        return new AudioClip(name, null, length) { WaveData = waveFile };
    }

    public string Name { get; }

    /// <summary>The file the clip comes from; null for a clip held in memory.</summary>
    public string? Path { get; }

    /// <summary>The wave file of a clip made in memory; empty for one loaded from a file.</summary>
    public ReadOnlyMemory<byte> WaveData { get; private init; }

    /// <summary>Seconds; 0 when unknown.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
