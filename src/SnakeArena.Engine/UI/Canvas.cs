using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// A layer of user interface drawn over the game, covering the whole window. The entity's
/// children are its elements. Layouts are made for <see cref="ReferenceResolution"/> and
/// scaled to the window as a whole, so the same layout fits any window size.
/// </summary>
/// <remarks>
/// Canvases with a higher <see cref="SortingOrder"/> are drawn later and so lie on top; of
/// two with the same order, the one created later lies on top. A canvas under another
/// canvas is just a group of elements of the outer one: only the outermost canvas decides
/// the scale and the drawing order.
/// </remarks>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1280, 720);
    private float matchWidthOrHeight = 0.5f;

    public int SortingOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>The window size the layout was made for, in pixels.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(ReferenceResolution), value,
                    $"The reference resolution of the canvas '{entity?.Name}' needs a positive width and height.");
            referenceResolution = value;
        }
    }

    /// <summary>
    /// With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales with the window's width alone, 1 with its height alone; between them the
    /// scale is a geometric blend, so a window twice as wide and half as high keeps scale 1 at 0.5.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(MatchWidthOrHeight), value,
                    $"The width-or-height match of the canvas '{entity?.Name}' must be a number from 0 to 1.");
            matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Host.Screen;
            if (ScaleMode == CanvasScaleMode.Expand)
                return MathF.Min(Math.Max(1, screen.Width) / referenceResolution.X, Math.Max(1, screen.Height) / referenceResolution.Y);
            float logWidth = MathF.Log(Math.Max(1, screen.Width) / referenceResolution.X);
            float logHeight = MathF.Log(Math.Max(1, screen.Height) / referenceResolution.Y);
            return MathF.Exp(logWidth + (logHeight - logWidth) * matchWidthOrHeight);
        }
    }

    /// <summary>True when no canvas lies above this one, so it is drawn and scaled on its own.</summary>
    public bool IsRootCanvas => RootOf(Entity) == this;

    public RectTransform RectTransform => RectTransform.Of(Entity);

    /// <summary>The outermost canvas on the entity or above it.</summary>
    internal static Canvas? RootOf(Entity entity)
    {
        Canvas? found = null;
        for (var e = entity; e != null; e = e.Parent)
            if (e.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    internal UiLayout RootLayout() => UiLayout.Window(Host.Screen, ScaleFactor);

    protected internal override void Awake()
    {
        if (Entity.GetComponent<RectTransform>() == null)
        {
            // Only seen when this canvas sits inside another one; there it fills its parent.
            Entity.AddComponent<RectTransform>().Stretch();
        }
    }

    protected internal override void OnEnable() => Host.UI.Register(this);

    protected internal override void OnDisable() => Host.UI.Unregister(this);
}
