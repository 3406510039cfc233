using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Shell;

/// <summary>
/// Lines up the shown shell buttons under it side by side, so that the ones the channel hides
/// leave no gaps: from its left edge rightwards, or from its right edge leftwards.
/// </summary>
public sealed class ShellButtonRow : Component
{
    public float spacing = 12f;
    public bool fromRight;

    protected override void LateUpdate()
    {
        float x = 0;
        foreach (var child in Entity.Children)
        {
            if (!child.ActiveSelf) continue;
            var rect = RectTransform.Of(child);
            float anchor = fromRight ? 1f : 0f;
            rect.SetAnchors(new Vector2(anchor, 0.5f), new Vector2(anchor, 0.5f));
            rect.Pivot = new Vector2(anchor, 0.5f);
            var at = new Vector2(fromRight ? -x : x, 0);
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
            x += WidthOf(child, rect) + spacing;
        }
    }

    /// <summary>A button's width. The age notice is as wide as what it shows (its picture, its text pill, or both side by side), laid out here.</summary>
    private float WidthOf(Entity child, RectTransform rect)
    {
        if (child.GetComponent<ButtonMgr>() is not { name: BTN.AGE }) return rect.SizeDelta.X;
        // The two parts side by side, the picture first (laid out every frame the row shows: no array for them).
        Entity? image = child.FindChild(ButtonMgr.ImageChild), text = child.FindChild(ButtonMgr.TextChild);
        float x = Place(image, 0);
        x = Place(text, x);
        float width = x > 0 ? x - spacing : rect.SizeDelta.X;
        if (rect.SizeDelta.X != width) rect.SizeDelta = rect.SizeDelta with { X = width };
        return width;
    }

    // Puts an active part at x along the row; returns where the next one starts.
    private float Place(Entity? part, float x)
    {
        if (part is not { ActiveSelf: true }) return x;
        var r = RectTransform.Of(part);
        r.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        r.Pivot = new Vector2(0, 0.5f);
        if (r.AnchoredPosition.X != x) r.AnchoredPosition = new Vector2(x, 0);
        return x + r.SizeDelta.X + spacing;
    }
}
