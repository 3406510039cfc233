namespace SnakeArena.Engine;

/// <summary>
/// Runs its click actions when the pointer is pressed and lifted over it, while it is usable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable || !TakePress()) return;
        OnClick.Invoke();
    }
}
