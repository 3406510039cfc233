namespace SnakeArena.Engine;

/// <summary>A sound by name, loaded from a file of the assets folder.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    public string Name { get; }
    public string? Path { get; }

    /// <summary>Seconds; 0 when unknown.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
