/*
 * Drives the revival panel tick by tick through MatchFlowScene and reads its text, fill and clock.
 * EatPlayer opens the panel, which counts down from countdownTime and then ends the match as lost.
 * The host runs 60 ticks a second, so the default five seconds take about 300 ticks, and the tick
 * counts in the tests are chosen from that.
 */
using SnakeArena.Engine;

namespace SnakeArena.Game.Tests.Match;

/// <summary>The revival offer's countdown, which runs on real time while game time stands still.</summary>
public sealed class ResurrectionPanelTests
{
    [Fact]
    public void The_offer_counts_5_4_3_2_1_on_real_time_while_game_time_is_frozen_then_ends_the_match_lost()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(10);
        scene.EatPlayer();
        var panel = scene.Revival;
        double gameTime = scene.Host.Time.GameTimePrecise;

        var shown = new List<string>();
        var byTick = new Dictionary<int, string>();
        int ticks = 0;
        // The limit of 400 ticks keeps a panel that never closes from hanging the test. The tick
        // that closes the panel is counted, but its text is not recorded.
        while (!scene.Match.isGameOver && ticks < 400)
        {
            scene.Host.Tick();
            ticks++;
            if (!scene.Ui.resurrectionPanel!.ActiveSelf) break;
            string text = panel.countdownText!.Content;
            byTick[ticks] = text;
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }

        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, shown);
        // Each sample falls in the middle of a second, away from the rounding at its edges: at
        // tick 30, 4.5 seconds are left and the text, rounded up, is 5.
        Assert.Equal(("5", "4", "3", "2", "1"), (byTick[30], byTick[90], byTick[150], byTick[210], byTick[270]));
        // Five seconds of real time at 60 ticks a second, give or take the last tick's rounding.
        Assert.InRange(ticks, 300, 301);
        Assert.Equal(gameTime, scene.Host.Time.GameTimePrecise);
        Assert.Equal(1f, panel.fillImage!.FillAmount);
        Assert.False(panel.isCountingDown);
        Assert.True(scene.Match.isGameOver);
        Assert.False(scene.Match.isWin);
    }

    [Fact]
    public void The_fill_grows_with_the_time_gone()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.EatPlayer();
        scene.Host.Tick();
        Assert.Equal(1f / 300f, scene.Revival.fillImage!.FillAmount, 4);
        scene.Host.RunTicks(149);
        Assert.Equal(0.5f, scene.Revival.fillImage!.FillAmount, 3);
    }

    [Fact]
    public void Closing_and_reopening_the_offer_starts_its_countdown_again_from_the_full_time()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.EatPlayer();
        scene.Host.RunTicks(200);
        // 200 ticks are 3.33 seconds, so 1.67 are left and shown as 2.
        Assert.Equal("2", scene.Revival.countdownText!.Content);

        scene.Ui.OpenOrCloseResurrectionPanel(false);
        scene.Host.RunTicks(30);
        Assert.False(scene.Match.isGameOver);
        scene.Ui.OpenOrCloseResurrectionPanel(true);
        Assert.Equal(0f, scene.Revival.currentTime);
        Assert.True(scene.Revival.isCountingDown);
        scene.Host.RunTicks(30);
        Assert.Equal("5", scene.Revival.countdownText!.Content);
        scene.Host.RunTicks(250);
        // 280 ticks have passed since the reopening, under the 300 needed; had the first 200 been
        // kept, the match would already be over.
        Assert.False(scene.Match.isGameOver);
    }

    [Fact]
    public void The_revival_panel_is_hidden_when_the_scene_loads_and_shows_its_full_time_at_its_first_frame()
    {
        using var scene = new MatchFlowScene();
        Assert.False(scene.Ui.resurrectionPanel!.ActiveSelf);
        scene.Host.RunTicks(400); // a panel counting down behind the menu would end a match never begun
        Assert.False(scene.Match.isGameOver);

        // The shorter time is set before the panel opens; three seconds are 180 ticks.
        scene.Revival.countdownTime = 3f;
        scene.PressStart();
        scene.EatPlayer();
        long opened = scene.Host.Time.FrameCount;
        scene.Host.Tick();
        Assert.Equal("3", scene.Revival.countdownText!.Content);
        Assert.True(scene.Host.RunUntil(() => scene.Match.isGameOver, 200));
        Assert.InRange(scene.Host.Time.FrameCount - opened, 180, 181);
    }
}
