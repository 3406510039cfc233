/*
 * Feeds whole, cut and altered font files to the font check and compares the problem it names;
 * null means the font passed. The damaged cases start mostly from the shipped Latin font, read
 * afresh for each one, so a change made in place cannot leak into another case. Record finds where
 * a table is listed, so that a case can alter just that table.
 */
using System.Buffers.Binary;
using System.Text;
using SnakeArena.Desktop.Drawing;

namespace SnakeArena.Desktop.Tests.App;

public sealed class FontFileCheckTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static byte[] Latin() => File.ReadAllBytes(Path.Combine(Fonts, "DejaVuSans.ttf"));

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DroidSansFallbackFull.ttf")]
    public void The_shipped_fonts_pass(string file)
    {
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(Fonts, file))));
    }

    /// <summary>The offset of a table's directory record in the font.</summary>
    private static int Record(byte[] font, string tag)
    {
        // The table count is a big-endian 16-bit number at offset 4, and the 16-byte records start
        // at offset 12, so the third record is at 12 + 16 * 2 = 44.
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (Encoding.Latin1.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException($"no {tag} table");
    }

    public static TheoryData<string, Func<byte[]>, string> Damaged => new()
    {
        { "empty", () => [], "too short" },
        { "random bytes", () => new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 50_000), "does not start like" },
        { "cut after the directory", () => Latin()[..400], "runs past the end of the file" },
        { "cut in half", () => Latin()[..(Latin().Length / 2)], "runs past the end of the file" },
        { "no character map", () => { var f = Latin(); "xxxx"u8.CopyTo(f.AsSpan(Record(f, "cmap"))); return f; }, "no 'cmap' table" },
        { "glyph index past its table", () =>
            {
                var f = Latin();
                // A directory record holds its table's file offset 8 bytes in, after the tag and
                // the checksum.
                int loca = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(Record(f, "loca") + 8));
                // Writing at loca + 4 leaves the start of the table intact and puts an offset
                // there that no glyph table can reach.
                BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(loca + 4), uint.MaxValue);
                return f;
            }, "points outside the glyph table" },
        { "a collection", () => [.. "ttcf"u8, .. new byte[40]], "font collection" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_named_before_the_drawing_library_sees_it(string _, Func<byte[]> font, string expected)
    {
        Assert.Contains(expected, FontFileCheck.Problem(font()));
    }

    [Fact]
    public void The_file_check_names_the_file()
    {
        var path = Path.Combine(Path.GetTempPath(), $"snake-arena-font-{Guid.NewGuid():N}.ttf");
        // As with the 400-byte case above, the directory survives the cut but its tables do not.
        File.WriteAllBytes(path, Latin()[..1000]);
        try
        {
            Assert.StartsWith($"The font '{path}' is damaged: ", FontFileCheck.FileProblem(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
