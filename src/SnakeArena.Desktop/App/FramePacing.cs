namespace SnakeArena.Desktop.App;

/// <summary>
/// How fast the window draws. A window someone plays in draws at the display's rate: vertical
/// sync, with a target of the monitor's refresh rate (60 when it is unknown, as under a virtual
/// display where sync does nothing), so the menu does not burn four cores. Scripted runs
/// (<c>--screenshot</c>, <c>--frames</c>) draw as fast as they can.
/// </summary>
public readonly record struct FramePacing(bool VSync, int TargetFps)
{
    public const int FallbackFps = 60;

    public static readonly FramePacing Unthrottled = new(false, 0);

    /// <param name="monitorRefreshRate">What the display reports; 0 or nonsense when it does not know.</param>
    public static FramePacing For(DesktopOptions options, int monitorRefreshRate)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Headless || options.ScreenshotPath != null || options.Frames != null) return Unthrottled;
        return new FramePacing(true, monitorRefreshRate is >= 24 and <= 500 ? monitorRefreshRate : FallbackFps);
    }
}
