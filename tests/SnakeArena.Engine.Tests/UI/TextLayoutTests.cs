/*
 * Checks how a text label splits its content into lines and how its alignment maps to a point in
 * its rectangle. Line breaking takes the measuring function as an argument, so a fixed-width one
 * makes the results independent of any font.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

public class TextLayoutTests
{
    // Every character 10 reference pixels wide: a 55-wide label fits five.
    private static float Monospace(string s) => s.Length * 10f;

    /// <summary>
    /// With wrapping on, "hello world" would need 110 of 55, so it breaks at the space, while "ab
    /// cd" needs 50 and stays whole. Spaces at a break are dropped. A word too long for a line is
    /// cut after five characters, and Chinese text may break between characters. "\r\n" counts as
    /// one newline, and empty content still yields one empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", true, new[] { "hello", "world", "foo" })]
    [InlineData("hello world foo", false, new[] { "hello world foo" })]
    [InlineData("ab cd ef", true, new[] { "ab cd", "ef" })]
    [InlineData("abcdefghij", true, new[] { "abcde", "fghij" })]
    [InlineData("No.3\n41", false, new[] { "No.3", "41" })]
    [InlineData("line\r\n\nnext", false, new[] { "line", "", "next" })]
    [InlineData("你好世界和平", true, new[] { "你好世界和", "平" })]
    [InlineData("ab 你好世界", true, new[] { "ab 你好", "世界" })]
    [InlineData("hi   there", true, new[] { "hi", "there" })]
    [InlineData("", true, new[] { "" })]
    public void Lines_break_at_newlines_and_wrap_to_the_width_when_asked(string content, bool wrap, string[] expected)
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");
        var label = UiFixture.AddElement("Label", canvas.Entity, Vector2.Zero, new Vector2(55, 40)).Entity.AddComponent<Text>();
        label.Content = content;
        label.Wrap = wrap;

        Assert.Equal(expected, label.GetLines(Monospace));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 1f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 0f)]
    [InlineData(TextAlignment.UpperCenter, 0.5f, 1f)]
    [InlineData(TextAlignment.MiddleLeft, 0f, 0.5f)]
    public void The_alignment_names_its_place_in_the_rectangle(TextAlignment alignment, float x, float y)
    {
        using var ui = new UiFixture();
        var label = new Entity("Label").AddComponent<Text>();
        label.Alignment = alignment;

        // The anchor is a fraction of the rectangle with y growing upwards, so the upper left is
        // (0, 1).
        Assert.Equal(new Vector2(x, y), label.AlignmentAnchor);
    }

    [Fact]
    public void A_missing_text_reads_as_empty()
    {
        using var ui = new UiFixture();
        var label = new Entity("Label").AddComponent<Text>();

        label.Content = null!;

        Assert.Equal("", label.Content);
    }
}
