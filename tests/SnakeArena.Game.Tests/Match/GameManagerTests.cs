/*
 * Drives the match controller through the scene with simulated ticks and checks the menu, the
 * running match, the revival offer, the game over and the restart. Tests press the scene's
 * controls or call GameManager directly, then read its flags, canvases, coins, time scale and the
 * states reported to the host. Order matters: a match is started before the player is eaten, and
 * the player is eaten before the offer's buttons are pressed. Destroying an entity or loading a
 * scene takes effect at the end of a tick, so tests tick before they look for the result.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Shell;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Match;

/// <summary>The match controller's states and every transition between them, through the shipped scene.</summary>
public sealed class GameManagerTests
{
    [Fact]
    public void The_menu_shows_with_ten_steering_computer_snakes_behind_it_and_reports_the_scene()
    {
        using var scene = new MatchFlowScene();
        var match = scene.Match;

        Assert.False(match.isGameStart);
        Assert.False(match.isGameOver);
        Assert.Equal(1f, scene.Host.Time.TimeScale);
        Assert.True(match.mainCanvas!.ActiveSelf);
        Assert.False(match.gameCanvas!.ActiveSelf);
        Assert.Equal(new[] { HostStates.MatchSceneCreated }, scene.States);

        var bots = match.enemysParent!.Children;
        Assert.Equal(10, bots.Count);
        // Names must differ because the leaderboard keeps one entry per name; two snakes sharing
        // one would overwrite each other's level.
        Assert.Equal(10, bots.Select(b => b.Name).Distinct().Count());
        float playerLevel = scene.PlayerState.currentSnakeLevel;
        foreach (var bot in bots)
        {
            Assert.True(bot.CompareTag("Enemy"));
            Assert.Contains(bot.Name, match.possibleNames);
            // The named and tagged entity is the snake's root. Its controller and state sit on the
            // first child, the head, so the name is held in two places that must agree.
            var head = bot.GetChild(0);
            Assert.NotNull(head.GetComponent<AISnakeController>());
            var state = head.GetComponent<SnakeStateManager>()!;
            Assert.Equal(bot.Name, state.name);
            // With the player at level 1 the range is 1 to 16: 1 - 10 = -9 is raised to 1, and 1 +
            // 15 = 16.
            Assert.InRange(state.currentSnakeLevel, MathF.Max(1, playerLevel - 10), playerLevel + 15);

            // On the ground, inside the spawn disc, away from the player.
            Assert.Equal(0f, bot.Position.Y);
            Assert.True(new Vector2(bot.Position.X, bot.Position.Z).Length() <= match.spawnRadius);
            Assert.True(Vector3.Distance(bot.Position, match.playerHead!.Position) > match.playerSpawnRadius);
        }
    }

    [Fact]
    public void The_start_control_swaps_the_menu_for_the_match_and_the_clock_shows_01_19_at_once()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();

        Assert.True(scene.Match.isGameStart);
        Assert.False(scene.Match.mainCanvas!.ActiveSelf);
        Assert.True(scene.Match.gameCanvas!.ActiveSelf);
        Assert.Equal(new[] { HostStates.MatchSceneCreated, HostStates.MatchStarted }, scene.States);
        // One tick is already off the clock: 80 - 1/60 = 79.98 s, and the fraction is cut, not
        // rounded, which gives 01:19.
        Assert.Equal("01:19", scene.Clock);

        scene.Host.RunTicks(61); // 80 s less 62 ticks
        Assert.Equal("01:18", scene.Clock);
    }

    /// <summary>
    /// The seconds left are cut to a whole number, and one tick has gone before the extra ones run.
    /// For 3600 s and 60 ticks that is 3600 - 61/60 = 3598.98, shown as 59:58; 0.5 s leaves 0.48,
    /// shown as 00:00. Minutes are not folded into hours, so 6030 s gives 100:29.
    /// </summary>
    [Theory]
    [InlineData(80f, 0, "01:19")]
    [InlineData(3600f, 0, "59:59")]
    [InlineData(3600f, 60, "59:58")]
    [InlineData(6030f, 0, "100:29")] // longer than the texts made ahead: made as shown
    [InlineData(0.5f, 0, "00:00")]
    public void The_clock_shows_minutes_and_seconds_left_for_any_length_of_match(float duration, int ticks, string shown)
    {
        using var scene = new MatchFlowScene();
        scene.Match.gameDuration = duration;
        scene.PressStart();
        scene.Host.RunTicks(ticks);
        Assert.Equal(shown, scene.Clock);
    }

    [Fact]
    public void Starting_again_runs_the_clock_from_the_full_duration()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(600);
        Assert.Equal("01:09", scene.Clock);

        // Called directly, as the menu is hidden by now. A countdown left over from the first
        // start would stand near 69 s and write 01:09 over the new one, which the 30 ticks below
        // would reveal.
        scene.Match.GameStart();
        Assert.Equal("01:19", scene.Clock);
        scene.Host.RunTicks(30);
        Assert.Equal("01:19", scene.Clock);
    }

    [Fact]
    public void The_clock_stands_still_during_the_revival_offer_and_runs_on_after_the_revival()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        // With the tick of the start, 121 are gone: 80 - 121/60 = 77.98 s. The 120 ticks after the
        // payment lead to 75.98 s, so the 200 ticks in between must not count.
        scene.Host.RunTicks(120);
        Assert.Equal("01:17", scene.Clock);

        scene.EatPlayer();
        scene.Press(scene.Ui.resurrectionPanel!, "ResurrectionButton");
        scene.Host.RunTicks(200); // the desktop's video pays after 3 s; this one waits for the test
        Assert.Equal("01:17", scene.Clock);
        // The offer's own countdown goes on while the time scale is 0. The 200 ticks are about 3.3
        // s, which has to stay below the offer's length, or the match would be lost before the
        // video pays.
        Assert.True(scene.Revival.isCountingDown);

        scene.Sdk.PayVideo();
        scene.Host.RunTicks(120);
        Assert.Equal("01:15", scene.Clock);
    }

    /// <summary>
    /// A win pays double: level 37.9 counts as 37, 2 × 37 = 74, and 2 × 74 = 148. A revival on the
    /// way must change neither the win nor this sum.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_clock_running_out_wins_the_match_keeps_the_player_and_pays_the_award_twice(bool revivedFirst)
    {
        using var scene = new MatchFlowScene();
        int coins = scene.Coins;
        scene.StartShortMatchAt(37.9f);
        if (revivedFirst)
        {
            scene.EatPlayer();
            scene.Press(scene.Ui.resurrectionPanel!, "ResurrectionButton");
            scene.Host.RunTicks(100); // the frozen clock cannot run out during the offer
            Assert.False(scene.Match.isGameOver);
            scene.Sdk.PayVideo();
        }

        Assert.True(scene.Host.RunUntil(() => scene.Match.isGameOver, 60));
        Assert.Equal("00:00", scene.Clock);
        Assert.True(scene.Match.isWin);
        Assert.Equal(coins + 148, scene.Coins);
        Assert.Equal(HostStates.MatchOver, scene.States[^1]);
        Assert.Single(scene.States, HostStates.MatchOver);
        AssertOver(scene);

        // A destroyed entity goes at the end of a frame, so the player is checked after some
        // ticks. Unlike a loss, a win must leave it in the scene.
        scene.Host.RunTicks(3);
        Assert.False(scene.Player.IsDestroyed);
        Assert.Equal("00:00", scene.Clock); // the clock task has ended

        // The match is over: a computer snake that dies now is not replaced.
        int bots = scene.Match.enemysParent!.ChildCount;
        scene.Match.RestartSpawnEnemy(30f);
        Assert.Equal(bots, scene.Match.enemysParent.ChildCount);
    }

    [Fact]
    public void Eating_the_player_opens_the_revival_offer_with_game_time_frozen()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(10);
        scene.EatPlayer();

        // The player is switched off, not destroyed, so that the same snake can come back. While
        // the offer stands, the match counts as started and not over.
        Assert.False(scene.Player.ActiveSelf);
        Assert.True(scene.Ui.resurrectionPanel!.ActiveSelf);
        Assert.Equal(0f, scene.Host.Time.TimeScale);
        Assert.Equal(HostStates.RevivalOffer, scene.States[^1]);
        Assert.True(scene.Match.isGameStart);
        Assert.False(scene.Match.isGameOver);
        Assert.False(scene.Match.isResurrectioned);
    }

    [Fact]
    public void A_paid_video_revives_the_player_shielded_and_half_as_fast_again()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(10);
        float speed = scene.PlayerState.currentmoveSpeed;
        scene.EatPlayer();
        scene.Press(scene.Ui.resurrectionPanel!, "ResurrectionButton");

        // Nothing happens until the video pays.
        Assert.Contains("openVideo()", scene.Sdk.Calls);
        scene.Host.RunTicks(60);
        Assert.False(scene.Match.isResurrectioned);
        Assert.False(scene.Player.ActiveSelf);

        scene.Sdk.PayVideo();
        Assert.True(scene.Match.isResurrectioned);
        Assert.True(scene.Player.ActiveSelf);
        Assert.Equal(1f, scene.Host.Time.TimeScale);
        Assert.False(scene.Ui.resurrectionPanel!.ActiveSelf);
        Assert.False(scene.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(speed * 1.5f, scene.PlayerState.currentmoveSpeed, 5);
        Assert.Equal(scene.PlayerState.currentmoveSpeed, scene.PlayerState.currentnodeMoveSpeed);
        Assert.Equal("showTip(复活成功！)", Assert.Single(scene.Sdk.CallsTo("showTip")));
        Assert.Equal(0, scene.LogCount(LogLevel.Error, "No task operation 'Shield' on SnakeCollisionManager."));

        // Playing after revival: the clock runs, and the revival does not come twice.
        scene.Host.RunTicks(30);
        Assert.False(scene.Match.isGameOver);
        // Forces the payment a second time. If the revival ran again, the speed would become 1.5 ×
        // 1.5 = 2.25 times the first one.
        scene.Sdk.PayVideo(force: true);
        Assert.Equal(speed * 1.5f, scene.PlayerState.currentmoveSpeed, 5);
    }

    /// <summary>
    /// These strings double as the switch cases in the test below. A name changed here must change
    /// there too, or no branch would run and the match would still be waiting on the offer.
    /// </summary>
    public static TheoryData<string> WaysToLose => new() { "declined", "offer ran out", "eaten after the revival" };

    [Theory]
    [MemberData(nameof(WaysToLose))]
    public void A_lost_match_removes_the_player_and_pays_the_award_once(string way)
    {
        using var scene = new MatchFlowScene();
        int coins = scene.Coins;
        scene.PressStart();
        scene.Host.RunTicks(10);
        scene.PlayerState.currentSnakeLevel = 37.9f;
        scene.RecordPlayerLevel(37.9f);
        var player = scene.Player;

        scene.EatPlayer();
        switch (way)
        {
            case "declined":
                scene.Press(scene.Ui.resurrectionPanel!, "NoResurrectionButton");
                break;
            case "offer ran out":
                Assert.True(scene.Host.RunUntil(() => scene.Match.isGameOver, 320));
                break;
            case "eaten after the revival":
                scene.Press(scene.Ui.resurrectionPanel!, "ResurrectionButton");
                scene.Sdk.PayVideo();
                scene.Host.RunTicks(30);
                Assert.False(scene.Match.isGameOver);
                // The one revival is used up, so being eaten again ends the match at once instead
                // of opening another offer.
                scene.EatPlayer();
                break;
        }

        Assert.True(scene.Match.isGameOver);
        Assert.False(scene.Match.isWin);
        Assert.Equal(coins + 74, scene.Coins);
        Assert.Equal(HostStates.MatchOver, scene.States[^1]);
        Assert.Single(scene.States, HostStates.MatchOver);
        AssertOver(scene);
        scene.Host.Tick();
        Assert.True(player.IsDestroyed);
    }

    [Fact]
    public void A_video_that_pays_after_the_offer_ran_out_changes_nothing()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(10);
        scene.EatPlayer();
        scene.Press(scene.Ui.resurrectionPanel!, "ResurrectionButton");
        Assert.True(scene.Host.RunUntil(() => scene.Match.isGameOver, 320));
        scene.Host.Tick();
        // Read after the loss has paid its award, so a later difference could come from the late
        // video alone.
        int coins = scene.Coins;

        Assert.True(scene.Sdk.PayVideo());
        scene.Host.RunTicks(3);

        Assert.False(scene.Match.isResurrectioned);
        Assert.Equal(0f, scene.Host.Time.TimeScale);
        Assert.True(scene.Ui.gameOverPanel!.ActiveSelf);
        Assert.Empty(scene.Sdk.CallsTo("showTip"));
        Assert.Equal(coins, scene.Coins);
    }

    [Fact]
    public void Restarting_reloads_the_scene_into_a_fresh_menu_and_keeps_the_host_bridge()
    {
        using var scene = new MatchFlowScene();
        var bridge = Constant.instance;
        var old = scene.Match;
        scene.PressStart();
        // Ends the running match as a loss without the player being eaten, which is why the states
        // listed at the end hold no RevivalOffer.
        scene.Match.NoResurrection();
        scene.Press(scene.Ui.gameOverPanel!, "RestartButton");
        // Game over leaves the time scale at 0, so the restart has to set it back, or the new menu
        // would stand frozen.
        Assert.Equal(1f, scene.Host.Time.TimeScale);

        scene.Host.RunTicks(3); // the load takes effect at the end of the following tick; then the first frame
        var match = scene.Match;
        Assert.NotSame(old, match);
        Assert.True(old.IsDestroyed);
        Assert.False(match.isGameStart || match.isGameOver || match.isResurrectioned || match.isWin);
        Assert.True(match.mainCanvas!.ActiveSelf);
        Assert.False(match.gameCanvas!.ActiveSelf);
        Assert.Equal(10, match.enemysParent!.ChildCount);
        Assert.Same(bridge, Constant.instance);
        Assert.Equal(
            new[] { HostStates.MatchSceneCreated, HostStates.MatchStarted, HostStates.MatchOver, HostStates.MatchSceneCreated },
            scene.States);
    }

    [Fact]
    public void A_second_match_controller_removes_its_own_entity()
    {
        using var scene = new MatchFlowScene();
        var first = scene.Match;
        var second = new Entity("GameManager").AddComponent<GameManager>();
        scene.Host.Tick();

        Assert.True(second.Entity.IsDestroyed);
        Assert.Same(first, GameManager.instance);
        Assert.Single(scene.States, HostStates.MatchSceneCreated);
    }

    [Fact]
    public void A_second_match_controller_mid_match_spawns_nothing_and_leaves_the_match_canvas_alone()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.Tick();
        var second = new Entity("GameManager").AddComponent<GameManager>();
        scene.Host.RunTicks(3);

        Assert.True(second.Entity.IsDestroyed);
        // Still null, so the duplicate stopped before it took hold of the canvases. Had it set
        // itself up like a fresh controller, the menu would cover the running match and ten more
        // snakes would make 20.
        Assert.Null(second.gameCanvas);
        Assert.Equal(10, scene.Match.enemysParent!.ChildCount);
        Assert.True(scene.Match.gameCanvas!.ActiveSelf);
        Assert.False(scene.Match.mainCanvas!.ActiveSelf);
    }

    /// <summary>
    /// What a won and a lost match have in common. isGameStart stays true after the end, so it does
    /// not tell by itself whether a match is still being played; isGameOver has to be read as well.
    /// </summary>
    private static void AssertOver(MatchFlowScene scene)
    {
        Assert.True(scene.Match.isGameStart);
        Assert.Equal(0f, scene.Host.Time.TimeScale);
        Assert.False(scene.Match.gameCanvas!.ActiveSelf);
        Assert.False(scene.Ui.resurrectionPanel!.ActiveSelf);
        Assert.True(scene.Ui.gameOverPanel!.ActiveSelf);
    }
}
