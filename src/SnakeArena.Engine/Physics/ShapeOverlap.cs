using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// Exact overlap tests between the world shapes of colliders. Touching counts as overlapping,
/// so two shapes that meet at a point or a face are reported.
/// </summary>
internal static class ShapeOverlap
{
    // Added to the rotation terms so that nearly parallel edges do not produce a false
    // separating axis from a cross product of almost zero length.
    private const float ParallelSlack = 1e-6f;

    public static bool Test(Collider a, Collider b)
    {
        if (a.kind == ShapeKind.Sphere)
        {
            var sa = (SphereCollider)a;
            return b.kind == ShapeKind.Sphere
                ? SphereSphere(sa.worldCenter, sa.worldRadius, b.worldCenter, ((SphereCollider)b).worldRadius)
                : SphereBox(sa.worldCenter, sa.worldRadius, (BoxCollider)b);
        }
        var ba = (BoxCollider)a;
        return b.kind == ShapeKind.Sphere
            ? SphereBox(b.worldCenter, ((SphereCollider)b).worldRadius, ba)
            : BoxBox(ba, (BoxCollider)b);
    }

    /// <summary>A query sphere against a collider's world shape.</summary>
    public static bool Sphere(Vector3 center, float radius, Collider c) =>
        c.kind == ShapeKind.Sphere
            ? SphereSphere(center, radius, c.worldCenter, ((SphereCollider)c).worldRadius)
            : SphereBox(center, radius, (BoxCollider)c);

    public static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        float reach = ra + rb;
        return Vector3.DistanceSquared(ca, cb) <= reach * reach;
    }

    public static bool SphereBox(Vector3 center, float radius, BoxCollider box)
    {
        // Measure the sphere's centre along the box's axes and clamp it onto the box.
        var d = center - box.worldCenter;
        var h = box.worldHalfExtents;
        float lx = Vector3.Dot(d, box.axisX), ly = Vector3.Dot(d, box.axisY), lz = Vector3.Dot(d, box.axisZ);
        float ox = lx - Math.Clamp(lx, -h.X, h.X);
        float oy = ly - Math.Clamp(ly, -h.Y, h.Y);
        float oz = lz - Math.Clamp(lz, -h.Z, h.Z);
        return ox * ox + oy * oy + oz * oz <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes: their 3 + 3 face normals and 9 edge cross products.</summary>
    public static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        var ha = a.worldHalfExtents;
        var hb = b.worldHalfExtents;
        Span<Vector3> ua = [a.axisX, a.axisY, a.axisZ];
        Span<Vector3> ub = [b.axisX, b.axisY, b.axisZ];
        Span<float> ea = [ha.X, ha.Y, ha.Z];
        Span<float> eb = [hb.X, hb.Y, hb.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];

        // r[i*3+j] expresses b's axis j in a's frame.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ua[i], ub[j]);
                r[i * 3 + j] = v;
                absR[i * 3 + j] = MathF.Abs(v) + ParallelSlack;
            }

        var d = b.worldCenter - a.worldCenter;
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            float dist = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(dist) > ra + eb[j]) return false;
        }

        // Axis a_i × b_j; indices of the other two axes of each box in cyclic order.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }
}
