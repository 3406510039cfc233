using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// The keyboard and pointer as the window last reported them. The desktop writes it before
/// each tick; tests write it directly. Pointer presses, drags and lifts are routed to the
/// user interface by <see cref="UiSystem"/>.
/// </summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];

    public bool IsKeyDown(Key key) => down[(int)key];

    public void SetKey(Key key, bool isDown) => down[(int)key] = isDown;

    public void ReleaseAll() => Array.Clear(down);

    /// <summary>The pointer in screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>A gamepad's left stick, each axis from −1 to 1, x right and y up as on the screen; zero without a gamepad.</summary>
    public Vector2 LeftStick { get; set; }
}
