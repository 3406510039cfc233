/*
 * Checks where a press goes and what its target hears until the pointer is lifted. The tests lay
 * out elements, attach PointerRecorder handlers, drive PointerDown, PointerMove and PointerUp on
 * the fixture's UI, and compare the journal with the expected calls. The return values matter as
 * well: they tell the game whether the UI took the pointer. CurrentPointer is set while a taken
 * press lasts and null after the lift.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Centre of the default fixture window, where an element added at position zero lies.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The ways in which "Upper" can stand over "Lower" in the theory below. The values choose its
    /// parent, its components or a change of state made just before the press.
    /// </summary>
    public enum Overlap
    {
        LaterSibling,
        LaterSiblingOverEarlierSiblingsChild,
        ChildOverItsParent,
        HigherSortingOrderCreatedEarlier,
        SameSortingOrderCreatedLater,
        UpperGraphicIsNoRaycastTarget,
        UpperGraphicDisabled,
        UpperElementInactive,
        UpperCanvasInactive,
        UpperElementBeingDestroyed,
        UpperHandlerWithoutGraphic,
        UpperHandlerWithNonRaycastGraphic,
    }

    /// <summary>
    /// The second value is the element ElementAt must name, the third the one whose handler hears
    /// the gesture. Null means that nobody hears it, yet PointerDown still returns true because the
    /// UI has taken the press.
    /// </summary>
    [Theory]
    // An upper element without a handler of its own still blocks the press from the lower one;
    // a child passes it up to its parent's handler.
    [InlineData(Overlap.LaterSibling, "Upper", null)]
    [InlineData(Overlap.LaterSiblingOverEarlierSiblingsChild, "Upper", null)]
    [InlineData(Overlap.ChildOverItsParent, "Upper", "Lower")]
    [InlineData(Overlap.HigherSortingOrderCreatedEarlier, "Lower", "Lower")]
    [InlineData(Overlap.SameSortingOrderCreatedLater, "Upper", null)]
    [InlineData(Overlap.UpperGraphicIsNoRaycastTarget, "Lower", "Lower")]
    [InlineData(Overlap.UpperGraphicDisabled, "Lower", "Lower")]
    [InlineData(Overlap.UpperElementInactive, "Lower", "Lower")]
    [InlineData(Overlap.UpperCanvasInactive, "Lower", "Lower")]
    [InlineData(Overlap.UpperElementBeingDestroyed, "Lower", "Lower")]
    [InlineData(Overlap.UpperHandlerWithoutGraphic, "Upper", "Upper")]
    [InlineData(Overlap.UpperHandlerWithNonRaycastGraphic, "Upper", "Upper")]
    public void The_press_goes_to_the_topmost_element_that_takes_the_pointer(Overlap overlap, string topmost, string? heardBy)
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        // "Lower" is built first and handles presses; "Upper" is built second over the same spot.
        var lowerCanvas = ui.AddCanvas("LowerCanvas", overlap == Overlap.HigherSortingOrderCreatedEarlier ? 1 : 0);
        var lower = UiFixture.AddImage("Lower", lowerCanvas.Entity, Vector2.Zero, new Vector2(100, 100));
        lower.Entity.AddComponent<PointerRecorder>().Journal = journal;

        // Only three cases give "Upper" a canvas of its own. It has the default order 0 there, so
        // it wins by being created later, loses to a lower canvas raised to 1, and drops out when
        // switched off.
        var upperParent = overlap switch
        {
            Overlap.HigherSortingOrderCreatedEarlier or Overlap.SameSortingOrderCreatedLater or Overlap.UpperCanvasInactive
                => ui.AddCanvas("UpperCanvas").Entity,
            Overlap.ChildOverItsParent => lower.Entity,
            _ => lowerCanvas.Entity,
        };
        if (overlap == Overlap.LaterSiblingOverEarlierSiblingsChild)
        {
            // This child sits deeper in the tree than "Upper", but depth must not decide: "Upper"
            // is a later sibling of the child's parent and so lies over both.
            var lowerChild = UiFixture.AddImage("LowerChild", lower.Entity, Vector2.Zero, new Vector2(50, 50));
            lowerChild.RaycastTarget = false; // so a press there still names "Lower"
        }
        // 60 × 60 inside the 100 × 100 of "Lower", so the centre is within both and only the
        // routing rules choose between them.
        var upperRect = UiFixture.AddElement("Upper", upperParent, Vector2.Zero, new Vector2(60, 60));
        var upper = upperRect.Entity;
        bool upperHandles = overlap is Overlap.UpperHandlerWithoutGraphic or Overlap.UpperHandlerWithNonRaycastGraphic;
        // Without an image there is no graphic to hit, so in that case the handler alone must make
        // the element reachable.
        if (overlap != Overlap.UpperHandlerWithoutGraphic)
        {
            var image = upper.AddComponent<Image>();
            image.RaycastTarget = overlap is not (Overlap.UpperGraphicIsNoRaycastTarget or Overlap.UpperHandlerWithNonRaycastGraphic);
            if (overlap == Overlap.UpperGraphicDisabled) image.Enabled = false;
        }
        if (upperHandles) upper.AddComponent<PointerRecorder>().Journal = journal;
        // The changes below come after settling, with no tick before the press. Routing must
        // therefore look at the present state of the elements, including one that has only just
        // been told to destroy itself.
        ui.Settle();
        if (overlap == Overlap.UpperElementInactive) upper.SetActive(false);
        if (overlap == Overlap.UpperCanvasInactive) upperParent.SetActive(false);
        if (overlap == Overlap.UpperElementBeingDestroyed) upper.Destroy();

        Assert.Equal(topmost, ui.UI.ElementAt(Centre)?.Name);
        Assert.True(ui.UI.PointerDown(Centre));
        ui.UI.PointerUp(Centre);
        var heard = heardBy == null ? Array.Empty<string>() : new[] { $"{heardBy}:down", $"{heardBy}:up", $"{heardBy}:click" };
        Assert.Equal(heard, journal);
    }

    [Fact]
    public void A_press_on_no_element_is_left_to_the_game_and_one_on_a_plain_backdrop_is_taken()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");
        UiFixture.AddImage("Backdrop", canvas.Entity, new Vector2(-300, 0), new Vector2(200, 200));
        ui.Settle();

        // The backdrop covers x 240..440 and y 260..460, so x 1000 meets nothing. An untaken press
        // starts no gesture, and its lift is therefore left to the game too.
        Assert.False(ui.UI.PointerDown(new Vector2(1000, 360)));
        Assert.Null(ui.UI.CurrentPointer);
        Assert.False(ui.UI.PointerUp(new Vector2(1000, 360)));

        // No handler exists here; a visible element under the point is enough for the UI to take
        // the press.
        Assert.True(ui.UI.PointerDown(new Vector2(340, 360)));
        Assert.NotNull(ui.UI.CurrentPointer);
        Assert.True(ui.UI.PointerUp(new Vector2(340, 360)));
        Assert.Null(ui.UI.CurrentPointer);
    }

    [Fact]
    public void A_press_on_a_label_goes_up_to_the_handler_of_its_parent()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");
        var panel = UiFixture.AddImage("Panel", canvas.Entity, Vector2.Zero, new Vector2(300, 100));
        var recorder = panel.Entity.AddComponent<PointerRecorder>();
        var label = UiFixture.AddElement("Label", panel.Entity, Vector2.Zero, new Vector2(200, 50)).Entity.AddComponent<Text>();
        label.Content = "开始";
        ui.Settle();

        ui.UI.PointerDown(Centre);

        Assert.Equal(new[] { "Panel:down" }, recorder.Journal);
        // The event keeps the two roles apart: the element under the pointer is the label, while
        // the target is the nearest parent that handles the press.
        Assert.Same(label.Entity, recorder.Seen[0].PressedElement);
        Assert.Same(panel.Entity, recorder.Seen[0].PointerPressTarget);
    }

    [Fact]
    public void A_gesture_reports_press_drags_lift_and_click_in_order_to_the_element_pressed()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");
        var area = UiFixture.AddImage("TouchArea", canvas.Entity, Vector2.Zero, new Vector2(400, 400));
        var recorder = area.Entity.AddComponent<PointerRecorder>();
        ui.Settle();

        ui.UI.PointerDown(new Vector2(600, 300));
        // Something shown on top during the press (the joystick's ring) does not take the drag away.
        UiFixture.AddImage("Ring", canvas.Entity, new Vector2(-40, -60), new Vector2(200, 200));
        // A move to the same point has a zero delta and must not begin a drag; the first real move
        // reports begin and drag together.
        ui.UI.PointerMove(new Vector2(600, 300));
        ui.UI.PointerMove(new Vector2(610, 320));
        ui.UI.PointerMove(new Vector2(650, 330));
        // A tick with the pointer held still adds no call to the journal.
        ui.Host.RunTicks(1);
        // The lift is 10 pixels beyond the last move, so it first produces a third drag with delta
        // (10, 0), then up and end. There is no click, although the lift is still inside the area,
        // because the press became a drag.
        ui.UI.PointerUp(new Vector2(660, 330));

        Assert.Equal(new[]
        {
            "TouchArea:down", "TouchArea:begin", "TouchArea:drag", "TouchArea:drag", "TouchArea:drag", "TouchArea:up", "TouchArea:end",
        }, recorder.Journal);
        // Journal and Seen can be matched by index because this recorder has a journal of its own.
        var drags = recorder.Seen.Where((_, i) => recorder.Journal[i] == "TouchArea:drag").ToList();
        Assert.Equal(new[] { new Vector2(10, 20), new Vector2(40, 10), new Vector2(10, 0) }, drags.Select(d => d.Delta));
        // The press position stays fixed for the whole gesture, while Position and Delta follow
        // the pointer.
        Assert.All(recorder.Seen, e => Assert.Equal(new Vector2(600, 300), e.PressPosition));
        Assert.Equal(new Vector2(660, 330), recorder.Seen[^1].Position);
        Assert.True(drags[0].IsDragging);
    }

    [Fact]
    public void A_pointer_dragged_off_the_element_still_drags_it_and_lifting_outside_does_not_click()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");
        var area = UiFixture.AddImage("Area", canvas.Entity, Vector2.Zero, new Vector2(100, 100));
        var recorder = area.Entity.AddComponent<PointerRecorder>();
        ui.Settle();

        ui.UI.PointerDown(Centre);
        // The area ends at (690, 410), so this point is well outside. The drag still belongs to
        // the element pressed, and the lift at the same point adds no further drag.
        ui.UI.PointerMove(new Vector2(1200, 700));
        ui.UI.PointerUp(new Vector2(1200, 700));

        Assert.Equal(new[] { "Area:down", "Area:begin", "Area:drag", "Area:up", "Area:end" }, recorder.Journal);
    }

    /// <summary>
    /// Ways in which the pressed target can stop listening while the pointer is down: by itself,
    /// through its parent, for good, or only by its handler.
    /// </summary>
    public enum Loss { Deactivated, ParentDeactivated, Destroyed, HandlerDisabled }

    [Theory]
    [InlineData(Loss.Deactivated)]
    [InlineData(Loss.ParentDeactivated)]
    [InlineData(Loss.Destroyed)]
    [InlineData(Loss.HandlerDisabled)]
    public void A_target_lost_during_the_gesture_hears_nothing_more_and_the_next_press_works(Loss loss)
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");
        var panel = UiFixture.AddElement("Panel", canvas.Entity, Vector2.Zero, new Vector2(600, 600));
        var target = UiFixture.AddImage("Target", panel.Entity, Vector2.Zero, new Vector2(100, 100));
        var journal = new List<string>();
        var recorder = target.Entity.AddComponent<PointerRecorder>();
        recorder.Journal = journal;
        // A child of the canvas and not of the panel, so it outlives the case that switches the
        // panel off. It is centred at (1040, 360), where the later tap lands.
        var other = UiFixture.AddImage("Other", canvas.Entity, new Vector2(400, 0), new Vector2(100, 100));
        other.Entity.AddComponent<PointerRecorder>().Journal = journal;
        ui.Settle();

        ui.UI.PointerDown(Centre);
        switch (loss)
        {
            case Loss.Deactivated: target.Entity.SetActive(false); break;
            case Loss.ParentDeactivated: panel.Entity.SetActive(false); break;
            // The tick lets the game run on after the destruction while the pointer is still held.
            case Loss.Destroyed: target.Entity.Destroy(); ui.Host.RunTicks(1); break;
            case Loss.HandlerDisabled: recorder.Enabled = false; break;
        }
        // The gesture stays with the UI although its target is gone, so the game does not suddenly
        // receive the rest of a press it never saw begin.
        Assert.True(ui.UI.PointerMove(Centre + new Vector2(5, 5)));
        Assert.True(ui.UI.PointerUp(Centre + new Vector2(5, 5)));
        Assert.Null(ui.UI.CurrentPointer);
        Assert.True(ui.UI.Tap(new Vector2(1040, 360)));

        // The lost target gets no up, end or click, and nothing left from its gesture disturbs the
        // next one.
        Assert.Equal(new[] { "Target:down", "Other:down", "Other:up", "Other:click" }, journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_on_its_element_still_hear_the_press()
    {
        using var ui = new UiFixture();
        using var log = Log.Capture();
        var canvas = ui.AddCanvas("Canvas");
        var area = UiFixture.AddImage("Faulty", canvas.Entity, Vector2.Zero, new Vector2(100, 100));
        // Added before the recorder, so the exception comes from an earlier handler on the same
        // entity and the recorder shows that delivery went on.
        area.Entity.AddComponent<ThrowingHandler>();
        var recorder = area.Entity.AddComponent<PointerRecorder>();
        ui.Settle();

        ui.UI.Tap(Centre);

        Assert.Equal(new[] { "Faulty:down", "Faulty:up", "Faulty:click" }, recorder.Journal);
        // The log entry has to name the handler type, the entity and the call, which is what is
        // needed to find the faulty component.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("ThrowingHandler on 'Faulty' failed to handle PointerDown", StringComparison.Ordinal));
        // An exception on the press must not leave the gesture open after the tap.
        Assert.Null(ui.UI.CurrentPointer);
    }

    [Fact]
    public void A_second_press_without_a_lift_ends_the_first_without_a_click()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");
        var journal = new List<string>();
        UiFixture.AddImage("A", canvas.Entity, new Vector2(-200, 0), new Vector2(100, 100)).Entity.AddComponent<PointerRecorder>().Journal = journal;
        UiFixture.AddImage("B", canvas.Entity, new Vector2(200, 0), new Vector2(100, 100)).Entity.AddComponent<PointerRecorder>().Journal = journal;
        ui.Settle();

        ui.UI.PointerDown(new Vector2(440, 360));
        // The first press is closed before the second begins: A hears up ahead of B's down, and no
        // click, since its pointer was never really lifted.
        ui.UI.PointerDown(new Vector2(840, 360));
        ui.UI.PointerUp(new Vector2(840, 360));

        Assert.Equal(new[] { "A:down", "A:up", "B:down", "B:up", "B:click" }, journal);
    }

    /// <summary>
    /// Handles the press alone, so the lift and click of the tap pass without a second failure.
    /// </summary>
    private sealed class ThrowingHandler : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("broken on purpose");
    }
}
