/*
 * Checks how Camera turns world points into viewport and screen points and back, for an
 * orthographic top-down camera and a perspective one. TopDown and Perspective build the camera
 * inside the shared host, whose 1280 × 720 screen supplies the aspect. Expected values are mostly
 * worked out by trigonometry from the pose constants, so the camera's own matrices are not used to
 * prove themselves; only the round-trip test compares the two. Viewport x and y run from 0 at the
 * left and bottom to 1 at the right and top, and z is the signed distance along the camera's
 * forward axis.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Engine.Tests.Mathematics;

namespace SnakeArena.Engine.Tests.Rendering;

public sealed class ViewportProjectionTests : IDisposable
{
    /// <summary>
    /// Downward tilt in degrees. The expected values divide by its sine, so a pitch of 0 would
    /// break LookedAtGroundPoint.
    /// </summary>
    private const float Pitch = 70f;
    /// <summary>
    /// Half the height of the orthographic view in world units: the view is 40 units high and, at
    /// 16:9, about 71.1 wide.
    /// </summary>
    private const float Size = 20f;

    // The follow camera's pose: 20 above and 7 behind the head, tilted 70° down.
    private static readonly Vector3 RigPosition = new(0f, 20f, -7f);

    /// <summary>
    /// The 16:9 size is part of the expected numbers: the view widths, the pixel positions and the
    /// perspective right edge are derived from it.
    /// </summary>
    private readonly GameHost host = new(new GameHostOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the orthographic camera at RigPosition. The expected values are computed from the
    /// same constants, so the pose has to be changed there and not here.
    /// </summary>
    private Camera TopDown()
    {
        var e = new Entity("Main Camera") { Tag = "MainCamera" };
        e.Position = RigPosition;
        e.Rotation = Rotations.Euler(Pitch, 0f, 0f);
        var camera = e.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Size;
        return camera;
    }

    /// <summary>
    /// Leaves the entity's pose at its default; the perspective rows count on that being the
    /// origin, looking along +z.
    /// </summary>
    private Camera Perspective(float fov = 60f)
    {
        var camera = new Entity("eye").AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    private static float Sin(float degrees) => MathF.Sin(degrees * MathF.PI / 180f);
    private static float Cos(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);

    // Where the camera's axis meets the floor (y = 0), worked out from the pose.
    private static Vector3 LookedAtGroundPoint => new(0f, 0f, RigPosition.Z + RigPosition.Y * Cos(Pitch) / Sin(Pitch));

    /// <summary>
    /// The ground point is at z = −7 + 20·cos70/sin70 ≈ 0.28, and the distance to it along the axis
    /// is 20/sin70 ≈ 21.28, which is the expected depth.
    /// </summary>
    [Fact]
    public void The_point_looked_at_is_the_centre_of_the_view_at_its_distance()
    {
        var camera = TopDown();
        Vector3 v = camera.WorldToViewportPoint(LookedAtGroundPoint);

        MathAssert.Near(new Vector3(0.5f, 0.5f, RigPosition.Y / Sin(Pitch)), v, 1e-4f);
    }

    [Fact]
    public void The_head_below_the_rig_sits_just_under_the_centre()
    {
        var camera = TopDown();
        Vector3 v = camera.WorldToViewportPoint(Vector3.Zero);

        // Camera-space up of the head: −20·cos70 + 7·sin70; depth: 20·sin70 + 7·cos70.
        float up = -RigPosition.Y * Cos(Pitch) - RigPosition.Z * Sin(Pitch);
        // With the numbers in: up ≈ −6.84 + 6.58 = −0.26 and depth ≈ 18.79 + 2.39 = 21.19. Divided
        // by the 40-unit view height, up puts the head at y ≈ 0.493.
        float depth = RigPosition.Y * Sin(Pitch) - RigPosition.Z * Cos(Pitch);
        MathAssert.Near(new Vector3(0.5f, 0.5f + up / (2f * Size), depth), v, 1e-4f);
        Assert.True(v.Y < 0.5f);
    }

    // On the floor, the screen's right is world +x and the screen's up is world +z
    // foreshortened by the tilt (a step of dz moves dz·sin70 up the view).
    [Theory]
    [InlineData(0.6f, 0f, 1.1f, 0.5f)]     // 10 % of the width past the right edge
    [InlineData(0.65f, 0f, 1.15f, 0.5f)]   // exactly at the culling margin
    [InlineData(0.7f, 0f, 1.2f, 0.5f)]
    [InlineData(-0.5f, 0f, 0f, 0.5f)]      // the left edge
    [InlineData(-0.65f, 0f, -0.15f, 0.5f)]
    [InlineData(0f, 0.5f, 0.5f, 1f)]       // the top edge
    [InlineData(0f, -0.6f, 0.5f, -0.1f)]
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f)]
    public void Floor_points_map_across_the_view_by_their_share_of_its_size(float widths, float heights, float x, float y)
    {
        var camera = TopDown();
        float viewWidth = 2f * Size * 1280f / 720f;
        float viewHeight = 2f * Size;
        // Dividing by sin70 cancels the foreshortening, so a share of the view's height arrives as
        // that same share. For heights = 0.5 the floor step is 20/0.94 ≈ 21.3 units, seen as 20,
        // which is the top edge at y = 1.
        Vector3 point = LookedAtGroundPoint + new Vector3(widths * viewWidth, 0f, heights * viewHeight / Sin(Pitch));

        Vector3 v = camera.WorldToViewportPoint(point);

        MathAssert.Near(x, v.X, 1e-4f);
        MathAssert.Near(y, v.Y, 1e-4f);
        // Stepping along the floor also changes the depth. The nearest row, heights = −0.6, still
        // lies about 12.5 units ahead.
        Assert.True(v.Z > 0f);
    }

    [Fact]
    public void A_point_behind_the_camera_on_its_axis_projects_inside_the_view_with_negative_depth()
    {
        var camera = TopDown();
        // An orthographic view does not shift x and y with distance, so a point 5 units behind
        // still lands on the centre. Only the sign of z tells it from a visible one, and a
        // visibility check must therefore test z too.
        Vector3 v = camera.WorldToViewportPoint(RigPosition - camera.Entity.Forward * 5f);

        MathAssert.Near(new Vector3(0.5f, 0.5f, -5f), v, 1e-4f);
    }

    /// <summary>
    /// Depth is the offset from the rig projected on forward, (0, −sin70, cos70). The first row
    /// gives −10·sin70 ≈ −9.4; the last is only just behind, at −0.5·cos70 ≈ −0.17.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, -7f)]   // above the camera, which looks down
    [InlineData(5f, 40f, -20f)]
    [InlineData(0f, 20f, -7.5f)] // level with it, just behind
    public void Points_behind_the_camera_have_negative_depth(float x, float y, float z)
    {
        var camera = TopDown();
        Assert.True(camera.WorldToViewportPoint(new Vector3(x, y, z)).Z < 0f);
    }

    [Fact]
    public void Screen_points_are_viewport_points_in_pixels_from_the_bottom_left()
    {
        var camera = TopDown();
        float viewWidth = 2f * Size * 1280f / 720f;

        Vector3 centre = camera.WorldToScreenPoint(LookedAtGroundPoint);
        // The tolerance is wider than in the viewport tests because the values are pixels: an
        // error of 1e-5 in the viewport is already about 0.013 pixels across 1280.
        MathAssert.Near(640f, centre.X, 1e-2f);
        MathAssert.Near(360f, centre.Y, 1e-2f);
        Vector3 rightEdge = camera.WorldToScreenPoint(LookedAtGroundPoint + new Vector3(viewWidth / 2f, 0f, 0f));
        MathAssert.Near(1280f, rightEdge.X, 1e-2f);
    }

    [Fact]
    public void The_view_width_follows_the_screen_aspect()
    {
        var camera = TopDown();
        // The resize comes after the camera is made, so the projection has to use the current
        // aspect. With the old 16:9 width the point would land at 0.5 + 20/71.1 ≈ 0.78 instead of
        // 1.
        host.Screen.Resize(720, 720, fullScreen: false);

        // On a square screen the view is as wide as it is high: 2 × 20 units.
        Vector3 v = camera.WorldToViewportPoint(LookedAtGroundPoint + new Vector3(Size, 0f, 0f));
        MathAssert.Near(1f, v.X, 1e-4f);
    }

    /// <summary>
    /// The field of view is the vertical angle: half of 60° gives a half height of tan 30° ×
    /// distance, and the aspect widens that to the half width. The third component is the plain
    /// distance, not a normalised depth.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(0f, 5.773503f, 10f, 0.5f, 1f)]            // tan 30° × 10: the top edge
    [InlineData(10.264004f, 0f, 10f, 1f, 0.5f)]           // tan 30° × 16/9 × 10: the right edge
    [InlineData(-10.264004f, -5.773503f, 10f, 0f, 0f)]
    [InlineData(10.264004f, 0f, 20f, 0.75f, 0.5f)]        // twice as far: half way to the centre
    public void Perspective_points_spread_with_the_field_of_view_and_shrink_with_distance(float x, float y, float z, float vx, float vy)
    {
        var camera = Perspective();
        Vector3 v = camera.WorldToViewportPoint(new Vector3(x, y, z));

        MathAssert.Near(new Vector3(vx, vy, z), v, 1e-4f);
    }

    [Fact]
    public void Perspective_depth_is_along_the_forward_axis_and_negative_behind()
    {
        var camera = Perspective();
        camera.Entity.Position = new Vector3(1f, 2f, 3f);
        // The yaw turns forward from +z to +x, so the depths below are differences in x: 5 − 1 = 4
        // and −1 − 1 = −2.
        camera.Entity.Rotation = Rotations.Euler(0f, 90f, 0f); // looks along +x

        Assert.Equal(4f, camera.WorldToViewportPoint(new Vector3(5f, 2f, 3f)).Z, 4);
        Assert.Equal(-2f, camera.WorldToViewportPoint(new Vector3(-1f, 2f, 3f)).Z, 4);
        // A point in the camera's own plane projects far off the view, not to NaN.
        Vector3 beside = camera.WorldToViewportPoint(new Vector3(1f, 2f, 0f));
        Assert.True(float.IsFinite(beside.X) && MathF.Abs(beside.X) > 2f);
    }

    /// <summary>
    /// Orthographic flag, viewport x and y, then depth. Some rows lie outside 0..1 because the
    /// inverse must hold off the view as well; the depths have to stay between the clip planes for
    /// the range check on ndc.Z.
    /// </summary>
    public static TheoryData<bool, float, float, float> ViewportPoints => new()
    {
        { true, 0.5f, 0.5f, 21f },
        { true, 1.1f, -0.15f, 3f },
        { true, 0f, 1f, 40f },
        { false, 0.5f, 0.5f, 10f },
        { false, 0.9f, 0.2f, 2f },
        { false, -0.1f, 1.15f, 50f },
    };

    [Theory]
    [MemberData(nameof(ViewportPoints))]
    public void Viewport_to_world_is_the_inverse_and_agrees_with_the_matrices(bool orthographic, float x, float y, float depth)
    {
        var camera = orthographic ? TopDown() : Perspective(50f);
        var viewport = new Vector3(x, y, depth);

        Vector3 world = camera.ViewportToWorldPoint(viewport);
        MathAssert.Near(viewport, camera.WorldToViewportPoint(world), 1e-3f);

        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second. Swapping them gives a different transform.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        // The division by W is what makes perspective points shrink with distance. The results run
        // from −1 to 1, hence the (n + 1) / 2 below to get back to viewport shares.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        MathAssert.Near(x, (ndc.X + 1f) / 2f, 1e-3f);
        MathAssert.Near(y, (ndc.Y + 1f) / 2f, 1e-3f);
        Assert.InRange(ndc.Z, 0f, 1f);
        // View space looks along +z, so its z is the viewport depth without a change of sign.
        MathAssert.Near(depth, Vector3.Transform(world, camera.ViewMatrix).Z, 1e-3f);
    }

    /// <summary>
    /// NaN fails every ordinary comparison and infinity is greater than zero, so a check written as
    /// size &lt;= 0 would let both through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_is_not_positive_is_refused_and_the_old_one_kept(float size)
    {
        var camera = TopDown();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = size);
        Assert.Contains("orthographic size", ex.Message);
        // The setter has to check before it assigns, or the refused value would remain after the
        // exception.
        Assert.Equal(Size, camera.OrthographicSize);
    }
}
