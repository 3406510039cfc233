/*
 * Checks how a RectTransform turns anchors, pivot, size and position into a window rectangle. Each
 * test builds a small tree under a canvas, sets the placement and compares GetScreenRect, in
 * window pixels, with Size, in reference units. Nested elements take their parent's rectangle as
 * the space for their anchors, and local scales multiply down the tree. Window y grows upwards, so
 * anchor (0, 0) is the bottom-left corner.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

/// <summary>Layouts are checked in a 1920 × 1080 window (scale 1.5), so a rectangle left in reference pixels shows.</summary>
public class RectLayoutTests
{
    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot lies at the anchored position
    /// from its place in that span. For "stretch with margins", 1280 - 40 by 720 - 60 is 1240 ×
    /// 660, centred at (630, 350). Its minimum corner is (10, 20), and times 1.5 that gives (15,
    /// 30, 1860, 990).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchor min, anchor max, pivot, size delta, anchored position, expected window rect
        { "centred box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new Rect(810, 465, 300, 150) },
        { "pivot at its corner", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), Vector2.Zero, new Rect(960, 540, 150, 150) },
        { "full stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1920, 1080) },
        { "stretch with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -60), new(-10, -10), new Rect(15, 30, 1860, 990) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-20, -10), new Rect(1740, 990, 150, 75) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(20, 10), new Rect(30, 15, 150, 75) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 80), Vector2.Zero, new Rect(0, 960, 1920, 120) },
        { "left column", new(0, 0), new(0, 1), new(0, 0.5f), new(300, -100), new(50, 0), new Rect(75, 75, 450, 930) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_size_and_position_place_the_rectangle(
        string layout, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Rect expected)
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.AddCanvas("Canvas");
        var rect = new Entity(layout, canvas.Entity).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        ui.Settle();

        UiAssert.Near(expected, rect.GetScreenRect());
        // Size must not include the canvas scale, so the expected window size is divided by 1.5.
        UiAssert.Near(expected.Size / 1.5f, rect.Size);
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rectangle()
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.AddCanvas("Canvas");
        var panel = UiFixture.AddElement("Panel", canvas.Entity, Vector2.Zero, new Vector2(400, 200));
        // A plain entity in between takes its parent's rectangle.
        var group = new Entity("Group", panel.Entity);
        var quarter = new Entity("Quarter", group).AddComponent<RectTransform>();
        quarter.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 0.5f));
        // With a zero delta the rectangle is exactly the area between the anchors: x 640..840 and
        // y 260..360 in reference units, or (960, 390, 300, 150) in the window.
        quarter.SizeDelta = Vector2.Zero;

        // The panel spans reference x 440..840, y 260..460; the quarter is its lower right.
        UiAssert.Near(new Rect(960, 390, 300, 150), quarter.GetScreenRect());
        UiAssert.Near(new Vector2(200, 100), quarter.Size);
    }

    [Fact]
    public void Margins_set_as_offsets_keep_their_distance_from_the_anchors()
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.AddCanvas("Canvas");
        var rect = new Entity("Inset", canvas.Entity).AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        // An uneven pivot, so that a pivot wrongly entering the offsets would show. It is set
        // first because changing it later would move the rectangle.
        rect.Pivot = new Vector2(0.2f, 0.7f);
        rect.OffsetMin = new Vector2(10, 20);
        // Offsets run from each anchor to the matching corner, so negative values lie inside the
        // top-right one: (1250, 680) in reference units. Setting this one must leave OffsetMin as
        // it was, which the read-back below checks.
        rect.OffsetMax = new Vector2(-30, -40);

        UiAssert.Near(new Rect(15, 30, 1860, 990), rect.GetScreenRect());
        UiAssert.Near(new Vector2(10, 20), rect.OffsetMin);
        UiAssert.Near(new Vector2(-30, -40), rect.OffsetMax);
    }

    [Fact]
    public void A_local_scale_grows_the_element_about_its_pivot_and_carries_its_children()
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.AddCanvas("Canvas");
        var panel = UiFixture.AddElement("Panel", canvas.Entity, Vector2.Zero, new Vector2(100, 100));
        var badge = UiFixture.AddElement("Badge", panel.Entity, new Vector2(10, 0), new Vector2(20, 20));

        panel.Entity.LocalScale = new Vector3(2, 2, 1);

        // The panel's pivot stays at the window's centre (960, 540); each reference pixel is now 3 window pixels.
        UiAssert.Near(new Rect(810, 390, 300, 300), panel.GetScreenRect());
        // The badge's centre is 10 units right of the panel's pivot, 30 window pixels at scale 3,
        // so x 990. Its side of 20 becomes 60, which gives 960..1020.
        UiAssert.Near(new Rect(960, 510, 60, 60), badge.GetScreenRect());
        // A local scale changes what is shown, not the layout size. Only ScreenScale combines it
        // with the canvas scale: 1.5 × 2 = 3.
        Assert.Equal(new Vector2(100, 100), panel.Size);
        Assert.Equal(new Vector2(3, 3), badge.ScreenScale);
    }

    [Fact]
    public void A_non_finite_placement_is_refused_with_the_elements_name()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas("Canvas");
        var rect = UiFixture.AddElement("Knob", canvas.Entity, new Vector2(5, 5), new Vector2(10, 10));

        // Assert.Throws accepts this exact type only, so a derived exception such as
        // ArgumentOutOfRangeException would fail here.
        var error = Assert.Throws<ArgumentException>(() => rect.AnchoredPosition = new Vector2(float.NaN, 0));

        Assert.Contains("Knob", error.Message);
        Assert.Equal(new Vector2(5, 5), rect.AnchoredPosition);
    }
}
