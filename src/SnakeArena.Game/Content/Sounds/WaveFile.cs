/*
 * Converts float samples to the bytes of a mono 16-bit wave file and back. Both directions rely on
 * one fixed layout, a 44-byte header followed by two little-endian bytes per sample, and on the
 * same scale of 32767, so a change to either in one method needs the same change in the other.
 */
using System.Buffers.Binary;

namespace SnakeArena.Game.Content.Sounds;

/// <summary>Mono 16-bit PCM wave files.</summary>
public static class WaveFile
{
    /// <summary>The whole file: RIFF header, format and data chunks; samples are clamped to ±1 and rounded.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 100 samples make 200 data bytes and a
        // value of 236 here, in a file of 244.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping comes before the cast because 1.5 would scale to about 49150, beyond what a
            // short holds.
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)MathF.Round(s * 32767f));
        }
        return file;
    }

    /// <summary>The samples of a file written by <see cref="Encode"/>, as fractions of full scale.</summary>
    public static float[] Decode(ReadOnlySpan<byte> file, out int sampleRate)
    {
        // The length is tested first, so the slices after it stay in range.
        if (file.Length < 44 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..16].SequenceEqual("WAVEfmt "u8))
            throw new FormatException("Not a mono 16-bit wave file as the game writes them.");
        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(file[24..]);
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(file[40..]);
        var samples = new float[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file[(44 + 2 * i)..]) / 32767f;
        return samples;
    }
}
