using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// A text label. Lines break at '\n'; with <see cref="Wrap"/> they also break to fit the
/// rectangle's width, at spaces where there are any and between characters where there
/// are none (Chinese text has no spaces).
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    private float fontSize = 24f;
    private float lineSpacing = 1f;

    public string Content { get => content; set => content = value ?? ""; }

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(FontSize), value, $"The font size of the label '{entity?.Name}' must be a positive number.");
            fontSize = value;
        }
    }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(LineSpacing), value, $"The line spacing of the label '{entity?.Name}' must be a positive number.");
            lineSpacing = value;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public bool Bold { get; set; }

    public bool Wrap { get; set; }

    /// <summary>
    /// The alignment as fractions of the rectangle: x 0 left, 0.5 centre, 1 right; y 0 bottom,
    /// 0.5 middle, 1 top (screen y goes up).
    /// </summary>
    public Vector2 AlignmentAnchor
    {
        get
        {
            int a = (int)Alignment;
            return new Vector2((a % 3) * 0.5f, 1f - (a / 3) * 0.5f);
        }
    }

    /// <summary>The width lines wrap at, in reference pixels: the rectangle's width.</summary>
    public float WrapWidth => RectTransform.Size.X;

    /// <summary>
    /// The lines to draw, top first. <paramref name="measureWidth"/> gives the width of a
    /// string at this label's font size in reference pixels; it is only asked when wrapping.
    /// </summary>
    public List<string> GetLines(Func<string, float> measureWidth)
    {
        ArgumentNullException.ThrowIfNull(measureWidth);
        var lines = new List<string>();
        var paragraphs = content.Replace("\r\n", "\n").Split('\n');
        float width = Wrap ? WrapWidth : float.PositiveInfinity;
        foreach (var paragraph in paragraphs)
        {
            if (!Wrap || paragraph.Length == 0) lines.Add(paragraph);
            else WrapParagraph(paragraph, width, measureWidth, lines);
        }
        return lines;
    }

    private static void WrapParagraph(string p, float width, Func<string, float> measure, List<string> into)
    {
        int start = 0;
        while (start < p.Length)
        {
            while (start < p.Length && p[start] == ' ') start++;
            if (start >= p.Length) break;

            // Every line takes at least one character, so a rectangle narrower than one still progresses.
            int end = start + 1;
            while (end < p.Length && measure(p[start..(end + 1)].TrimEnd()) <= width) end++;
            if (end == p.Length)
            {
                into.Add(p[start..].TrimEnd());
                break;
            }

            int cut = end;
            while (cut > start && !CanBreakBefore(p, cut)) cut--;
            // No break opportunity: one word wider than the rectangle is cut where it overflows.
            if (cut == start) cut = end;
            into.Add(p[start..cut].TrimEnd());
            start = cut;
        }
    }

    private static bool CanBreakBefore(string p, int index) =>
        p[index] == ' ' || IsIdeographic(p[index]) || IsIdeographic(p[index - 1]);

    // Ideographs and full-width punctuation may break on either side without a space.
    private static bool IsIdeographic(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
