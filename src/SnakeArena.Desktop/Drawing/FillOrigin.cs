namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// Where a fill starts: Left or Right for a horizontal fill, Bottom or Top for a vertical
/// one, and for a radial fill the edge the sweep starts from (as seen from the centre).
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
