namespace SnakeArena.Engine;

/// <summary>
/// Something drawn in the scene. <see cref="Component.Enabled"/> is the drawing switch:
/// the visibility culling turns it off for objects out of view, and a disabled renderer is
/// not drawn.
/// </summary>
public abstract class Renderer : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The world-space axis-aligned box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the desktop drew it in its last frame; false until something sets it.</summary>
    public bool IsVisible { get; set; }
}
