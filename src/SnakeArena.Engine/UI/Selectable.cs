namespace SnakeArena.Engine;

/// <summary>
/// A control the player presses: it can be made unusable, and it shades its target
/// graphic while pressed or unusable so the player sees both.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;

    // Pressed while usable and not switched off since: only such a press may end in a click,
    // so a control hidden and shown again under a held pointer does not fire on the lift.
    private bool armed;

    /// <summary>The usable flag: an unusable control still catches the pointer but does nothing.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) IsPressed = armed = false;
            ApplyTint();
        }
    }

    /// <summary>Usable, enabled and on an active entity.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    /// <summary>The graphic that shows the control's state; without one set, the first graphic of the entity.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? (entity?.GetComponent<Graphic>());
        set
        {
            var old = TargetGraphic;
            targetGraphic = value;
            if (old != null && old != TargetGraphic) old.Tint = Color.White;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer, from the press until the lift.</summary>
    public bool IsPressed { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(Entity);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable) return;
        IsPressed = armed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPressed = false;
        ApplyTint();
    }

    /// <summary>True once for a click that ends a press this control took while usable.</summary>
    protected bool TakePress()
    {
        bool was = armed;
        armed = false;
        return was;
    }

    protected internal override void Awake() => RectTransform.Of(Entity);

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        IsPressed = armed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var graphic = TargetGraphic;
        if (graphic == null) return;
        graphic.Tint = !interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
