using System.Numerics;
using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>The drawing layer takes colours as 0..1 floats, as the engine holds them.</summary>
public static class Rgba
{
    public static Color ToColor(Vector4 rgba) => new(ToByte(rgba.X), ToByte(rgba.Y), ToByte(rgba.Z), ToByte(rgba.W));

    public static Vector4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
