using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;

namespace SnakeArena.Game.Tests.Content;

/// <summary>
/// Checks what one canvas shows against the game's layout rules: every control whole inside
/// the window, no two controls overlapping unless one holds the other or a full-screen layer
/// lies between them, text large enough to read and fitting its rectangle. Content drawn
/// over a plain image it lies wholly inside (a map on its frame) counts as held by it, the
/// parts of a picture made of several images are one control, and a label takes up only
/// the room its lines need where its alignment puts them.
/// </summary>
/// <remarks>
/// A control is an active element with something to see (an image that is not transparent, a
/// label with text) or to press. An element that covers the whole canvas is a layer (a
/// panel's dim, the joystick's touch area): it is no control itself, and the controls in it
/// are compared only with each other. Text widths are estimated from the glyphs' kinds (a
/// Chinese character one line height wide, Latin letters and digits 0.62), which the two
/// fonts the game ships stay within.
/// </remarks>
internal static class LayoutAudit
{
    private const float Tolerance = 0.5f;
    private const float MinPixels = 12f;

    /// <summary>The faults of <paramref name="canvas"/> as the window shows it now, one line each.</summary>
    public static List<string> Check(Canvas canvas)
    {
        var faults = new List<string>();
        var screen = canvas.RectTransform.GetScreenRect();
        var controls = new List<(Entity Entity, Rect Rect, Entity Layer)>();
        Collect(canvas.Entity, canvas.Entity, screen, controls);

        foreach (var (e, r, _) in controls)
        {
            if (r.XMin < screen.XMin - Tolerance || r.YMin < screen.YMin - Tolerance
                || r.XMax > screen.XMax + Tolerance || r.YMax > screen.YMax + Tolerance)
                faults.Add($"{Path(e)} {r} reaches outside the window {screen}");
            if (e.GetComponent<Text>() is { } text) CheckText(text, faults);
        }

        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, ra, la) = controls[i];
                var (b, rb, lb) = controls[j];
                if (la != lb || a.IsChildOf(b) || b.IsChildOf(a)) continue;
                // The parts of one picture (a key drawn from a ring, a shaft and teeth) lie on each other.
                if (PictureOf(a, la) is { } picture && picture == PictureOf(b, lb)) continue;
                // Content drawn over a plain backdrop it lies wholly inside is held by it, as a child would be.
                if (IsBackdrop(a) && Contains(ra, rb)) continue;
                float w = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.XMin, rb.XMin);
                float h = MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.YMin, rb.YMin);
                if (w > Tolerance && h > Tolerance)
                    faults.Add($"{Path(a)} {ra} overlaps {Path(b)} {rb}");
            }
        }
        return faults;
    }

    /// <summary>The controls of <paramref name="canvas"/> that cover a window rectangle.</summary>
    public static IEnumerable<string> Covering(Canvas canvas, Rect area)
    {
        var controls = new List<(Entity Entity, Rect Rect, Entity Layer)>();
        Collect(canvas.Entity, canvas.Entity, canvas.RectTransform.GetScreenRect(), controls);
        foreach (var (e, r, _) in controls)
        {
            float w = MathF.Min(r.XMax, area.XMax) - MathF.Max(r.XMin, area.XMin);
            float h = MathF.Min(r.YMax, area.YMax) - MathF.Max(r.YMin, area.YMin);
            if (w > Tolerance && h > Tolerance) yield return $"{Path(e)} {r}";
        }
    }

    /// <summary>The estimated width of a line in units of its font size.</summary>
    public static float EstimatedWidth(string line)
    {
        float em = 0f;
        foreach (char c in line)
        {
            em += c switch
            {
                ' ' => 0.32f,
                < '\u0080' => 0.62f,
                >= '\u2E80' => 1f,
                _ => 0.7f,
            };
        }
        return em;
    }

    private static void Collect(Entity e, Entity layer, Rect screen, List<(Entity, Rect, Entity)> into)
    {
        foreach (var child in e.Children)
        {
            if (!child.ActiveInHierarchy || child.GetComponent<RectTransform>() is not { } rect) continue;
            var r = rect.GetScreenRect();
            if (Covers(r, screen))
            {
                Collect(child, child, screen, into);
                continue;
            }
            if (child.GetComponent<Text>() is { } text && !string.IsNullOrWhiteSpace(text.Content)) r = GlyphBounds(text, r);
            if (IsControl(child) && r.Width > Tolerance && r.Height > Tolerance) into.Add((child, r, layer));
            Collect(child, layer, screen, into);
        }
    }

    /// <summary>
    /// The outermost element above <paramref name="e"/>, short of its layer, under which there
    /// is nothing but images: no label and nothing to press. Null when there is none.
    /// </summary>
    private static Entity? PictureOf(Entity e, Entity layer)
    {
        Entity? picture = null;
        for (var x = e.Parent; x != null && x != layer && x.GetComponent<Canvas>() is not { IsRootCanvas: true }; x = x.Parent)
        {
            if (!OnlyImages(x)) break;
            picture = x;
        }
        return picture;
    }

    private static bool OnlyImages(Entity e)
    {
        if (e.GetComponent<Selectable>() != null) return false;
        if (e.GetComponent<Text>() is { } t && !string.IsNullOrWhiteSpace(t.Content)) return false;
        foreach (var child in e.Children)
            if (child.ActiveInHierarchy && !OnlyImages(child)) return false;
        return true;
    }

    private static bool IsBackdrop(Entity e) =>
        e.GetComponent<Image>() is { IsVisible: true } && e.GetComponent<Text>() == null && e.GetComponent<Selectable>() == null;

    private static bool Contains(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - Tolerance && inner.YMin >= outer.YMin - Tolerance
        && inner.XMax <= outer.XMax + Tolerance && inner.YMax <= outer.YMax + Tolerance;

    private static bool Covers(Rect r, Rect screen) =>
        r.XMin <= screen.XMin + 1 && r.YMin <= screen.YMin + 1 && r.XMax >= screen.XMax - 1 && r.YMax >= screen.YMax - 1;

    private static bool IsControl(Entity e)
    {
        if (e.GetComponent<Selectable>() is { IsActiveAndEnabled: true }) return true;
        foreach (var graphic in e.GetComponents<Graphic>())
        {
            if (!graphic.IsVisible) continue;
            if (graphic is Text text && string.IsNullOrWhiteSpace(text.Content)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Where a label's lines are drawn inside its rectangle, by its alignment: the part of it that shows.</summary>
    private static Rect GlyphBounds(Text text, Rect rect)
    {
        var scale = text.RectTransform.ScreenScale;
        float bold = text.Bold ? 1.05f : 1f;
        var lines = text.GetLines(s => EstimatedWidth(s) * text.FontSize * bold);
        float w = lines.Max(l => EstimatedWidth(l)) * text.FontSize * bold * scale.X;
        float h = text.FontSize * (1 + 1.18f * text.LineSpacing * (lines.Count - 1)) * scale.Y;
        var anchor = text.AlignmentAnchor;
        return new Rect(rect.X + anchor.X * (rect.Width - w), rect.Y + anchor.Y * (rect.Height - h), w, h);
    }

    private static void CheckText(Text text, List<string> faults)
    {
        if (!text.IsVisible || string.IsNullOrWhiteSpace(text.Content)) return;
        var rect = text.RectTransform;
        float pixels = text.FontSize * rect.ScreenScale.Y;
        // A label on a control shrunk to make way is as large as its canvas shows it.
        float units = rect.Canvas is { } canvas ? pixels / canvas.ScaleFactor : text.FontSize;
        if (units < ScreenLayout.MinFontSize - Tolerance || pixels < MinPixels - Tolerance)
            faults.Add($"{Path(text.Entity)} \"{text.Content}\" is set at {units:0.#} units, {pixels:0.#} pixels: too small to read");

        var size = rect.Size;
        float bold = text.Bold ? 1.05f : 1f;
        var lines = text.GetLines(s => EstimatedWidth(s) * text.FontSize * bold);
        foreach (var line in lines)
        {
            float width = EstimatedWidth(line) * text.FontSize * bold;
            if (width > size.X + 2f)
                faults.Add($"{Path(text.Entity)} \"{line}\" needs about {width:0} units across and has {size.X:0}");
        }
        float height = text.FontSize * (1 + 1.18f * text.LineSpacing * (lines.Count - 1));
        if (height > size.Y + 2f)
            faults.Add($"{Path(text.Entity)} \"{text.Content}\" needs {height:0} units of height and has {size.Y:0}");
    }

    private static string Path(Entity e)
    {
        var names = new List<string>();
        for (var x = e; x != null; x = x.Parent) names.Add(x.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
