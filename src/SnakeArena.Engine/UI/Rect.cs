using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// An axis-aligned rectangle: (X, Y) is its minimum corner. In screen pixels the origin is
/// the bottom left of the window and y goes up, so (X, Y) is the bottom-left corner.
/// </summary>
/// <remarks>
/// <see cref="Contains"/> includes the minimum edges and excludes the maximum ones, so a
/// point on the border of two rectangles that touch belongs to exactly one of them. A
/// rectangle with a negative or zero width or height contains nothing.
/// </remarks>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The point at the given fractions of the width and height (0, 0 is the minimum corner).</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    public override string ToString() => $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})";
}
