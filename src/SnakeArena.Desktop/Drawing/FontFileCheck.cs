using System.Buffers.Binary;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// Looks a TrueType or OpenType file over before the drawing library parses it: that library
/// trusts every offset in the file, so a truncated or damaged font crashes the process natively
/// where no handler can catch it. Checked: the table directory and every table lie within the
/// file; the tables the glyph atlas reads are there and big enough; the glyph index points into
/// the glyph table; the character map has a Unicode subtable whose extent lies within it.
/// </summary>
public static class FontFileCheck
{
    private const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>Why the file cannot serve as a font, in a few words, or null when it can.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "it is too short to be a font";
        if (data.Length > MaxBytes) return "it is far larger than any font the game ships";
        uint version = U32(data, 0);
        if (version == 0x74746366) return "it is a font collection, not a single font"; // 'ttcf'
        bool trueType = version is 0x00010000 or 0x74727565; // 1.0 or 'true'
        bool cff = version == 0x4F54544F; // 'OTTO'
        if (!trueType && !cff) return "it does not start like a TrueType or OpenType font";

        int count = U16(data, 4);
        if (count == 0) return "its table directory is empty";
        if (12L + 16L * count > data.Length) return "its table directory runs past the end of the file";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            string tag = System.Text.Encoding.Latin1.GetString(data.Slice(record, 4));
            long offset = U32(data, record + 8), length = U32(data, record + 12);
            if (offset + length > data.Length) return $"its '{tag.TrimEnd()}' table runs past the end of the file";
            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        foreach (var (tag, least) in new[] { ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("maxp", 6) })
        {
            if (!tables.TryGetValue(tag, out var t)) return $"it has no '{tag}' table";
            if (t.Length < least) return $"its '{tag}' table is too short";
        }

        var head = tables["head"];
        if (U16(data, head.Offset + 18) == 0) return "its 'head' table gives no units per em";
        int locFormat = (short)U16(data, head.Offset + 50);
        if (locFormat is not (0 or 1)) return "its 'head' table gives an unknown glyph index format";

        int glyphs = U16(data, tables["maxp"].Offset + 4);
        if (glyphs == 0) return "it holds no glyphs";

        var hhea = tables["hhea"];
        int metrics = U16(data, hhea.Offset + 34);
        if (metrics == 0 || 4L * metrics > tables["hmtx"].Length) return "its horizontal metrics do not fit their table";

        if (trueType)
        {
            if (!tables.TryGetValue("loca", out var loca)) return "it has no 'loca' table";
            if (!tables.TryGetValue("glyf", out var glyf)) return "it has no 'glyf' table";
            int entry = locFormat == 0 ? 2 : 4;
            if ((long)(glyphs + 1) * entry > loca.Length) return "its glyph index is shorter than its glyph count";
            long previous = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                long at = locFormat == 0 ? 2L * U16(data, loca.Offset + 2 * g) : U32(data, loca.Offset + 4 * g);
                if (at < previous || at > glyf.Length) return "its glyph index points outside the glyph table";
                previous = at;
            }
        }
        else if (!tables.ContainsKey("CFF ")) return "it has no 'CFF ' table";

        return CharacterMapProblem(data, tables["cmap"]);
    }

    /// <summary>Reads the file and checks it; the problem comes back as a sentence naming the file.</summary>
    public static string? FileProblem(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return $"The font '{path}' is missing: the assets folder must lie beside the executable.";
            if (info.Length > MaxBytes) return $"The font '{path}' is damaged: it is far larger than any font the game ships.";
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The font '{path}' cannot be read: {e.Message.TrimEnd('.')}.";
        }
        return Problem(data) is { } problem ? $"The font '{path}' is damaged: {problem}." : null;
    }

    private static string? CharacterMapProblem(ReadOnlySpan<byte> data, (int Offset, int Length) cmap)
    {
        var table = data.Slice(cmap.Offset, cmap.Length);
        int count = U16(table, 2);
        if (4L + 8L * count > table.Length) return "its character map's directory runs past its table";
        for (int i = 0; i < count; i++)
        {
            int platform = U16(table, 4 + 8 * i), encoding = U16(table, 6 + 8 * i);
            long offset = U32(table, 8 + 8 * i);
            // The subtables the drawing library looks for: Unicode, or Windows Unicode BMP / full.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            if (offset + 4 > table.Length) return "its character map points outside its table";
            int format = U16(table, (int)offset);
            long length = format switch
            {
                4 or 6 => U16(table, (int)offset + 2),
                12 or 13 when offset + 16 <= table.Length => U32(table, (int)offset + 4),
                0 => 262,
                _ => -1,
            };
            if (length < 0) continue;
            if (offset + length > table.Length) return "its character map runs past its table";
            return null;
        }
        return "it has no Unicode character map";
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
