namespace SnakeArena.Engine;

/// <summary>The pointer pressed on this element moved.</summary>
public interface IDragHandler : IPointerEventHandler
{
    void OnDrag(PointerEventData eventData);
}
