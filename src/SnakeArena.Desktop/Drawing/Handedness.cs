using System.Numerics;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// Moves things from the engine's left-handed space to the right-handed space OpenGL
/// draws in, by mirroring z. A transform is conjugated by the mirror (S·W·S), which keeps
/// its determinant's sign: a mesh drawn with the conjugated transform keeps its triangle
/// winding, so back-face culling stays as it is. The result is the mirror image of the
/// left-handed placement only for meshes that are symmetric in their own z, which every
/// <see cref="PrimitiveShape"/> is; a mesh authored in left-handed coordinates would
/// also need its vertices' z negated and its winding reversed when loaded.
/// </summary>
public static class Handedness
{
    public static Vector3 ToRightHanded(Vector3 point) => new(point.X, point.Y, -point.Z);

    /// <summary>A rotation by θ about axis a becomes one by −θ about the mirrored axis: (−qx, −qy, qz, qw).</summary>
    public static Quaternion ToRightHanded(Quaternion rotation) => new(-rotation.X, -rotation.Y, rotation.Z, rotation.W);

    /// <summary>S·M·S with S = diag(1, 1, −1, 1): the entries in exactly one z row or column change sign.</summary>
    public static Matrix4x4 ToRightHanded(in Matrix4x4 m)
    {
        Matrix4x4 r = m;
        r.M13 = -m.M13;
        r.M23 = -m.M23;
        r.M31 = -m.M31;
        r.M32 = -m.M32;
        r.M34 = -m.M34;
        r.M43 = -m.M43;
        return r;
    }
}
