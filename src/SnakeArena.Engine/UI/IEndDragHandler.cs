namespace SnakeArena.Engine;

/// <summary>The pointer pressed and dragged on this element was lifted.</summary>
public interface IEndDragHandler : IPointerEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}
