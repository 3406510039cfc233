using System.Numerics;
using System.Text;
using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// A TTF font rasterised at a large base size for exactly the code points the game shows:
/// raylib's atlas holds only the code points it was asked for, and a CJK font has tens of
/// thousands. It starts with printable ASCII plus the initial texts; texts met later are
/// recorded (by <see cref="Require"/> or by drawing them) and <see cref="Rebuild"/>, called
/// between frames, reloads the font with the larger set. Until then unknown characters
/// show as raylib's fallback glyph.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int DefaultBaseSize = 48;
    public const string DefaultFontFile = "DroidSansFallbackFull.ttf";
    private const float LineHeight = 1.2f;

    /// <summary>Latin, Greek, Cyrillic and symbols come from this font: the CJK font has none of them.</summary>
    public const string LatinFontFile = "DejaVuSans.ttf";

    private readonly string fontPath;
    private readonly byte[] mainData;
    private readonly byte[]? latinData;
    private readonly SortedSet<int> codepoints = new();
    private readonly HashSet<int> pending = new();
    private readonly Dictionary<int, int> glyphIndex = new();
    private int[] decodeBuffer = new int[128];
    private int fallbackGlyph;
    private Font font;
    private bool loaded;

    /// <param name="fontPath">A .ttf or .otf file.</param>
    /// <param name="initialTexts">Texts whose characters the first atlas must hold.</param>
    public FontAtlas(string fontPath, int baseSize = DefaultBaseSize, IEnumerable<string>? initialTexts = null)
    {
        if (!File.Exists(fontPath))
            throw new FileNotFoundException($"The font file '{fontPath}' does not exist; the game's fonts belong in assets/fonts beside the executable.", fontPath);
        if (baseSize < 8 || baseSize > 256)
            throw new ArgumentOutOfRangeException(nameof(baseSize), baseSize, "The font's base size must lie between 8 and 256 pixels.");

        this.fontPath = Path.GetFullPath(fontPath);
        mainData = File.ReadAllBytes(this.fontPath);
        string latinPath = Path.Combine(Path.GetDirectoryName(this.fontPath)!, LatinFontFile);
        latinData = File.Exists(latinPath) ? File.ReadAllBytes(latinPath) : null;
        // The drawing library trusts every offset in a font file; a damaged one must never reach it.
        if (FontFileCheck.Problem(mainData) is { } problem)
            throw new InvalidDataException($"The font '{this.fontPath}' is damaged: {problem}.");
        if (latinData != null && FontFileCheck.Problem(latinData) is { } latinProblem)
            throw new InvalidDataException($"The font '{latinPath}' is damaged: {latinProblem}.");
        BaseSize = baseSize;
        for (int c = 32; c < 127; c++)
            codepoints.Add(c);
        if (initialTexts != null)
        {
            foreach (string text in initialTexts)
                Require(text);
        }

        Rebuild();
    }

    /// <summary>The Latin font beside the default one.</summary>
    public static string DefaultLatinFontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", LatinFontFile);

    /// <summary>assets/fonts/DroidSansFallbackFull.ttf beside the executable.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", DefaultFontFile);

    public int BaseSize { get; }
    public Font Font => font;
    public int CodepointCount => codepoints.Count;
    public bool HasPendingCodepoints => pending.Count > 0;

    /// <summary>How often the font was loaded, the first load included.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Records the characters of <paramref name="text"/> that the atlas lacks.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        foreach (Rune rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp >= 32 && !codepoints.Contains(cp))
                pending.Add(cp);
        }
    }

    /// <summary>
    /// Reloads the font when texts with new characters were met; call between frames.
    /// Returns whether it reloaded.
    /// </summary>
    public bool Rebuild()
    {
        if (loaded && pending.Count == 0)
            return false;
        foreach (int cp in pending)
            codepoints.Add(cp);
        pending.Clear();

        int[] list = new int[codepoints.Count];
        codepoints.CopyTo(list);
        Font next = latinData == null ? Raylib.LoadFontEx(fontPath, BaseSize, list, list.Length) : LoadMerged(list);
        // On failure raylib hands back its built-in font, which must not be unloaded.
        if (next.Texture.Id == 0 || next.GlyphCount == 0 || next.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            throw new InvalidOperationException($"raylib could not load the font '{fontPath}'.");
        Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);

        if (loaded)
            Raylib.UnloadFont(font);
        font = next;
        loaded = true;
        LoadCount++;

        glyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
            glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        fallbackGlyph = glyphIndex.TryGetValue('?', out int q) ? q : 0;
        return true;
    }

    /// <summary>Below the CJK blocks the Latin font draws; from them on, the CJK font.</summary>
    public static bool IsLatin(int codepoint) => codepoint < 0x2E80;

    /// <summary>
    /// One atlas from two fonts: each code point's glyph is rasterised from the font that has
    /// it, then all are packed together as raylib's own loader does, so the result unloads
    /// like any raylib font.
    /// </summary>
    private Font LoadMerged(int[] list)
    {
        int[] latin = Array.FindAll(list, IsLatin);
        int[] rest = Array.FindAll(list, c => !IsLatin(c));
        const int padding = 4;
        GlyphInfo* a = Rasterise(latinData!, latin, BaseSize);
        // The CJK font's characters sit small in its line box next to the Latin font's: draw
        // them larger, lifted so that both share one baseline.
        int cjkSize = (int)MathF.Round(BaseSize * CjkScale);
        GlyphInfo* b = Rasterise(mainData, rest, cjkSize);
        int lift = (int)MathF.Round((cjkSize - BaseSize) * CjkAscent);
        for (int i = 0; i < rest.Length; i++) b[i].OffsetY -= lift;
        int count = latin.Length + rest.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (int i = 0; i < latin.Length; i++) glyphs[i] = a[i];
        for (int i = 0; i < rest.Length; i++) glyphs[latin.Length + i] = b[i];
        if (a != null) Raylib.MemFree(a);
        if (b != null) Raylib.MemFree(b);

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, BaseSize, padding, 0);
        var merged = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return merged;
    }

    private const float CjkScale = 1.15f;
    private const float CjkAscent = 0.8f;

    private static GlyphInfo* Rasterise(byte[] data, int[] wanted, int size)
    {
        if (wanted.Length == 0) return null;
        fixed (byte* d = data)
        fixed (int* cps = wanted)
            return Raylib.LoadFontData(d, data.Length, size, cps, wanted.Length, FontType.Default);
    }

    /// <summary>Width and height in pixels of a text drawn at <paramref name="size"/> pixels.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        float scale = size / BaseSize;
        float widest = 0f, width = 0f;
        int lines = 1;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }

            width += Advance(rune.Value) * scale;
        }

        return new Vector2(MathF.Max(widest, width), size + (lines - 1) * size * LineHeight);
    }

    /// <summary>Draws text with its top left at <paramref name="position"/> (pixels); lines split at '\n'.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Vector4 rgba)
    {
        Require(text);
        Color color = Rgba.ToColor(rgba);
        float y = position.Y;
        while (true)
        {
            int end = text.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? text : text[..end];
            DrawLine(line, new Vector2(position.X, y), size, color);
            if (end < 0)
                break;
            text = text[(end + 1)..];
            y += size * LineHeight;
        }
    }

    /// <summary>Draws text centred on <paramref name="centre"/>, each line centred on its own.</summary>
    public void DrawTextCentered(ReadOnlySpan<char> text, Vector2 centre, float size, Vector4 rgba)
    {
        Require(text);
        Color color = Rgba.ToColor(rgba);
        float height = MeasureText(text, size).Y;
        float y = centre.Y - height * 0.5f;
        while (true)
        {
            int end = text.IndexOf('\n');
            ReadOnlySpan<char> line = end < 0 ? text : text[..end];
            float width = MeasureText(line, size).X;
            DrawLine(line, new Vector2(centre.X - width * 0.5f, y), size, color);
            if (end < 0)
                break;
            text = text[(end + 1)..];
            y += size * LineHeight;
        }
    }

    /// <summary>Centred text with a dark rim, readable over a busy scene.</summary>
    public void DrawTextCenteredOutlined(ReadOnlySpan<char> text, Vector2 centre, float size, Vector4 rgba, Vector4 outlineRgba)
    {
        float d = MathF.Max(1f, size * 0.06f);
        DrawTextCentered(text, centre + new Vector2(-d, 0f), size, outlineRgba);
        DrawTextCentered(text, centre + new Vector2(d, 0f), size, outlineRgba);
        DrawTextCentered(text, centre + new Vector2(0f, -d), size, outlineRgba);
        DrawTextCentered(text, centre + new Vector2(0f, d), size, outlineRgba);
        DrawTextCentered(text, centre, size, rgba);
    }

    /// <summary>
    /// Draws text centred on the screen projection of a left-handed world point, facing the
    /// camera, <paramref name="worldHeight"/> world units tall at that depth (so it shrinks
    /// with distance, or with a larger orthographic size). Drawn over the 3D scene, without
    /// depth test. An outline alpha of 0 draws no outline. Returns false when the point is
    /// behind the camera, the text would be too small to read or lies wholly off the screen.
    /// </summary>
    public bool DrawText3D(ReadOnlySpan<char> text, Vector3 worldLeftHanded, float worldHeight, Vector4 rgba,
        in ViewTransform view, Vector4 outlineRgba = default)
    {
        if (!view.WorldToScreen(worldLeftHanded, out Vector2 screen, out float pixelsPerUnit))
            return false;
        float size = worldHeight * pixelsPerUnit;
        if (size < 4f)
            return false;
        // Most labels of a large arena are far off the screen; each would cost five passes of glyphs.
        // The margin of a whole size holds the outline and any glyph that reaches past its advance.
        Vector2 half = MeasureText(text, size) * 0.5f + new Vector2(size);
        if (screen.X + half.X < 0f || screen.X - half.X > view.ScreenWidth || screen.Y + half.Y < 0f || screen.Y - half.Y > view.ScreenHeight)
            return false;
        if (outlineRgba.W > 0f)
            DrawTextCenteredOutlined(text, screen, size, rgba, outlineRgba);
        else
            DrawTextCentered(text, screen, size, rgba);
        return true;
    }

    public bool DrawText3D(ReadOnlySpan<char> text, Vector3 worldLeftHanded, float worldHeight, Vector4 rgba,
        in CameraView view, Vector4 outlineRgba = default)
    {
        ViewTransform transform = ViewTransform.Create(view, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return DrawText3D(text, worldLeftHanded, worldHeight, rgba, transform, outlineRgba);
    }

    private void DrawLine(ReadOnlySpan<char> line, Vector2 position, float size, Color color)
    {
        if (decodeBuffer.Length < line.Length)
            decodeBuffer = new int[Math.Max(line.Length, decodeBuffer.Length * 2)];
        int n = 0;
        foreach (Rune rune in line.EnumerateRunes())
            decodeBuffer[n++] = rune.Value;
        if (n == 0)
            return;
        fixed (int* cps = decodeBuffer)
            Raylib.DrawTextCodepoints(font, cps, n, position, size, 0f, color);
    }

    // As raylib's DrawTextCodepoints advances, so measuring and drawing agree.
    private float Advance(int codepoint)
    {
        int index = glyphIndex.TryGetValue(codepoint, out int i) ? i : fallbackGlyph;
        GlyphInfo glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    public void Dispose()
    {
        if (!loaded)
            return;
        Raylib.UnloadFont(font);
        loaded = false;
    }
}
