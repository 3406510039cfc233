using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// The rectangle of a user-interface element, placed inside its parent's rectangle by
/// anchors, a pivot, a size and an offset, all in reference pixels of the canvas.
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent's rectangle (0, 0 is its bottom left). With both
/// anchors at one point the element has the size <see cref="SizeDelta"/>; with the anchors
/// apart it stretches with the parent and <see cref="SizeDelta"/> is what it adds to the
/// anchored span. <see cref="AnchoredPosition"/> moves the pivot away from the point the
/// anchors give it. The entity's local x and y scale multiply the rectangle about its
/// pivot and everything under it; the entity's position and rotation play no part here.
/// An entity in the chain without a rectangle takes its parent's, and an element under no
/// canvas is laid out in the window at one pixel per unit.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;

    /// <summary>The rectangle of the entity, added if it has none yet.</summary>
    public static RectTransform Of(Entity entity) =>
        entity.GetComponent<RectTransform>() ?? entity.AddComponent<RectTransform>();

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = Finite(value, nameof(AnchorMin)); }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = Finite(value, nameof(AnchorMax)); }
    public Vector2 Pivot { get => pivot; set => pivot = Finite(value, nameof(Pivot)); }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = Finite(value, nameof(SizeDelta)); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = Finite(value, nameof(AnchoredPosition)); }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor, in reference pixels.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = Finite(value, nameof(OffsetMin)) - OffsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor, in reference pixels.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = Finite(value, nameof(OffsetMax)) - OffsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent's rectangle exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The size in reference pixels, before this entity's own scale.</summary>
    public Vector2 Size => Resolve(Entity).Size;

    /// <summary>The rectangle in its own reference units, with the pivot at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in window pixels, origin at the bottom left, y up.</summary>
    public Rect GetScreenRect() => Resolve(Entity).ScreenRect;

    /// <summary>Window pixels per reference unit of this element's content, on each axis.</summary>
    public Vector2 ScreenScale => Resolve(Entity).Scale;

    /// <summary>The outermost canvas above (or on) this element, if any.</summary>
    public Canvas? Canvas => Canvas.RootOf(Entity);

    /// <summary>
    /// The pivot's point relative to the parent's pivot, in the parent's reference units:
    /// the same frame as the parent's <see cref="ScreenPointToLocalPoint"/>, so an element can
    /// be put under the pointer by giving it the point its parent reports.
    /// </summary>
    public Vector2 LocalPosition
    {
        get => AnchorOffsetInParent() + anchoredPosition;
        set => AnchoredPosition = Finite(value, nameof(LocalPosition)) - AnchorOffsetInParent();
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>
    /// The screen point relative to this element's pivot, in its reference units (points
    /// outside the rectangle too). False, with zero, when the element is scaled flat and no
    /// point of it corresponds to the screen point.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        var layout = Resolve(Entity);
        if (layout.Scale.X == 0 || layout.Scale.Y == 0)
        {
            local = Vector2.Zero;
            return false;
        }
        local = (screenPoint - layout.PivotPixels) / layout.Scale;
        return true;
    }

    internal UiLayout LayoutIn(in UiLayout parent)
    {
        var anchorMinPx = parent.ScreenRect.PointAt(anchorMin);
        var anchorMaxPx = parent.ScreenRect.PointAt(anchorMax);
        var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
        var pivotPx = anchorMinPx + (anchorMaxPx - anchorMinPx) * pivot + anchoredPosition * parent.Scale;
        var own = Entity.LocalScale;
        var scale = parent.Scale * new Vector2(own.X, own.Y);
        var sizePx = size * scale;
        var min = pivotPx - sizePx * pivot;
        // A mirrored element (negative scale) still covers the same pixels.
        var rect = new Rect(
            sizePx.X < 0 ? min.X + sizePx.X : min.X,
            sizePx.Y < 0 ? min.Y + sizePx.Y : min.Y,
            MathF.Abs(sizePx.X), MathF.Abs(sizePx.Y));
        return new UiLayout(rect, scale, size, pivot, pivotPx);
    }

    /// <summary>The layout of an entity from the window down through its parents.</summary>
    internal static UiLayout Resolve(Entity entity) => Resolve(entity, out _);

    private static UiLayout Resolve(Entity entity, out bool underCanvas)
    {
        bool parentUnderCanvas = false;
        var parent = entity.Parent == null
            ? UiLayout.Window(entity.Host.Screen, 1f)
            : Resolve(entity.Parent, out parentUnderCanvas);

        if (!parentUnderCanvas && entity.GetComponent<Canvas>() is { } canvas)
        {
            underCanvas = true;
            return canvas.RootLayout();
        }
        underCanvas = parentUnderCanvas;
        var rect = entity.GetComponent<RectTransform>();
        return rect == null ? parent : rect.LayoutIn(parent);
    }

    private Vector2 AnchorOffsetInParent()
    {
        var parent = Entity.Parent == null ? UiLayout.Window(Host.Screen, 1f) : Resolve(Entity.Parent);
        var anchorPoint = anchorMin + (anchorMax - anchorMin) * pivot;
        return parent.Size * (anchorPoint - parent.Pivot);
    }

    private Vector2 Finite(Vector2 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentException($"{what} of the element '{entity?.Name}' must be finite, not {value}.", what);
        return value;
    }
}
