/*
 * Parses a TrueType file by hand and returns the set of code points that lead to a real glyph, so
 * that tests can ask what a font covers. Read finds the cmap table through the table directory,
 * then hands each subtable of platform 0 or 3 to the reader for its format. Both readers add to
 * one set, so the result is the union of the subtables. Numbers in the file are big-endian.
 */
using System.Buffers.Binary;

namespace SnakeArena.Desktop.Tests.Drawing;

/// <summary>The code points a TrueType font has glyphs for, read from its character map (formats 4 and 12).</summary>
public static class FontCharacterMap
{
    public static HashSet<int> Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var covered = new HashSet<int>();
        int tables = U16(data, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header with 16 bytes a record, so record 2 starts at
            // 44; the table's file offset lies 8 bytes into it.
            int record = 12 + i * 16;
            if (data[record] == 'c' && data[record + 1] == 'm' && data[record + 2] == 'a' && data[record + 3] == 'p')
                cmap = (int)U32(data, record + 8);
        }
        if (cmap < 0) throw new InvalidDataException($"{path} has no character map.");

        int subtables = U16(data, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(data, cmap + 4 + i * 8);
            int offset = cmap + (int)U32(data, cmap + 4 + i * 8 + 4);
            int format = U16(data, offset);
            if (platform != 3 && platform != 0) continue;
            if (format == 4) ReadFormat4(data, offset, covered);
            else if (format == 12) ReadFormat12(data, offset, covered);
        }
        return covered;
    }

    private static void ReadFormat4(byte[] d, int at, HashSet<int> into)
    {
        int segments = U16(d, at + 6) / 2;
        // Four arrays of two-byte values follow one another; the extra 2 skips a padding word
        // after the end codes.
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = (short)U16(d, deltas + s * 2);
            int rangeOffset = U16(d, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own place in the array, not from the
                    // subtable's start.
                    int g = U16(d, ranges + s * 2 + rangeOffset + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                // Glyph 0 is the font's missing-glyph shape, so a code point mapped to it does not
                // count as covered.
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] d, int at, HashSet<int> into)
    {
        long groups = U32(d, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)g * 12;
            long start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            for (long c = start; c <= end; c++)
                if (glyph + (c - start) != 0) into.Add((int)c);
        }
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    private static long U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
}
