using System.Buffers.Binary;

namespace SnakeArena.Engine;

/// <summary>
/// Reads a clip's length from the RIFF header of a .wav file without reading the samples,
/// so listing the music folder at start-up stays cheap.
/// </summary>
internal static class WavLength
{
    /// <summary>Seconds of sound, or null with the reason when the header cannot be read.</summary>
    public static float? Read(Stream stream, out string? problem)
    {
        problem = null;
        Span<byte> riff = stackalloc byte[12];
        if (!ReadExactly(stream, riff) || !riff[..4].SequenceEqual("RIFF"u8) || !riff[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "it does not start with a RIFF/WAVE header";
            return null;
        }

        uint byteRate = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        // Outside the loop: a file of many chunks must not grow the stack.
        Span<byte> fmt = stackalloc byte[16];
        while (ReadExactly(stream, chunk))
        {
            var id = chunk[..4];
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long bodyStart = stream.Position;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    problem = "its fmt chunk is too short";
                    return null;
                }
                if (!ReadExactly(stream, fmt))
                {
                    problem = "its fmt chunk is cut off";
                    return null;
                }
                uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                ushort blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                // Some writers leave the byte rate at 0; frame size × frame rate is the same figure.
                if (byteRate == 0) byteRate = sampleRate * blockAlign;
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    problem = "its data chunk comes before any fmt chunk";
                    return null;
                }
                if (byteRate == 0)
                {
                    problem = "its fmt chunk gives no byte rate";
                    return null;
                }
                // Streamed recordings leave the size at its maximum or overstate it; what is really there counts.
                long available = Math.Max(0, stream.Length - bodyStart);
                return (float)((double)Math.Min(size, available) / byteRate);
            }
            // Chunks are padded to an even length.
            long next = bodyStart + size + (size & 1);
            if (next > stream.Length) break;
            stream.Position = next;
        }

        problem = haveFormat ? "it has no data chunk" : "it has no fmt chunk";
        return null;
    }

    private static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer[total..]);
            if (read == 0) return false;
            total += read;
        }
        return true;
    }
}
