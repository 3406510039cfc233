using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// Text floating in the world at its entity, such as a snake's level and name above its
/// head. The desktop draws it centred on <see cref="WorldPosition"/>, one line per "\n",
/// turned toward the camera when <see cref="FaceCamera"/> is set and otherwise in the
/// entity's own orientation (reading along its +x, lines stacked along its +y).
/// </summary>
public sealed class TextLabel3D : Component, IRenderMember
{
    // The text as a string, or null while it is held only in the label's own characters (see SetText).
    private string? text = "";
    private char[] chars = [];
    private int charCount;
    private float fontSize = 1f;
    private float outlineWidth = 0.08f;
    private int renderIndex = -1;

    int IRenderMember.RenderIndex { get => renderIndex; set => renderIndex = value; }

    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set => text = value ?? "";
    }

    /// <summary>The text shown, read without making a string of it.</summary>
    public ReadOnlySpan<char> TextSpan => text != null ? text.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>
    /// Shows <paramref name="value"/>, as setting <see cref="Text"/> to it would, copied into the label's own
    /// characters: a text that changes often (a level) makes no string each time. <see cref="Text"/> makes
    /// one only when it is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length + 8, 2 * chars.Length)];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
    }

    /// <summary>Height of one line in world units (before the entity's scale).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The font size is a positive line height in world units.");
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour of the outline around each glyph; fully transparent draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness as a fraction of the line height.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = value is >= 0f and <= 0.5f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The outline width runs from 0 to 0.5 of the line height.");
    }

    public bool FaceCamera { get; set; } = true;

    /// <summary>Labels with a higher order are drawn later, over those with a lower one.</summary>
    public int SortingOrder { get; set; }

    /// <summary>World-axis offset from the entity's position, so a label above a head stays above it however the head turns.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Where the label's centre is drawn.</summary>
    public Vector3 WorldPosition => Entity.Position + Offset;

    /// <summary>Line height in world units, the entity's scale included.</summary>
    public float WorldFontSize
    {
        get
        {
            Vector3 s = Entity.LossyScale;
            return fontSize * (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Host).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Host).Remove(this);
}
