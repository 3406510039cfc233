namespace SnakeArena.Engine;

/// <summary>The pointer pressed on this element moved for the first time.</summary>
public interface IBeginDragHandler : IPointerEventHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
