using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider.
/// </summary>
/// <remarks>
/// The pointer's place along the track gives the value: the track is the rectangle the
/// handle moves in (the handle's parent), else the one the fill grows in, else the
/// slider's own. The fill's and the handle's anchors follow the value, so the fill covers
/// the track up to the value and the handle sits at it.
/// </remarks>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private SliderDirection direction = SliderDirection.LeftToRight;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    /// <summary>Raised with the new value whenever it changes, whether by the pointer or by the game.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = Number(value, nameof(MinValue));
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = Number(value, nameof(MaxValue));
            Set(this.value, notify: true);
        }
    }

    /// <summary>Kept between the minimum and the maximum, and whole when <see cref="WholeNumbers"/> is set.</summary>
    public float Value
    {
        get => value;
        set => Set(Number(value, nameof(Value)), notify: true);
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Where the value lies from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        get => MathX.InverseLerp(minValue, maxValue, value);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(Number(value, nameof(NormalizedValue)), 0f, 1f);
    }

    public SliderDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }

    /// <summary>Stretched from the start of its parent up to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value across its parent.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float newValue) => Set(Number(newValue, nameof(Value)), notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsPressed) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable) return;
        SetFromPointer(eventData.Position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = Track().GetScreenRect();
        float length = Vertical ? track.Height : track.Width;
        if (length <= 0) return;
        float along = Vertical ? (screenPoint.Y - track.Y) / length : (screenPoint.X - track.X) / length;
        along = Math.Clamp(along, 0f, 1f);
        NormalizedValue = Reversed ? 1f - along : along;
    }

    private RectTransform Track() =>
        handleRect?.Entity.Parent?.GetComponent<RectTransform>()
        ?? fillRect?.Entity.Parent?.GetComponent<RectTransform>()
        ?? RectTransform;

    private void Set(float input, bool notify)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        float next = Math.Clamp(input, lo, hi);
        if (wholeNumbers)
        {
            next = MathF.Round(next, MidpointRounding.AwayFromZero);
            // Rounding may step outside a range whose ends are not whole; step back in when a whole number fits.
            if (next < lo && MathF.Ceiling(lo) <= hi) next = MathF.Ceiling(lo);
            if (next > hi && MathF.Floor(hi) >= lo) next = MathF.Floor(hi);
        }
        if (next == value) { UpdateVisuals(); return; }
        value = next;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(next);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            fillRect.SetAnchors(min, max);
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    private float Number(float input, string what)
    {
        if (float.IsNaN(input))
            throw new ArgumentOutOfRangeException(what, input, $"{what} of the slider '{entity?.Name}' must be a number.");
        return input;
    }
}
