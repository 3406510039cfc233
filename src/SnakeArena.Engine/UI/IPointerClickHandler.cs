namespace SnakeArena.Engine;

/// <summary>The pointer was pressed and lifted over the element.</summary>
public interface IPointerClickHandler : IPointerEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}
