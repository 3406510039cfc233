namespace SnakeArena.Desktop.Drawing;

/// <summary>How a partly filled image (a bar, a cooldown dial) shows its fill amount.</summary>
public enum ImageFillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the image's centre; a full turn at amount 1.</summary>
    Radial360,
}
