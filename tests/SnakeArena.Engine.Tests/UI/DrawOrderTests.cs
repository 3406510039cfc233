/*
 * Checks that drawing and pointer picking agree on one order. The tests build overlapping
 * canvases, collect the drawables into a list from back to front, and compare its names with the
 * expected order. The same list then predicts which element ElementAt must return, so what the
 * player sees on top is also what reacts.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

public class DrawOrderTests
{
    [Fact]
    public void Graphics_are_drawn_back_to_front_in_the_order_the_pointer_sees_them()
    {
        using var ui = new UiFixture(1920, 1080);
        // Created first but sorted at 10, so it must come last. The two canvases with the default
        // order keep their creation order.
        var overlay = ui.AddCanvas("Overlay", sortingOrder: 10);
        UiFixture.AddImage("Toast", overlay.Entity, Vector2.Zero, new Vector2(300, 80));
        var game = ui.AddCanvas("GameCanvas");
        var panel = UiFixture.AddImage("Panel", game.Entity, Vector2.Zero, new Vector2(600, 400));
        UiFixture.AddImage("Row", panel.Entity, new Vector2(0, 100), new Vector2(500, 60));
        UiFixture.AddElement("Name", panel.Entity, new Vector2(0, 100), new Vector2(400, 40)).Entity.AddComponent<Text>().Content = "玩家";
        var later = UiFixture.AddImage("Later", game.Entity, new Vector2(200, 0), new Vector2(100, 100));
        var menu = ui.AddCanvas("MainCanvas");
        // Covers window x 210..810 and so overlaps the panel, which starts at x 510. At (700, 500)
        // both are present and the backdrop wins, because its canvas comes later.
        UiFixture.AddImage("Backdrop", menu.Entity, new Vector2(-300, 0), new Vector2(400, 300));
        // Not drawn: switched off, hidden, fully transparent.
        UiFixture.AddImage("Closed", game.Entity, Vector2.Zero, new Vector2(50, 50)).Entity.SetActive(false);
        UiFixture.AddImage("Disabled", game.Entity, Vector2.Zero, new Vector2(50, 50)).Enabled = false;
        UiFixture.AddImage("Clear", game.Entity, Vector2.Zero, new Vector2(50, 50)).Color = Color.Clear;
        ui.Settle();

        var drawn = new List<UiDrawItem>();
        ui.UI.CollectDrawables(drawn);

        Assert.Equal(new[] { "GameCanvas", "MainCanvas", "Overlay" }, ui.UI.Canvases.Select(c => c.Name));
        Assert.Equal(new[] { "Panel", "Row", "Name", "Later", "Backdrop", "Toast" }, drawn.Select(d => d.Graphic.Name));
        var laterItem = drawn.Single(d => d.Graphic == later);
        Assert.Equal(later.RectTransform.GetScreenRect(), laterItem.ScreenRect);
        // 1920 / 1280 and 1080 / 720 are both 1.5.
        Assert.Equal(new Vector2(1.5f, 1.5f), laterItem.Scale);
        Assert.Same(game, laterItem.Canvas);

        // The last graphic drawn under a point is the element the pointer meets there.
        foreach (var point in new[] { new Vector2(960, 540), new Vector2(1260, 540), new Vector2(960, 690), new Vector2(300, 400), new Vector2(700, 500) })
        {
            // The list runs from back to front, so the last match is the topmost graphic: Toast,
            // Later, Name, Backdrop and Backdrop for the five points.
            var topDrawn = drawn.Last(d => d.ScreenRect.Contains(point)).Graphic.Entity;
            Assert.Same(topDrawn, ui.UI.ElementAt(point));
        }
    }

    [Fact]
    public void A_canvas_switched_off_or_inside_another_canvas_is_not_listed_on_its_own()
    {
        using var ui = new UiFixture();
        var outer = ui.AddCanvas("Outer");
        var inner = new Entity("Inner", outer.Entity).AddComponent<Canvas>();
        // A high order on a nested canvas must not lift it into the list; its graphics are drawn
        // as part of the outer canvas.
        inner.SortingOrder = 99;
        UiFixture.AddImage("InInner", inner.Entity, Vector2.Zero, new Vector2(100, 100));
        var off = ui.AddCanvas("Off");
        UiFixture.AddImage("InOff", off.Entity, Vector2.Zero, new Vector2(100, 100));
        off.Entity.SetActive(false);
        ui.Settle();

        var drawn = new List<UiDrawItem>();
        ui.UI.CollectDrawables(drawn);

        Assert.Equal(new[] { "Outer" }, ui.UI.Canvases.Select(c => c.Name));
        Assert.Equal(new[] { "InInner" }, drawn.Select(d => d.Graphic.Name));
        Assert.Same(outer, drawn[0].Canvas);
    }
}
