using System.Numerics;
using SnakeArena.Desktop.Host;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.App;

/// <summary>
/// Hands the left button's presses, drags and lifts to the host's overlay or the user
/// interface, one event at a time and in the order they happened, so a press and a release
/// inside one frame still make a click.
/// </summary>
public sealed class PointerRouter
{
    private readonly GameHost host;
    private readonly DesktopHostSdk sdk;
    private bool pressedInUi;
    private Vector2 last;

    public PointerRouter(GameHost host, DesktopHostSdk sdk)
    {
        this.host = host;
        this.sdk = sdk;
    }

    /// <summary>A press at <paramref name="p"/> (engine screen pixels); a dialog or the video card of the host takes it while open.</summary>
    public void Press(Vector2 p, int width, int height)
    {
        if (sdk.HandlePointerDown(p, width, height)) return;
        if (pressedInUi) host.UI.PointerUp(last); // a release the window never reported
        host.UI.PointerDown(p);
        pressedInUi = true;
        last = p;
    }

    /// <summary>The pointer is at <paramref name="p"/> with the button held.</summary>
    public void Move(Vector2 p)
    {
        if (!pressedInUi || p == last) return;
        host.UI.PointerMove(p);
        last = p;
    }

    public void Release(Vector2 p)
    {
        if (!pressedInUi) return;
        if (p != last) host.UI.PointerMove(p);
        host.UI.PointerUp(p);
        pressedInUi = false;
    }
}
