namespace SnakeArena.Engine;

/// <summary>The pointer that was pressed on this element was lifted, wherever it is now.</summary>
public interface IPointerUpHandler : IPointerEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}
