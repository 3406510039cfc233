using System.Numerics;
using System.Runtime.InteropServices;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// A mesh vertex in right-handed world space with its lit colour (16 bytes). Light is
/// computed per vertex on the CPU: with a single interpolated colour llvmpipe sets up each
/// triangle and shades each pixel with the least work.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct MeshVertex
{
    public Vector3 Position;

    /// <summary>RGBA, one byte each in memory order.</summary>
    public uint Color;

    public static readonly VertexAttribute[] Layout =
    [
        new(ShapeShader.PositionAttribute, 3, VertexAttribute.Float, false, 0),
        new(ShapeShader.ColorAttribute, 4, VertexAttribute.UnsignedByte, true, 12),
    ];
}
