/*
 * Distinguishes pointer presses, of which selectables act on Left alone.
 */
namespace SnakeArena.Engine;

public enum PointerButton
{
    /// <summary>
    /// Zero, so a new PointerEventData starts with it.
    /// </summary>
    Left,
    Right,
    Middle,
}
