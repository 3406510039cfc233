using System.Numerics;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// Low-poly unit meshes of the <see cref="PrimitiveShape"/>s, with normals, generated
/// here rather than by raylib's GenMesh* because raylib's cone stands on y = 0 and it
/// has no capsule. The batch draws most shapes as ray-traced impostors; these meshes are
/// for planes and for shapes that reach a perspective camera's near plane.
/// </summary>
public static class PrimitiveMeshes
{
    public const int RoundSegments = 12;
    public const int SphereStacks = 8;

    /// <summary>Radius of a sphere around the origin holding the unit shape, for culling.</summary>
    public static float BoundingRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Cube => 0.8660254f,
        PrimitiveShape.Cylinder => 0.70710678f,
        PrimitiveShape.Cone => 0.70710678f,
        PrimitiveShape.Capsule => 1f,
        PrimitiveShape.Plane => 0.70710678f,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive shape."),
    };

    /// <summary>
    /// The squared lengths of a placement's three axes, the unit shape's squared stretch along
    /// each; the longest of them stretches the bounding sphere (<see cref="BoundingRadius"/>).
    /// </summary>
    public static Vector3 AxisStretchSquared(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        new Vector3(m.M21, m.M22, m.M23).LengthSquared(),
        new Vector3(m.M31, m.M32, m.M33).LengthSquared());

    /// <summary>The largest of <see cref="AxisStretchSquared"/>.</summary>
    public static float LongestStretchSquared(Vector3 stretchSquared) => MathF.Max(stretchSquared.X, MathF.Max(stretchSquared.Y, stretchSquared.Z));

    public static MeshData Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => CreateRoundedColumn(0f, RoundSegments, SphereStacks),
        PrimitiveShape.Cube => CreateCube(),
        PrimitiveShape.Cylinder => CreateCylinder(RoundSegments),
        PrimitiveShape.Cone => CreateCone(RoundSegments),
        PrimitiveShape.Capsule => CreateRoundedColumn(0.5f, RoundSegments, SphereStacks),
        PrimitiveShape.Plane => CreatePlane(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive shape."),
    };

    /// <summary>A disc of diameter 1 in the xy plane facing +z, for particles.</summary>
    public static MeshData CreateDisc(int segments)
    {
        var b = new MeshBuilder();
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitZ);
        int first = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            b.AddVertex(new Vector3(0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), 0f), Vector3.UnitZ);
        }

        for (int j = 0; j < segments; j++)
            b.AddTriangle(centre, first + j, first + (j + 1) % segments);
        return Checked(b.Build());
    }

    /// <summary>
    /// A sphere of radius 0.5 whose two halves are pulled apart by ±halfGap along y: 0 gives
    /// the sphere, 0.5 the capsule (the band between the halves is its cylinder).
    /// </summary>
    private static MeshData CreateRoundedColumn(float halfGap, int slices, int stacks)
    {
        if (stacks % 2 != 0)
            throw new ArgumentException("The stack count must be even so the halves split at the equator.", nameof(stacks));
        const float radius = 0.5f;
        var rows = new List<(float Theta, float Offset)>();
        for (int i = 0; i <= stacks / 2; i++)
            rows.Add((MathF.PI * i / stacks, halfGap));
        if (halfGap == 0f)
        {
            for (int i = stacks / 2 + 1; i <= stacks; i++)
                rows.Add((MathF.PI * i / stacks, 0f));
        }
        else
        {
            for (int i = stacks / 2; i <= stacks; i++)
                rows.Add((MathF.PI * i / stacks, -halfGap));
        }

        var b = new MeshBuilder();
        int columns = slices + 1;
        foreach ((float theta, float offset) in rows)
        {
            for (int j = 0; j <= slices; j++)
            {
                float phi = MathF.Tau * j / slices;
                var direction = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(direction * radius + new Vector3(0f, offset, 0f), direction);
            }
        }

        for (int r = 0; r < rows.Count - 1; r++)
        {
            for (int j = 0; j < slices; j++)
            {
                int v00 = r * columns + j, v01 = v00 + 1, v10 = v00 + columns, v11 = v10 + 1;
                if (r != 0)
                    b.AddTriangle(v00, v01, v11);
                if (r != rows.Count - 2)
                    b.AddTriangle(v00, v11, v10);
            }
        }

        return Checked(b.Build());
    }

    private static MeshData CreateCube()
    {
        var b = new MeshBuilder();
        // For each face normal n, the axes u and v with u × v = n, so that
        // −u−v, +u−v, +u+v, −u+v runs counter-clockwise seen from outside.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach ((Vector3 n, Vector3 u, Vector3 v) in faces)
            AddFace(b, n * 0.5f, n, u * 0.5f, v * 0.5f);
        return Checked(b.Build());
    }

    private static MeshData CreatePlane()
    {
        var b = new MeshBuilder();
        AddFace(b, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ * 0.5f, Vector3.UnitX * 0.5f);
        return Checked(b.Build());
    }

    private static void AddFace(MeshBuilder b, Vector3 centre, Vector3 normal, Vector3 u, Vector3 v)
    {
        int a = b.AddVertex(centre - u - v, normal);
        int c1 = b.AddVertex(centre + u - v, normal);
        int c2 = b.AddVertex(centre + u + v, normal);
        int c3 = b.AddVertex(centre - u + v, normal);
        b.AddQuad(a, c1, c2, c3);
    }

    private static MeshData CreateCylinder(int segments)
    {
        const float r = 0.5f, h = 0.5f;
        var b = new MeshBuilder();
        int side = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            (float sin, float cos) = MathF.SinCos(MathF.Tau * j / segments);
            var radial = new Vector3(cos, 0f, sin);
            b.AddVertex(new Vector3(r * cos, h, r * sin), radial);
            b.AddVertex(new Vector3(r * cos, -h, r * sin), radial);
        }

        for (int j = 0; j < segments; j++)
        {
            int top = side + 2 * j, bottom = top + 1;
            b.AddQuad(top, top + 2, bottom + 2, bottom);
        }

        AddCap(b, h, Vector3.UnitY, segments);
        AddCap(b, -h, -Vector3.UnitY, segments);
        return Checked(b.Build());
    }

    private static MeshData CreateCone(int segments)
    {
        const float r = 0.5f, h = 0.5f;
        var b = new MeshBuilder();
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        static Vector3 SideNormal(float phi) => new(MathF.Cos(phi), r / (2f * h), MathF.Sin(phi));
        int ring = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            b.AddVertex(new Vector3(r * MathF.Cos(phi), -h, r * MathF.Sin(phi)), SideNormal(phi));
        }

        for (int j = 0; j < segments; j++)
        {
            float mid = MathF.Tau * (j + 0.5f) / segments;
            int tip = b.AddVertex(new Vector3(0f, h, 0f), SideNormal(mid));
            b.AddTriangle(tip, ring + j + 1, ring + j);
        }

        AddCap(b, -h, -Vector3.UnitY, segments);
        return Checked(b.Build());
    }

    private static void AddCap(MeshBuilder b, float y, Vector3 normal, int segments)
    {
        const float r = 0.5f;
        int centre = b.AddVertex(new Vector3(0f, y, 0f), normal);
        int first = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            (float sin, float cos) = MathF.SinCos(MathF.Tau * j / segments);
            b.AddVertex(new Vector3(r * cos, y, r * sin), normal);
        }

        bool facesUp = normal.Y > 0f;
        for (int j = 0; j < segments; j++)
        {
            int a = first + j, c = first + (j + 1) % segments;
            if (facesUp)
                b.AddTriangle(centre, c, a);
            else
                b.AddTriangle(centre, a, c);
        }
    }

    private static MeshData Checked(MeshData mesh)
    {
        int wrong = mesh.FindInwardTriangle();
        if (wrong >= 0)
            throw new InvalidOperationException($"Triangle {wrong} of a generated primitive faces inwards; culling would hide it.");
        return mesh;
    }
}
