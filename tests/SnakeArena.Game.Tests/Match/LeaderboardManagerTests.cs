/*
 * Checks the leaderboard during a match and at its end, on the scene that LeaderboardMatch builds.
 * AddPlayerToLeaderboard stores a level under a name, and once GameStart has run, a report also
 * refreshes the three in-match rows. GameOver fills the seven-row end table, the player's rank and
 * level, and the best score. Levels are ranked with their fractions but shown cut to whole
 * numbers. The scene's own snakes are on the board too, so most tests report levels far above
 * theirs to control the order.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Match;

public sealed class LeaderboardManagerTests
{
    /// <summary>
    /// The manager finds the player's row by this name, so reports for the player must use it.
    /// </summary>
    private const string Player = SnakeStateManager.PlayerName;

    // The scene's computer snakes start at most 15 above the player's level 1, so these lead the ranking.
    [Fact]
    public void The_in_match_rows_show_the_top_three_with_the_players_mark_black_and_every_other_white()
    {
        using var m = new LeaderboardMatch();
        m.Match.GameStart();

        m.Board.AddPlayerToLeaderboard("Zed", 800.9f);
        m.Board.AddPlayerToLeaderboard(Player, 950.7f);
        m.Board.AddPlayerToLeaderboard("Amy", 900f);

        Assert.Equal([Player, "Amy", "Zed"], m.InGameNames);
        // The fraction is cut, not rounded: 950.7 reads 950 and 800.9 reads 800.
        Assert.Equal(["950", "900", "800"], m.InGameLevels);
        Assert.Equal([Color.Black, Color.White, Color.White], m.InGameMarks);

        // The player falls to the third row: the marks follow the name, not the row.
        m.Board.AddPlayerToLeaderboard(Player, 700f);
        Assert.Equal(["Amy", "Zed", Player], m.InGameNames);
        Assert.Equal([Color.White, Color.White, Color.Black], m.InGameMarks);
    }

    public static TheoryData<string[], string[]> EqualLevels => new()
    {
        // Reported in any order, equal levels come out in ordinal name order: capitals before
        // small letters, Latin before Chinese, whatever the machine's culture.
        { ["Zed", "Amy", "Bob"], ["Amy", "Bob", "Zed"] },
        { ["amy", "Bob", "Amy"], ["Amy", "Bob", "amy"] },
        { ["波波", "Zed", "79号"], ["79号", "Zed", "波波"] },
        { ["幸运", Player, "Can"], ["Can", "幸运", Player] },
    };

    [Theory]
    [MemberData(nameof(EqualLevels))]
    public void Snakes_of_equal_level_are_ranked_in_name_order(string[] reported, string[] expected)
    {
        using var m = new LeaderboardMatch();
        m.Match.GameStart();
        // 500.5 lifts the three above the scene's snakes, whose levels reach 16 at most, so the
        // tie alone decides the rows.
        foreach (var name in reported) m.Board.AddPlayerToLeaderboard(name, 500.5f);
        Assert.Equal(expected, m.InGameNames);
    }

    [Fact]
    public void Reports_before_the_start_are_kept_and_shown_with_the_first_report_after_it()
    {
        using var m = new LeaderboardMatch();
        var before = m.InGameNames;

        m.Board.AddPlayerToLeaderboard("Zed", 999f);
        Assert.Equal(before, m.InGameNames);
        Assert.Equal(999f, m.Board.leaderboard["Zed"]);

        m.Match.GameStart();
        Assert.Equal(before, m.InGameNames); // starting alone refreshes nothing
        // Amy's level of 2 does not matter. Her report is the trigger that redraws the rows, and
        // Zed's earlier 999 then comes first.
        m.Board.AddPlayerToLeaderboard("Amy", 2f);
        Assert.Equal("Zed", m.InGameNames[0]);
    }

    [Fact]
    public void With_two_entries_the_third_row_keeps_what_it_showed()
    {
        using var m = new LeaderboardMatch();
        m.Match.GameStart();
        // This report fills the three rows from the full board, which gives the third a text to
        // compare with later.
        m.Board.AddPlayerToLeaderboard("Cara", 300f);
        var third = (m.InGameNames[2], m.InGameLevels[2]);

        m.Board.leaderboard.Clear();
        m.Board.AddPlayerToLeaderboard("Zed", 20f);
        // 20.5 and 20 both read 20, yet the player goes first because the full level decides. Two
        // entries leave nothing for the third row, so its texts stay as they were.
        m.Board.AddPlayerToLeaderboard(Player, 20.5f);

        Assert.Equal([Player, "Zed"], m.InGameNames[..2]);
        Assert.Equal(third, (m.InGameNames[2], m.InGameLevels[2]));
    }

    [Fact]
    public void A_later_report_under_a_name_replaces_its_level_and_a_dead_snakes_entry_stays()
    {
        using var m = new LeaderboardMatch();
        m.Match.GameStart();
        var enemy = m.Host.FindWithTag("Enemy")!;
        string name = enemy.Name;
        m.Board.AddPlayerToLeaderboard(name, 640f);
        m.Board.AddPlayerToLeaderboard(name, 660f);
        int entries = m.Board.leaderboard.Count;

        m.Host.Destroy(enemy);
        // The tick carries out the destruction. The entry outlives the entity, so the dead snake's
        // 660 still leads.
        m.Host.Tick();

        Assert.Equal(entries, m.Board.leaderboard.Count);
        Assert.Equal(660f, m.Board.leaderboard[name]);
        Assert.Equal((name, "660"), (m.InGameNames[0], m.InGameLevels[0]));
    }

    public static TheoryData<float, string, int> EndOfMatchRanks => new()
    {
        // Two snakes above the player, one of them dead: the player is third.
        { 41.9f, "No.3", 2 },
        // Above everyone: first.
        { 2000f, "No.1", 0 },
    };

    [Theory]
    [MemberData(nameof(EndOfMatchRanks))]
    public void The_end_table_ranks_the_player_shows_its_level_and_marks_only_its_row(float playerLevel, string rank, int playerRow)
    {
        using var m = new LeaderboardMatch();
        m.Match.GameStart();
        var dead = m.Host.FindWithTag("Enemy")!;
        // At 41.9 the player comes after 500 and 400 but before the scene's others, at 16 or less:
        // hence No.3 and row index 2.
        m.Board.AddPlayerToLeaderboard(dead.Name, 500f);
        m.Host.Destroy(dead);
        m.Board.AddPlayerToLeaderboard("Zed", 400f);
        m.Board.AddPlayerToLeaderboard(Player, playerLevel);
        // Kept from before the end, because GameOver puts the player's sprite on one row. The loop
        // below needs the former sprites to show that the other rows did not change.
        var marks = m.Board.endGameLeaderboardRankImages.Select(i => i!.Sprite).ToArray();

        m.Match.GameOver();

        Assert.Equal(rank, m.Board.ranking!.Content);
        Assert.Equal(LeaderboardManager.WholeNumber(playerLevel), m.Board.level!.Content);
        Assert.Equal((Player, LeaderboardManager.WholeNumber(playerLevel)), (m.EndNames[playerRow], m.EndLevels[playerRow]));
        var expectedTop = playerRow == 0 ? new[] { Player, dead.Name, "Zed" } : new[] { dead.Name, "Zed", Player };
        Assert.Equal(expectedTop, m.EndNames[..3]);
        Assert.True(m.EndNames.All(n => n.Length > 0)); // eleven snakes fill all seven rows

        var playerTop = m.Board.playerSprite;
        Assert.Equal(LeaderboardManager.PlayerTopSprite, playerTop?.Name);
        for (int row = 0; row < LeaderboardManager.EndGameRows; row++)
            Assert.Same(row == playerRow ? playerTop : marks[row], m.Board.endGameLeaderboardRankImages[row]!.Sprite);
    }

    [Fact]
    public void A_player_below_the_seventh_row_still_gets_its_rank_and_level()
    {
        using var m = new LeaderboardMatch();
        m.Match.GameStart();
        // Eight levels from 600 down to 593 put the player ninth, two places past the last row, so
        // the rank has to be counted over the whole board.
        for (int i = 0; i < 8; i++) m.Board.AddPlayerToLeaderboard("Top" + i, 600f - i);
        m.Board.AddPlayerToLeaderboard(Player, 300.2f);

        m.Match.GameOver();

        Assert.Equal("No.9", m.Board.ranking!.Content);
        Assert.Equal("300", m.Board.level!.Content);
        Assert.DoesNotContain(Player, m.EndNames);
        Assert.All(m.Board.endGameLeaderboardRankImages, i => Assert.NotSame(m.Board.playerSprite, i!.Sprite));
    }

    [Theory]
    [InlineData(1, 41.9f, 41)]   // beaten: stored
    [InlineData(40, 41.9f, 41)]
    [InlineData(41, 41.9f, 41)]  // equalled: left alone
    [InlineData(60, 41.9f, 60)]  // not reached: left alone
    [InlineData(60, 0.7f, 60)]
    public void The_best_score_is_stored_only_when_the_whole_level_beats_it(int stored, float playerLevel, int expected)
    {
        // For 1 the fixture writes nothing and the fresh host's own value stands; another value is
        // stored before the first tick.
        using var m = new LeaderboardMatch(storedBestScore: stored);
        m.Match.GameStart();
        m.Board.AddPlayerToLeaderboard(Player, playerLevel);
        // Pushes the scene's snakes down to 0.5, so the player leads in every case, even at 0.7,
        // which counts as 0 for the best score.
        foreach (var enemy in m.Host.FindAllWithTag("Enemy")) m.Board.AddPlayerToLeaderboard(enemy.Name, 0.5f);

        m.Match.GameOver();

        Assert.Equal(expected, PlayerPrefsManager.instance!.bestScore);
        // The manager's value and the host's preference are both read, so a new best kept in just
        // one of them fails.
        Assert.Equal(expected, m.Host.Prefs.GetInt(PlayerPrefsKeys.BestScore));
        // The level shown is this match's, new best or not.
        Assert.Equal(LeaderboardManager.WholeNumber(playerLevel), m.Board.level!.Content);
    }

    [Fact]
    public void The_rows_sit_on_the_game_canvas_and_in_the_game_over_table_and_never_take_a_press()
    {
        using var m = new LeaderboardMatch();
        m.Match.GameStart();
        m.Host.Tick();
        var gameCanvas = m.Host.Find("GameCanvas")!;
        var table = m.Host.World.FindAllNamed(MatchFlowContent.GameOverTableName).Single();

        Assert.All(m.Board.inGameLeaderboardNameTexts, t => Assert.True(IsUnder(t!.Entity, gameCanvas)));
        Assert.All(m.Board.endGameLeaderboardNameTexts, t => Assert.True(IsUnder(t!.Entity, table)));
        Assert.Equal(LeaderboardManager.InGameRows, m.Board.inGameLeaderboardRankImages.Length);
        Assert.Equal(LeaderboardManager.EndGameRows, m.Board.endGameLeaderboardRankImages.Length);
        Assert.True(IsUnder(m.Board.ranking!.Entity, table.Parent!) && IsUnder(m.Board.level!.Entity, table.Parent!));

        // A press on the top-right rows goes through them to the joystick's touch area.
        var row = m.Board.inGameLeaderboardNameTexts[1]!.RectTransform.GetScreenRect();
        // Probes the middle of the second name. The texts lie over the touch area, so steering
        // from that corner works only if they let the press through.
        var hit = m.Host.UI.ElementAt(new Vector2(row.X + row.Width / 2, row.Y + row.Height / 2));
        Assert.Equal(PlayerSnakeBuilder.TouchAreaName, hit?.Name);
        // Top right, and wholly inside the window.
        var board = m.Host.Find(LeaderboardContent.InGameBoardName)!.GetComponent<Image>()!.RectTransform.GetScreenRect();
        // Y grows upwards in these rectangles, so the top half is where Y exceeds half the height.
        Assert.True(board.X > m.Host.Screen.Width / 2f && board.Y > m.Host.Screen.Height / 2f);
        Assert.True(board.XMax <= m.Host.Screen.Width && board.YMax <= m.Host.Screen.Height);
    }

    [Fact]
    public void A_second_leaderboard_in_the_scene_removes_itself()
    {
        using var m = new LeaderboardMatch();
        var first = m.Board;
        var second = new Entity("SecondBoard").AddComponent<LeaderboardManager>();
        m.Host.Tick();

        Assert.True(second.Entity.IsDestroyed);
        Assert.Same(first, LeaderboardManager.instance);
    }

    /// <summary>
    /// Climbs from the parent to the root, so an entity does not count as being under itself, and
    /// one without a parent gives false.
    /// </summary>
    private static bool IsUnder(Entity e, Entity ancestor)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
