using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// A picture by name. <see cref="Path"/> is the image file the desktop draws; a sprite
/// without a file is drawn as its <see cref="FallbackColor"/> (generated pictures of the game).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string? path = null, Vector2? size = null)
    {
        Name = name;
        Path = path;
        Size = size ?? new Vector2(64, 64);
    }

    public string Name { get; }
    public string? Path { get; }

    /// <summary>Size in pixels of the source picture.</summary>
    public Vector2 Size { get; }

    public Color FallbackColor { get; init; } = Color.White;

    public override string ToString() => Name;
}
