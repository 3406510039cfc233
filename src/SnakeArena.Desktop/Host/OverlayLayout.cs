using SnakeArena.Game.Content;

namespace SnakeArena.Desktop.Host;

/// <summary>
/// Where the desktop host's overlay sits in a window: a 1280 × 720 reference screen scaled
/// uniformly to fit the window and centred in it. Drawing and pointer handling both take
/// their rectangles from here, so a button is pressed exactly where it is drawn.
/// Window pixels, origin at the bottom left, y up.
/// </summary>
public readonly record struct OverlayLayout
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    // A toast sits in the strip between the menu's bottom row of buttons and the row above it
    // (and a panel's bottom edge and its close button). It is placed in the game canvases'
    // units (which keep the 960 x 720 safe area in view, not this overlay's 1280 x 720), measured
    // from the window's bottom as those rows are, so it lies in that strip at every window shape.
    private const float ToastWidth = 600, ToastHeight = 34, ToastBottom = 72;

    public OverlayLayout(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        Scale = Math.Min(w / ReferenceWidth, h / ReferenceHeight);
        OffsetX = (w - ReferenceWidth * Scale) / 2;
        OffsetY = (h - ReferenceHeight * Scale) / 2;
        DialogBox = FromReference(360, 210, 560, 300);
        DialogOk = FromReference(550, 234, 180, 64);
        VideoCard = FromReference(320, 180, 640, 360);
        VideoClose = FromReference(320 + 640 - 96 - 12, 180 + 360 - 48 - 12, 96, 48);
        ToastScale = Math.Min(w / ScreenLayout.SafeArea.X, h / ScreenLayout.SafeArea.Y);
        Toast = new OverlayRect((w - ToastWidth * ToastScale) / 2, ToastBottom * ToastScale, ToastWidth * ToastScale, ToastHeight * ToastScale);
    }

    /// <summary>Window pixels per reference pixel; also the factor for font sizes and line widths.</summary>
    public float Scale { get; }

    /// <summary>Window pixels left of and below the scaled reference screen.</summary>
    public float OffsetX { get; }
    public float OffsetY { get; }

    public OverlayRect DialogBox { get; }
    public OverlayRect DialogOk { get; }
    public OverlayRect VideoCard { get; }
    public OverlayRect VideoClose { get; }

    /// <summary>The toast's rectangle: centred across the window in the strip above the menu's bottom row.</summary>
    public OverlayRect Toast { get; }

    /// <summary>Window pixels per unit of the toast (the game canvases' scale); also the factor for its font size.</summary>
    public float ToastScale { get; }

    /// <summary>
    /// The toasts to draw of those showing (oldest first) and where: only the newest, in the
    /// toast strip. A newer toast replaces the one before instead of stacking over the controls
    /// above the strip; the older ones run out unseen.
    /// </summary>
    public IEnumerable<(HostToast Toast, OverlayRect Box)> ShownToasts(IReadOnlyList<HostToast> toasts)
    {
        ArgumentNullException.ThrowIfNull(toasts);
        if (toasts.Count > 0) yield return (toasts[^1], Toast);
    }

    /// <summary>A rectangle given in reference pixels, in window pixels.</summary>
    public OverlayRect FromReference(float x, float y, float width, float height) =>
        new(OffsetX + x * Scale, OffsetY + y * Scale, width * Scale, height * Scale);
}
