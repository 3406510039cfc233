using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Content;

/// <summary>
/// The match flow's part of the "Game" scene: the host SDK bridge (kept for the whole run),
/// the match controller with the menu's start control, the panel manager, and the panels it
/// opens on a canvas above the menu and the match: the revival offer, the game-over panel with
/// the room for the end-of-match table, and the leaderboards, settings and reward panels.
/// Every panel is hidden when the scene loads.
/// </summary>
public static class MatchFlowContent
{
    public const string BridgeName = RewardNode.ReceiverName;
    public const string PanelCanvasName = "PanelCanvas";
    public const string ResurrectionPanelName = "ResurrectionPanel";
    public const string GameOverPanelName = "GameOverPanel";
    public const string GameOverTableName = "GameOverTable";
    public const string LeaderboardsPanelName = "LeaderboardsPanel";
    public const string SettingPanelName = "SettingPanel";
    public const string RewardPanelName = "RewardPanel";

    // The names the leaderboard looks for under the game-over panel.
    public const string RankingLabelName = "RankingText";
    public const string LevelLabelName = "LevelText";
    public const string CoinsLabelName = "CoinsText";
    public const string BestLabelName = "BestText";

    /// <summary>Rows of the end-of-match table and the height of each, in reference pixels.</summary>
    public const int TableRows = 7;
    public const float TableRowHeight = 44f;

    private static readonly Color NewBest = Color.FromHex("#FF8FA3");
    private static readonly Color TrackBack = Color.FromHex("#0E1530");
    private static readonly Color FillFace = Color.FromHex("#FF6B6B");

    public static void Build(GameHost host, GameSceneParts scene)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(scene);
        EnsureRunServices(host);

        var match = new Entity(nameof(GameManager)).AddComponent<GameManager>();
        match.spawnRadius = ArenaBounds.Of(host).SpawnRadius;
        var ui = new Entity(nameof(UIManager)).AddComponent<UIManager>();

        // The start control belongs to the match controller from now on.
        scene.StartButton.OnClick.RemoveAllListeners();
        scene.StartButton.OnClick.AddListener(match.GameStart);
        AddMenuButtons(scene.MainCanvas, ui);

        var canvas = UiFactory.Canvas(PanelCanvasName, 20).Entity;
        ui.resurrectionPanel = BuildResurrectionPanel(canvas, match);
        ui.gameOverPanel = BuildGameOverPanel(canvas, match, out var table);
        ui.leaderboardsPanel = RankLadderPanelBuilder.Build(canvas, () => ui.OpenOrCloseLeaderboards(false));
        ui.settingPanel = BuildPlainPanel(canvas, SettingPanelName, "设置", () => ui.OpenOrCloseSettingPanel(false));
        SettingsPanelContent.AddSwitches(ui.settingPanel, ui.settingPanel.FindChild("CardEdge")!.FindChild("Card")!);
        ui.rewardPanel = BuildRewardPanel(canvas, ui, out var confirm);
        ui.getRewardyes = confirm;

        scene.GameOverPanel = ui.gameOverPanel;
        scene.GameOverTable = table;

        foreach (var panel in new[] { ui.resurrectionPanel, ui.gameOverPanel, ui.leaderboardsPanel, ui.settingPanel, ui.rewardPanel })
            panel.SetActive(false);
    }

    /// <summary>
    /// The components that live for the whole run, made at the first load of the scene: the
    /// host SDK bridge with its reward receiver, and, while the start-up does not make them,
    /// the resource catalogue and the preferences manager. Later loads find them and add none.
    /// </summary>
    internal static void EnsureRunServices(GameHost host)
    {
        if (RewardNode.instance == null)
        {
            var bridge = new Entity(BridgeName);
            bridge.AddComponent<Constant>();
            bridge.AddComponent<RewardNode>();
        }
        if (host.FindObjectOfType<ResourcesManager>() == null)
            new Entity(nameof(ResourcesManager)).AddComponent<ResourcesManager>();
        if (host.FindObjectOfType<PlayerPrefsManager>() == null)
            new Entity(nameof(PlayerPrefsManager)).AddComponent<PlayerPrefsManager>();
    }

    /// <summary>Leaderboards and settings on either side of the start control.</summary>
    private static void AddMenuButtons(Entity menu, UIManager ui)
    {
        // The start control is 96 high with its bottom 110 up: these sit on its middle line.
        var boards = UiFactory.Button(menu, "LeaderboardsButton", "排行榜", new Vector2(0.5f, 0f), new Vector2(220, 76), new Vector2(-320, 120), 32);
        MenuWidgets.Restyle(boards, MenuStyle.SecondaryFace, MenuStyle.SecondaryText);
        boards.OnClick.AddListener(() => ui.OpenOrCloseLeaderboards(true));
        var settings = UiFactory.Button(menu, "SettingsButton", "设置", new Vector2(0.5f, 0f), new Vector2(220, 76), new Vector2(320, 120), 32);
        MenuWidgets.Restyle(settings, MenuStyle.SecondaryFace, MenuStyle.SecondaryText);
        settings.OnClick.AddListener(() => ui.OpenOrCloseSettingPanel(true));
    }

    /// <summary>The revival offer: title, the seconds left over a bar that fills as they run out, accept and decline.</summary>
    private static Entity BuildResurrectionPanel(Entity canvas, GameManager match)
    {
        var panel = MenuWidgets.Backdrop(canvas, ResurrectionPanelName);
        var card = MenuWidgets.Card(panel, new Vector2(600, 420));

        Title(card, "复活机会");
        // Room for two lines: the English offer is twice as long as the Chinese.
        UiFactory.Label(card, "Hint", "观看一段视频，立即原地复活", 24, MenuStyle.Muted, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(540, 56), new Vector2(0, -96)).Wrap = true;

        var seconds = UiFactory.Label(card, "CountdownText", "5", 96, MenuStyle.Accent, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(0, -2));
        seconds.Bold = true;

        var track = UiFactory.Panel(card, "CountdownTrack", TrackBack, new Vector2(0.5f, 0.5f), new Vector2(460, 26), new Vector2(0, -70));
        track.RaycastTarget = false;
        var fill = UiFactory.Panel(track.Entity, "CountdownFill", FillFace, new Vector2(0.5f, 0.5f), new Vector2(448, 14), Vector2.Zero);
        fill.RaycastTarget = false;
        fill.ImageType = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;

        var accept = UiFactory.Button(card, "ResurrectionButton", "看视频复活", new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(-100, 36), 32);
        accept.OnClick.AddListener(match.Resurrection);
        var decline = UiFactory.Button(card, "NoResurrectionButton", "放弃", new Vector2(0.5f, 0f), new Vector2(180, 84), new Vector2(160, 36), 30);
        MenuWidgets.Restyle(decline, MenuStyle.QuietFace, MenuStyle.QuietText);
        decline.OnClick.AddListener(match.NoResurrection);

        var countdown = panel.AddComponent<ResurrectionPanel>();
        countdown.fillImage = fill;
        countdown.countdownText = seconds;
        return panel;
    }

    /// <summary>
    /// The end of the match: title; the player's rank, level, the coins paid and the best score
    /// in a row of four; the room for the table; restart.
    /// </summary>
    private static Entity BuildGameOverPanel(Entity canvas, GameManager match, out Entity table)
    {
        var panel = MenuWidgets.Backdrop(canvas, GameOverPanelName);
        float tableHeight = TableRows * TableRowHeight;
        var card = MenuWidgets.Card(panel, new Vector2(720, 660));

        Title(card, "游戏结束");

        Stat(card, "RankingStat", "本局排名", RankingLabelName, "No.1", -255);
        Stat(card, "LevelStat", "本局等级", LevelLabelName, "0", -85);
        var coins = Stat(card, "CoinStat", "获得金币", CoinsLabelName, "+0", 85);
        var best = Stat(card, "BestStat", GameOverSummary.BestCaption, BestLabelName, "0", 255);

        var summary = panel.AddComponent<GameOverSummary>();
        summary.coinsText = coins.Value;
        summary.bestText = best.Value;
        summary.bestCaptionText = best.Caption;
        summary.captionColor = MenuStyle.Muted;
        summary.newBestColor = NewBest;

        table = UiFactory.Element(card, GameOverTableName, new Vector2(0.5f, 1f), new Vector2(600, tableHeight), new Vector2(0, -210));

        var restart = UiFactory.Button(card, "RestartButton", "再来一局", new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 26), 36);
        restart.OnClick.AddListener(match.Restart);
        return panel;
    }

    /// <summary>A caption over a large value, centred at <paramref name="x"/> from the card's middle, under the title.</summary>
    private static (Text Caption, Text Value) Stat(Entity card, string name, string caption, string valueName, string value, float x)
    {
        var box = UiFactory.Element(card, name, new Vector2(0.5f, 1f), new Vector2(170, 100), new Vector2(x, -96));
        var captionText = UiFactory.Label(box, "Caption", caption, 22, MenuStyle.Muted, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(170, 32), Vector2.Zero);
        var label = UiFactory.Label(box, valueName, value, 46, MenuStyle.Accent, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0f), new Vector2(170, 62), Vector2.Zero);
        label.Bold = true;
        return (captionText, label);
    }

    /// <summary>A panel whose own content comes later: its title and a close control.</summary>
    private static Entity BuildPlainPanel(Entity canvas, string name, string title, Action close)
    {
        var panel = MenuWidgets.Backdrop(canvas, name);
        var card = MenuWidgets.Card(panel, new Vector2(600, 420));
        Title(card, title);
        UiFactory.Label(card, "Body", "敬请期待", 30, MenuStyle.Muted, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(540, 60), new Vector2(0, 10));
        var closeButton = UiFactory.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(220, 80), new Vector2(0, 36), 32);
        MenuWidgets.Restyle(closeButton, MenuStyle.QuietFace, MenuStyle.QuietText);
        closeButton.OnClick.AddListener(close);
        return panel;
    }

    /// <summary>The reward offer the upgrades open; they put the video request on its confirm control each time.</summary>
    private static Entity BuildRewardPanel(Entity canvas, UIManager ui, out Button confirm)
    {
        var panel = MenuWidgets.Backdrop(canvas, RewardPanelName);
        var card = MenuWidgets.Card(panel, new Vector2(600, 420));
        Title(card, "免费奖励");
        UiFactory.Label(card, "Body", "观看一段视频即可领取", 28, MenuStyle.Muted, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(540, 64), new Vector2(0, 10)).Wrap = true;
        confirm = UiFactory.Button(card, "GetRewardYes", "观看视频", new Vector2(0.5f, 0f), new Vector2(260, 84), new Vector2(-90, 36), 34);
        var closeButton = UiFactory.Button(card, "CloseButton", "关闭", new Vector2(0.5f, 0f), new Vector2(170, 84), new Vector2(150, 36), 32);
        MenuWidgets.Restyle(closeButton, MenuStyle.QuietFace, MenuStyle.QuietText);
        closeButton.OnClick.AddListener(() => ui.OpenOrCloseRewardPanel(false));
        return panel;
    }

    // ---- Building blocks ---------------------------------------------------------------------

    private static void Title(Entity card, string text)
    {
        var title = UiFactory.Label(card, "Title", text, 50, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(540, 64), new Vector2(0, -20));
        title.Bold = true;
    }
}
