/*
 * Reads the shipped string table and the two font files from the test's output folder and checks
 * that every character has a glyph in the font FontAtlas.IsLatin picks for it. The coverage comes
 * from FontCharacterMap, so a second test checks that reader against characters known to be
 * present or absent.
 */
using System.Text;
using SnakeArena.Desktop.Drawing;

namespace SnakeArena.Desktop.Tests.Drawing;

/// <summary>Every text of the string table, in both languages, has a glyph in the font the atlas draws it from.</summary>
public sealed class StringTableGlyphTests
{
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Every_character_of_the_string_table_has_a_glyph()
    {
        var latin = FontCharacterMap.Read(Path.Combine(Assets, "fonts", FontAtlas.LatinFontFile));
        var cjk = FontCharacterMap.Read(Path.Combine(Assets, "fonts", FontAtlas.DefaultFontFile));
        var lines = File.ReadAllText(Path.Combine(Assets, "My", "lang.txt")).Split('\n');
        Assert.True(lines.Length > 10, "the string table should be the game's real one");

        var missing = new List<string>();
        foreach (var line in lines)
        {
            var fields = line.TrimEnd('\r').Split('=');
            // A line is a key and two texts parted by '=', so "k=a=b" gives "a" and "b"; a line
            // without '=' gives nothing to check.
            foreach (var text in fields.Skip(1).Take(2))
            {
                // Runes rather than chars, so a character outside the basic plane is looked up
                // once by its full code point, not as two surrogates.
                foreach (var rune in text.Replace("@@", "", StringComparison.Ordinal).EnumerateRunes())
                {
                    var font = FontAtlas.IsLatin(rune.Value) ? latin : cjk;
                    // Gathers all the gaps before failing, so one run lists every missing
                    // character with its key.
                    if (!font.Contains(rune.Value)) missing.Add($"U+{rune.Value:X4} '{rune}' in \"{text}\" (key {fields[0]})");
                }
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_character_maps_are_read_correctly()
    {
        var latin = FontCharacterMap.Read(Path.Combine(Assets, "fonts", FontAtlas.LatinFontFile));
        var cjk = FontCharacterMap.Read(Path.Combine(Assets, "fonts", FontAtlas.DefaultFontFile));
        Assert.Contains('A', latin);
        Assert.DoesNotContain(0x4E00, latin);
        Assert.Contains(0x86C7, cjk); // 蛇
        Assert.DoesNotContain(0xE000, cjk); // private use: no glyph
    }
}
