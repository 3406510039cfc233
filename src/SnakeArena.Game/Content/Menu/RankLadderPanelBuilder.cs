using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Content;

/// <summary>
/// The rank ladder panel the menu's leaderboards control opens: the balances, the two rivals
/// and the player in ladder order, the rank to aim for and the reward button. Its manager sits
/// on an entity of its own that is active from the scene's first frame, so the ladder is worked
/// out (and reached steps unlocked) when the scene loads, not when the panel first opens.
/// </summary>
public static class RankLadderPanelBuilder
{
    public const string PanelName = "LeaderboardsPanel";
    public const string ManagerName = nameof(UniversalLeaderboardManager);
    public const string CoinLabelName = "LadderCoin";
    public const string DiamondLabelName = "LadderDiamond";
    public const string RewardButtonName = "RewardButton";

    /// <summary>The string table's key of the name column's heading.</summary>
    public const string NameColumnKey = "NameColumn";

    /// <summary>What the reward button and target show when every step's reward has been collected.</summary>
    public const string AllCollectedCaption = "已全部领取";

    public static readonly Vector2 CardSize = new(660, 580);
    private static readonly Vector2 RowSize = new(600, 70);
    private const float RankX = 24, NameX = 170, ScoreX = 400;

    public static Entity Build(Entity canvas, Action close)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(close);
        var panel = MenuWidgets.Backdrop(canvas, PanelName);
        var card = MenuWidgets.Card(panel, CardSize);
        MenuWidgets.Title(card, "排行榜", 260);
        MenuWidgets.CloseCross(card, close);

        MenuWidgets.Pill(card, CoinLabelName, MenuWidgets.TopLeft, new Vector2(20, -24), new Vector2(150, 48), MenuWidgets.CoinPicture, "0");
        MenuWidgets.Pill(card, DiamondLabelName, MenuWidgets.TopLeft, new Vector2(20, -80), new Vector2(150, 48), MenuWidgets.DiamondPicture, "0");

        var ladder = new Entity(ManagerName).AddComponent<UniversalLeaderboardManager>();

        var header = UiFactory.Element(card, "Header", MenuWidgets.Top, new Vector2(RowSize.X, 36), new Vector2(0, -140));
        HeaderLabel(header, "排名", RankX, 130);
        // "玩家" alone is the player's own name ("You"); the column heading has a key of its own.
        HeaderLabel(header, "玩家", NameX, 220).Entity.AddComponent<LocalizationText>().key = NameColumnKey;
        HeaderLabel(header, "最高分", ScoreX, 176);

        (ladder.virtualPlayer1RankText, ladder.virtualPlayer1NameText, ladder.virtualPlayer1ScoreText) =
            Row(card, "VirtualPlayer1", -180, MenuStyle.TileBack, Palette.Title);
        (ladder.virtualPlayer2RankText, ladder.virtualPlayer2NameText, ladder.virtualPlayer2ScoreText) =
            Row(card, "VirtualPlayer2", -258, MenuStyle.TileBack, Palette.Title);
        var (rank, name, score) = Row(card, "Player", -336, MenuStyle.TileHighlight, MenuStyle.Accent);
        name.Content = Snake.SnakeStateManager.PlayerName;
        ladder.playerRankText = rank;
        ladder.playerScoreText = score;

        ladder.rewardtargetLevelText = UiFactory.Label(card, "TargetText", UniversalLeaderboardManager.TopTarget, 28, MenuStyle.Muted,
            TextAlignment.MiddleCenter, new Vector2(0, 0), new Vector2(260, 96), new Vector2(40, 36));

        var reward = UiFactory.Button(card, RewardButtonName, AllCollectedCaption, new Vector2(1, 0), new Vector2(280, 88), new Vector2(-40, 40), 34);
        var icon = UiFactory.Element(reward.Entity, "Coin", MenuWidgets.Left, new Vector2(28, 28), new Vector2(20, 0));
        MenuWidgets.CoinPicture(icon, 28);
        var captionRect = RectTransform.Of(reward.Entity.FindChild("Text")!);
        captionRect.SizeDelta = new Vector2(280 - 64, 88);
        captionRect.SetAnchors(MenuWidgets.Right, MenuWidgets.Right);
        captionRect.Pivot = MenuWidgets.Right;
        captionRect.AnchoredPosition = new Vector2(-12, 0);
        reward.Interactable = false;
        UsableLook.Attach(reward);
        ladder.rewardButton = reward;
        ladder.rewardButtonText = reward.Entity.FindChild("Text")!.GetComponent<Text>();
        return panel;
    }

    /// <summary>The panel's coin and diamond balance labels, for the upgrade manager to keep up to date.</summary>
    public static (Text? Coin, Text? Diamond) BalanceLabels(Entity panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return (Value(panel, CoinLabelName), Value(panel, DiamondLabelName));
    }

    private static Text? Value(Entity panel, string pill) => panel.FindChild(pill)?.FindChild("Value")?.GetComponent<Text>();

    private static Text HeaderLabel(Entity header, string text, float x, float width) =>
        UiFactory.Label(header, text, text, 24, MenuStyle.Muted, TextAlignment.MiddleLeft, MenuWidgets.Left, new Vector2(width, 36), new Vector2(x, 0));

    private static (Text Rank, Text Name, Text Score) Row(Entity card, string name, float y, Color back, Color text)
    {
        var row = UiFactory.Panel(card, name, back, MenuWidgets.Top, RowSize, new Vector2(0, y));
        row.RaycastTarget = false;
        var rank = UiFactory.Label(row.Entity, "Rank", "", 34, text, TextAlignment.MiddleLeft, MenuWidgets.Left, new Vector2(140, RowSize.Y), new Vector2(RankX, 0));
        rank.Bold = true;
        var who = UiFactory.Label(row.Entity, "Name", "", 30, text, TextAlignment.MiddleLeft, MenuWidgets.Left, new Vector2(220, RowSize.Y), new Vector2(NameX, 0));
        var score = UiFactory.Label(row.Entity, "Score", "", 30, text, TextAlignment.MiddleLeft, MenuWidgets.Left, new Vector2(180, RowSize.Y), new Vector2(ScoreX, 0));
        return (rank, who, score);
    }
}
