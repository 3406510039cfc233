using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>Where one attribute sits in an interleaved vertex.</summary>
internal readonly record struct VertexAttribute(uint Location, int Components, int GlType, bool Normalized, int Offset)
{
    public const int Float = Rlgl.FLOAT;
    public const int UnsignedByte = Rlgl.UNSIGNED_BYTE;
}
