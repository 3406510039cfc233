using System.Buffers.Binary;
using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>Reads a picture's pixel size from the IHDR chunk at the start of a .png file.</summary>
internal static class PngSize
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height in pixels, or null with the reason when the file is not a readable PNG.</summary>
    public static Vector2? Read(Stream stream, out string? problem)
    {
        problem = null;
        Span<byte> head = stackalloc byte[24];
        int total = 0;
        while (total < head.Length)
        {
            int read = stream.Read(head[total..]);
            if (read == 0) break;
            total += read;
        }
        if (total < head.Length || !head[..8].SequenceEqual(Signature) || !head[12..16].SequenceEqual("IHDR"u8))
        {
            problem = "it is not a PNG picture";
            return null;
        }
        uint width = BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
        if (width == 0 || height == 0)
        {
            problem = "its header gives a size of zero";
            return null;
        }
        return new Vector2(width, height);
    }
}
