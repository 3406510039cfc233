namespace SnakeArena.Engine;

/// <summary>
/// A switch that a click flips. Its checkmark graphic shows while it is on; its knob, if it has
/// one, sits <see cref="KnobTravel"/> left of its place while off and as far right while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? graphic;
    private RectTransform? knob;
    private float knobTravel;

    /// <summary>Raised with the new state whenever it changes, whether by a click or by the game.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The checkmark; shown while on, hidden (fully transparent) while off.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            if (graphic != null && graphic != value) graphic.Tint = Color.White;
            graphic = value;
            ShowCheckmark();
        }
    }

    /// <summary>The knob that slides from left (off) to right (on); null for none.</summary>
    public RectTransform? Knob
    {
        get => knob;
        set
        {
            knob = value;
            ShowCheckmark();
        }
    }

    /// <summary>How far the knob sits left or right of the middle of its place, in reference pixels.</summary>
    public float KnobTravel
    {
        get => knobTravel;
        set
        {
            knobTravel = value;
            ShowCheckmark();
        }
    }

    /// <summary>Sets the state without telling the listeners, as when showing a stored setting.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable || !TakePress()) return;
        IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheckmark();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (graphic != null) graphic.Tint = isOn ? Color.White : Color.White.WithAlpha(0f);
        if (knob != null) knob.AnchoredPosition = knob.AnchoredPosition with { X = isOn ? knobTravel : -knobTravel };
    }
}
