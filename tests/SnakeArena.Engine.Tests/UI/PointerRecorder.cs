/*
 * Records the pointer calls an entity receives, so that tests can check their order and their
 * data. Each handler method goes through Note, which adds one line to Journal and one copy of the
 * event to Seen.
 */
namespace SnakeArena.Engine.Tests.UI;

/// <summary>Writes every pointer call it receives into a shared journal as "entity:call".</summary>
internal sealed class PointerRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Settable so that several recorders can share one list; the indexes of Journal and Seen then
    /// no longer match.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public List<PointerEventData> Seen { get; } = new();

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);

    private void Note(string call, PointerEventData e)
    {
        Journal.Add($"{Name}:{call}");
        // Copied, so an entry keeps this call's values even if the event object changes later.
        Seen.Add(new PointerEventData
        {
            Position = e.Position, PressPosition = e.PressPosition, Delta = e.Delta, Button = e.Button,
            PressedElement = e.PressedElement, PointerPressTarget = e.PointerPressTarget,
            PointerDragTarget = e.PointerDragTarget, IsDragging = e.IsDragging,
        });
    }
}
