using System.Runtime.InteropServices;

namespace SnakeArena.Desktop.App;

/// <summary>
/// Asks the X display whether it answers before the windowing library tries it: the library
/// crashes natively on a display that is set but unreachable (DISPLAY=:77).
/// </summary>
/// <remarks>
/// The connection stays open until the window is open: an X server resets when its last client
/// leaves, and a window opened during that reset fails, which again crashes the library.
/// </remarks>
public static class DisplayCheck
{
    private static IntPtr held;

    /// <summary>Closes the connection the check kept open; call once the window is open (or will not be).</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        _ = XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    /// <summary>Why no window can open, in one line, or null when the display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            return "No display found: set DISPLAY (or WAYLAND_DISPLAY), or run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
        if (string.IsNullOrEmpty(x11)) return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return $"The display {x11} does not answer: check DISPLAY, or run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
            Release();
            held = display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X11 library (libX11.so.6) the window needs is missing; install it (Debian and Ubuntu: libx11-6).";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
