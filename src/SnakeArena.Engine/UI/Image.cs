namespace SnakeArena.Engine;

/// <summary>
/// A picture in an element's rectangle, tinted by its colour. Without a sprite the
/// rectangle is drawn in the colour alone.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private int fillOrigin;
    private float cornerRadius = 14f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown in place of <see cref="Sprite"/> while set, leaving the sprite as it was.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType ImageType { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The edge or point the fill grows from; see <see cref="FillMethod"/> for the numbers.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            if (value is < 0 or > 3)
                throw new ArgumentOutOfRangeException(nameof(FillOrigin), value, $"The fill origin of the image '{entity?.Name}' must be 0, 1, 2 or 3.");
            fillOrigin = value;
        }
    }

    /// <summary>The drawn fraction, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(FillAmount), value, $"The fill amount of the image '{entity?.Name}' must be a number.");
            fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>For the radial fill: the sweep runs clockwise on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// Rounding of the corners of an image drawn without a picture, in reference pixels; 0
    /// draws square corners, as a dim over the whole window needs.
    /// </summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = value >= 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(CornerRadius), value, $"The corner radius of the image '{entity?.Name}' must be 0 or more.");
    }

    /// <summary>Draws the picture at its own proportions, as large as fits, placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The screen rectangle the picture covers, narrowed when its proportions are kept.</summary>
    public Rect GetDrawRect()
    {
        var rect = RectTransform.GetScreenRect();
        var sprite = ActiveSprite;
        if (!PreserveAspect || sprite == null || sprite.Size.X <= 0 || sprite.Size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return rect;

        float spriteAspect = sprite.Size.X / sprite.Size.Y;
        var pivot = RectTransform.Pivot;
        if (rect.Width / rect.Height > spriteAspect)
        {
            float width = rect.Height * spriteAspect;
            return rect with { X = rect.X + (rect.Width - width) * pivot.X, Width = width };
        }
        float height = rect.Width / spriteAspect;
        return rect with { Y = rect.Y + (rect.Height - height) * pivot.Y, Height = height };
    }

    /// <summary>
    /// The part of the draw rectangle to show and the matching part of the picture (0 to 1
    /// on each axis, origin at the picture's bottom left). For a simple or radial image the
    /// whole of both.
    /// </summary>
    public (Rect Screen, Rect Uv) GetFilledPart()
    {
        var rect = GetDrawRect();
        var whole = new Rect(0, 0, 1, 1);
        if (ImageType != ImageType.Filled || FillMethod == FillMethod.Radial360) return (rect, whole);

        float f = fillAmount;
        bool fromFar = (fillOrigin % 2) == 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            return fromFar
                ? (rect with { X = rect.XMax - w, Width = w }, new Rect(1 - f, 0, f, 1))
                : (rect with { Width = w }, new Rect(0, 0, f, 1));
        }
        float h = rect.Height * f;
        return fromFar
            ? (rect with { Y = rect.YMax - h, Height = h }, new Rect(0, 1 - f, 1, f))
            : (rect with { Height = h }, new Rect(0, 0, 1, f));
    }

    /// <summary>
    /// For the radial fill: the angle the sector starts at and the signed angle it sweeps,
    /// in degrees counter-clockwise from the screen's +x (y up), so a clockwise fill has a
    /// negative sweep. A full image sweeps 360 (or −360).
    /// </summary>
    public (float StartDegrees, float SweepDegrees) GetRadialSweep()
    {
        float start = fillOrigin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * (ImageType == ImageType.Filled ? fillAmount : 1f);
        return (start, FillClockwise ? -sweep : sweep);
    }
}
