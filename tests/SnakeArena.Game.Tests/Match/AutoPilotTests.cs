/*
 * Plays the real game on a seeded host with the automatic pilot at the controls, and checks match
 * length, steering, fights, revival, restart and repeatability. Autoplay builds the host, installs
 * the game, enables the pilot unless told not to, and starts the first scene. The tests then
 * advance ticks, often through RunUntil with a tick limit so that a stuck match fails instead of
 * hanging. They read the match through the static GameManager.instance, which changes on a
 * restart. Seconds are turned into ticks at 60 per second.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;
using SnakeArena.Desktop.Host;

namespace SnakeArena.Game.Tests.Match;

/// <summary>
/// xUnit creates a new instance for each test case, so every case has its own log capture and host
/// field.
/// </summary>
public sealed class AutoPilotTests : IDisposable
{
    private readonly LogCapture log;
    private GameHost? host;

    public AutoPilotTests()
    {
        Log.ToConsole = false;
        log = Log.Capture();
    }

    public void Dispose()
    {
        // The host goes first, so that what it logs while shutting down still falls into the
        // capture.
        host?.Dispose();
        log.Dispose();
    }

    /// <summary>The game as the desktop starts it with --autoplay, on a seeded host whose SDK plays rewarded videos.</summary>
    private GameHost Autoplay(int seed, bool autoplay = true)
    {
        host = new GameHost(new GameHostOptions { Seed = seed, HostSdk = new DesktopHostSdk() });
        GameBootstrap.Install(host);
        if (autoplay) AutoPilot.EnableAutoplay(host);
        host.Start(GameBootstrap.FirstScene);
        return host;
    }

    /// <summary>
    /// Read afresh at each use, so after a restart it gives the new match. A test that compares two
    /// matches must keep the first in a variable.
    /// </summary>
    private static GameManager Match => GameManager.instance!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_pilot_plays_a_whole_match_to_the_game_over_feeding_and_keeping_off_the_wall(int seed)
    {
        var h = Autoplay(seed);
        var joystick = h.FindObjectOfType<SnakeMoveController>()!;
        var head = h.FindWithTag("Player")!.GetChild(0);
        // The values below zero mean "not seen yet". The start is recorded once, on the first poll
        // that finds the match running, and the later checks measure from it.
        float startLevel = -1f, longestSteer = 0f, farthest = 0f, startTime = 0f;
        long startTick = -1;

        bool over = h.RunUntil(() =>
        {
            if (GameManager.instance is not { } match) return false;
            if (match.isGameStart && startTick < 0)
            {
                startTick = h.Time.FrameCount;
                startTime = h.Time.GameTime;
                startLevel = match.playerSnakeStateManager!.currentSnakeLevel;
            }
            // Before the start the joystick holds its own first-frame heading of length 1.
            if (startTick >= 0 && h.Time.FrameCount > startTick) longestSteer = MathF.Max(longestSteer, joystick.inputDirection.Length());
            // Distance from the arena centre on the ground plane; height is left out.
            farthest = MathF.Max(farthest, new Vector2(head.Position.X, head.Position.Z).Length());
            return match.isGameOver;
        }, 6000);

        Assert.True(over, "the match did not end within 6000 ticks");
        // The pilot may not start before its delay is over, and has five ticks of slack after it.
        Assert.InRange(startTick, AutoPilot.StartDelayTicks, AutoPilot.StartDelayTicks + 5);
        Assert.True(Match.isWin);
        // The clock's 80 seconds of game time (a revival offer stops it), then the game over in the same tick as the clock's last step.
        Assert.InRange(h.Time.GameTime - startTime, 80f - 2f / 60f, 80f + 2f / 60f);
        // The lower bound fails a pilot that hardly pushes the stick; the upper one is the stick's
        // limit plus a little for rounding.
        Assert.InRange(longestSteer, 0.59f, SnakeMoveController.MaxDeflection + 1e-4f);
        // At least 10 from the centre shows that the snake really travels, and staying 10 short of
        // the wall radius shows that it turns away in time.
        Assert.InRange(farthest, 10f, ArenaLayout.WallRadius - 10f);
        Assert.True(Match.playerSnakeStateManager!.currentSnakeLevel > startLevel + 10f,
            $"the player's snake only went from level {startLevel} to {Match.playerSnakeStateManager.currentSnakeLevel}");
        Assert.StartsWith(LeaderboardManager.RankPrefix, LeaderboardManager.instance!.ranking!.Content);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void A_match_with_fights_runs_to_its_end_with_no_error_and_every_eaten_computer_snake_replaced(int seed)
    {
        var h = Autoplay(seed);
        var enemys = h.Find(GameManager.EnemysName)!;
        int mostEntities = 0, settledEntities = -1;

        bool over = h.RunUntil(() =>
        {
            if (GameManager.instance is not { } match) return false;
            // Once a frame has ended, every eaten snake is gone and its replacement is in.
            int live = enemys.Children.Count(e => !e.IsBeingDestroyed);
            if (match.isGameStart) Assert.Equal(10, live);
            // The baseline is taken one second after the earliest start, when the match has its
            // snakes in place. The next line counts from this same tick, so the maximum can never
            // be below the baseline.
            if (h.Time.FrameCount == AutoPilot.StartDelayTicks + 60) settledEntities = h.World.EntityCount;
            if (settledEntities > 0) mostEntities = Math.Max(mostEntities, h.World.EntityCount);

            return match.isGameOver;
        }, 12000);

        // Contacts are counted by their log texts, so the log messages are part of what this test
        // depends on. A seed under which no head is eaten or no body is touched would fail the
        // checks below, as it would prove nothing about fights.
        int fights = log.Entries.Count(e => e.Text is SnakeCollisionManager.AteHeadLog or SnakeCollisionManager.HeadEatenLog);
        int bites = log.Entries.Count(e => e.Text == SnakeCollisionManager.AteBodyLog);
        int bounces = log.Entries.Count(e => e.Text == SnakeCollisionManager.BounceOffBodyLog);
        Assert.True(over, "the match did not end");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(fights > 0, "no head was eaten all match");
        Assert.True(bites + bounces > 0, "no body was touched all match");
        // Eaten snakes and their segments go; nothing piles up over a match.
        Assert.InRange(mostEntities, settledEntities, settledEntities * 3 / 2);
    }

    [Fact]
    public void Two_runs_with_one_seed_play_the_same_match()
    {
        float[] Play()
        {
            var h = Autoplay(7);
            h.RunTicks(AutoPilot.StartDelayTicks + 20 * 60);
            var levels = new[] { Match.playerSnakeStateManager!.currentSnakeLevel, Match.playerHead!.Position.X, Match.playerHead.Position.Z };
            // The first host must be gone before the second run starts. The field is cleared so
            // that the test's own Dispose does not dispose the same host again.
            h.Dispose();
            host = null;
            return levels;
        }

        // The floats are compared exactly, with no tolerance: after 20 seconds of play the
        // smallest drift in level or position counts as a difference.
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void The_pilot_accepts_the_revival_offer_and_the_match_goes_on()
    {
        var h = Autoplay(3);
        h.RunTicks(AutoPilot.StartDelayTicks + 120);
        var pilot = h.FindObjectOfType<AutoPilot>()!;
        Assert.True(Match.isGameStart);

        // What the fight rules do when the player's head is eaten.
        Match.ResurrectionOrNot();
        Assert.False(Match.player!.ActiveSelf);

        // One second of real time to press accept, then the desktop host's three-second video pays.
        int ticks = 0;
        bool revived = h.RunUntil(() => { ticks++; return Match.isResurrectioned; }, 600);

        Assert.True(revived);
        // The predicate counts its own polls. With one second to accept and three of video the
        // payout is due at 240 ticks, so 238 to 244 pass.
        Assert.InRange(ticks, (int)((AutoPilot.AcceptDelaySeconds + DesktopHostSdk.VideoSeconds) * 60) - 2,
            (int)((AutoPilot.AcceptDelaySeconds + DesktopHostSdk.VideoSeconds) * 60) + 4);
        Assert.Equal(1, pilot.Revivals);
        Assert.True(Match.player.ActiveSelf);
        // The offer stops game time, so a time scale of 1 shows that the clock runs again.
        Assert.Equal(1f, h.Time.TimeScale);
        Assert.False(Match.isGameOver);

        // The snake is steered again after the revival.
        var before = Match.playerHead!.Position;
        h.RunTicks(30);
        Assert.True(Vector3.Distance(before, Match.playerHead.Position) > 1f);
    }

    [Fact]
    public void Each_new_match_after_a_restart_starts_by_itself_with_one_pilot()
    {
        var h = Autoplay(4);
        AutoPilot.EnableAutoplay(h); // a second call changes nothing
        h.RunTicks(AutoPilot.StartDelayTicks + 10);
        var first = Match;
        Assert.True(first.isGameStart);
        first.GameOver();

        first.Restart();
        // A match other than the first shows that the scene was loaded again. The new one must be
        // found waiting before it starts, or the next check would not prove a start of its own.
        Assert.True(h.RunUntil(() => GameManager.instance is { } m && m != first, 10));
        Assert.False(Match.isGameStart);
        Assert.True(h.RunUntil(() => Match.isGameStart, AutoPilot.StartDelayTicks + 10));
        Assert.Single(h.World.FindObjectsOfType<AutoPilot>());
    }

    [Fact]
    public void Without_autoplay_the_menu_waits_for_the_player()
    {
        var h = Autoplay(4, autoplay: false);
        // Four times the pilot's delay, so that a pilot present by mistake would have started the
        // match by now.
        h.RunTicks(AutoPilot.StartDelayTicks * 4);

        Assert.False(Match.isGameStart);
        Assert.Null(h.FindObjectOfType<AutoPilot>());
    }
}
