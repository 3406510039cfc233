/*
 * Drives a slider through simulated pointer input and through direct assignment, then checks its
 * value, what its listeners heard and where its fill and handle landed. A nested helper builds the
 * same 0 to 10 slider for each test on its own host and records each notification in a list. Tests
 * turn window positions into values by hand: the distance along the 200-pixel track divided by
 * 200, times 10. Disposing the helper ends the host.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

public class SliderTests
{
    // The slider's track spans window x 540..740 and y 350..370 at the centre of a 1280 × 720 window.
    private sealed class VolumeSlider : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Slider Slider;
        public readonly RectTransform Fill;
        public readonly RectTransform Handle;
        public readonly List<float> Heard = new();

        /// <summary>
        /// Children are built and sized before the slider is attached and given its references. The
        /// listener is added after the range is set, and one tick then runs before a test touches
        /// anything.
        /// </summary>
        public VolumeSlider(SliderDirection direction = SliderDirection.LeftToRight, bool vertical = false)
        {
            var canvas = Ui.AddCanvas("Canvas");
            // Turned upright, the same track is centred on (640, 360) and spans y 260..460.
            var size = vertical ? new Vector2(20, 200) : new Vector2(200, 20);
            var body = UiFixture.AddImage("Volume", canvas.Entity, Vector2.Zero, size);
            var fillArea = new Entity("FillArea", body.Entity).AddComponent<RectTransform>();
            fillArea.Stretch();
            Fill = UiFixture.AddImage("Fill", fillArea.Entity, Vector2.Zero, Vector2.Zero).RectTransform;
            var handleArea = new Entity("HandleArea", body.Entity).AddComponent<RectTransform>();
            handleArea.Stretch();
            Handle = UiFixture.AddImage("Handle", handleArea.Entity, Vector2.Zero, new Vector2(20, 20)).RectTransform;
            // Replaces the 20 × 20 given above: 20 stays along the track, and the size delta
            // across it becomes 0.
            Handle.SizeDelta = vertical ? new Vector2(0, 20) : new Vector2(20, 0);

            Slider = body.Entity.AddComponent<Slider>();
            Slider.Direction = direction;
            Slider.MaxValue = 10;
            Slider.FillRect = Fill;
            Slider.HandleRect = Handle;
            Slider.OnValueChanged.AddListener(Heard.Add);
            Ui.Settle();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, 590f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, false, 640f, 5f)]
    [InlineData(SliderDirection.LeftToRight, false, 705f, 8.25f)]
    [InlineData(SliderDirection.LeftToRight, false, 900f, 10f)]
    [InlineData(SliderDirection.LeftToRight, false, 100f, 0f)]
    [InlineData(SliderDirection.RightToLeft, false, 590f, 7.5f)]
    [InlineData(SliderDirection.BottomToTop, true, 310f, 2.5f)]
    [InlineData(SliderDirection.TopToBottom, true, 310f, 7.5f)]
    public void Dragging_along_the_track_sets_the_value(SliderDirection direction, bool vertical, float dragTo, float expected)
    {
        using var s = new VolumeSlider(direction, vertical);
        var press = new Vector2(640, 360);
        // The drag ends 5 pixels off the track's axis, which must not affect the value. For 590
        // left to right, (590 - 540) / 200 × 10 = 2.5; right to left gives 7.5. Upright, y grows
        // upwards, so 310 is a quarter of the way from the bottom. 900 and 100 lie beyond the ends
        // and clamp to 10 and 0.
        var end = vertical ? new Vector2(645, dragTo) : new Vector2(dragTo, 365);

        s.Ui.UI.PointerDown(press);
        s.Ui.UI.PointerMove((press + end) / 2);
        s.Ui.UI.PointerMove(end);
        s.Ui.UI.PointerUp(end);

        Assert.Equal(expected, s.Slider.Value, 4);
        // The press at the centre already reports 5, so just the last value heard is compared.
        Assert.Equal(expected, s.Heard[^1], 4);
    }

    [Fact]
    public void The_press_alone_sets_the_value_and_listeners_hear_only_changes()
    {
        using var s = new VolumeSlider();

        s.Ui.UI.PointerDown(new Vector2(590, 360));
        Assert.Equal(2.5f, s.Slider.Value, 4);
        s.Ui.UI.PointerMove(new Vector2(590, 365)); // along the other axis: the value stays
        s.Ui.UI.PointerMove(new Vector2(640, 365));
        s.Ui.UI.PointerUp(new Vector2(640, 365));

        Assert.Equal(new[] { 2.5f, 5f }, s.Heard);
    }

    [Fact]
    public void Whole_numbers_round_the_dragged_value()
    {
        using var s = new VolumeSlider();
        s.Slider.WholeNumbers = true;

        // A tap is enough: (705 - 540) / 200 × 10 = 8.25, which rounds to 8.
        s.Ui.UI.Tap(new Vector2(705, 360)); // 8.25

        Assert.Equal(8f, s.Slider.Value);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 4f)]
    [InlineData(12f, 10f)]
    [InlineData(float.PositiveInfinity, 10f)]
    public void A_value_set_by_the_game_is_kept_in_range(float given, float kept)
    {
        using var s = new VolumeSlider();

        s.Slider.Value = given;

        Assert.Equal(kept, s.Slider.Value);
    }

    [Fact]
    public void Narrowing_the_range_pulls_the_value_in_and_tells_the_listeners()
    {
        using var s = new VolumeSlider();
        s.Slider.Value = 8;

        // 8 no longer fits, so lowering the maximum moves the value to 5 and raises a second
        // notification after the one for 8.
        s.Slider.MaxValue = 5;

        Assert.Equal(5f, s.Slider.Value);
        Assert.Equal(new[] { 8f, 5f }, s.Heard);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        using var s = new VolumeSlider();

        s.Slider.Value = 2.5f;

        // 2.5 of 10 is a quarter of 200 pixels: the fill is 50 wide from the left end at 540, and
        // the handle is centred on its edge at 590.
        UiAssert.Near(new Rect(540, 350, 50, 20), s.Fill.GetScreenRect());
        UiAssert.Near(new Vector2(590, 360), s.Handle.GetScreenRect().Center);
    }

    [Fact]
    public void A_value_that_is_not_a_number_is_refused_and_the_old_one_kept()
    {
        using var s = new VolumeSlider();
        s.Slider.Value = 3;

        // NaN has no nearest end to clamp to, unlike infinity, so the setter throws. The message
        // must carry the entity's name so the faulty slider can be found.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => s.Slider.Value = float.NaN);

        Assert.Contains("Volume", error.Message);
        Assert.Equal(3f, s.Slider.Value);
    }
}
