using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// A picture by name. <see cref="Path"/> is the image file the desktop draws; a picture the
/// game paints in code has <see cref="HasPixels"/> instead, painted the first time it is
/// read; a sprite with neither is drawn as its <see cref="FallbackColor"/>.
/// </summary>
public sealed class Sprite
{
    private readonly Func<byte[]>? paint;
    private byte[]? pixels;

    public Sprite(string name, string? path = null, Vector2? size = null)
    {
        Name = name;
        Path = path;
        Size = size ?? new Vector2(64, 64);
    }

    /// <summary>A picture painted in code: <paramref name="paint"/> returns width × height pixels of four bytes (red, green, blue, alpha), top row first.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Size = new Vector2(width, height);
        this.paint = paint ?? throw new ArgumentNullException(nameof(paint));
    }

    /// <summary>True for a picture painted in code.</summary>
    public bool HasPixels => paint != null;

    /// <summary>The painted pixels (painted once, on the first call); null for a picture file.</summary>
    /// <exception cref="InvalidOperationException">The painter returned the wrong number of bytes.</exception>
    public byte[]? ReadPixels()
    {
        if (paint == null) return null;
        if (pixels != null) return pixels;
        var painted = paint();
        int expected = (int)Size.X * (int)Size.Y * 4;
        if (painted == null || painted.Length != expected)
            throw new InvalidOperationException($"The picture '{Name}' was painted with {painted?.Length ?? 0} bytes; {Size.X} × {Size.Y} pixels need {expected}.");
        return pixels = painted;
    }

    public string Name { get; }
    public string? Path { get; }

    /// <summary>Size in pixels of the source picture.</summary>
    public Vector2 Size { get; }

    public Color FallbackColor { get; init; } = Color.White;

    public override string ToString() => Name;
}
