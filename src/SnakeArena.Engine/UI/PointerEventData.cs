using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// One press of the pointer, from press to lift, as the handlers see it. Positions are
/// window pixels, origin at the bottom left, y up. The same object is passed to every
/// call of one gesture.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous call of this gesture.</summary>
    public Vector2 Delta { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>The topmost element that was under the pointer when it was pressed.</summary>
    public Entity? PressedElement { get; set; }

    /// <summary>The entity whose handler took the press (or, without one, the one that would take a click).</summary>
    public Entity? PointerPressTarget { get; set; }

    /// <summary>The entity whose handler receives the drag, if any.</summary>
    public Entity? PointerDragTarget { get; set; }

    /// <summary>True from the first movement after the press until the lift.</summary>
    public bool IsDragging { get; set; }

    public override string ToString() => $"pointer {Button} at {Position} (pressed at {PressPosition} on {PressedElement?.Name ?? "nothing"})";
}
