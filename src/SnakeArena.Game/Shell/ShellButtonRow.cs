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
        float x = 0;
        foreach (var part in new[] { child.FindChild(ButtonMgr.ImageChild), child.FindChild(ButtonMgr.TextChild) })
        {
            if (part is not { ActiveSelf: true }) continue;
            var r = RectTransform.Of(part);
            r.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            r.Pivot = new Vector2(0, 0.5f);
            if (r.AnchoredPosition.X != x) r.AnchoredPosition = new Vector2(x, 0);
            x += r.SizeDelta.X + spacing;
        }
        float width = x > 0 ? x - spacing : rect.SizeDelta.X;
        if (rect.SizeDelta.X != width) rect.SizeDelta = rect.SizeDelta with { X = width };
        return width;
    }
}
