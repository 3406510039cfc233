using System.Globalization;
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// The floating label over a snake's head: "LV " and the whole level on the first line, the
/// snake's name on the second. Sits on an entity inside the head's subtree beside its
/// <see cref="TextLabel3D"/> and keeps its first-frame world orientation however the head turns.
/// </summary>
public sealed class LevelText : Component
{
    /// <summary>The label on this entity.</summary>
    public TextLabel3D? textLabel;

    /// <summary>The snake's state, found on this entity or its ancestors.</summary>
    public SnakeStateManager? snakeStateManager;

    /// <summary>The label's world rotation on its first frame.</summary>
    public Quaternion initialRotation = Quaternion.Identity;

    /// <summary>
    /// Where the label floats above the head at snake scale 1, in world axes. It grows with
    /// the snake, as the head and the label's own line height do, so a large snake's label
    /// still clears its head.
    /// </summary>
    public Vector3 labelOffset;

    // The text is rebuilt only when what it shows changes, so a label costs nothing per tick.
    private int shownLevel = int.MinValue;
    private string? shownName;

    protected override void Start()
    {
        initialRotation = Entity.Rotation;
        snakeStateManager = GetComponentInParent<SnakeStateManager>();
        textLabel = GetComponent<TextLabel3D>();
        if (snakeStateManager == null) Log.Error($"LevelText: '{Entity.Name}' is not inside a snake's head (no SnakeStateManager above it); the label stays blank.");
        if (textLabel == null) Log.Error($"LevelText: '{Entity.Name}' has no 3D text label to write the level on.");
        SetText();
    }

    protected override void LateUpdate()
    {
        SetText();
        Entity.Rotation = initialRotation;
        if (textLabel != null && labelOffset != Vector3.Zero) textLabel.Offset = labelOffset * SnakeScale();
    }

    /// <summary>The label's text for a level and a name: "LV " and the level truncated toward zero, a line break, the name.</summary>
    public static string Format(float level, string name)
    {
        Span<char> room = stackalloc char[LengthFor(name)];
        return new string(Write(room, (int)level, name));
    }

    // "LV ", up to eleven characters of a whole level, the line break, the name.
    private static int LengthFor(string name) => 15 + name.Length;

    private static ReadOnlySpan<char> Write(Span<char> room, int level, string name)
    {
        "LV ".CopyTo(room);
        level.TryFormat(room[3..], out int n, default, CultureInfo.InvariantCulture);
        n += 3;
        room[n++] = '\n';
        name.CopyTo(room[n..]);
        return room[..(n + name.Length)];
    }

    // A crowd's labels change every few frames: the label takes the characters, and no string is made.
    private void SetText()
    {
        if (textLabel == null || snakeStateManager == null) return;
        int level = (int)snakeStateManager.currentSnakeLevel;
        string name = snakeStateManager.name ?? "";
        if (level == shownLevel && ReferenceEquals(name, shownName)) return;
        shownLevel = level;
        shownName = name;
        int length = LengthFor(name);
        Span<char> room = length <= 256 ? stackalloc char[256] : new char[length];
        textLabel.SetText(Write(room, level, name));
    }

    // The same mean of the scale's axes by which the label's line height grows.
    private float SnakeScale()
    {
        var s = Entity.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }
}
