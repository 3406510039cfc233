/*
 * Checks which pointer gestures count as a click on a Button, who receives the press, and how the
 * button's graphic shows its state. TwoButtons lays out buttons A and B side by side on one canvas
 * and counts their clicks through ordinary listeners. The tests then send taps, or separate down,
 * move and up events, at fixed screen points and compare the counters. A click needs the press and
 * the lift on the same button, with the button usable and not hidden in between.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

public class ButtonClickTests
{
    /// <summary>
    /// Screen points over the middle of the two buttons: x is 640 − 200 and 640 + 200, matching the
    /// offsets given in TwoButtons. Moving a button there means moving its point here.
    /// </summary>
    private static readonly Vector2 OnA = new(440, 360);
    private static readonly Vector2 OnB = new(840, 360);

    private sealed class TwoButtons : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Button A;
        public readonly Button B;
        public int ClicksA;
        public int ClicksB;

        public TwoButtons()
        {
            var canvas = Ui.AddCanvas("MainCanvas");
            A = UiFixture.AddButton("A", canvas.Entity, new Vector2(-200, 0), new Vector2(160, 80));
            B = UiFixture.AddButton("B", canvas.Entity, new Vector2(200, 0), new Vector2(160, 80));
            A.OnClick.AddListener(() => ClicksA++);
            B.OnClick.AddListener(() => ClicksB++);
            // Comes last, so that the canvas and both buttons exist when the layout settles and
            // the first tap finds them in place.
            Ui.Settle();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Every_listener_runs_once_per_click_and_none_after_they_are_all_removed()
    {
        using var f = new TwoButtons();
        var order = new List<string>();
        // Added after the counter's listener from the fixture, so three listeners are attached,
        // and the list shows these two running in the order they were added.
        f.A.OnClick.AddListener(() => order.Add("second"));
        f.A.OnClick.AddListener(() => order.Add("third"));

        f.Ui.UI.Tap(OnA);
        Assert.Equal(1, f.ClicksA);
        Assert.Equal(new[] { "second", "third" }, order);

        // Removes the fixture's counter too. ClicksA therefore stays at 1 after the second tap
        // instead of rising to 2.
        f.A.OnClick.RemoveAllListeners();
        f.Ui.UI.Tap(OnA);

        Assert.Equal(0, f.A.OnClick.ListenerCount);
        Assert.Equal(1, f.ClicksA);
        Assert.Equal(new[] { "second", "third" }, order);
        Assert.Equal(0, f.ClicksB);
    }

    [Fact]
    public void A_button_that_is_not_usable_does_not_click_but_still_blocks_the_press()
    {
        using var f = new TwoButtons();
        var behind = UiFixture.AddButton("Behind", f.A.Entity.Parent!, new Vector2(-200, 0), new Vector2(400, 400));
        // Puts the larger button under A, its sibling; otherwise, added last, it would be above A
        // and take the press itself.
        behind.Entity.SetSiblingIndex(0);
        int behindClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);
        f.A.Interactable = false;

        // Tap returns true although nothing was clicked: the unusable button still took the press,
        // so it did not fall through to the one behind.
        Assert.True(f.Ui.UI.Tap(OnA));
        Assert.Equal(0, f.ClicksA);
        Assert.Equal(0, behindClicks);

        f.A.Interactable = true;
        f.Ui.UI.Tap(OnA);
        Assert.Equal(1, f.ClicksA);
    }

    public enum Gesture { PressALiftB, PressALiftOutside, PressADragOverBLiftBackOnA, PressALiftA, PressALiftAWithRightButton, LabelOnA }

    [Theory]
    [InlineData(Gesture.PressALiftB, 0, 0)]
    [InlineData(Gesture.PressALiftOutside, 0, 0)]
    [InlineData(Gesture.PressADragOverBLiftBackOnA, 1, 0)]
    [InlineData(Gesture.PressALiftA, 1, 0)]
    [InlineData(Gesture.PressALiftAWithRightButton, 0, 0)]
    [InlineData(Gesture.LabelOnA, 1, 0)]
    public void A_click_needs_the_press_and_the_lift_on_the_same_button(Gesture gesture, int clicksA, int clicksB)
    {
        using var f = new TwoButtons();
        var ui = f.Ui.UI;
        switch (gesture)
        {
            case Gesture.PressALiftB:
                ui.PointerDown(OnA); ui.PointerMove(OnB); ui.PointerUp(OnB); break;
            case Gesture.PressALiftOutside:
                // The point lies clear of both buttons. No move is sent first, so the position
                // given with the lift has to be enough to rule out the click.
                ui.PointerDown(OnA); ui.PointerUp(new Vector2(640, 100)); break;
            case Gesture.PressADragOverBLiftBackOnA:
                // Leaving the button while holding does not cancel the press; only where the
                // pointer is at the lift matters, and passing over B gives B nothing.
                ui.PointerDown(OnA); ui.PointerMove(OnB); ui.PointerMove(OnA + new Vector2(30, 10)); ui.PointerUp(OnA + new Vector2(30, 10)); break;
            case Gesture.PressALiftA:
                // The lift is 50 to the left and 20 off in y, still inside the 160 × 80 button: it
                // has to be the same button, not the same point.
                ui.PointerDown(OnA); ui.PointerUp(OnA + new Vector2(-50, 20)); break;
            case Gesture.PressALiftAWithRightButton:
                // Only the press names the right button. It starts no click, so the lift over A
                // finds nothing to complete.
                ui.PointerDown(OnA, PointerButton.Right); ui.PointerUp(OnA); break;
            case Gesture.LabelOnA:
                // The text lies over the middle of A as its child, so the tap lands on the label
                // and must still count for the button that holds it.
                var label = UiFixture.AddElement("Label", f.A.Entity, Vector2.Zero, new Vector2(120, 40)).Entity.AddComponent<Text>();
                label.Content = "确定";
                ui.Tap(OnA); break;
        }

        Assert.Equal(clicksA, f.ClicksA);
        Assert.Equal(clicksB, f.ClicksB);
    }

    [Fact]
    public void A_button_hidden_and_shown_again_while_held_does_not_click_on_the_lift()
    {
        using var f = new TwoButtons();

        f.Ui.UI.PointerDown(OnA);
        // Hiding the button drops the press for good. It is visible again under the pointer at the
        // lift, so a check of position alone would wrongly count a click.
        f.A.Entity.SetActive(false);
        f.Ui.Host.RunTicks(1);
        f.A.Entity.SetActive(true);
        f.Ui.UI.PointerUp(OnA);
        Assert.Equal(0, f.ClicksA);

        // A fresh tap works, so the dropped press leaves the button in a usable state.
        f.Ui.UI.Tap(OnA);
        Assert.Equal(1, f.ClicksA);
    }

    [Fact]
    public void The_target_graphic_shows_pressed_and_unusable_shades()
    {
        using var f = new TwoButtons();
        var image = Assert.IsType<Image>(f.A.TargetGraphic);
        Assert.Equal(Color.White, image.Tint);

        f.Ui.UI.PointerDown(OnA);
        Assert.True(f.A.IsPressed);
        Assert.Equal(f.A.PressedColor, image.Tint);

        f.Ui.UI.PointerUp(OnA);
        Assert.False(f.A.IsPressed);
        Assert.Equal(f.A.NormalColor, image.Tint);

        // The state's shade multiplies the image's own colour and does not replace it: red is 1 ×
        // 0.78, green and blue stay 0, and alpha is halved to 0.5.
        image.Color = new Color(1, 0, 0);
        f.A.Interactable = false;
        Assert.Equal(new Color(0.78f, 0, 0, 0.5f), image.DrawColor);
    }
}
