/*
 * Switches UIManager's panels in a loaded scene and reads two things: whether the panel entity is
 * active, and which state numbers reached the recording host SDK. Loading the scene already
 * reports MatchSceneCreated, so tests either clear the recorded calls before comparing or expect
 * that entry first. Panel turns a name from the test data into the panel and the method that
 * switches it.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Tests.Match;

/// <summary>The panels the panel manager opens and the screen states it reports to the host SDK.</summary>
public sealed class UIManagerTests
{
    [Fact]
    public void Every_panel_is_hidden_when_the_scene_loads()
    {
        using var scene = new MatchFlowScene();
        var ui = scene.Ui;
        foreach (var panel in new[] { ui.leaderboardsPanel, ui.settingPanel, ui.rewardPanel, ui.gameOverPanel, ui.resurrectionPanel })
        {
            Assert.NotNull(panel);
            Assert.False(panel!.ActiveSelf);
        }
        Assert.True(ui.getRewardyes!.Entity.IsChildOf(ui.rewardPanel!));
    }

    /// <summary>
    /// Rows hold names and not panels, because a panel exists only once a test has loaded its
    /// scene; Panel looks the name up then.
    /// </summary>
    public static TheoryData<string, int> ReportingPanels => new()
    {
        { "leaderboards", HostStates.Leaderboards },
        { "settings", HostStates.Settings },
        { "reward", HostStates.RewardOffer },
        { "revival", HostStates.RevivalOffer },
    };

    [Theory]
    [MemberData(nameof(ReportingPanels))]
    public void Opening_reports_the_panels_state_every_time_and_closing_reports_nothing(string which, int code)
    {
        using var scene = new MatchFlowScene();
        var (panel, switchIt) = Panel(scene.Ui, which);
        scene.Sdk.ClearCalls();

        switchIt(true);
        Assert.True(panel.ActiveSelf);
        // Opening a panel that is already open reports again, so two openings and one closing
        // leave the code twice.
        switchIt(true);
        switchIt(false);
        Assert.False(panel.ActiveSelf);

        Assert.Equal(new[] { code, code }, scene.States);
    }

    [Fact]
    public void The_game_over_panel_and_any_other_panel_open_without_a_report()
    {
        using var scene = new MatchFlowScene();
        scene.Sdk.ClearCalls();
        scene.Ui.OpenOrCloseGameOverPanel(true);
        Assert.True(scene.Ui.gameOverPanel!.ActiveSelf);
        // The general switch shows the settings panel without the report that
        // OpenOrCloseSettingPanel makes for the same panel.
        scene.Ui.OpenOrClosePanel(scene.Ui.settingPanel!, true);
        Assert.True(scene.Ui.settingPanel!.ActiveSelf);
        Assert.Empty(scene.States);
    }

    [Theory]
    [InlineData("LeaderboardsButton", "leaderboards", HostStates.Leaderboards)]
    [InlineData("SettingsButton", "settings", HostStates.Settings)]
    public void The_menus_buttons_open_their_panels_and_the_panels_close_control_shuts_them(string button, string which, int code)
    {
        using var scene = new MatchFlowScene();
        var (panel, _) = Panel(scene.Ui, which);
        scene.Host.Find(button)!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(panel.ActiveSelf);
        scene.Press(panel, "CloseButton");
        Assert.False(panel.ActiveSelf);
        // One entry comes from the scene's creation and one from the opening; a third would mean
        // that CloseButton reported something.
        Assert.Equal(new[] { HostStates.MatchSceneCreated, code }, scene.States);
    }

    [Fact]
    public void A_missing_panel_is_reported_in_the_log_and_nothing_else_happens()
    {
        using var scene = new MatchFlowScene();
        scene.Sdk.ClearCalls();
        // The field is cleared after loading, and the call must then log one error and not throw.
        scene.Ui.settingPanel = null;
        scene.Ui.OpenOrCloseSettingPanel(true);
        Assert.Empty(scene.States);
        Assert.Equal(1, scene.LogCount(LogLevel.Error, "UIManager: settingPanel is not set, so it cannot be opened."));
    }

    [Fact]
    public void A_second_panel_manager_removes_its_own_entity()
    {
        using var scene = new MatchFlowScene();
        var first = scene.Ui;
        var second = new Entity("UIManager").AddComponent<UIManager>();
        // The duplicate is checked after a tick, and instance must still point to the first
        // manager.
        scene.Host.Tick();
        Assert.True(second.Entity.IsDestroyed);
        Assert.Same(first, UIManager.instance);
    }

    /// <summary>
    /// An unknown name throws, so a mistyped row fails at once.
    /// </summary>
    private static (Entity Panel, Action<bool> Switch) Panel(UIManager ui, string which) => which switch
    {
        "leaderboards" => (ui.leaderboardsPanel!, ui.OpenOrCloseLeaderboards),
        "settings" => (ui.settingPanel!, ui.OpenOrCloseSettingPanel),
        "reward" => (ui.rewardPanel!, ui.OpenOrCloseRewardPanel),
        "revival" => (ui.resurrectionPanel!, ui.OpenOrCloseResurrectionPanel),
        _ => throw new ArgumentOutOfRangeException(nameof(which), which, "Not a panel of the scene."),
    };
}
