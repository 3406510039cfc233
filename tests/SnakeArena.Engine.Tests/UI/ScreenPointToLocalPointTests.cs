/*
 * Checks the conversion from a window point to an element's own coordinates, measured from its
 * pivot in reference units. The tests place an element, convert known points and compare the
 * results; the last one feeds the converted point back as a child's position and checks that the
 * child lands under it. The return value says whether a conversion exists, not whether the point
 * is inside, which ContainsScreenPoint answers.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

public class ScreenPointToLocalPointTests
{
    // A 200 × 100 element at the centre of a 1920 × 1080 window: window rect (810, 465)..(1110, 615).
    [Theory]
    [InlineData(960f, 540f, 0f, 0f, true)]           // centre
    [InlineData(810f, 465f, -100f, -50f, true)]      // bottom-left corner (inside: the minimum edges belong to it)
    [InlineData(1110f, 615f, 100f, 50f, false)]      // top-right corner (the maximum edges belong to the neighbour)
    [InlineData(1035f, 502.5f, 50f, -25f, true)]
    [InlineData(0f, 0f, -640f, -360f, false)]        // outside: still converted
    public void A_window_point_is_expressed_from_the_pivot_in_reference_units(
        float screenX, float screenY, float localX, float localY, bool inside)
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.AddCanvas("Canvas");
        var rect = UiFixture.AddElement("TouchArea", canvas.Entity, Vector2.Zero, new Vector2(200, 100));
        ui.Settle();
        var screen = new Vector2(screenX, screenY);

        // The offset from the pivot is divided by the scale: (1035, 502.5) is (75, -37.5) from the
        // centre, and over 1.5 that is (50, -25).
        Assert.True(rect.ScreenPointToLocalPoint(screen, out var local));

        UiAssert.Near(new Vector2(localX, localY), local);
        Assert.Equal(inside, rect.ContainsScreenPoint(screen));
    }

    [Fact]
    public void The_local_point_is_measured_from_the_pivot_not_the_centre()
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.AddCanvas("Canvas");
        var rect = UiFixture.AddElement("Corner", canvas.Entity, Vector2.Zero, new Vector2(200, 100));
        // The position stays at zero, so the rectangle moves until its bottom-left corner is at
        // the window's centre. The point (1110, 615) is then 150 × 75 pixels away, or 100 × 50
        // units.
        rect.Pivot = Vector2.Zero;

        Assert.True(rect.ScreenPointToLocalPoint(new Vector2(960, 540), out var atPivot));
        Assert.True(rect.ScreenPointToLocalPoint(new Vector2(1110, 615), out var farCorner));

        UiAssert.Near(Vector2.Zero, atPivot);
        UiAssert.Near(new Vector2(100, 50), farCorner);
    }

    [Fact]
    public void An_element_scaled_flat_has_no_local_point()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");
        var rect = UiFixture.AddElement("Flat", canvas.Entity, Vector2.Zero, new Vector2(200, 100));
        // A height scale of 0 puts every local y on the same window line, so there is no way back;
        // the call returns false and a zero point.
        rect.Entity.LocalScale = new Vector3(1, 0, 1);

        Assert.False(rect.ScreenPointToLocalPoint(new Vector2(640, 360), out var local));
        Assert.Equal(Vector2.Zero, local);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0.25f, 0.8f)]
    public void A_child_placed_at_its_parents_local_point_has_its_pivot_under_that_window_point(
        float anchorX, float anchorY, float parentPivotX, float parentPivotY)
    {
        // The joystick's ring goes where the finger is, whatever the touch panel's anchors and pivot.
        using var ui = new UiFixture(1280, 1024);
        var canvas = ui.AddCanvas("Canvas");
        var panel = UiFixture.AddElement("Panel", canvas.Entity, new Vector2(-100, 40), new Vector2(700, 500));
        panel.Pivot = new Vector2(parentPivotX, parentPivotY);
        // Starts at an arbitrary offset, which the assignment of LocalPosition has to replace and
        // not add to.
        var ring = UiFixture.AddElement("Ring", panel.Entity, new Vector2(13, 17), new Vector2(160, 160));
        ring.SetAnchors(new Vector2(anchorX, anchorY), new Vector2(anchorX, anchorY));
        var finger = new Vector2(505, 333);

        Assert.True(panel.ScreenPointToLocalPoint(finger, out var local));
        // LocalPosition counts from the parent's pivot, not from the anchors, so the setter has to
        // allow for the distance between them. With anchors at (0, 0) and the parent's pivot at
        // (1, 1) that is the whole 700 × 500 panel.
        ring.LocalPosition = local;

        // Converting the same point in the ring gives zero only if the ring's pivot is exactly
        // under the finger.
        Assert.True(ring.ScreenPointToLocalPoint(finger, out var inRing));
        UiAssert.Near(Vector2.Zero, inRing);
        UiAssert.Near(local, ring.LocalPosition);
    }
}
