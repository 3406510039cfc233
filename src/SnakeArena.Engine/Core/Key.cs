namespace SnakeArena.Engine;

public enum Key
{
    Up, Down, Left, Right, W, A, S, D, Space, Enter, Escape, F3, F11, M, Tab,

    /// <summary>A gamepad's buttons: the lower face button (A), the right one (B), Start, and the d-pad.</summary>
    PadA, PadB, PadStart, PadUp, PadDown, PadLeft, PadRight,
}
