/*
 * Registers painting functions with an AssetLibrary, so the sprites come from code and not from
 * image files. Each painter makes its own PixelCanvas, lays shapes on it from back to front and
 * returns the RGBA bytes. Later shapes cover earlier ones, so the order of the drawing calls is
 * part of the picture. Painters share no changing state: canvas and Scatter are local and the
 * seeds fixed, so repeated calls give the same picture. The snake body is common to two of the
 * loading pictures and is drawn by one helper.
 */
using System.Globalization;
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation.Pictures;

/// <summary>
/// The pictures of the shell, painted in code: three loading pictures of the game (a snake
/// racing over the arena, a big head about to swallow a small one, the three power-ups) and
/// the age-rating badges for 8, 12, 16 and 18.
/// </summary>
public static class ShellPictures
{
    /// <summary>The folder of the age-rating pictures, named after the age (the folder name is spelled so).</summary>
    public const string AgeFolder = "My/Textrues";

    public const string LoadingFolder = "My/Loading";

    public static readonly int[] Ages = [8, 12, 16, 18];

    /// <summary>
    /// Register declares these sizes to the sprites and the painters size their canvases by them,
    /// so both stay in step. Most shape positions are plain pixel numbers laid out for these sizes
    /// and do not scale with them.
    /// </summary>
    public const int LoadingWidth = 640, LoadingHeight = 360, BadgeSize = 256;

    public static void Register(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddSprite(LoadingFolder, new Sprite("ArenaDash", LoadingWidth, LoadingHeight, ArenaDash));
        assets.AddSprite(LoadingFolder, new Sprite("BigBite", LoadingWidth, LoadingHeight, BigBite));
        assets.AddSprite(LoadingFolder, new Sprite("PowerUps", LoadingWidth, LoadingHeight, PowerUps));
        // Each pass has its own age variable, so every lambda keeps the age it was made with. The
        // sprite's name is the bare number, "12" for 12, in the same digits under any culture.
        foreach (int age in Ages)
            assets.AddSprite(AgeFolder, new Sprite(age.ToString(CultureInfo.InvariantCulture), BadgeSize, BadgeSize, () => AgeBadge(age)));
    }

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>A small repeatable sequence for scattering, so every run paints the same picture.</summary>
    private sealed class Scatter(uint seed)
    {
        private uint state = seed;

        public float Next()
        {
            // The uint arithmetic is meant to wrap round at 32 bits. The top 24 bits divided by
            // 2^24 give a value from 0 up to but not including 1, which a float holds exactly.
            state = state * 1664525u + 1013904223u;
            return (state >> 8) / 16777216f;
        }
    }

    public static byte[] ArenaDash()
    {
        var c = new PixelCanvas(LoadingWidth, LoadingHeight);
        c.VerticalGradient(C("#8FE3A0"), C("#4FB36E"));
        // Ten rows and seventeen columns of 40-pixel squares start 30 pixels down; the canvas
        // clips what runs past its edges. Only squares with an even column plus row are tinted,
        // which makes the chequered floor.
        for (int ty = 0; ty < LoadingHeight / 40 + 1; ty++)
            for (int tx = 0; tx < LoadingWidth / 40 + 1; tx++)
                if (((tx + ty) & 1) == 0) c.RoundedRect(new Vector2(tx * 40, ty * 40 + 30), new Vector2(40, 40), 0, C("#FFFFFF").WithAlpha(0.10f));
        // The arena wall along the top, with its light cap.
        c.RoundedRect(new Vector2(-10, 0), new Vector2(LoadingWidth + 20, 34), 0, C("#3D5A80"));
        c.RoundedRect(new Vector2(-10, 26), new Vector2(LoadingWidth + 20, 10), 4, C("#98C1D9"));

        var rng = new Scatter(7);
        Color[] food = [C("#FFD166"), C("#FF6B6B"), C("#4CC9F0")];
        for (int i = 0; i < 46; i++)
        {
            // The x draw comes before the y draw; swapping them, or adding a draw, moves all the
            // later food. Heights fall from 50 up to 350, below the wall.
            var p = new Vector2(rng.Next() * LoadingWidth, 50 + rng.Next() * (LoadingHeight - 60));
            var col = food[i % 3];
            // The same remainder picks colour and size, so each colour has one radius: 4, 6 or 8.
            float r = 4 + (i % 3) * 2;
            c.Glow(p, r * 3, col.WithAlpha(0.5f));
            c.Circle(p, r, col);
            c.Circle(p - new Vector2(r * 0.35f), r * 0.35f, Color.White.WithAlpha(0.8f));
        }

        Snake(c, from: 70, to: 470, baseY: 210, wave: 45, radius: 24, C("#FF8C42"), C("#FFD23F"), headOnRight: true);
        return c.ToBytes();
    }

    public static byte[] BigBite()
    {
        var c = new PixelCanvas(LoadingWidth, LoadingHeight);
        c.VerticalGradient(C("#1B2A4E"), C("#3A2F6B"));
        c.Glow(new Vector2(330, 190), 260, C("#7B5CD6").WithAlpha(0.55f));
        var rng = new Scatter(3);
        for (int i = 0; i < 40; i++)
            c.Circle(new Vector2(rng.Next() * LoadingWidth, rng.Next() * LoadingHeight), 1 + rng.Next() * 1.5f, Color.White.WithAlpha(0.6f));

        // The small snake flees to the right, speed lines behind the big one.
        Snake(c, from: 620, to: 470, baseY: 150, wave: 14, radius: 13, C("#06D6A0"), C("#B8F2E6"), headOnRight: false);
        for (int i = 0; i < 5; i++)
            c.Capsule(new Vector2(40 + i * 12, 120 + i * 30), new Vector2(150 + i * 12, 120 + i * 30), 3, Color.White.WithAlpha(0.35f));

        // The big head, mouth wide open towards the small one.
        var head = new Vector2(320, 190);
        // Counts down so that the farthest, smallest circle (radius 42, 230 pixels left of the
        // head) is painted first and each nearer one, up to radius 58, overlaps it.
        for (int i = 5; i >= 1; i--)
            c.Circle(head - new Vector2(i * 46, -MathF.Sin(i * 0.9f) * 14), 62 - i * 4, i % 2 == 0 ? C("#9B5DE5") : C("#C77DFF"));
        c.Circle(head, 88, C("#9B5DE5"));
        // The mouth's open side lies 96 pixels right of the centre, past the head's radius of 88,
        // so the wedge cuts through the outline.
        c.Polygon(C("#2B1140"), head + new Vector2(20, 0), head + new Vector2(96, -58), head + new Vector2(96, 58));
        // The outer edge of each tooth follows the mouth's edge: 60 pixels from the wedge's tip
        // that edge is 58 × 60 / 76 ≈ 46 pixels off the middle. The second tooth mirrors the
        // first, which reverses its winding; Polygon accepts either.
        c.Polygon(C("#FFFFFF"), head + new Vector2(70, -40), head + new Vector2(80, -46), head + new Vector2(80, -22));
        c.Polygon(C("#FFFFFF"), head + new Vector2(70, 40), head + new Vector2(80, 46), head + new Vector2(80, 22));
        c.Circle(head + new Vector2(10, -52), 20, Color.White);
        c.Circle(head + new Vector2(18, -54), 10, C("#1B1B2F"));
        c.Circle(head + new Vector2(14, -58), 4, Color.White);
        return c.ToBytes();
    }

    public static byte[] PowerUps()
    {
        var c = new PixelCanvas(LoadingWidth, LoadingHeight);
        c.VerticalGradient(C("#5E60CE"), C("#48BFE3"));
        var rng = new Scatter(11);
        for (int i = 0; i < 30; i++)
        {
            var p = new Vector2(rng.Next() * LoadingWidth, rng.Next() * LoadingHeight);
            c.Glow(p, 7, Color.White.WithAlpha(0.7f));
        }

        float y = 180;
        // The three centres are repeated by hand in the icons' origins below, so a disc and its
        // icon have to be moved together.
        foreach (float x in new[] { 150f, 320f, 490f })
        {
            c.Glow(new Vector2(x, y), 120, Color.White.WithAlpha(0.35f));
            c.Circle(new Vector2(x, y), 78, C("#FFFFFF").WithAlpha(0.9f));
            c.Circle(new Vector2(x, y), 70, C("#F1F5FF"));
        }

        // Magnet: a red horseshoe with silver tips.
        var m = new Vector2(150, 180);
        c.Ring(m + new Vector2(0, 6), 30, 22, C("#E63946"));
        // This plate has the disc's colour and hides the ring's upper left side before the
        // straight leg goes on. Its far corner is about 68 pixels from the centre, inside the
        // 70-pixel disc, so it does not show. The leg spans 19 to 41 pixels from the middle, the
        // same band as the ring (30 ± 11).
        c.RoundedRect(m + new Vector2(-52, -44), new Vector2(44, 50), 0, C("#F1F5FF"));
        c.RoundedRect(m + new Vector2(-41, -40), new Vector2(22, 46), 3, C("#E63946"));
        c.RoundedRect(m + new Vector2(8, -44), new Vector2(44, 50), 0, C("#F1F5FF"));
        c.RoundedRect(m + new Vector2(19, -40), new Vector2(22, 46), 3, C("#E63946"));
        c.RoundedRect(m + new Vector2(-41, -44), new Vector2(22, 14), 3, C("#C9D1E0"));
        c.RoundedRect(m + new Vector2(19, -44), new Vector2(22, 14), 3, C("#C9D1E0"));

        // Shield: a blue crest with a white rim and a star.
        var s = new Vector2(320, 176);
        c.Polygon(C("#FFFFFF"), s + new Vector2(-46, -48), s + new Vector2(46, -48), s + new Vector2(46, 6), s + new Vector2(0, 56), s + new Vector2(-46, 6));
        c.Polygon(C("#3A86FF"), s + new Vector2(-38, -40), s + new Vector2(38, -40), s + new Vector2(38, 4), s + new Vector2(0, 45), s + new Vector2(-38, 4));
        c.Circle(s + new Vector2(0, -2), 14, C("#FFFFFF"));

        // Speed-up: a yellow bolt.
        var b = new Vector2(490, 180);
        // Polygon handles only convex shapes, so the bolt is built from two overlapping triangles,
        // with a capsule across their joint.
        c.Polygon(C("#FFBE0B"), b + new Vector2(8, -58), b + new Vector2(-30, 8), b + new Vector2(2, 8));
        c.Polygon(C("#FFBE0B"), b + new Vector2(-4, -4), b + new Vector2(30, -4), b + new Vector2(-10, 60));
        c.Capsule(b + new Vector2(-14, -6), b + new Vector2(14, 2), 6, C("#FFBE0B"));
        return c.ToBytes();
    }

    /// <summary>The badge of an age rating: a rounded square in the rating's colour with "N+" in white.</summary>
    public static byte[] AgeBadge(int age)
    {
        var c = new PixelCanvas(BadgeSize, BadgeSize);
        var colour = age switch { <= 8 => C("#2EA44F"), <= 12 => C("#2F80ED"), <= 16 => C("#F2994A"), _ => C("#EB3B3B") };
        c.RoundedRect(new Vector2(8, 8), new Vector2(240, 240), 44, Color.White);
        c.RoundedRect(new Vector2(20, 20), new Vector2(216, 216), 34, colour);
        // The corner is cut to 33, half the band's height. The square-cornered strip drawn next
        // fills the band's rounded top corners, leaving only the bottom ones round, close to the
        // badge's own.
        c.RoundedRect(new Vector2(20, 170), new Vector2(216, 66), 34, Color.Lerp(colour, Color.Black, 0.18f));
        c.RoundedRect(new Vector2(20, 170), new Vector2(216, 30), 0, Color.Lerp(colour, Color.Black, 0.18f));
        string text = age.ToString(CultureInfo.InvariantCulture) + "+";
        // Three characters get the smaller height: "12+" at 88 is about 180 pixels wide and starts
        // near x = 38, while "8+" at 104 is about 135 wide and starts near 60.
        float h = text.Length > 2 ? 88 : 104, w = PixelCanvas.DigitsWidth(text, h);
        c.Digits(text, new Vector2((BadgeSize - w) / 2f, 44), h, Color.White);
        // Three small stars along the lower band.
        for (int i = -1; i <= 1; i++) c.Circle(new Vector2(128 + i * 42, 203), 9, Color.White.WithAlpha(0.9f));
        return c.ToBytes();
    }

    /// <summary>
    /// Draws from tail to head, with the head near the to end. The body's direction comes from from
    /// and to, but the tongue and eyes follow headOnRight, so it has to be true exactly when to is
    /// greater than from.
    /// </summary>
    private static void Snake(PixelCanvas c, float from, float to, float baseY, float wave, float radius, Color skin, Color spot, bool headOnRight)
    {
        // Segments sit 0.9 radius apart so that they overlap. From 70 to 470 with radius 24 the
        // step is 21.6, giving 18 segments and a head near x = 468.
        int n = (int)(MathF.Abs(to - from) / (radius * 0.9f));
        float dir = MathF.Sign(to - from);
        Vector2 At(int i) => new(from + dir * i * radius * 0.9f, baseY + wave * MathF.Sin(i * 0.45f));
        for (int i = 0; i < n; i++)
        {
            var p = At(i);
            // Grows from 0.55 of the radius at the tail to almost the full radius behind the head.
            // The product is a float before the division, so no fraction is lost.
            float r = radius * (0.55f + 0.45f * i / n);
            c.Circle(p + new Vector2(0, 3), r, Color.Black.WithAlpha(0.18f));
            c.Circle(p, r, skin);
            if (i % 2 == 0) c.Circle(p - new Vector2(0, r * 0.35f), r * 0.4f, spot);
        }
        var head = At(n) + new Vector2(dir * radius * 0.4f, 0);
        float hr = radius * 1.35f;
        c.Circle(head + new Vector2(0, 4), hr, Color.Black.WithAlpha(0.2f));
        c.Circle(head, hr, skin);
        float fwd = headOnRight ? 1 : -1;
        c.Capsule(head + new Vector2(fwd * hr * 0.9f, hr * 0.15f), head + new Vector2(fwd * hr * 1.5f, hr * 0.15f), hr * 0.08f, C("#E0245E"));
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = head + new Vector2(fwd * hr * 0.35f, side * hr * 0.42f - hr * 0.1f);
            c.Circle(eye, hr * 0.3f, Color.White);
            c.Circle(eye + new Vector2(fwd * hr * 0.1f, 0), hr * 0.15f, C("#1B1B2F"));
        }
    }
}
