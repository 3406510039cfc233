/*
 * Checks that a pause freezes a match exactly and that the back key deals with one panel per
 * press. The tests fetch the PauseMenu from the desktop canvas, drive it by calls, keys or its
 * buttons, and read the host's pause state and the panels. The exact freeze is proved with
 * Snapshot records: two runs from the same seed must give equal ones, provided that both make the
 * same calls and run the same number of unpaused ticks.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Match;
using SnakeArena.Game.Tests.Match;

namespace SnakeArena.Game.Tests.Desktop;

/// <summary>The pause freezes the whole match on one tick and the back key walks the panels.</summary>
public sealed class PauseMenuTests
{
    /// <summary>
    /// Record equality compares the whole state in one assertion. The heads are joined into one
    /// string because a list or array member would be compared by reference.
    /// </summary>
    private sealed record Snapshot(long Frame, double GameTime, double RealTime, string Clock, float Revival, string Heads);

    /// <summary>
    /// The R format writes a float so that it reads back unchanged, so comparing the strings is as
    /// strict as comparing the positions. The order in which the heads are found is part of the
    /// comparison too.
    /// </summary>
    private static Snapshot Take(MatchFlowScene scene) => new(
        scene.Host.Time.FrameCount, scene.Host.Time.GameTimePrecise, scene.Host.Time.RealTimePrecise, scene.Clock,
        scene.Revival.currentTime,
        string.Join(";", scene.Host.FindAllWithTag("SnakeHead").Select(h => $"{h.Root.Name}@{h.Position.X:R},{h.Position.Z:R}")));

    /// <summary>
    /// Looked up on each call, so that after a restart or a return to the menu a test gets the
    /// PauseMenu of the scene now loaded.
    /// </summary>
    private static PauseMenu Menu(MatchFlowScene scene) => scene.Host.Find(DesktopContent.CanvasName)!.GetComponent<PauseMenu>()!;

    [Fact]
    public void A_paused_match_stands_still_and_goes_on_from_the_very_tick_it_stopped_at()
    {
        // The same seeded match twice: straight through, and with a long pause in the middle.
        Snapshot straight;
        // This scene is disposed before the second is built, so the two runs never overlap on the
        // static GameManager.instance.
        using (var scene = new MatchFlowScene(seed: 5))
        {
            scene.PressStart();
            scene.Host.RunTicks(400);
            straight = Take(scene);
        }

        using (var scene = new MatchFlowScene(seed: 5))
        {
            scene.PressStart();
            scene.Host.RunTicks(150);
            Menu(scene).PauseMatch();
            var atPause = Take(scene);
            Assert.True(scene.Host.Pause.IsPaused);
            Assert.True(Menu(scene).pausePanel!.ActiveInHierarchy);

            // The host goes on ticking during a pause but counts those ticks as skipped: 600 run,
            // 600 skipped, and the match's own frame count stays put.
            scene.Host.RunTicks(600);
            Assert.Equal(atPause, Take(scene)); // clock, game and real time, frame count, every snake
            Assert.Equal(600, scene.Host.Pause.SkippedTicks);

            Menu(scene).ResumeMatch();
            Assert.False(Menu(scene).pausePanel!.ActiveInHierarchy);
            // The 150 ticks before the pause and these 250 make up the 400 of the straight run; if
            // one count changes, the others must follow.
            scene.Host.RunTicks(250);
            Assert.Equal(straight, Take(scene));
        }
    }

    [Fact]
    public void Esc_pauses_a_match_and_resumes_it_while_the_match_stands_still()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(10);

        scene.PressKey(Key.Escape);
        Assert.True(scene.Host.Pause.IsPaused);
        long frame = scene.Host.Time.FrameCount;

        scene.PressKey(Key.Escape); // read on the paused ticks
        Assert.False(scene.Host.Pause.IsPaused);
        Assert.Equal(frame + 1, scene.Host.Time.FrameCount); // the release tick ran, nothing in between
    }

    /// <summary>
    /// Visits four states in turn: menu, play, revival offer, end. Losing the focus may pause in
    /// the second alone.
    /// </summary>
    [Fact]
    public void Losing_the_focus_pauses_a_match_but_not_the_menu_the_revival_offer_or_the_end()
    {
        using var scene = new MatchFlowScene();
        scene.Host.Pause.ReportFocusLost();
        Assert.False(scene.Host.Pause.IsPaused);

        scene.PressStart();
        scene.Host.Tick();
        scene.Host.Pause.ReportFocusLost();
        Assert.True(scene.Host.Pause.IsPaused);
        // Resuming here is needed for the next check: a pause left over from this step would make
        // IsPaused true whatever the offer did.
        Menu(scene).ResumeMatch();

        scene.EatPlayer();
        scene.Host.Pause.ReportFocusLost();
        Assert.False(scene.Host.Pause.IsPaused); // the offer's countdown is the match's own rule

        // Declining the offer leads to the end of the match, where neither the lost focus nor Esc
        // may pause.
        scene.Press(scene.Ui.resurrectionPanel!, "NoResurrectionButton");
        scene.Host.Pause.ReportFocusLost();
        scene.PressKey(Key.Escape);
        Assert.False(scene.Host.Pause.IsPaused);
    }

    [Fact]
    public void Settings_opened_from_the_pause_close_first_then_the_pause_itself()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.Tick();
        var menu = Menu(scene);
        menu.PauseMatch();
        scene.Press(menu.pausePanel!, "SettingsButton");
        Assert.True(scene.Ui.settingPanel!.ActiveSelf);

        // Were the pause released first, the match would run on behind the open settings.
        menu.Back();
        Assert.False(scene.Ui.settingPanel.ActiveSelf);
        Assert.True(scene.Host.Pause.IsPaused);

        menu.Back();
        Assert.False(scene.Host.Pause.IsPaused);
        Assert.False(menu.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void On_the_menu_Esc_closes_the_panel_on_top_else_asks_before_quitting()
    {
        using var scene = new MatchFlowScene();
        var menu = Menu(scene);
        scene.Ui.OpenOrCloseLeaderboards(true);
        scene.Ui.OpenOrCloseSettingPanel(true);

        // Both panels are open, so this press has to choose one. The next closes the other, the
        // third finds nothing open and raises the quit question, and the fourth withdraws it
        // without quitting.
        scene.PressKey(Key.Escape);
        Assert.False(scene.Ui.settingPanel!.ActiveSelf);
        Assert.True(scene.Ui.leaderboardsPanel!.ActiveSelf);
        scene.PressKey(Key.Escape);
        Assert.False(scene.Ui.leaderboardsPanel.ActiveSelf);
        Assert.False(menu.quitPanel!.ActiveSelf);

        scene.PressKey(Key.Escape);
        Assert.True(menu.quitPanel.ActiveSelf);
        scene.PressKey(Key.Escape);
        Assert.False(menu.quitPanel.ActiveSelf);
        Assert.False(scene.Host.QuitRequested);
        Assert.False(scene.Host.Pause.IsPaused);

        // Opening the question requests nothing by itself; the request comes from pressing
        // QuitButton.
        menu.AskToQuit();
        scene.Press(menu.quitPanel, "QuitButton");
        Assert.True(scene.Host.QuitRequested);
    }

    [Fact]
    public void Back_to_the_menu_stores_nothing_and_restart_starts_a_fresh_match()
    {
        using var scene = new MatchFlowScene();
        // Read before the match begins, so that leaving or restarting it midway can be shown to
        // pay out nothing.
        int coins = scene.Coins;
        scene.PressStart();
        scene.Host.RunTicks(120);
        var menu = Menu(scene);

        menu.PauseMatch();
        scene.Press(menu.pausePanel!, "MenuButton");
        scene.Host.RunTicks(2);
        Assert.False(scene.Host.Pause.IsPaused);
        Assert.False(scene.Match.isGameStart);
        Assert.True(scene.Match.mainCanvas!.ActiveSelf);
        Assert.Equal(coins, scene.Coins);

        scene.PressStart();
        scene.Host.RunTicks(60);
        Menu(scene).PauseMatch();
        scene.Press(Menu(scene).pausePanel!, "RestartButton");
        // The pattern is false while instance is null, so the wait carries on through the reload.
        // No start is pressed here: unlike MenuButton, RestartButton has to begin the match by
        // itself, and within 20 ticks.
        Assert.True(scene.Host.RunUntil(() => GameManager.instance is { isGameStart: true } m && m.isGameOver == false && scene.Clock == "01:19", 20));
        Assert.Equal(coins, scene.Coins);
    }
}
