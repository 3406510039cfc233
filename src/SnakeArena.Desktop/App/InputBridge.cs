/*
 * Copies the state of the keyboard, first gamepad and mouse into the host's input on each Poll,
 * and feeds the left button to a PointerRouter, which decides who gets it. Button events come from
 * MouseButtonHook's queue when the constructor could install it, otherwise from raylib's per-frame
 * state. The hook needs an open window, so the bridge has to be built after the window opens.
 */
using System.Numerics;
using Raylib_cs;
using SnakeArena.Engine;
using SnakeArena.Desktop.Host;

namespace SnakeArena.Desktop.App;

/// <summary>Turns the mouse into pointer presses, drags and lifts, and the keyboard into key states.</summary>
public sealed class InputBridge
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    {
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.M, Key.M), (KeyboardKey.Tab, Key.Tab),
    };

    private static readonly (GamepadButton From, Key To)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB), (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
    };

    /// <summary>The first gamepad: its buttons as keys and its left stick, screen up as +y.</summary>
    private void PollGamepad()
    {
        bool present = Raylib.IsGamepadAvailable(0);
        // With no gamepad present each button is written as up, so unplugging one mid-press leaves
        // no key stuck down.
        foreach (var (from, to) in PadButtons) host.Input.SetKey(to, present && Raylib.IsGamepadButtonDown(0, from));
        // raylib reports a stick pushed up as negative Y, hence the minus sign.
        host.Input.LeftStick = present
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
    }

    private readonly GameHost host;
    private readonly PointerRouter pointer;

    public InputBridge(GameHost host, DesktopHostSdk sdk)
    {
        this.host = host;
        pointer = new PointerRouter(host, sdk);
        if (!MouseButtonHook.TryInstall(out var reason))
            Log.Info($"Mouse buttons are read once a frame ({reason}); a click shorter than a frame may be missed.");
    }

    public void Poll(int width, int height)
    {
        foreach (var (from, to) in Keys) host.Input.SetKey(to, Raylib.IsKeyDown(from));
        PollGamepad();

        var mouse = Raylib.GetMousePosition();
        // In a window 720 high, a mouse at y 700 from the top becomes 20 from the bottom.
        var p = new Vector2(mouse.X, height - mouse.Y); // the engine's screen has its origin at the bottom left
        host.Input.PointerPosition = p;
        host.Input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);

        if (MouseButtonHook.IsInstalled)
        {
            // Every press and release since the last frame, in order: a tap inside one frame is a click.
            while (MouseButtonHook.TryTake(out bool pressed))
            {
                // The queue holds no positions, so all events taken in this frame use the current
                // pointer position.
                if (pressed) pointer.Press(p, width, height);
                else pointer.Release(p);
            }
            // Runs after the queue is drained, so a press from this frame has reached the router
            // before the drag; the router ignores an unchanged position.
            if (Raylib.IsMouseButtonDown(MouseButton.Left)) pointer.Move(p);
            return;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pointer.Press(p, width, height);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) pointer.Move(p);
        // No Move is needed first: Release itself sends a last move when the pointer has shifted.
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pointer.Release(p);
    }
}
