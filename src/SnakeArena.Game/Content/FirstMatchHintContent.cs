using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;

namespace SnakeArena.Game.Content;

/// <summary>The first match's hint on the match canvas: a card in the bottom left, clear of the snake in the middle.</summary>
public static class FirstMatchHintContent
{
    public const string Name = "FirstMatchHint";
    public const string PanelName = "HintPanel";

    private static readonly Color CardBack = Color.FromHex("#1B2540EE");
    private static readonly Color Edge = Color.FromHex("#FFD166");

    public static FirstMatchHint AddTo(Entity gameCanvas)
    {
        ArgumentNullException.ThrowIfNull(gameCanvas);
        var holder = UiFactory.Element(gameCanvas, Name, new Vector2(0f, 0f), new Vector2(620, 150), new Vector2(24, 24));
        var panel = UiFactory.Panel(holder, PanelName, Edge, new Vector2(0.5f, 0.5f), new Vector2(620, 150), Vector2.Zero);
        panel.RaycastTarget = false; // the first press goes to the joystick and ends the hint
        var card = UiFactory.Panel(panel.Entity, "Card", CardBack, new Vector2(0.5f, 0.5f), new Vector2(612, 142), Vector2.Zero);
        card.RaycastTarget = false;
        var label = UiFactory.Label(card.Entity, "Text", FirstMatchHint.ChineseText, 26, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(580, 130), Vector2.Zero);
        label.LineSpacing = 1.1f;

        var hint = holder.AddComponent<FirstMatchHint>();
        hint.panel = panel.Entity;
        hint.label = label;
        panel.Entity.SetActive(false);
        return hint;
    }
}
