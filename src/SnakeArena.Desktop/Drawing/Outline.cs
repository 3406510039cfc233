using System.Numerics;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// The extent of a transformed unit shape along any direction (its support function), and
/// from it the smallest of a few rectangles that hold the shape's orthographic silhouette.
/// Impostor pixels are the costly part of drawing a shape, so the quad should waste few.
/// </summary>
internal readonly struct Outline
{
    private readonly int kind;
    private readonly bool uniform;
    private readonly Vector3 centre;

    // The shape's half axes in world space: local x, y (the axis of round shapes) and z.
    private readonly Vector3 hx, hy, hz;

    /// <param name="uniform">Whether the shape's scale is the same along its three axes.</param>
    public Outline(int kind, Vector3 centre, Vector3 hx, Vector3 hy, Vector3 hz, bool uniform)
    {
        this.kind = kind;
        this.uniform = uniform;
        this.centre = centre;
        this.hx = hx;
        this.hy = hy;
        this.hz = hz;
    }

    /// <summary>The largest dot(p, u) over the shape's points.</summary>
    public float Support(Vector3 u)
    {
        float c = Vector3.Dot(centre, u), x = Vector3.Dot(hx, u), y = Vector3.Dot(hy, u), z = Vector3.Dot(hz, u);
        switch ((PrimitiveShape)kind)
        {
            case PrimitiveShape.Sphere:
                // An ellipsoid with these half axes.
                return c + MathF.Sqrt(x * x + y * y + z * z);
            case PrimitiveShape.Cylinder:
                // The axis segment swept by the cap's ellipse.
                return c + MathF.Abs(y) + MathF.Sqrt(x * x + z * z);
            case PrimitiveShape.Cone:
                // The tip, or the rim of the base.
                return MathF.Max(c + y, c - y + MathF.Sqrt(x * x + z * z));
            case PrimitiveShape.Capsule:
                // hy reaches the end of a cap: the axis segment is half of it, swept by the
                // transformed ball, an ellipsoid of half axes hx, hy/2 and hz.
                float half = 0.5f * y;
                return c + MathF.Abs(half) + MathF.Sqrt(x * x + half * half + z * z);
            default:
                return c + MathF.Abs(x) + MathF.Abs(y) + MathF.Abs(z);
        }
    }

    /// <summary>
    /// Writes the corners, counter-clockwise as the camera sees them, of a rectangle in the
    /// plane at depth <paramref name="front"/> (along <paramref name="back"/>) that holds the
    /// silhouette. Tries the screen axes and the shape's projected axes; keeps the smallest.
    /// </summary>
    public void Rectangle(Span<Vector3> corners, Vector3 right, Vector3 up, Vector3 back, float front)
    {
        // A ball's outline is a circle and a capsule's is symmetric about its axis, so one
        // candidate is enough for them; the rest try all four.
        Span<Vector2> candidates = [Vector2.UnitX, Project(hy, right, up), Project(hx, right, up), Project(hz, right, up)];
        if (uniform && kind == (int)PrimitiveShape.Sphere)
            candidates = candidates[..1];
        else if (uniform && kind == (int)PrimitiveShape.Capsule)
            candidates = candidates.Slice(1, 1);
        float bestArea = float.MaxValue;
        Vector2 bestU = Vector2.UnitX;
        Vector4 bestBounds = default;
        foreach (Vector2 candidate in candidates)
        {
            float length = candidate.Length();
            if (!(length > 1e-6f))
                continue;
            Vector2 u2 = candidate / length;
            var v2 = new Vector2(-u2.Y, u2.X);
            Vector3 u = u2.X * right + u2.Y * up, v = v2.X * right + v2.Y * up;
            var bounds = new Vector4(-Support(-u), -Support(-v), Support(u), Support(v));
            float area = (bounds.Z - bounds.X) * (bounds.W - bounds.Y);
            if (area < bestArea)
            {
                bestArea = area;
                bestU = u2;
                bestBounds = bounds;
            }
        }

        Vector2 bestV = new(-bestU.Y, bestU.X);
        Vector3 uAxis = bestU.X * right + bestU.Y * up, vAxis = bestV.X * right + bestV.Y * up, depth = front * back;
        corners[0] = depth + bestBounds.X * uAxis + bestBounds.Y * vAxis;
        corners[1] = depth + bestBounds.Z * uAxis + bestBounds.Y * vAxis;
        corners[2] = depth + bestBounds.Z * uAxis + bestBounds.W * vAxis;
        corners[3] = depth + bestBounds.X * uAxis + bestBounds.W * vAxis;
    }

    private static Vector2 Project(Vector3 axis, Vector3 right, Vector3 up) => new(Vector3.Dot(axis, right), Vector3.Dot(axis, up));
}
