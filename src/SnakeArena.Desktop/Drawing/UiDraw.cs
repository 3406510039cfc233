using System.Numerics;
using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// 2D drawing for the UI, in screen pixels (origin top left, y down), colours 0..1.
/// Call between BeginDrawing and EndDrawing, after the 3D scene.
/// </summary>
public static class UiDraw
{
    public static void FillRect(Vector2 position, Vector2 size, Vector4 rgba) =>
        Raylib.DrawRectangleV(position, size, Rgba.ToColor(rgba));

    public static void FillRoundedRect(Vector2 position, Vector2 size, float cornerRadius, Vector4 rgba)
    {
        if (size.X <= 0f || size.Y <= 0f)
            return;
        Raylib.DrawRectangleRounded(new Rectangle(position, size), Roundness(size, cornerRadius), CornerSegments(cornerRadius), Rgba.ToColor(rgba));
    }

    public static void OutlineRoundedRect(Vector2 position, Vector2 size, float cornerRadius, float thickness, Vector4 rgba)
    {
        if (size.X <= 0f || size.Y <= 0f || thickness <= 0f)
            return;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(position, size), Roundness(size, cornerRadius), CornerSegments(cornerRadius), thickness, Rgba.ToColor(rgba));
    }

    /// <summary>Draws the whole texture stretched over the rectangle, tinted.</summary>
    public static void DrawSprite(Texture2D texture, Vector2 position, Vector2 size, Vector4 tint) =>
        DrawSprite(texture, new Rectangle(0, 0, texture.Width, texture.Height), position, size, tint);

    /// <summary>Draws part of a texture (<paramref name="source"/> in texture pixels) over the rectangle.</summary>
    public static void DrawSprite(Texture2D texture, Rectangle source, Vector2 position, Vector2 size, Vector4 tint) =>
        Raylib.DrawTexturePro(texture, source, new Rectangle(position, size), Vector2.Zero, 0f, Rgba.ToColor(tint));

    /// <summary>Draws a texture rotated by <paramref name="degrees"/> (clockwise on screen) about its centre.</summary>
    public static void DrawSpriteRotated(Texture2D texture, Vector2 centre, Vector2 size, float degrees, Vector4 tint) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(centre, size), size * 0.5f, degrees, Rgba.ToColor(tint));

    /// <summary>A solid-colour fill (no texture) of the rectangle; see the textured overload.</summary>
    public static void DrawImageFill(Vector2 position, Vector2 size, Vector4 rgba, ImageFillMethod method,
        float amount, FillOrigin origin = FillOrigin.Left, bool clockwise = true) =>
        DrawFill(Rlgl.GetTextureIdDefault(), position, size, rgba, method, amount, origin, clockwise);

    /// <summary>
    /// Draws the part of a texture that a fill <paramref name="amount"/> (0..1) shows:
    /// a horizontal or vertical fill crops it from the origin edge; a radial fill sweeps
    /// from the origin edge around the centre, clockwise on screen unless told otherwise.
    /// </summary>
    public static void DrawImageFill(Texture2D texture, Vector2 position, Vector2 size, Vector4 tint, ImageFillMethod method,
        float amount, FillOrigin origin = FillOrigin.Left, bool clockwise = true) =>
        DrawFill(texture.Id, position, size, tint, method, amount, origin, clockwise);

    private static void DrawFill(uint textureId, Vector2 position, Vector2 size, Vector4 tint,
        ImageFillMethod method, float amount, FillOrigin origin, bool clockwise)
    {
        // NaN fails every comparison: it draws nothing, like an empty fill.
        if (!(amount > 0f) || !(size.X > 0f) || !(size.Y > 0f))
            return;
        amount = MathF.Min(amount, 1f);
        Color color = Rgba.ToColor(tint);
        switch (method)
        {
            case ImageFillMethod.Horizontal:
            {
                float w = size.X * amount;
                float x0 = origin == FillOrigin.Right ? position.X + size.X - w : position.X;
                float u0 = (x0 - position.X) / size.X, u1 = u0 + amount;
                Quad(textureId, new Vector2(x0, position.Y), new Vector2(w, size.Y), new Vector4(u0, 0f, u1, 1f), color);
                break;
            }
            case ImageFillMethod.Vertical:
            {
                float h = size.Y * amount;
                // Screen y grows downwards: a fill from the bottom keeps the lower part.
                float y0 = origin == FillOrigin.Top ? position.Y : position.Y + size.Y - h;
                float v0 = (y0 - position.Y) / size.Y, v1 = v0 + amount;
                Quad(textureId, new Vector2(position.X, y0), new Vector2(size.X, h), new Vector4(0f, v0, 1f, v1), color);
                break;
            }
            case ImageFillMethod.Radial360:
                Radial(textureId, position, size, color, amount, origin, clockwise);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(method), method, "Not a fill method.");
        }
    }

    private static void Quad(uint textureId, Vector2 p, Vector2 s, Vector4 uv, Color color)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Top left, bottom left, bottom right, top right: raylib's own order for screen quads.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(p.X, p.Y + s.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(p.X + s.X, p.Y + s.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(p.X + s.X, p.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A fan from the centre to points on the rectangle's border. The border is straight
    // between corners, so the sweep's two ends and the corners inside it are all the fan
    // needs. Triangles go out as quads with a repeated corner, as raylib draws its own
    // textured triangles: its batch keeps the texture only within one draw mode.
    private static void Radial(uint textureId, Vector2 position, Vector2 size, Color color, float amount, FillOrigin origin, bool clockwise)
    {
        Vector2 centre = position + size * 0.5f;
        Vector2 half = size * 0.5f;
        // Angles in screen space (y down), so they grow clockwise on screen, from +x.
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        float end = start + MathF.Tau * amount * (clockwise ? 1f : -1f);
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        float cornerAngle = MathF.Atan2(half.Y, half.X);

        Span<float> angles = stackalloc float[16];
        int n = 0;
        angles[n++] = lo;
        for (int turn = -1; turn <= 2; turn++)
        {
            float baseAngle = turn * MathF.Tau;
            foreach (float corner in (ReadOnlySpan<float>)[cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle])
            {
                float a = baseAngle + corner;
                if (a > lo && a < hi)
                    angles[n++] = a;
            }
        }

        angles[n++] = hi;
        angles[..n].Sort();

        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i + 1 < n; i++)
        {
            Vector2 p0 = BorderPoint(centre, half, angles[i]), p1 = BorderPoint(centre, half, angles[i + 1]);
            // Growing angle runs clockwise on screen; raylib's 2D faces the viewer when
            // wound counter-clockwise on screen, so the later point comes first.
            Vertex(centre, position, size);
            Vertex(p1, position, size);
            Vertex(p0, position, size);
            Vertex(p0, position, size);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 BorderPoint(Vector2 centre, Vector2 half, float angle)
    {
        (float sin, float cos) = MathF.SinCos(angle);
        float tx = MathF.Abs(cos) > 1e-6f ? half.X / MathF.Abs(cos) : float.MaxValue;
        float ty = MathF.Abs(sin) > 1e-6f ? half.Y / MathF.Abs(sin) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(cos, sin) * t;
    }

    private static void Vertex(Vector2 p, Vector2 position, Vector2 size)
    {
        Rlgl.TexCoord2f((p.X - position.X) / size.X, (p.Y - position.Y) / size.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static float Roundness(Vector2 size, float cornerRadius) =>
        Math.Clamp(2f * cornerRadius / MathF.Min(size.X, size.Y), 0f, 1f);

    private static int CornerSegments(float cornerRadius) => Math.Clamp((int)(cornerRadius / 2f), 4, 16);
}
