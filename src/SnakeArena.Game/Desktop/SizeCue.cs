using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// Beside a computer snake's level label, what its size means for the player: the label is
/// tinted red when the snake is larger, white when equal, green when smaller, and a marker
/// (▲ larger, ▼ smaller, = equal) stands after the level, so the cue does not rest on colour
/// alone. Levels are compared as they are, with no tolerance, as the fight rules compare them.
/// </summary>
public sealed class SizeCue : Component
{
    public const string Up = "▲";
    public const string Down = "▼";
    public const string Same = "=";

    public static readonly Color LargerTint = Color.FromHex("#FF6B6B");
    public static readonly Color EqualTint = Color.White;
    public static readonly Color SmallerTint = Color.FromHex("#7CF29A");

    /// <summary>Advance of a digit, of "LV " and the gap before the marker, in line heights of the label's font.</summary>
    private const float DigitWidth = 0.64f, PrefixWidth = 1.56f, Gap = 0.5f;

    /// <summary>The label's first line stands this many line heights above its centre.</summary>
    private const float FirstLineRise = 0.6f;

    /// <summary>Up the screen of the match camera (70° down) in world axes.</summary>
    private static readonly Vector3 ScreenUp = new(0f, MathF.Cos(70f * MathF.PI / 180f), MathF.Sin(70f * MathF.PI / 180f));

    public SnakeStateManager? snakeStateManager;
    public LevelText? levelText;
    public TextLabel3D? marker;

    public SizeStanding Standing { get; private set; }

    /// <summary>The standing of a snake of <paramref name="level"/> against a player of <paramref name="playerLevel"/>.</summary>
    public static SizeStanding Compare(float level, float playerLevel) =>
        level > playerLevel ? SizeStanding.Larger : level < playerLevel ? SizeStanding.Smaller : SizeStanding.Equal;

    public static (Color Tint, string Marker) Look(SizeStanding standing) => standing switch
    {
        SizeStanding.Larger => (LargerTint, Up),
        SizeStanding.Smaller => (SmallerTint, Down),
        SizeStanding.Equal => (EqualTint, Same),
        _ => (EqualTint, ""),
    };

    protected override void Start()
    {
        snakeStateManager ??= GetComponentInParent<SnakeStateManager>();
        marker ??= GetComponent<TextLabel3D>();
        if (levelText == null && Entity.Parent != null)
            foreach (var sibling in Entity.Parent.Children)
                if (sibling.GetComponent<LevelText>() is { } found) levelText = found;
        // The player's own head never shows a cue: its marker leaves the drawing altogether.
        if (IsPlayers() && marker != null) marker.Enabled = false;
    }

    protected override void LateUpdate()
    {
        var standing = SizeStanding.None;
        var player = GameManager.instance?.playerSnakeStateManager;
        if (snakeStateManager != null && player is { IsDestroyed: false } && player != snakeStateManager && !IsPlayers())
            standing = Compare(snakeStateManager.currentSnakeLevel, player.currentSnakeLevel);

        var label = levelText?.textLabel;
        if (standing != Standing)
        {
            Standing = standing;
            var (tint, text) = Look(standing);
            if (label != null) label.Color = tint;
            if (marker != null)
            {
                marker.Text = text;
                marker.Color = tint;
            }
        }
        if (marker != null && label != null && standing != SizeStanding.None) Place(marker, label);
    }

    // The head's root carries the player's tag; the player's own label gets no cue.
    private bool IsPlayers() => Entity.Parent?.Parent is { } root && root.CompareTag(Tags.Player);

    /// <summary>After the label's first line: its width grows with the digits of the level.</summary>
    private void Place(TextLabel3D cue, TextLabel3D label)
    {
        int level = (int)(snakeStateManager?.currentSnakeLevel ?? 0);
        int digits = level < 0 ? 2 : 1;
        for (int v = Math.Abs(level); v >= 10; v /= 10) digits++;
        float em = label.WorldFontSize;
        float halfLine = (PrefixWidth + digits * DigitWidth) / 2f;
        cue.FontSize = label.FontSize;
        cue.OutlineColor = label.OutlineColor;
        cue.OutlineWidth = label.OutlineWidth;
        cue.Offset = label.WorldPosition - Entity.Position + new Vector3((halfLine + Gap) * em, 0, 0) + ScreenUp * (FirstLineRise * em);
    }
}
