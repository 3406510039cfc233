using SnakeArena.Engine;

namespace SnakeArena.Game.Desktop;

/// <summary>What the game asks of the desktop window between ticks; the window loop takes each request once.</summary>
public sealed class WindowRequests
{
    public static WindowRequests Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetService(() => new WindowRequests());
    }

    /// <summary>Full screen wanted (true) or a window (false); null when nothing is asked.</summary>
    public bool? FullScreen { get; set; }

    public bool? TakeFullScreen()
    {
        var wanted = FullScreen;
        FullScreen = null;
        return wanted;
    }
}
