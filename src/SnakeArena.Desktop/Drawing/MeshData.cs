using System.Numerics;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// An indexed triangle mesh in right-handed local space, front faces counter-clockwise
/// seen from outside (OpenGL's default), ready to upload.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (positions.Length != normals.Length)
            throw new ArgumentException($"Each of the {positions.Length} positions needs a normal; {normals.Length} were given.", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Triangles take three indices each; {indices.Length} were given.", nameof(indices));
        foreach (ushort index in indices)
        {
            if (index >= positions.Length)
                throw new ArgumentException($"Index {index} is past the {positions.Length} vertices.", nameof(indices));
        }

        Positions = positions;
        Normals = normals;
        Indices = indices;
        FaceNormals = new Vector3[indices.Length / 3];
        for (int t = 0; t < FaceNormals.Length; t++)
        {
            Vector3 a = positions[indices[3 * t]], b = positions[indices[3 * t + 1]], c = positions[indices[3 * t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            FaceNormals[t] = face.LengthSquared() > 0f ? Vector3.Normalize(face) : Vector3.Zero;
        }
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    /// <summary>Unit normal of each triangle from its winding (zero for a degenerate one).</summary>
    public Vector3[] FaceNormals { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// The first triangle whose winding disagrees with its vertex normals (its face normal
    /// points inwards), or −1. A wrong winding would let back-face culling remove the
    /// shape's visible side.
    /// </summary>
    public int FindInwardTriangle()
    {
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (face.LengthSquared() < 1e-12f)
                continue;
            Vector3 normal = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(face, normal) <= 0f)
                return t / 3;
        }

        return -1;
    }
}
