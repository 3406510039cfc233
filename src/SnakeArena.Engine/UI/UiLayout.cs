using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// Where an element ended up: its rectangle in screen pixels, the pixels per reference unit
/// for its content (the canvas scale times every local scale down to it), its own size in
/// reference units and where its pivot lies.
/// </summary>
internal readonly record struct UiLayout(Rect ScreenRect, Vector2 Scale, Vector2 Size, Vector2 Pivot, Vector2 PivotPixels)
{
    /// <summary>A whole window at one pixel per unit, the frame of an element that has no canvas.</summary>
    public static UiLayout Window(ScreenInfo screen, float scale)
    {
        float w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        var half = new Vector2(0.5f, 0.5f);
        return new UiLayout(new Rect(0, 0, w, h), new Vector2(scale), new Vector2(w, h) / scale, half, new Vector2(w, h) * half);
    }
}
