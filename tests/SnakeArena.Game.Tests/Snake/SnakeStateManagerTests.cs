/*
 * Checks how a snake's state gets its level, length, speeds and ranges, and what a change of level
 * sets off. A computer snake is initialised inside AddEnemy and can be read at once; the player's
 * snake reads the stored upgrades on its first frame, so those tests run a tick first. Setting the
 * player's level inside a camera band adds two immediately and asks the camera rig for a zoom,
 * which takes further ticks. Zooms are counted from the log and confirmed by the camera's final
 * size. The remaining tests cover repeated initialisation, the leaderboard and death.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;
using CameraFollow = SnakeArena.Game.Match.CameraFollow;

namespace SnakeArena.Game.Tests.Snake;

public sealed class SnakeStateManagerTests
{
    /// <summary>The scene's camera with its rig; the rig starts the view at size 20.</summary>
    private static Camera CameraRig()
    {
        var e = new Entity("Main Camera");
        e.AddComponent<Camera>().Orthographic = true;
        e.AddComponent<CameraFollow>();
        return e.GetComponent<Camera>()!;
    }

    /// <summary>Zooms the rig was asked for: each one logs its start.</summary>
    private static int Zooms(SnakeScene scene) => scene.Log.Count(LogLevel.Log, CameraFollow.RiseLog);

    /// <summary>Long enough for any zoom to finish (half a second of real time).</summary>
    private const int ZoomTicks = 40;

    /// <summary>
    /// SnakeScene runs this action before it creates the preferences manager, so the values are
    /// already stored when the game first reads them. The defaults of 1 give the same speed and
    /// magnet range as a fresh installation.
    /// </summary>
    private static Action<PreferencesStore> Upgrades(int initialLevel, int speedLevel = 1, int magnetLevel = 1) => prefs =>
    {
        prefs.SetInt(PlayerPrefsKeys.SnakeInitialLevel, initialLevel);
        prefs.SetInt(PlayerPrefsKeys.SnakeSpeedLevel, speedLevel);
        prefs.SetInt(PlayerPrefsKeys.SnakeMagnetLevel, magnetLevel);
    };

    /// <summary>
    /// The length is the whole part of the level divided by 5 in integers, plus 2: 12.7 gives 12 /
    /// 5 = 2, so 4, and 51 gives 10 + 2 = 12. For -4.9 the whole part is -4, which divides to 0 and
    /// leaves 2; a floor to -5 would give 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(4.99f, 2)]
    [InlineData(5f, 3)]
    [InlineData(12.7f, 4)]
    [InlineData(51f, 12)]
    [InlineData(-4.9f, 2)] // truncation toward zero, not floor
    public void A_computer_snakes_length_figure_comes_from_the_whole_part_of_its_level(float level, int expectedLength)
    {
        using var scene = new SnakeScene();
        var snake = scene.AddEnemy(level);

        Assert.Equal(level, snake.State.currentSnakeLevel);
        Assert.Equal(expectedLength, snake.State.snakeLength);
        Assert.Equal(8.5f, snake.State.currentmoveSpeed);
        Assert.Equal(8.5f, snake.State.currentnodeMoveSpeed);
        Assert.Equal(10f, snake.State.currentnodeRotationSpeed);
        Assert.Equal(10f, snake.State.magneticRange);
        Assert.Equal(0.6f, snake.State.bodyPartDistance);
    }

    /// <summary>
    /// Head speed is 9 plus 0.1 per speed level, and magnet range is 10 plus 0.1 per magnet level:
    /// speed level 3 gives 9.3, magnet level 5 gives 10.5. An upgrade level of 0 is accepted and
    /// adds nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, 1f, 2, 9.3f, 10f)]
    [InlineData(12, 0, 5, 12f, 4, 9f, 10.5f)]
    [InlineData(50, 1, 1, 52f, 12, 9.1f, 10.1f)] // stored at a camera band: bumped before the length is taken
    public void The_players_snake_starts_from_the_stored_upgrades(int initial, int speed, int magnet, float level, int length, float headSpeed, float magnetRange)
    {
        using var scene = new SnakeScene(Upgrades(initial, speed, magnet));
        var player = scene.AddPlayer();
        scene.Host.RunTicks(1);

        var s = player.State;
        Assert.Equal("玩家", s.name);
        Assert.Equal(level, s.currentSnakeLevel);
        Assert.Equal(length, s.snakeLength);
        Assert.Equal(headSpeed, s.moveSpeed, 5);
        Assert.Equal(s.moveSpeed, s.currentmoveSpeed);
        Assert.Equal(s.moveSpeed, s.currentnodeMoveSpeed);
        Assert.Equal(magnetRange, s.magneticRange, 5);
        Assert.Equal(10f, s.currentnodeRotationSpeed);
        Assert.False(s.isShield || s.isMagnet || s.isSpeedUp);
    }

    [Fact]
    public void A_fresh_installation_starts_the_player_at_level_one_with_the_first_upgrade_of_each_kind()
    {
        // No preferences are written, so the expected values come from the game's own defaults:
        // level 1, 9 + 0.1 speed and 10 + 0.1 range.
        using var scene = new SnakeScene();
        var player = scene.AddPlayer();
        scene.Host.RunTicks(1);

        Assert.Equal(1f, player.State.currentSnakeLevel);
        Assert.Equal(9.1f, player.State.currentmoveSpeed, 5);
        Assert.Equal(10.1f, player.State.magneticRange, 5);
    }

    /// <summary>
    /// The bands are 50 to 52, 200 to 202 and 400 to 402, with both ends included. The added two
    /// are not checked against the band again: 50 is stored as 52, which lies in the band, and only
    /// setting 52 anew raises it to 54.
    /// </summary>
    [Theory]
    [InlineData(49.9f, null, 49.9f)]
    [InlineData(50f, 25f, 52f)]
    [InlineData(52f, 25f, 54f)]
    [InlineData(52.1f, null, 52.1f)]
    [InlineData(199.9f, null, 199.9f)]
    [InlineData(200f, 35f, 202f)]
    [InlineData(202f, 35f, 204f)]
    [InlineData(202.1f, null, 202.1f)]
    [InlineData(400f, 42f, 402f)]
    [InlineData(402f, 42f, 404f)]
    [InlineData(402.1f, null, 402.1f)]
    public void Setting_the_players_level_inside_a_camera_band_asks_for_its_size_and_adds_two(float level, float? size, float stored)
    {
        using var scene = new SnakeScene();
        var camera = CameraRig();
        var player = scene.AddPlayer();
        // The player starts at level 1, outside the bands, so this tick asks for no zoom and the
        // count below belongs to the assignment alone.
        scene.Host.RunTicks(1);

        player.State.currentSnakeLevel = level;

        // Read before any further tick, since the setter itself adds the two; only the zoom needs
        // time.
        Assert.Equal(stored, player.State.currentSnakeLevel);
        scene.Host.RunTicks(ZoomTicks);
        Assert.Equal(size is null ? 0 : 1, Zooms(scene));
        Assert.Equal(size ?? CameraFollow.StartingSize, camera.OrthographicSize);
    }

    [Fact]
    public void A_gain_into_a_band_bumps_once_and_the_next_gain_leaves_the_band()
    {
        using var scene = new SnakeScene();
        var camera = CameraRig();
        var player = scene.AddPlayer();
        scene.Host.RunTicks(1);
        player.State.currentSnakeLevel = 49f;

        // 49 + 1.3 = 50.3 falls in the band and is stored as 52.3. The next gain gives 53.3,
        // already past 52, so neither a bump nor a second zoom follows.
        player.State.currentSnakeLevel += 1.3f;
        // Written as the same additions in the same order, so that the float result can be
        // compared exactly.
        Assert.Equal(49f + 1.3f + 2f, player.State.currentSnakeLevel);
        player.State.currentSnakeLevel += 1f;

        Assert.Equal(53.3f, player.State.currentSnakeLevel, 4);
        scene.Host.RunTicks(ZoomTicks);
        Assert.Equal(1, Zooms(scene));
        Assert.Equal(25f, camera.OrthographicSize);
    }

    [Theory]
    [InlineData(51f)]
    [InlineData(201f)]
    [InlineData(400f)]
    public void A_computer_snake_in_a_band_keeps_its_level_and_moves_no_camera(float level)
    {
        using var scene = new SnakeScene();
        var camera = CameraRig();
        var enemy = scene.AddEnemy(1f);
        scene.Host.RunTicks(1);

        enemy.State.currentSnakeLevel = level;

        Assert.Equal(level, enemy.State.currentSnakeLevel);
        // The full zoom time runs even though no zoom is expected, so one started by mistake would
        // show in the camera's size.
        scene.Host.RunTicks(ZoomTicks);
        Assert.Equal(0, Zooms(scene));
        Assert.Equal(CameraFollow.StartingSize, camera.OrthographicSize);
    }

    [Fact]
    public void A_band_met_before_the_camera_rig_is_known_skips_the_zoom_and_still_bumps()
    {
        using var scene = new SnakeScene(Upgrades(initialLevel: 50));
        var camera = CameraRig();
        var player = scene.AddPlayer();

        // The upgrade screen may initialise the player's state before its first frame.
        player.State.SnakeStateInit();
        // The bump does not depend on the rig: the stored 50 becomes 52 although nobody can be
        // asked to zoom.
        Assert.Equal(52f, player.State.currentSnakeLevel);

        // On the first frame the initialisation again comes before the look-up of the rig.
        scene.Host.RunTicks(1);
        // Each initialisation starts again from the stored 50, so the second also ends at 52;
        // bumps do not pile up to 54.
        Assert.Equal(52f, player.State.currentSnakeLevel);
        Assert.Equal(0, Zooms(scene));

        // Once known, the rig gets the next band's request.
        player.State.currentSnakeLevel = 200f;
        scene.Host.RunTicks(ZoomTicks);
        Assert.Equal(1, Zooms(scene));
        Assert.Equal(35f, camera.OrthographicSize);
    }

    [Fact]
    public void Reinitialising_keeps_a_computer_snakes_level_and_name_and_resets_the_players_level()
    {
        using var scene = new SnakeScene(Upgrades(initialLevel: 7));
        var enemy = scene.AddEnemy(23.5f, name: "Nessa");
        var player = scene.AddPlayer();
        scene.Host.RunTicks(1);
        // Every value is moved away from its starting figure, so the checks can tell what
        // initialisation resets from what it keeps.
        enemy.State.currentSnakeLevel = 31f;
        enemy.State.currentmoveSpeed = 12.75f;
        enemy.State.bodyPartDistance = 0.7f;
        player.State.currentSnakeLevel = 44f;
        player.State.currentmoveSpeed = 14f;

        enemy.State.SnakeStateInit();
        player.State.SnakeStateInit();

        Assert.Equal(31f, enemy.State.currentSnakeLevel);
        Assert.Equal("Nessa", enemy.State.name);
        Assert.Equal(8.5f, enemy.State.currentmoveSpeed);
        Assert.Equal(0.6f, enemy.State.bodyPartDistance);
        // The length is recomputed from the level that was kept: 31 / 5 = 6, plus 2.
        Assert.Equal(8, enemy.State.snakeLength);
        Assert.Equal(7f, player.State.currentSnakeLevel);
        Assert.Equal(player.State.moveSpeed, player.State.currentmoveSpeed);
    }

    [Fact]
    public void Every_initialisation_registers_the_snake_on_the_leaderboard()
    {
        using var scene = new SnakeScene(Upgrades(initialLevel: 50));
        // The board has to exist before AddEnemy, which initialises the computer snake on the
        // spot.
        var board = new Entity("Leaderboard").AddComponent<SnakeArena.Game.Match.LeaderboardManager>();
        scene.AddEnemy(17f, name: "Gee");
        scene.AddPlayer();
        scene.Host.RunTicks(1);

        Assert.Equal(17f, board.leaderboard["Gee"]);
        // The entry holds the level after the bump, 52, and not the stored 50.
        Assert.Equal(52f, board.leaderboard["玩家"]);
    }

    [Fact]
    public void Initialising_without_a_leaderboard_or_camera_rig_does_no_harm()
    {
        // Level 400 lies in a band, so initialisation goes through the zoom request as well as the
        // leaderboard entry with neither object in the scene.
        using var scene = new SnakeScene(Upgrades(initialLevel: 400));
        var player = scene.AddPlayer();
        scene.Host.RunTicks(2);

        Assert.Equal(402f, player.State.currentSnakeLevel);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Init_clears_the_power_up_flags_and_the_spacing_grows_by_a_growth_steps_share()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(5f);
        enemy.State.isShield = enemy.State.isMagnet = enemy.State.isSpeedUp = true;

        enemy.State.Init();
        enemy.State.UpdatebodyPartDistance();

        Assert.False(enemy.State.isShield || enemy.State.isMagnet || enemy.State.isSpeedUp);
        // One update adds 0.005 to the starting spacing of 0.6.
        Assert.Equal(0.605f, enemy.State.bodyPartDistance, 6);
    }

    [Fact]
    public void A_dead_computer_snake_asks_for_a_replacement_at_its_own_level_and_the_player_ends_the_match()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(33.4f);
        var player = scene.AddPlayer();
        scene.Host.RunTicks(1);

        // The switched-off match controller makes replacements from this head under "Enemys".
        var enemys = new Entity("Enemys");
        scene.Match.enemysParent = enemys;
        // With a single head in the list, whichever one is picked is this one. It carries a state
        // component because the replacement's level is read from it below.
        scene.Match.enemyHeads = new() { new Template("Bot_head", () => { var h = new Entity("Bot_head") { Tag = "SnakeHead" }; h.AddComponent<SnakeStateManager>(); return h; }) };

        enemy.State.Death();
        // The replacement is built as a root under "Enemys" with the head as its first child, and
        // it exists as soon as Death returns, without a tick.
        var replacement = Assert.Single(enemys.Children).GetChild(0).GetComponent<SnakeStateManager>()!;
        // A replacement is 3 to 20 levels below the level the dead snake reported.
        Assert.InRange(replacement.currentSnakeLevel, 33.4f - 20, 33.4f - 3);
        Assert.False(scene.Match.isGameOver);

        player.State.Death();
        Assert.True(scene.Match.isGameOver);
        // Still the one replacement from before: the player's death ends the match and spawns
        // nothing.
        Assert.Single(enemys.Children);
    }
}
