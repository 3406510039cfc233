using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>
/// Keeps a control of the menu's side band (anchored at the left or right middle of its canvas)
/// clear of the start pad's ring. The ring is a world object whose size on the canvas grows as
/// the window gets narrower than 4:3 (the camera's view follows the window's height, the
/// canvas its width), so on a square or portrait window it reaches into the band. Then the
/// control shrinks toward its edge of the window, as far as its smallest label stays readable;
/// where even that does not clear the ring, it moves above or below the ring, within the band
/// between the title and the bottom row, in whichever room is larger.
/// </summary>
/// <remarks>
/// The ring is taken where the menu shows it: under the camera at rest over the player's head
/// in the pad's middle, at the starting zoom. Where the ring is clear the control keeps its
/// designed place and size (every window of 4:3 and wider). Placed again whenever the window
/// changes size.
/// </remarks>
public sealed class StartPadClearance : Component
{
    /// <summary>The name of the pad the menu's snake waits on, and of its outer disc.</summary>
    public const string PadName = "StartPad", RimName = "PadRim";

    private Vector2 designedOffset;
    private Vector2 anchor;
    private float minScale = 1f;
    private (int Width, int Height) placedFor;

    /// <summary>Where the control's rectangle ended up at the last placing, in canvas units from its bottom left.</summary>
    public Rect Placed { get; private set; }

    /// <summary>Starts keeping <paramref name="control"/> clear of the pad; its rectangle as built is its designed place.</summary>
    public static StartPadClearance Add(Entity control)
    {
        ArgumentNullException.ThrowIfNull(control);
        var clearance = control.AddComponent<StartPadClearance>();
        var rect = RectTransform.Of(control);
        clearance.designedOffset = rect.AnchoredPosition;
        clearance.anchor = rect.AnchorMin;
        float smallest = float.MaxValue;
        foreach (var text in control.GetComponentsInChildren<Text>()) smallest = MathF.Min(smallest, text.FontSize);
        clearance.minScale = smallest == float.MaxValue ? 1f : MathF.Min(1f, ScreenLayout.MinFontSize / smallest);
        return clearance;
    }

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        if (placedFor != (Host.Screen.Width, Host.Screen.Height)) Place();
    }

    /// <summary>
    /// The ring's bounding rectangle on a canvas of <paramref name="canvasSize"/> units covering
    /// a window of <paramref name="aspect"/>, from the bottom left; null when the scene has no pad.
    /// </summary>
    public static Rect? RingOnCanvas(GameHost host, Vector2 canvasSize, float aspect)
    {
        ArgumentNullException.ThrowIfNull(host);
        var pad = host.Find(PadName);
        if (pad?.FindChild(RimName)?.GetComponent<MeshRenderer>() is not { } rim) return null;
        float radius = rim.LocalSize.X / 2;
        var camera = pad.Position + ArenaLayout.CameraOffset;
        var toCamera = Quaternion.Conjugate(Rotations.Euler(ArenaLayout.CameraPitch, 0, 0));
        float halfHeight = ArenaLayout.CameraSize, halfWidth = halfHeight * aspect;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        // A flat disc seen by a camera tilted about its x axis: its widest points across and along the view.
        foreach (var edge in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var c = Vector3.Transform(pad.Position + edge * radius - camera, toCamera);
            float x = (0.5f + c.X / (2 * halfWidth)) * canvasSize.X, y = (0.5f + c.Y / (2 * halfHeight)) * canvasSize.Y;
            xMin = MathF.Min(xMin, x); xMax = MathF.Max(xMax, x);
            yMin = MathF.Min(yMin, y); yMax = MathF.Max(yMax, y);
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    private void Place()
    {
        placedFor = (Host.Screen.Width, Host.Screen.Height);
        var rect = RectTransform.Of(Entity);
        if (rect.Canvas is not { } canvas) return;
        var canvasSize = canvas.RectTransform.Size;
        var size = rect.SizeDelta;
        var ring = RingOnCanvas(Host, canvasSize, Host.Screen.Aspect);
        var (scale, offset) = ring is { } r ? Fit(canvasSize, size, r) : (1f, designedOffset);
        Entity.LocalScale = new Vector3(scale, scale, 1f);
        rect.AnchoredPosition = offset;
        Placed = RectAt(canvasSize, size * scale, offset);
    }

    /// <summary>The scale and offset that keep the control clear of <paramref name="ring"/>.</summary>
    private (float Scale, Vector2 Offset) Fit(Vector2 canvasSize, Vector2 size, Rect ring)
    {
        float gap = ScreenLayout.Margin;
        var clear = new Rect(ring.X - gap, ring.Y - gap, ring.Width + 2 * gap, ring.Height + 2 * gap);
        if (!Overlaps(RectAt(canvasSize, size, designedOffset), clear)) return (1f, designedOffset);

        // Narrower, toward its own edge.
        bool right = anchor.X > 0.5f;
        float edge = MathF.Abs(designedOffset.X);
        float across = right ? canvasSize.X - edge - clear.XMax : clear.XMin - edge;
        float narrower = across / size.X;
        if (narrower >= minScale) return (MathF.Min(1f, narrower), designedOffset);

        // Above or below the ring, in the band between the title and the bottom row.
        float bandTop = canvasSize.Y - ScreenLayout.MenuBandTop, bandBottom = ScreenLayout.MenuBandBottom;
        float above = bandTop - clear.YMax, below = clear.YMin - bandBottom;
        float room = MathF.Max(above, below);
        float middle = above >= below ? (clear.YMax + bandTop) / 2 : (bandBottom + clear.YMin) / 2;
        float scale = Math.Clamp(room / size.Y, minScale, 1f);
        return (scale, new Vector2(designedOffset.X, middle - canvasSize.Y * anchor.Y));
    }

    /// <summary>The rectangle of a control of <paramref name="size"/> with its pivot on its anchor at <paramref name="offset"/>.</summary>
    private Rect RectAt(Vector2 canvasSize, Vector2 size, Vector2 offset)
    {
        var pivot = canvasSize * anchor + offset;
        return new Rect(pivot.X - size.X * anchor.X, pivot.Y - size.Y * anchor.Y, size.X, size.Y);
    }

    private static bool Overlaps(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) > MathF.Max(a.XMin, b.XMin) && MathF.Min(a.YMax, b.YMax) > MathF.Max(a.YMin, b.YMin);
}
