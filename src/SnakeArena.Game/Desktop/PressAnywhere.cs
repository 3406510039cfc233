using SnakeArena.Engine;

namespace SnakeArena.Game.Desktop;

/// <summary>Takes every press on its element and calls <see cref="onPress"/>: the cover of the menu during a demonstration.</summary>
public sealed class PressAnywhere : Component, IPointerDownHandler
{
    public Action? onPress;

    public void OnPointerDown(PointerEventData eventData) => onPress?.Invoke();
}
