using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>
/// The computer steering through the real frame loop with a seeded random source. Where a
/// choice is random the test makes many changes in a row from one seed and counts: the
/// counts are fixed by the seed, and the ranges they must fall in are set wide (about three
/// and a half standard deviations) around the chances, so a wrong chance fails them.
/// </summary>
public sealed class AISnakeControllerTests
{
    private static readonly Vector3 East = new(1, 0, 0);
    private static readonly Vector3 North = new(0, 1, 0); // the steering vector's second component is world z

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// One change from a steering vector already on the chase heading: a chase starts and
    /// ends there, so one tick later the vector is still exactly that; a wander has moved off it.
    /// </summary>
    private static (bool Chased, float Gained, int Grown) Change(AISnakeControllerScene scene, Bot bot, Vector3 chaseHeading)
    {
        bot.Steer(chaseHeading);
        float level = bot.State.currentSnakeLevel;
        int parts = bot.Controller.bodyParts.Count;
        bot.Steering.ChangeDirection();
        float gained = bot.State.currentSnakeLevel - level;
        int grown = bot.Controller.bodyParts.Count - parts;
        scene.Host.RunTicks(1);
        bool chased = bot.Controller.moveDirection == chaseHeading;
        bot.Steering.StopTask(bot.Steering.smoothChangeDirectionTask);
        return (chased, gained, grown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Beyond_forty_units_every_change_chases_and_while_the_match_runs_six_in_ten_boost(bool matchOver)
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(0, 0, 50));
        var bot = scene.AddBot(Vector3.Zero);
        scene.Match.isGameOver = matchOver;
        scene.Host.RunTicks(1);

        const int changes = 400;
        var boosts = new Dictionary<float, int>();
        for (int i = 0; i < changes; i++)
        {
            if (i > 0 && i % 40 == 0)
            {
                // A fresh snake now and then keeps the chain, and with it the test, short.
                bot.Head.Parent!.Destroy();
                bot = scene.AddBot(Vector3.Zero);
                scene.Host.RunTicks(1);
            }
            var (chased, gained, grown) = Change(scene, bot, North);
            Assert.True(chased, $"change {i} did not turn toward the player 50 units away");
            Assert.Contains(gained, new[] { 0f, 5f, 10f, 15f, 20f });
            Assert.Equal((int)(gained / 5f), grown); // one segment per 5 levels, started at once
            if (gained > 0) boosts[gained] = boosts.GetValueOrDefault(gained) + 1;
        }

        int boosted = boosts.Values.Sum();
        if (matchOver)
        {
            Assert.Equal(0, boosted);
            return;
        }
        Assert.InRange(boosted, 205, 275); // 0.6 of 400
        foreach (float steps in new[] { 5f, 10f, 15f })
            Assert.InRange(boosts.GetValueOrDefault(steps), boosted / 5, boosted / 2); // a third each
        Assert.Equal(0, boosts.GetValueOrDefault(20f)); // only on a draw of exactly 4
    }

    [Theory]
    [InlineData(false, 110, 170)] // 0.35 of 400
    [InlineData(true, 0, 0)]
    public void Within_forty_units_a_change_chases_about_one_time_in_three_while_the_match_runs_and_never_boosts(bool matchOver, int fewestChases, int mostChases)
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(10, 0, 0));
        var bot = scene.AddBot(Vector3.Zero);
        scene.Match.isGameOver = matchOver;
        scene.Host.RunTicks(1);

        const int changes = 400;
        int chases = 0;
        for (int i = 0; i < changes; i++)
        {
            var (chased, gained, grown) = Change(scene, bot, East);
            if (chased) chases++;
            Assert.Equal(0f, gained);
            Assert.Equal(0, grown);
        }
        Assert.InRange(chases, fewestChases, mostChases);
    }

    [Fact]
    public void A_wander_heading_lies_inside_the_unit_disc_and_varies_in_length()
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(10, 0, 0));
        var bot = scene.AddBot(Vector3.Zero);
        scene.Match.isGameOver = true; // within 40 after the match: always a wander
        scene.Host.RunTicks(1);

        var lengths = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            bot.Steer(Vector3.Zero);
            bot.Steering.ChangeDirection();
            scene.Host.RunTicks(80); // past the 1.2-second turn
            var v = bot.Controller.moveDirection;
            Assert.Equal(0f, v.Z);
            lengths.Add(v.Length());
        }
        Assert.All(lengths, l => Assert.InRange(l, 0f, 1.0001f));
        Assert.True(lengths.Max() - lengths.Min() > 0.3f, "wander headings should differ in length");
    }

    [Fact]
    public void A_turn_runs_linearly_over_one_point_two_seconds_of_game_time()
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(0, 0, 100));
        var bot = scene.AddBot(Vector3.Zero);
        scene.Host.RunTicks(1);
        bot.Steer(East);

        bot.Steering.ChangeDirection(); // a chase: the player is due north, 100 units away
        Assert.Equal(East, bot.Controller.moveDirection); // the first write is the start

        scene.Host.RunTicks(36); // 0.6 s
        AssertClose(new Vector3(0.5f, 0.5f, 0), bot.Controller.moveDirection);
        AssertClose(bot.Controller.moveDirection, bot.Steering.moveDirection, 0f);
        Assert.Equal(0.7071f, bot.Controller.moveDirection.Length(), 3); // the snake slows while it turns

        scene.Host.RunTicks(35); // 71 ticks: the last write, one tick's step short of the heading
        AssertClose(new Vector3(1f / 72, 71f / 72, 0), bot.Controller.moveDirection);

        scene.Host.RunTicks(5);
        Assert.False(bot.Steering.smoothChangeDirectionTask!.IsRunning);
        AssertClose(North, bot.Controller.moveDirection, 1f / 72 * 1.5f);
    }

    [Fact]
    public void Reversing_turns_the_vector_round_at_once_and_holds_it_for_one_point_two_seconds_against_a_turn_under_way()
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(0, 0, 100));
        var bot = scene.AddBot(Vector3.Zero);
        scene.Host.RunTicks(1);
        bot.Steer(new Vector3(0.5f, -0.3f, 0));
        bot.Steering.ChangeDirection(); // a turn toward the player, still running during the reversal

        bot.Steering.NegativeDirection();

        var reversed = new Vector3(-0.5f, 0.3f, 0);
        Assert.Equal(reversed, bot.Controller.moveDirection);
        Assert.Equal(reversed, bot.Steering.moveDirection);
        for (int tick = 1; tick <= 71; tick++)
        {
            scene.Host.RunTicks(1);
            Assert.Equal(reversed, bot.Controller.moveDirection);
        }
    }

    [Fact]
    public void Steering_waits_for_the_match_start_then_changes_heading_first_after_two_to_six_seconds()
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(0, 0, 5000));
        var bot = scene.AddBot(Vector3.Zero);
        scene.Host.RunTicks(120);
        Assert.False(bot.Steering.isStartMove);
        Assert.Equal(Vector3.Zero, bot.Controller.moveDirection);

        scene.Match.isGameStart = true;
        scene.Host.RunTicks(1);
        Assert.True(bot.Steering.isStartMove);
        Assert.True(bot.Steering.IsInvoking(nameof(AISnakeController.ChangeDirection)));
        var first = bot.Controller.moveDirection;
        Assert.Equal(first, bot.Steering.moveDirection);
        Assert.Equal(0f, first.Z);
        Assert.InRange(first.Length(), 0.01f, 1.0001f);

        scene.Host.RunTicks(119); // just short of 2 s: no change yet
        Assert.Equal(first, bot.Controller.moveDirection);
        Assert.Null(bot.Steering.smoothChangeDirectionTask);

        scene.Host.RunTicks(4 * 60 + 1 + 80); // past 6 s, and past the turn the first change started
        Assert.NotNull(bot.Steering.smoothChangeDirectionTask);
        var toPlayer = Vector3.Normalize(scene.PlayerHead.Position - bot.Head.Position);
        AssertClose(new Vector3(toPlayer.X, toPlayer.Z, 0), bot.Controller.moveDirection, 0.03f);
    }

    [Fact]
    public void With_time_frozen_the_schedule_and_the_turns_stand_still_while_the_snake_keeps_moving()
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(0, 0, 5000));
        var bot = scene.AddBot(Vector3.Zero);
        scene.Match.isGameStart = true;
        scene.Host.RunTicks(2);
        bot.Steering.ChangeDirection();
        scene.Host.RunTicks(30); // the turn is under way
        var turn = bot.Steering.smoothChangeDirectionTask;

        scene.Host.Time.TimeScale = 0f;
        scene.Host.RunTicks(1); // the turn's write in this tick still counts the last running tick
        var frozenAt = bot.Controller.moveDirection;
        var from = bot.Head.Position;
        scene.Host.RunTicks(600); // ten real seconds: past any scheduled change

        Assert.Same(turn, bot.Steering.smoothChangeDirectionTask); // no change ran
        Assert.True(turn!.IsRunning);
        Assert.Equal(frozenAt, bot.Controller.moveDirection);
        Assert.Equal(frozenAt, bot.Steering.moveDirection);
        float perTick = frozenAt.Length() * bot.State.currentmoveSpeed * scene.Host.Time.FixedDeltaTime;
        Assert.Equal(600 * perTick, Vector3.Distance(from, bot.Head.Position), 1);

        scene.Host.Time.TimeScale = 1f;
        scene.Host.RunTicks(2); // likewise one tick late: the turn goes on
        Assert.NotEqual(frozenAt, bot.Controller.moveDirection);
    }

    [Fact]
    public void With_the_players_head_gone_a_change_wanders_and_nothing_is_logged()
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(0, 0, 100));
        var bot = scene.AddBot(Vector3.Zero);
        scene.Host.RunTicks(1);
        scene.PlayerHead.Parent!.Destroy(); // a lost match removes the player's snake
        scene.Host.RunTicks(1);

        float level = bot.State.currentSnakeLevel;
        for (int i = 0; i < 20; i++)
        {
            var (chased, _, _) = Change(scene, bot, North);
            Assert.False(chased);
        }
        Assert.Equal(level, bot.State.currentSnakeLevel);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_match_controller_the_snake_stands_still_a_change_wanders_and_the_gap_is_told_once()
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(0, 0, 100));
        var bot = scene.AddBot(Vector3.Zero);
        scene.Match.Entity.Destroy();
        scene.Host.RunTicks(60);

        Assert.False(bot.Steering.isStartMove);
        Assert.Equal(Vector3.Zero, bot.Controller.moveDirection);
        var (chased, gained, _) = Change(scene, bot, North);
        Assert.False(chased);
        Assert.Equal(0f, gained);
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("AISnakeController:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_catch_up_boost_reaches_the_ranking_so_the_top_row_shows_the_level_on_the_label()
    {
        using var scene = new AISnakeControllerScene(playerHeadAt: new Vector3(0, 0, 50));
        var board = new Entity("LeaderboardManager").AddComponent<LeaderboardManager>();
        board.inGameLeaderboardNameTexts = Rows<Text>();
        board.inGameLeaderboardLevelTexts = Rows<Text>();
        board.inGameLeaderboardRankImages = Rows<Image>();
        var bot = scene.AddBot(Vector3.Zero, level: 20f);
        scene.AddBot(new Vector3(5, 0, 0), level: 22f, name: "Gee"); // one boost step lifts Nessa past it
        scene.Match.isGameStart = true;
        scene.Host.RunTicks(1);

        float gained = 0f;
        for (int i = 0; i < 50 && gained == 0f; i++) gained = Change(scene, bot, North).Gained;

        Assert.True(gained >= 5f, "no boost in 50 changes from 50 units away");
        Assert.Equal(bot.State.currentSnakeLevel, board.leaderboard["Nessa"]);
        Assert.Equal("Nessa", board.inGameLeaderboardNameTexts[0]!.Content);
        Assert.Equal(((int)bot.State.currentSnakeLevel).ToString(System.Globalization.CultureInfo.InvariantCulture),
            board.inGameLeaderboardLevelTexts[0]!.Content);
    }

    private static T?[] Rows<T>() where T : Component, new() =>
        Enumerable.Range(0, LeaderboardManager.InGameRows).Select(i => new Entity("Row" + i).AddComponent<T>()).ToArray<T?>();
}
