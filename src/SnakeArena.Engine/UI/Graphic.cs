namespace SnakeArena.Engine;

/// <summary>
/// Something drawn in an element's rectangle. A graphic that is a raycast target also
/// makes its element catch the pointer, whether or not anything handles the press.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The colour the game sets.</summary>
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// A multiplier the interface itself applies: a button's pressed or disabled shade, a
    /// toggle's checkmark hidden while off. White unless a selectable uses this graphic.
    /// </summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Active, enabled and not fully transparent.</summary>
    public bool IsVisible => IsActiveAndEnabled && DrawColor.A > 0f;

    public RectTransform RectTransform => RectTransform.Of(Entity);

    protected internal override void Awake() => RectTransform.Of(Entity);
}
