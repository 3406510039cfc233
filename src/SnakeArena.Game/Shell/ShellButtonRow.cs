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

    /// <summary>A button's width; an age notice showing its picture takes only the picture's.</summary>
    private static float WidthOf(Entity child, RectTransform rect)
    {
        if (child.GetComponent<ButtonMgr>() is { name: BTN.AGE }
            && child.FindChild(ButtonMgr.TextChild) is { ActiveSelf: false }
            && child.FindChild(ButtonMgr.ImageChild) is { ActiveSelf: true } img)
            return RectTransform.Of(img).SizeDelta.X;
        return rect.SizeDelta.X;
    }
}
