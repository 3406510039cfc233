using System.Numerics;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// The one light of every scene: lambert from a fixed sun over a sky/ground ambient that
/// keeps every side of a shape bright, as a cartoon look wants. Meshes are lit with it per
/// vertex on the CPU and impostors per pixel in their shader; both use these numbers.
/// </summary>
internal static class SceneLight
{
    public static readonly Vector3 Ambient = new(0.50f, 0.50f, 0.50f);

    /// <summary>Added in full on faces that look straight up, half on vertical ones.</summary>
    public static readonly Vector3 Sky = new(0.16f, 0.17f, 0.20f);

    public static readonly Vector3 Sun = new(0.52f, 0.50f, 0.45f);

    /// <summary>Light reaching a surface with unit normal <paramref name="n"/>.</summary>
    public static Vector3 At(Vector3 n, Vector3 sunDirection) =>
        Ambient + Sky * (0.5f + 0.5f * n.Y) + Sun * MathF.Max(Vector3.Dot(n, sunDirection), 0f);
}
