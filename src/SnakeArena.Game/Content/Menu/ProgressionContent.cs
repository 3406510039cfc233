using SnakeArena.Engine;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Content;

/// <summary>
/// What the menu holds between matches: the upgrades with the balances, the rewarded video for
/// coins, the unlock-key panel, the balances on the rank ladder, and Esc closing the panel on top.
/// Built after the match flow's part, whose panel manager and panel canvas it uses.
/// </summary>
public static class ProgressionContent
{
    /// <summary>Coins the menu's rewarded video pays.</summary>
    public const int FreeCoins = 500;

    /// <summary>The menu's control that opens the rank ladder (made by the match flow's part).</summary>
    public const string LadderButtonName = "LeaderboardsButton";

    public const string BadgeName = "RewardBadge";

    public static void Build(GameHost host, GameSceneParts scene)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(scene);
        // Components wake once the scene is built, so the panel manager is found, not asked for.
        var ui = host.FindObjectOfType<UIManager>();
        var canvas = ui?.rewardPanel?.Parent;
        if (ui == null || canvas == null)
        {
            Log.Error("The menu's upgrades need the match flow's panel manager and its panel canvas; the scene has neither.");
            return;
        }

        var upgrades = new Entity(nameof(InitialLevelManager)).AddComponent<InitialLevelManager>();
        UpgradePanelBuilder.Build(scene.MainCanvas, upgrades);

        Entity? keyPanel = null;
        var keys = UnlockKeyPanelBuilder.Build(canvas, () => ui.OpenOrClosePanel(keyPanel!, false));
        keyPanel = keys.ShowRewardPanel!;
        MenuSideBuilder.Build(scene.MainCanvas, upgrades, keys, FreeCoins, () => ui.OpenOrClosePanel(keyPanel, true));
        keyPanel.SetActive(false);

        if (ui.leaderboardsPanel is { } ladder)
        {
            (upgrades.leaderboardCoin, upgrades.leaderboardDiamond) = RankLadderPanelBuilder.BalanceLabels(ladder);
            if (scene.MainCanvas.FindChild(LadderButtonName) is { } opener && ladder.FindChild(RankLadderPanelBuilder.RewardButtonName)?.GetComponent<Button>() is { } collect)
                AddBadge(opener, collect);
        }

        // The back key closes the panel on top; it goes through the panel manager, which reports the closing.
        if (ui.leaderboardsPanel is { } boards) ClosesOnEscape.Mark(boards, () => ui.OpenOrCloseLeaderboards(false));
        if (ui.settingPanel is { } settings) ClosesOnEscape.Mark(settings, () => ui.OpenOrCloseSettingPanel(false));
        if (ui.rewardPanel is { } reward) ClosesOnEscape.Mark(reward, () => ui.OpenOrCloseRewardPanel(false));
        ClosesOnEscape.Mark(keyPanel, () => ui.OpenOrClosePanel(keyPanel, false));
    }

    /// <summary>A red dot in the opener's top right corner while the ladder's reward button can be pressed.</summary>
    private static void AddBadge(Entity opener, Button reward)
    {
        var dot = UiFactory.Panel(opener, BadgeName, MenuStyle.Badge, MenuWidgets.TopRight, new System.Numerics.Vector2(22, 22), new System.Numerics.Vector2(-8, -8));
        dot.RaycastTarget = false;
        var centre = UiFactory.Panel(dot.Entity, "Shine", Palette.Title, MenuWidgets.Middle, new System.Numerics.Vector2(8, 8), System.Numerics.Vector2.Zero);
        centre.RaycastTarget = false;
        dot.Entity.SetActive(false);
        var badge = opener.AddComponent<RewardBadge>();
        badge.watched = reward;
        badge.dot = dot.Entity;
    }
}
