using System.Numerics;

namespace SnakeArena.Desktop.Host;

/// <summary>A rectangle of the host overlay in window pixels, origin at the bottom left, y up.</summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>Edges included, so a press on the border of a button counts.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Top;
}
