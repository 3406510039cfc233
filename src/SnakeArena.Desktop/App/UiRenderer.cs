/*
 * Paints the UI over the frame already begun. Draw refills one reused list from the host's UI,
 * turns each rectangle into top-left pixel coordinates and hands it to DrawImage or DrawText;
 * later items cover earlier ones, and other kinds of graphic are skipped. The texture cache is
 * borrowed, so its owner disposes it.
 */
using System.Numerics;
using SnakeArena.Desktop.Drawing;
using SnakeArena.Engine;
using EngineImage = SnakeArena.Engine.Image;

namespace SnakeArena.Desktop.App;

/// <summary>Draws the canvases back to front in the order the pointer routing treats as on top.</summary>
public sealed class UiRenderer
{
    private const float LineHeight = 1.18f;
    private readonly List<UiDrawItem> items = new();
    private readonly TextureCache textures;

    public UiRenderer(TextureCache textures) => this.textures = textures;

    public void Draw(GameHost host, FontAtlas font, int screenHeight)
    {
        items.Clear();
        host.UI.CollectDrawables(items);
        foreach (var item in items)
        {
            var r = item.ScreenRect;
            // UI rectangles measure y up from the bottom, drawing measures down from the top: on a
            // 720 pixel screen, Y 100 with height 50 gives a top of 570.
            var topLeft = new Vector2(r.X, screenHeight - r.Y - r.Height);
            var size = new Vector2(r.Width, r.Height);
            switch (item.Graphic)
            {
                case EngineImage image:
                    DrawImage(image, topLeft, size, item.Scale.Y);
                    break;
                case Text text:
                    DrawText(text, font, topLeft, size, item.Scale.Y);
                    break;
            }
        }
    }

    private void DrawImage(EngineImage image, Vector2 topLeft, Vector2 size, float scale)
    {
        var rgba = image.DrawColor.ToVector4();
        if (rgba.W <= 0 || size.X <= 0 || size.Y <= 0) return;
        var texture = textures.Get(image.ActiveSprite);
        // The fallback colour replaces the tint only when a sprite is set but has no texture;
        // without a sprite the draw colour stands alone.
        if (texture == null && image.ActiveSprite != null)
            rgba = (image.ActiveSprite.FallbackColor * image.DrawColor).ToVector4();
        if (image.ImageType == ImageType.Filled)
        {
            var method = image.FillMethod switch
            {
                FillMethod.Vertical => ImageFillMethod.Vertical,
                FillMethod.Radial360 => ImageFillMethod.Radial360,
                _ => ImageFillMethod.Horizontal,
            };
            // The same origin number names a different edge for each method: 1 is Right for
            // horizontal and radial fills but Top for vertical ones.
            var origin = (image.FillMethod, image.FillOrigin) switch
            {
                (FillMethod.Horizontal, 1) => FillOrigin.Right,
                (FillMethod.Horizontal, _) => FillOrigin.Left,
                (FillMethod.Vertical, 1) => FillOrigin.Top,
                (FillMethod.Vertical, _) => FillOrigin.Bottom,
                (_, 1) => FillOrigin.Right,
                (_, 2) => FillOrigin.Top,
                (_, 3) => FillOrigin.Left,
                _ => FillOrigin.Bottom,
            };
            if (texture is { } t) UiDraw.DrawImageFill(t, topLeft, size, rgba, method, image.FillAmount, origin, image.FillClockwise);
            else UiDraw.DrawImageFill(topLeft, size, rgba, method, image.FillAmount, origin, image.FillClockwise);
            // Filled images end here, so aspect fitting and rounded corners do not apply to them.
            return;
        }
        if (texture is { } tex)
        {
            if (image.PreserveAspect && image.ActiveSprite is { } sprite && sprite.Size.X > 0 && sprite.Size.Y > 0)
            {
                // The smaller ratio keeps the whole sprite inside: a 50 by 50 sprite in 200 by 100
                // gets k = 2, becomes 100 by 100 and moves 50 right.
                float k = MathF.Min(size.X / sprite.Size.X, size.Y / sprite.Size.Y);
                var fitted = sprite.Size * k;
                topLeft += (size - fitted) / 2;
                size = fitted;
            }
            UiDraw.DrawSprite(tex, topLeft, size, rgba);
        }
        else
        {
            // Capped at half the shorter side, so a 100 by 40 panel rounds by at most 20.
            float radius = MathF.Min(image.CornerRadius * scale, MathF.Min(size.X, size.Y) / 2);
            if (radius < 0.5f) UiDraw.FillRect(topLeft, size, rgba);
            else UiDraw.FillRoundedRect(topLeft, size, radius, rgba);
        }
    }

    private static void DrawText(Text text, FontAtlas font, Vector2 topLeft, Vector2 size, float scale)
    {
        if (string.IsNullOrEmpty(text.Content)) return;
        var rgba = text.DrawColor.ToVector4();
        if (rgba.W <= 0) return;
        // Recorded before the size test, so even text too small to draw has its glyphs after the
        // next Rebuild.
        font.Require(text.Content);
        float px = text.FontSize * scale;
        if (px < 2) return;
        // Line widths are measured at the unscaled font size, so they do not vary with the canvas
        // scale.
        var lines = text.GetLines(s => font.MeasureText(s, text.FontSize).X);
        float lineHeight = px * LineHeight * text.LineSpacing;
        // The last line adds only its own height: three lines at 20 pixels with spacing 1 step by
        // 23.6 and total 67.2.
        float total = px + (lines.Count - 1) * lineHeight;
        var anchor = text.AlignmentAnchor;
        // Anchor y runs upward: 1 puts the block at the top, 0 at the bottom, 0.5 in the middle.
        float y = topLeft.Y + (1 - anchor.Y) * (size.Y - total);
        var shadow = new Vector4(0, 0, 0, 0.35f * rgba.W);
        foreach (var line in lines)
        {
            float w = font.MeasureText(line, px).X;
            var at = new Vector2(topLeft.X + anchor.X * (size.X - w), y);
            // Bold is imitated with a shadow below and a copy shifted right, both drawn before the
            // main text so that it stays on top. At 40 pixels the offsets are 2 and 0.8; the
            // minimums keep them from vanishing at small sizes.
            if (text.Bold)
            {
                font.DrawText(line, at + new Vector2(0, MathF.Max(1, px * 0.05f)), px, shadow);
                font.DrawText(line, at + new Vector2(MathF.Max(0.6f, px * 0.02f), 0), px, rgba);
            }
            font.DrawText(line, at, px, rgba);
            y += lineHeight;
        }
    }
}
