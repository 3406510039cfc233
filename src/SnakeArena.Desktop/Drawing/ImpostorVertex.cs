using System.Numerics;
using System.Runtime.InteropServices;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// A corner of a camera-facing quad that an impostor shader fills with a ray-traced unit
/// shape (64 bytes). The three rows map a right-handed world point p to the shape's own
/// space: local.x = dot(ToLocal0, (p, 1)) and so on.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ImpostorVertex
{
    public Vector3 Position;

    /// <summary>Unlit RGBA, one byte each in memory order.</summary>
    public uint Color;

    public Vector4 ToLocal0;
    public Vector4 ToLocal1;
    public Vector4 ToLocal2;

    public static readonly VertexAttribute[] Layout =
    [
        new(ImpostorShaders.PositionAttribute, 3, VertexAttribute.Float, false, 0),
        new(ImpostorShaders.ColorAttribute, 4, VertexAttribute.UnsignedByte, true, 12),
        new(ImpostorShaders.ToLocalAttribute, 4, VertexAttribute.Float, false, 16),
        new(ImpostorShaders.ToLocalAttribute + 1, 4, VertexAttribute.Float, false, 32),
        new(ImpostorShaders.ToLocalAttribute + 2, 4, VertexAttribute.Float, false, 48),
    ];
}
