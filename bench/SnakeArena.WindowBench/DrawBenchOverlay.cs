/*
 * Draws the 2D layer over the benchmark scene and holds the frame rate it shows. Draw prints the
 * figure left by the latest refresh in FrameTime, which the loop calls after each frame, so the
 * first frame shows 0.0. The object owns one texture: create it after the window opens and dispose
 * it before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using SnakeArena.Desktop.Drawing;

namespace SnakeArena.WindowBench;

/// <summary>The benchmark's 2D layer: a frame-rate panel, a button and the fill and sprite helpers.</summary>
internal sealed class DrawBenchOverlay : IDisposable
{
    private static readonly Vector4 Ink = new(0.12f, 0.14f, 0.22f, 1f);
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    private readonly Texture2D sprite;
    /// <summary>
    /// Reused for both text lines so that formatting them builds no strings. The second overwrites
    /// the first, so each line is drawn before the next is written.
    /// </summary>
    private readonly char[] line = new char[96];
    private float shownFps;
    private int framesSinceShown;

    public DrawBenchOverlay()
    {
        Image image = Raylib.GenImageGradientRadial(128, 128, 0.1f, new Color(255, 250, 200, 255), new Color(255, 120, 60, 255));
        sprite = Raylib.LoadTextureFromImage(image);
        // The pixels are on the GPU by now, so the copy in main memory can be freed.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
    }

    /// <summary>Feeds the shown frame rate, refreshed twice a second so it can be read.</summary>
    public void FrameTime(double milliseconds)
    {
        // Counts calls, not time: 30 frames are half a second at 60 fps and less at higher rates.
        // The test on shownFps lets the very first call through, so a figure appears from the
        // second frame on.
        if (++framesSinceShown < 30 && shownFps > 0f)
            return;
        framesSinceShown = 0;
        // Shows this one frame's rate, not an average. The lower limit avoids a division by zero
        // and caps the figure at 1,000,000.
        shownFps = (float)(1000.0 / Math.Max(milliseconds, 1e-3));
    }

    public void Draw(FontAtlas font, ShapeBatch batch, float time, int width, int height)
    {
        UiDraw.FillRoundedRect(new Vector2(16, 16), new Vector2(360, 92), 14f, new Vector4(1f, 1f, 1f, 0.85f));
        Span<char> text = line;
        // TryWrite returns false when the text does not fit in the buffer, and the line is then
        // left out.
        if (text.TryWrite($"{shownFps:F1} fps", out int written))
            font.DrawText(text[..written], new Vector2(32, 24), 34f, Ink);
        if (text.TryWrite($"{batch.DrawnShapes} shapes, {batch.DrawnParticles} particles", out written))
            font.DrawText(text[..written], new Vector2(32, 66), 24f, Ink);

        // A button as the menus will have it.
        var buttonSize = new Vector2(300, 84);
        var buttonPos = new Vector2((width - buttonSize.X) * 0.5f, height - buttonSize.Y - 28);
        // The darker copy goes first, 6 pixels lower, so that only its bottom edge shows under the
        // button.
        UiDraw.FillRoundedRect(buttonPos + new Vector2(0, 6), buttonSize, 26f, new Vector4(0.75f, 0.3f, 0.1f, 1f));
        UiDraw.FillRoundedRect(buttonPos, buttonSize, 26f, new Vector4(1f, 0.6f, 0.2f, 1f));
        UiDraw.OutlineRoundedRect(buttonPos, buttonSize, 26f, 3f, White);
        font.DrawTextCentered("开始游戏", buttonPos + buttonSize * 0.5f, 44f, White);

        // A level bar, a cooldown dial, a gauge and a spinning sprite.
        var barPos = new Vector2(width - 336, 24);
        var barSize = new Vector2(300, 28);
        UiDraw.FillRoundedRect(barPos, barSize, 14f, new Vector4(0.1f, 0.15f, 0.25f, 0.6f));
        // The sine is mapped to 0..1: half full at time 0, full at π/2, empty at 3π/2.
        UiDraw.DrawImageFill(barPos + new Vector2(4, 4), barSize - new Vector2(8, 8), new Vector4(0.4f, 0.9f, 0.35f, 1f),
            ImageFillMethod.Horizontal, 0.5f + 0.5f * MathF.Sin(time));
        UiDraw.FillRect(new Vector2(width - 140, 70), new Vector2(104, 104), new Vector4(0.1f, 0.15f, 0.25f, 0.5f));
        // The remainder makes the dial start again every 4 seconds: at time 5 it is 1.25 % 1 =
        // 0.25.
        UiDraw.DrawImageFill(sprite, new Vector2(width - 134, 76), new Vector2(92, 92), White,
            ImageFillMethod.Radial360, (time * 0.25f) % 1f, FillOrigin.Top);
        UiDraw.DrawImageFill(new Vector2(width - 176, 70), new Vector2(24, 104), new Vector4(0.3f, 0.7f, 1f, 1f),
            ImageFillMethod.Vertical, 0.7f, FillOrigin.Bottom);
        UiDraw.DrawSpriteRotated(sprite, new Vector2(width - 240, 122), new Vector2(64, 64), time * 40f, White);
    }

    public void Dispose() => Raylib.UnloadTexture(sprite);
}
