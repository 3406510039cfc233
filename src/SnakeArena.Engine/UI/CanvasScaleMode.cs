namespace SnakeArena.Engine;

/// <summary>How a canvas turns the window's size into its scale against the reference resolution.</summary>
public enum CanvasScaleMode
{
    /// <summary>A blend of the width's and the height's ratio, set by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>
    /// The smaller of the two ratios: the whole reference rectangle is always in view, and the
    /// canvas grows past it along the window's longer side.
    /// </summary>
    Expand,
}
