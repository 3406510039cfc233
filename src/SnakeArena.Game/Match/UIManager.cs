using SnakeArena.Engine;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Match;

/// <summary>
/// Opens and closes the game scene's panels. Opening a panel first tells the host SDK which
/// screen is about to show (closing tells it nothing), so the device side can react to it;
/// opening an open panel tells it again.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The scene's live panel manager, or null.</summary>
    public static UIManager? instance => Singletons.Of<UIManager>();

    public Entity? leaderboardsPanel;
    public Entity? settingPanel;

    /// <summary>The reward offer the upgrades open.</summary>
    public Entity? rewardPanel;

    /// <summary>The game-over panel; the match controller also opens and closes it.</summary>
    public Entity? gameOverPanel;

    /// <summary>The revival offer, carrying a <see cref="ResurrectionPanel"/>.</summary>
    public Entity? resurrectionPanel;

    /// <summary>The reward offer's confirm button; the upgrades replace its click actions each time they open the offer.</summary>
    public Button? getRewardyes;

    protected override void Awake() => Host.Singletons.Claim(this);

    public void OpenOrCloseLeaderboards(bool OpenOrClose) =>
        Switch(leaderboardsPanel, nameof(leaderboardsPanel), OpenOrClose, HostStates.Leaderboards);

    public void OpenOrCloseSettingPanel(bool OpenOrClose) =>
        Switch(settingPanel, nameof(settingPanel), OpenOrClose, HostStates.Settings);

    public void OpenOrCloseRewardPanel(bool OpenOrClose) =>
        Switch(rewardPanel, nameof(rewardPanel), OpenOrClose, HostStates.RewardOffer);

    public void OpenOrCloseResurrectionPanel(bool OpenOrClose) =>
        Switch(resurrectionPanel, nameof(resurrectionPanel), OpenOrClose, HostStates.RevivalOffer);

    public void OpenOrCloseGameOverPanel(bool OpenOrClose) =>
        Switch(gameOverPanel, nameof(gameOverPanel), OpenOrClose, stateCode: null);

    /// <summary>Shows or hides any panel; nothing is reported to the host SDK.</summary>
    public void OpenOrClosePanel(Entity Panel, bool OpenOrClose) =>
        Switch(Panel, "the given panel", OpenOrClose, stateCode: null);

    private void Switch(Entity? panel, string field, bool open, int? stateCode)
    {
        if (panel == null || panel.IsDestroyed)
        {
            Log.Error($"UIManager: {field} is not set, so it cannot be {(open ? "opened" : "closed")}.");
            return;
        }
        if (open && stateCode is int code)
        {
            var bridge = Constant.instance;
            if (bridge != null) bridge.changeState(code);
            else Log.Warning($"UIManager: no host bridge (Constant) is running; state {code} is not reported.");
        }
        panel.SetActive(open);
    }
}
