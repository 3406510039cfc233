using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation.Pictures;

/// <summary>
/// A small painter for the pictures the game draws itself: shapes given by their distance
/// to the edge, blended with one pixel of soft edge so that curves come out smooth.
/// Coordinates are pixels, (0, 0) at the top left.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] rgba;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels as bytes, red, green, blue, alpha, top row first.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        return bytes;
    }

    /// <summary>The colour at a pixel (tests and checks).</summary>
    public Color this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Fills everything with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, Height <= 1 ? 0 : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) Set(x, y, c);
        }
    }

    public void Circle(Vector2 centre, float radius, Color color) =>
        Shape(centre - new Vector2(radius), centre + new Vector2(radius), p => Vector2.Distance(p, centre) - radius, color);

    /// <summary>A soft glow: full colour at the centre fading to nothing at the radius.</summary>
    public void Glow(Vector2 centre, float radius, Color color)
    {
        Shape(centre - new Vector2(radius), centre + new Vector2(radius), p => Vector2.Distance(p, centre) - radius, color,
            p => 1f - MathF.Min(1f, Vector2.Distance(p, centre) / radius));
    }

    public void Ellipse(Vector2 centre, Vector2 radii, Color color)
    {
        float k = MathF.Min(radii.X, radii.Y);
        Shape(centre - radii, centre + radii, p =>
        {
            var q = (p - centre) / radii;
            return (q.Length() - 1f) * k;
        }, color);
    }

    public void Ring(Vector2 centre, float radius, float thickness, Color color) =>
        Shape(centre - new Vector2(radius + thickness), centre + new Vector2(radius + thickness),
            p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2f, color);

    /// <summary>A line with round ends, <paramref name="radius"/> half its thickness.</summary>
    public void Capsule(Vector2 a, Vector2 b, float radius, Color color)
    {
        var min = Vector2.Min(a, b) - new Vector2(radius);
        var max = Vector2.Max(a, b) + new Vector2(radius);
        Shape(min, max, p => SegmentDistance(p, a, b) - radius, color);
    }

    public void RoundedRect(Vector2 topLeft, Vector2 size, float corner, Color color)
    {
        var half = size / 2f;
        var centre = topLeft + half;
        corner = MathF.Min(corner, MathF.Min(half.X, half.Y));
        Shape(topLeft, topLeft + size, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(corner);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        }, color);
    }

    /// <summary>A convex polygon, its corners in either winding.</summary>
    public void Polygon(Color color, params Vector2[] corners)
    {
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        float winding = Cross(corners[1] - corners[0], corners[2] - corners[1]) >= 0 ? 1f : -1f;
        Shape(min, max, p =>
        {
            float d = float.MinValue;
            for (int i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                var edge = Vector2.Normalize(b - a);
                // Outward distance from the edge's line; inside every line is inside the shape.
                d = MathF.Max(d, -winding * Cross(edge, p - a));
            }
            return d;
        }, color);
    }

    /// <summary>The digits 0 to 9 and '+' in rounded strokes, the glyph box <paramref name="height"/> tall, its top left at <paramref name="at"/>; returns the advance.</summary>
    public float Digits(string text, Vector2 at, float height, Color color)
    {
        float w = height * 0.55f, stroke = height * 0.09f, x = at.X;
        foreach (char c in text)
        {
            var o = new Vector2(x, at.Y);
            Vector2 P(float u, float v) => o + new Vector2(u * w, v * height);
            void S(float u1, float v1, float u2, float v2) => Capsule(P(u1, v1), P(u2, v2), stroke, color);
            switch (c)
            {
                case '+':
                    S(0.5f, 0.3f, 0.5f, 0.7f); S(0.15f, 0.5f, 0.85f, 0.5f);
                    break;
                default:
                    int d = c - '0';
                    if (d is < 0 or > 9) break;
                    // Seven segments: top, upper right, lower right, bottom, lower left, upper left, middle.
                    bool[] on = SegmentsOf[d];
                    if (on[0]) S(0.12f, 0.08f, 0.88f, 0.08f);
                    if (on[1]) S(0.88f, 0.08f, 0.88f, 0.5f);
                    if (on[2]) S(0.88f, 0.5f, 0.88f, 0.92f);
                    if (on[3]) S(0.12f, 0.92f, 0.88f, 0.92f);
                    if (on[4]) S(0.12f, 0.5f, 0.12f, 0.92f);
                    if (on[5]) S(0.12f, 0.08f, 0.12f, 0.5f);
                    if (on[6]) S(0.12f, 0.5f, 0.88f, 0.5f);
                    break;
            }
            x += w + height * 0.2f;
        }
        return x - at.X;
    }

    /// <summary>The width <see cref="Digits"/> takes for a text at a height.</summary>
    public static float DigitsWidth(string text, float height) => text.Length * (height * 0.55f + height * 0.2f) - height * 0.2f;

    private static readonly bool[][] SegmentsOf =
    [
        [true, true, true, true, true, true, false],
        [false, true, true, false, false, false, false],
        [true, true, false, true, true, false, true],
        [true, true, true, true, false, false, true],
        [false, true, true, false, false, true, true],
        [true, false, true, true, false, true, true],
        [true, false, true, true, true, true, true],
        [true, true, true, false, false, false, false],
        [true, true, true, true, true, true, true],
        [true, true, true, true, false, true, true],
    ];

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Blends <paramref name="color"/> over every pixel of the box by its coverage: one pixel of soft edge around distance 0.</summary>
    private void Shape(Vector2 min, Vector2 max, Func<Vector2, float> distance, Color color, Func<Vector2, float>? strength = null)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X) + 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f) continue;
                if (strength != null) coverage *= strength(p);
                Blend(x, y, color, coverage * color.A);
            }
        }
    }

    private void Set(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        rgba[i] = c.R; rgba[i + 1] = c.G; rgba[i + 2] = c.B; rgba[i + 3] = c.A;
    }

    private void Blend(int x, int y, Color c, float a)
    {
        int i = (y * Width + x) * 4;
        float keep = 1f - a;
        float outA = a + rgba[i + 3] * keep;
        if (outA <= 0f) return;
        rgba[i] = (c.R * a + rgba[i] * rgba[i + 3] * keep) / outA;
        rgba[i + 1] = (c.G * a + rgba[i + 1] * rgba[i + 3] * keep) / outA;
        rgba[i + 2] = (c.B * a + rgba[i + 2] * rgba[i + 3] * keep) / outA;
        rgba[i + 3] = outA;
    }
}
