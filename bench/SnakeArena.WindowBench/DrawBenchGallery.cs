/*
 * Lays out a fixed grid of shapes, one kind per column and one transform per row, with a few
 * overlapping shapes beside it, for checking the drawing by eye. Camera gives the view the layout
 * is made for. In each frame Submit fills the batch, and once the caller has drawn it, DrawLabels
 * names the rows and columns and DrawFills adds 2D fill samples in screen pixels. No state is kept
 * between frames, so each one shows the same picture.
 */
using System.Numerics;
using SnakeArena.Desktop.Drawing;

namespace SnakeArena.WindowBench;

/// <summary>
/// A still scene to look at rather than time: every shape plain, rotated, stretched and
/// mirrored, one kind per column, plus shapes that cut into each other and a translucent
/// one. Run it once with impostors and once with <c>--meshes</c>: the pictures should agree.
/// </summary>
internal sealed class DrawBenchGallery
{
    private const float Spacing = 3.2f;

    /// <summary>
    /// The index is the column number in Submit and DrawLabels and also picks the entry in
    /// ColumnColors, so the two arrays must keep the same length and order.
    /// </summary>
    private static readonly PrimitiveShape[] Columns =
        [PrimitiveShape.Sphere, PrimitiveShape.Cube, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule, PrimitiveShape.Plane];

    /// <summary>
    /// The index is the row number handed to Transform; a name added here needs its own case there,
    /// or the row repeats the mirrored one.
    /// </summary>
    private static readonly string[] RowNames = ["plain", "rotated", "stretched", "mirrored"];

    private static readonly Vector4[] ColumnColors =
    [
        Rgba.FromBytes(255, 92, 92),
        Rgba.FromBytes(255, 170, 40),
        Rgba.FromBytes(90, 210, 110),
        Rgba.FromBytes(70, 190, 255),
        Rgba.FromBytes(220, 110, 255),
        Rgba.FromBytes(255, 226, 60),
    ];

    public static CameraView Camera(bool perspective, Vector4 clear)
    {
        // Steps back from the target along the view axis, so the target stays in the middle of the
        // picture at any distance. In the orthographic view the 30 units affect only clipping; the
        // 8.5 sets the scale.
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55f * MathF.PI / 180f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 target = new(0f, 0f, 0.5f);
        return perspective
            ? CameraView.CreatePerspective(target - forward * 22f, rotation, 45f, 0.3f, 200f, clear)
            : CameraView.CreateOrthographic(target - forward * 30f, rotation, 8.5f, 0.3f, 200f, clear);
    }

    public void Submit(ShapeBatch batch)
    {
        // A checkered floor under the rows.
        for (int x = -10; x < 10; x++)
        {
            for (int z = -7; z < 7; z++)
            {
                // The lowest bit of x + z alternates between neighbours and also works below zero:
                // -3 & 1 is 1, where -3 % 2 would be -1.
                Vector4 color = ((x + z) & 1) == 0 ? Rgba.FromBytes(150, 214, 110) : Rgba.FromBytes(122, 190, 92);
                // Tiles sit 1.5 apart and the 0.75 moves each centre half a tile, so the floor
                // spans x from -15 to 15 and z from -10.5 to 10.5.
                batch.Add(PrimitiveShape.Plane, Matrix4x4.CreateScale(1.5f, 1f, 1.5f) * Matrix4x4.CreateTranslation(x * 1.5f + 0.75f, 0f, z * 1.5f + 0.75f), color);
            }
        }

        for (int row = 0; row < RowNames.Length; row++)
        {
            for (int column = 0; column < Columns.Length; column++)
            {
                // Subtracting 2.5 and 1.5 centres six columns and four rows on the origin: x runs
                // from -8 to 8, and z from 4.8 for the plain row down to -4.8 for the mirrored
                // one. Another row or column needs new midpoints.
                var at = new Vector3((column - 2.5f) * Spacing, 1.3f, (1.5f - row) * Spacing);
                // System.Numerics applies the left matrix first, so a shape is scaled and turned
                // about its own centre and only then moved. The other way round, the turn would
                // swing it around the origin.
                batch.Add(Columns[column], Transform(row) * Matrix4x4.CreateTranslation(at), ColumnColors[column]);
            }
        }

        // Depth where shapes meet: a sphere sunk into a cube and a capsule through a cylinder,
        // to the left of the rows; a translucent sphere over the floor at the right.
        var left = new Vector3(-3.6f * Spacing, 0f, 0.8f * Spacing);
        batch.Add(PrimitiveShape.Cube, Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateTranslation(left + new Vector3(0f, 0.8f, 0f)), ColumnColors[1]);
        batch.Add(PrimitiveShape.Sphere, Matrix4x4.CreateScale(1.4f) * Matrix4x4.CreateTranslation(left + new Vector3(0.7f, 1.5f, -0.4f)), ColumnColors[0]);
        var lower = new Vector3(-3.6f * Spacing, 0f, -0.8f * Spacing);
        batch.Add(PrimitiveShape.Cylinder, Matrix4x4.CreateScale(1.6f, 1.2f, 1.6f) * Matrix4x4.CreateTranslation(lower + new Vector3(0f, 0.6f, 0f)), ColumnColors[2]);
        batch.Add(PrimitiveShape.Capsule, Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationZ(MathF.PI / 2.5f) * Matrix4x4.CreateTranslation(lower + new Vector3(0f, 0.9f, 0f)), ColumnColors[4]);
        batch.Add(PrimitiveShape.Sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(3.6f * Spacing, 1.1f, 0f), new Vector4(0.4f, 0.7f, 1f, 0.5f));
    }

    public void DrawLabels(FontAtlas font, in ViewTransform view)
    {
        var white = new Vector4(1f, 1f, 1f, 1f);
        var outline = new Vector4(0.1f, 0.12f, 0.2f, 0.9f);
        for (int row = 0; row < RowNames.Length; row++)
            font.DrawText3D(RowNames[row], new Vector3(-3.2f * Spacing + 1.6f, 0.1f, (1.5f - row) * Spacing), 0.6f, white, view, outline);
        // The names stand at z = 7.52, beyond the plain row at 4.8.
        for (int column = 0; column < Columns.Length; column++)
            font.DrawText3D(Columns[column].ToString(), new Vector3((column - 2.5f) * Spacing, 0.1f, 2.35f * Spacing), 0.6f, white, view, outline);
    }

    /// <summary>Fills of every kind along the bottom edge: amounts, origins and both directions.</summary>
    public static void DrawFills(int height)
    {
        var back = new Vector4(0.1f, 0.15f, 0.25f, 0.5f);
        var fill = new Vector4(1f, 0.55f, 0.2f, 1f);
        // Each amount ends in the middle of a different quarter (45°, 135°, 225° and 315° of
        // sweep) and is paired by index with one origin, so the four pairs cover every origin and
        // quarter once per direction.
        float[] amounts = [0.125f, 0.375f, 0.625f, 0.875f];
        FillOrigin[] origins = [FillOrigin.Top, FillOrigin.Right, FillOrigin.Bottom, FillOrigin.Left];
        // x is a running pen position: eight dials at 72, two bars at 128 and two columns at 32
        // take it from 20 to 916, within the 1280-pixel window.
        float x = 20f, y = height - 84f;
        for (int i = 0; i < amounts.Length; i++)
        {
            foreach (bool clockwise in (ReadOnlySpan<bool>)[true, false])
            {
                UiDraw.FillRect(new Vector2(x, y), new Vector2(64, 64), back);
                UiDraw.DrawImageFill(new Vector2(x, y), new Vector2(64, 64), fill, ImageFillMethod.Radial360, amounts[i], origins[i], clockwise);
                x += 72f;
            }
        }

        foreach (FillOrigin origin in (ReadOnlySpan<FillOrigin>)[FillOrigin.Left, FillOrigin.Right])
        {
            // The 20 pixels centre a bar 24 high in the 64-pixel row.
            UiDraw.FillRect(new Vector2(x, y + 20), new Vector2(120, 24), back);
            UiDraw.DrawImageFill(new Vector2(x, y + 20), new Vector2(120, 24), fill, ImageFillMethod.Horizontal, 0.3f, origin);
            x += 128f;
        }

        foreach (FillOrigin origin in (ReadOnlySpan<FillOrigin>)[FillOrigin.Bottom, FillOrigin.Top])
        {
            UiDraw.FillRect(new Vector2(x, y), new Vector2(24, 64), back);
            UiDraw.DrawImageFill(new Vector2(x, y), new Vector2(24, 64), fill, ImageFillMethod.Vertical, 0.3f, origin);
            x += 32f;
        }
    }

    private static Matrix4x4 Transform(int row)
    {
        // All three angles differ from zero, so no axis of a turned shape stays aligned with the
        // world and a mistake in any one of them can show.
        Matrix4x4 turn = Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.7f, 0.35f);
        // Scaling comes before the turn, so shapes stretch along their own axes. The last case
        // negates x alone, which makes the determinant negative and reverses triangle winding;
        // that puts face culling and normals to the test.
        return row switch
        {
            0 => Matrix4x4.CreateScale(1.5f),
            1 => Matrix4x4.CreateScale(1.5f) * turn,
            2 => Matrix4x4.CreateScale(2.2f, 0.8f, 1.2f) * turn,
            _ => Matrix4x4.CreateScale(-1.5f, 1.5f, 1.5f) * turn,
        };
    }
}
