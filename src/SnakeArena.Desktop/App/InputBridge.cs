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
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.M, Key.M),
    };

    private readonly GameHost host;
    private readonly DesktopHostSdk sdk;
    private bool pressedInUi;
    private Vector2 last;

    public InputBridge(GameHost host, DesktopHostSdk sdk)
    {
        this.host = host;
        this.sdk = sdk;
    }

    public void Poll(int width, int height)
    {
        foreach (var (from, to) in Keys) host.Input.SetKey(to, Raylib.IsKeyDown(from));

        var mouse = Raylib.GetMousePosition();
        var p = new Vector2(mouse.X, height - mouse.Y); // the engine's screen has its origin at the bottom left
        host.Input.PointerPosition = p;
        host.Input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // A dialog or the video card of the host takes every press while it is open.
            if (sdk.HandlePointerDown(p, width, height)) return;
            host.UI.PointerDown(p);
            pressedInUi = true;
            last = p;
        }
        else if (pressedInUi && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            if (p != last) host.UI.PointerMove(p);
            last = p;
        }
        if (pressedInUi && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            host.UI.PointerUp(p);
            pressedInUi = false;
        }
    }
}
