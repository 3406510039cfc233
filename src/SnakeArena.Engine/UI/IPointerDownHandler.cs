namespace SnakeArena.Engine;

/// <summary>The pointer was pressed over the element or one of its children.</summary>
public interface IPointerDownHandler : IPointerEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}
