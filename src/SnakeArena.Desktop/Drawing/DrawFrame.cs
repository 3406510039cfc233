using System.Numerics;
using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>The frame bracket: everything is drawn between <see cref="Begin(Vector4)"/> and <see cref="End"/>.</summary>
public static class DrawFrame
{
    public static void Begin(Vector4 clearRgba)
    {
        Raylib.BeginDrawing();
        Color c = Rgba.ToColor(clearRgba);
        if (GlClear.Available)
        {
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            GlClear.All();
        }
        else
        {
            Raylib.ClearBackground(c);
        }
    }

    public static void Begin(in CameraView view) => Begin(view.ClearColor);

    /// <summary>Presents the frame (and polls window events).</summary>
    public static void End() => Raylib.EndDrawing();
}
