/*
 * Checks what part of an image is drawn: linear and radial fills, the override sprite and the fit
 * that keeps a picture's proportions. The tests start from one filled image in the window's
 * centre, change a few properties and read the computed rectangle, sweep or sprite. Nothing is
 * rendered; the geometry the image reports is compared with numbers worked out by hand.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Shared starting point: 200 × 100 reference units, which equal window pixels in the default
    /// fixture. The fill method is left to the caller, and the name "FillImage" is what the refusal
    /// test looks for in the error message.
    /// </summary>
    private static Image CountdownFill(UiFixture ui)
    {
        var canvas = ui.AddCanvas("Canvas");
        // Window rect (540, 310)..(740, 410).
        var image = UiFixture.AddImage("FillImage", canvas.Entity, Vector2.Zero, new Vector2(200, 100));
        image.ImageType = ImageType.Filled;
        return image;
    }

    /// <summary>
    /// Infinities are clamped like other values outside the range; only NaN, which has no nearest
    /// limit, is refused in the next test.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_fill_amount_is_kept_within_0_and_1(float given, float kept)
    {
        using var ui = new UiFixture();
        var image = CountdownFill(ui);

        image.FillAmount = given;

        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void A_fill_amount_that_is_not_a_number_is_refused_and_the_old_one_kept()
    {
        using var ui = new UiFixture();
        var image = CountdownFill(ui);
        // 0.4 is neither limit, so a setter that fell back to 0 or 1 would be noticed.
        image.FillAmount = 0.4f;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => image.FillAmount = float.NaN);

        Assert.Contains("FillImage", error.Message);
        Assert.Equal(0.4f, image.FillAmount);
    }

    /// <summary>
    /// A quarter of the width is 50. Origin 0 starts at the minimum edge, x 540; origin 1 ends at
    /// the maximum edge, so it starts at 740 - 50 = 690 and its texture part starts at 1 - 0.25 =
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 540f, 310f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 690f, 310f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 540f, 310f, 200f, 25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 540f, 385f, 200f, 25f, 0f, 0.75f, 1f, 0.25f)]
    public void A_linear_fill_shows_the_part_next_to_its_origin(
        FillMethod method, int origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var ui = new UiFixture();
        var image = CountdownFill(ui);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;

        // Rectangle and texture part must be cut by the same fraction, or the picture would be
        // squeezed instead of revealed.
        var (screen, uv) = image.GetFilledPart();

        UiAssert.Near(new Rect(x, y, w, h), screen);
        UiAssert.Near(new Rect(u, v, uw, vh), uv);
    }

    /// <summary>
    /// The sweep is the amount times 360, negative when clockwise: 0.25 gives -90. The start fits
    /// 270 + 90 × origin, modulo 360, so origin 2 gives 450, that is 90.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0.25f, 90f, -90f)]
    [InlineData(0, false, 0.5f, 270f, 180f)]
    [InlineData(3, true, 1f, 180f, -360f)]
    public void A_radial_fill_sweeps_from_its_origin(int origin, bool clockwise, float amount, float start, float sweep)
    {
        using var ui = new UiFixture();
        var image = CountdownFill(ui);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        Assert.Equal((start, sweep), image.GetRadialSweep());
    }

    [Fact]
    public void An_override_sprite_shows_while_set_and_the_sprite_returns_after()
    {
        using var ui = new UiFixture();
        var image = CountdownFill(ui);
        var rank = new Sprite("Rank3");
        var player = new Sprite("PlayerTop2");
        image.Sprite = rank;

        image.OverrideSprite = player;
        Assert.Same(player, image.ActiveSprite);

        // Null ends the override; the image's own sprite was kept underneath all the time.
        image.OverrideSprite = null;
        Assert.Same(rank, image.ActiveSprite);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 590f, 310f, 100f, 100f)] // a square picture in a wide rectangle: centred
    [InlineData(0f, 0.5f, 540f, 310f, 100f, 100f)]   // pivot at the left: kept to the left
    public void Keeping_the_proportions_fits_the_picture_by_the_pivot(float pivotX, float pivotY, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var image = CountdownFill(ui);
        // The 64 × 64 picture grows until the height of 100 is full, which leaves 100 of the width
        // spare. The pivot divides that rest: 0.5 puts 50 on the left (x 590), 0 puts none there
        // (x 540).
        image.Sprite = new Sprite("Coin", size: new Vector2(64, 64));
        image.PreserveAspect = true;
        var rect = image.RectTransform;
        var before = rect.GetScreenRect();
        rect.Pivot = new Vector2(pivotX, pivotY);
        // Changing the pivot alone would move the rectangle. From 0.5 to 0 on a width of 200 the
        // position has to shift by -100.
        rect.AnchoredPosition += (rect.Pivot - new Vector2(0.5f, 0.5f)) * rect.Size; // same rectangle, new pivot
        UiAssert.Near(before, rect.GetScreenRect());

        UiAssert.Near(new Rect(x, y, w, h), image.GetDrawRect());
    }
}
