/*
 * Checks how a canvas derives its scale factor from the window size, the reference resolution and
 * the scale mode, and how its rectangle stays in reference units. Each test opens its own
 * UiFixture window, adds a canvas, sets the property under test and reads the result back. Most
 * reads come without a Settle call, so the canvas has to answer from its current settings and
 * window.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

public class CanvasScaleTests
{
    /// <summary>
    /// The blend works on ratios: 1280 × 1024 gives 1 for the width and 1.4222 for the height, and
    /// a match of 0.5 takes 1.4222 to the power 0.5, 1.19257. At 2560 × 360 the ratios 2 and 0.5
    /// cancel to 1, where an arithmetic mean would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1280, 1024, 0.5f, 1.192570f)] // √(1024 / 720): the blend is geometric
    [InlineData(1280, 1024, 0f, 1f)]
    [InlineData(1280, 1024, 1f, 1.422222f)]
    [InlineData(2560, 360, 0.5f, 1f)] // twice as wide, half as high
    [InlineData(640, 360, 0.5f, 0.5f)]
    public void Scale_follows_the_window_against_the_reference_layout(int width, int height, float match, float expected)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.AddCanvas("Canvas");
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// Expand takes the smaller ratio: 1024 × 768 gives 0.8 and 1.0667, so 0.8.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1024, 768, 0.8f)] // narrower than the reference: the width decides
    [InlineData(2560, 1080, 1.5f)] // wider: the height decides
    [InlineData(720, 1280, 0.5625f)]
    public void Expanding_keeps_the_whole_reference_rectangle_in_view(int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.AddCanvas("Canvas");
        canvas.ScaleMode = CanvasScaleMode.Expand;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // Size is the window divided by the scale: 1024 × 768 at 0.8 is 1280 × 960, so the spare
        // room appears in the height.
        var size = canvas.RectTransform.Size;
        Assert.True(size.X >= 1280 - 0.01f && size.Y >= 720 - 0.01f, $"only {size} of the reference 1280 × 720 is in view");
    }

    [Fact]
    public void The_canvas_covers_the_window_and_follows_a_resize()
    {
        using var ui = new UiFixture(1280, 720);
        var canvas = ui.AddCanvas("Canvas");
        var rect = canvas.RectTransform;
        ui.Settle();
        Assert.Equal(new Rect(0, 0, 1280, 720), rect.GetScreenRect());

        // No Settle follows, so scale and rectangle must reflect the resize as soon as they are
        // read.
        ui.Host.Screen.Resize(1920, 1080, fullScreen: false);

        Assert.Equal(1.5f, canvas.ScaleFactor, 5);
        Assert.Equal(new Rect(0, 0, 1920, 1080), rect.GetScreenRect());
        Assert.Equal(new Vector2(1280, 720), rect.Size);
    }

    [Fact]
    public void A_custom_reference_resolution_changes_the_scale()
    {
        using var ui = new UiFixture(1280, 720);
        var canvas = ui.AddCanvas("Canvas");
        canvas.ReferenceResolution = new Vector2(640, 360);

        Assert.Equal(2f, canvas.ScaleFactor, 5);
    }

    [Theory]
    [InlineData(0f, 720f)]
    [InlineData(1280f, -1f)]
    [InlineData(float.NaN, 720f)]
    [InlineData(float.PositiveInfinity, 720f)]
    public void A_reference_resolution_without_area_is_refused_and_the_old_one_kept(float width, float height)
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("MainCanvas");

        // The setter has to check before it stores, or the bad value would survive the exception.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = new Vector2(width, height));

        Assert.Contains("MainCanvas", error.Message);
        Assert.Equal(new Vector2(1280, 720), canvas.ReferenceResolution);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void The_width_or_height_match_is_kept_within_0_and_1(float given, float kept)
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");

        canvas.MatchWidthOrHeight = given;

        Assert.Equal(kept, canvas.MatchWidthOrHeight);
    }
}
