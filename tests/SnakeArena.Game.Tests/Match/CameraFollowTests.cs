/*
 * Checks the camera rig that glides after the player's head, zooms the view and turns the viewing
 * angle. Most tests place a bare snake and a camera in an empty scene with the two helpers below,
 * run a tick so that the rig finds the head, and then compare positions, angles and view sizes
 * after exact tick counts. Those counts rest on 60 ticks per second, so a half-second zoom takes
 * 30 ticks. The last test runs the real game scene to show that the parts are joined there too.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Match;

/// <summary>
/// The fields are aliases into one EmptyScene made for each test case, and disposing that scene
/// releases both host and log.
/// </summary>
public sealed class CameraFollowTests : IDisposable
{
    private static readonly Vector3 CameraStart = new(0, 20, -7);

    private readonly EmptyScene scene;
    private readonly GameHost host;
    private readonly LogCapture log;

    public CameraFollowTests()
    {
        scene = new();
        host = scene.Host;
        log = scene.Log;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>The player's snake as the scene places it: a root tagged "Player" whose first child is the head.</summary>
    private static Entity PlayerHead(Vector3 at, bool withState = false)
    {
        var root = new Entity("PlayerSnake") { Tag = "Player" };
        var head = new Entity("Head", root) { Tag = "SnakeHead", Position = at };
        if (withState)
        {
            // The preferences manager is created before the state component, so it is already
            // there when the snake's state comes to life. Without withState the head has no level,
            // and zooms come only from direct calls.
            new Entity("PlayerPrefsManager").AddComponent<PlayerPrefsManager>();
            head.AddComponent<SnakeStateManager>().snakeType = SnakeType.Player;
        }
        return head;
    }

    /// <summary>The scene's camera with the rig, where the scene puts it: 20 above and 7 behind the arena centre, 70° down.</summary>
    private static (CameraFollow Rig, Camera Camera) Rig(bool withCamera = true)
    {
        var e = new Entity("Main Camera") { Position = CameraStart, Rotation = Rotations.Euler(70, 0, 0) };
        Camera? camera = null;
        if (withCamera)
        {
            camera = e.AddComponent<Camera>();
            camera.Orthographic = true;
        }
        // The rig is added last because the view size is expected to be 20 as soon as this
        // returns, with no tick run. Without a camera the second value is null, and callers that
        // ask for that must not use it.
        return (e.AddComponent<CameraFollow>(), camera!);
    }

    /// <summary>
    /// Counts the zooms that were started, by their log entry, so a test can tell one zoom from
    /// several that end at the same size.
    /// </summary>
    private int Rises => log.Count(LogLevel.Log, CameraFollow.RiseLog);

    [Fact]
    public void On_creation_the_rig_sets_the_view_size_to_twenty()
    {
        var (_, camera) = Rig();

        Assert.Equal(20f, camera.OrthographicSize);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the revival offer: the camera still follows
    public void The_camera_glides_toward_its_place_over_the_head_closing_an_eighth_of_the_gap_each_tick(float timeScale)
    {
        var head = PlayerHead(new Vector3(30, 0, 40));
        var (rig, _) = Rig();
        host.Time.TimeScale = timeScale;
        // For this head the place is (30, 20, 33), a gap of 50 from the start. The first tick
        // closes an eighth of it and puts the camera at (3.75, 20, -2).
        var desired = head.Position + new Vector3(0, 20, -7);
        float gap = Vector3.Distance(CameraStart, desired);

        host.RunTicks(1);
        Assert.Same(head, rig.player);
        var first = rig.Entity.Position;
        Assert.True(Vector3.Distance(CameraStart + (desired - CameraStart) * 0.125f, first) < 1e-4f, $"first step went to {first}");

        host.RunTicks(33); // 34 ticks: 0.875^34 of the gap is still a little over 1 %
        Assert.True(Vector3.Distance(rig.Entity.Position, desired) > 0.01f * gap);
        host.RunTicks(1);
        // After 34 ticks about 0.53 of the 50 is left and after 35 about 0.47, so the 1 % mark of
        // 0.5 falls between them. This pins the rate from both sides.
        Assert.True(Vector3.Distance(rig.Entity.Position, desired) <= 0.01f * gap);
        Assert.True(Rotations.Angle(Rotations.Euler(70, 0, 0), rig.Entity.Rotation) < 1e-3f);
    }

    [Fact]
    public void The_camera_follows_a_moving_head_and_stays_where_it_was_once_the_head_is_gone()
    {
        var head = PlayerHead(Vector3.Zero);
        var (rig, _) = Rig();
        for (int i = 0; i < 120; i++)
        {
            head.Position += new Vector3(0.1f, 0, 0.1f);
            host.RunTicks(1);
        }
        // The head moves about 0.141 per tick and the camera keeps seven eighths of the gap, so
        // the lag levels out at 7 * 0.141 = 0.99. A slower follow would break the limit of 1.
        Assert.True(Vector3.Distance(head.Position + new Vector3(0, 20, -7), rig.Entity.Position) < 1f);

        head.Parent!.Destroy(); // a lost match removes the player's snake
        host.RunTicks(1);
        // Read one tick after the destruction, so a last step in that tick does not count as
        // movement.
        var kept = rig.Entity.Position;
        host.RunTicks(60);

        Assert.Equal(kept, rig.Entity.Position);
    }

    /// <summary>
    /// Each band includes both its ends: 50 to 52 gives 25, 200 to 202 gives 35 and 400 to 402
    /// gives 42. Levels outside them, such as 52.1 or 199.9, start no zoom and leave the view at
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(49.9f, 20f)]
    [InlineData(50f, 25f)]
    [InlineData(52f, 25f)]
    [InlineData(52.1f, 20f)]
    [InlineData(199.9f, 20f)]
    [InlineData(200f, 35f)]
    [InlineData(202f, 35f)]
    [InlineData(400f, 42f)]
    [InlineData(402f, 42f)]
    [InlineData(402.1f, 20f)]
    public void The_players_level_bands_zoom_the_view_out(float level, float size)
    {
        var head = PlayerHead(Vector3.Zero, withState: true);
        var (rig, camera) = Rig();
        host.RunTicks(1);

        head.GetComponent<SnakeStateManager>()!.currentSnakeLevel = level;
        host.RunTicks(40);

        Assert.Equal(size, camera.OrthographicSize);
        // The level stays inside the band for all 40 ticks, so a count of 1 also shows that the
        // band does not start its zoom again on each tick.
        Assert.Equal(size == 20f ? 0 : 1, Rises);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // game time frozen: the zoom still takes half a second of real time
    public void A_zoom_runs_linearly_over_half_a_second_of_real_time(float timeScale)
    {
        PlayerHead(Vector3.Zero);
        var (rig, camera) = Rig();
        host.RunTicks(1);
        host.Time.TimeScale = timeScale;

        rig.CamerUp(25f);
        // The call logs at once but leaves the size alone until the next tick.
        Assert.Equal(20f, camera.OrthographicSize);
        Assert.Equal(1, Rises);

        host.RunTicks(15); // a quarter of a second
        // Half of 30 ticks gives half of the way from 20 to 25. After 29 ticks the size is about
        // 24.83, still short of the end, and at 31 it must be exactly 25.
        Assert.Equal(22.5f, camera.OrthographicSize, 3);
        host.RunTicks(14);
        Assert.InRange(camera.OrthographicSize, 24.5f, 24.99f);
        host.RunTicks(2);
        Assert.Equal(25f, camera.OrthographicSize);
        host.RunTicks(30);
        Assert.Equal(25f, camera.OrthographicSize);
    }

    [Theory]
    [InlineData(25f, 35f)]
    [InlineData(35f, 25f)]
    public void Of_two_overlapping_zooms_the_later_one_writes_last_each_tick_and_leaves_its_own_size(float firstSize, float laterSize)
    {
        PlayerHead(Vector3.Zero);
        var (rig, camera) = Rig();
        host.RunTicks(1);

        rig.CamerUp(firstSize);
        host.RunTicks(10);
        float laterStart = camera.OrthographicSize;
        rig.CamerUp(laterSize);
        host.RunTicks(6);
        // The later zoom starts from the size on screen, not from the first one's target. For 25
        // then 35 it starts at 20 + 5 * 10 / 30 = 21.67 and stands at 24.33 six ticks later.
        Assert.Equal(laterStart + (laterSize - laterStart) * 6f / 30f, camera.OrthographicSize, 3);

        // The first zoom is now 32 ticks old and over, while the later one is at 22 of its 30. Had
        // the first written last, its own end size would show here.
        host.RunTicks(16); // the first zoom has ended with its own size; the later one writes after it
        Assert.NotEqual(firstSize, camera.OrthographicSize);
        host.RunTicks(10);
        Assert.Equal(laterSize, camera.OrthographicSize);
    }

    [Fact]
    public void A_zoom_after_an_ended_one_starts_from_the_size_that_one_left_and_runs_its_full_half_second()
    {
        PlayerHead(Vector3.Zero);
        var (rig, camera) = Rig();
        host.RunTicks(1);

        rig.CamerUp(25f);
        host.RunTicks(40);
        Assert.Equal(25f, camera.OrthographicSize);

        rig.CamerUp(35f);
        Assert.Equal(25f, camera.OrthographicSize);
        host.RunTicks(15);
        // Half-way from 25 to 35. A start from the basic size of 20 would give 27.5 instead.
        Assert.Equal(30f, camera.OrthographicSize, 3);
        host.RunTicks(20);
        Assert.Equal(35f, camera.OrthographicSize);
        Assert.Equal(2, Rises);
    }

    [Fact]
    public void A_turn_of_the_viewing_angle_waits_while_game_time_is_frozen_and_runs_when_it_goes_on()
    {
        PlayerHead(Vector3.Zero);
        var (rig, _) = Rig();
        host.Time.TimeScale = 0f;
        host.RunTicks(1); // a frozen tick, as the revival offer's are

        var target = new Vector3(60, 15, 0);
        rig.CamerRotate(target);
        host.RunTicks(60);
        // After 60 frozen ticks the angle has not moved at all, unlike the zoom and the follow,
        // which run on while game time stands still.
        Assert.Equal(new Vector3(70, 0, 0), rig.targetRotation);
        Assert.True(Rotations.Angle(Rotations.Euler(70, 0, 0), rig.Entity.Rotation) < 1e-3f);

        host.Time.TimeScale = 1f;
        host.RunTicks(16);
        Assert.InRange(rig.targetRotation.X, 64f, 66.5f); // about half-way
        // X goes down by 10 while Y goes up by 15, so Y is always 1.5 times what X has lost: at X
        // = 65, Y is 7.5.
        Assert.Equal((70 - rig.targetRotation.X) * 1.5f, rig.targetRotation.Y, 3); // each angle on its own straight line
        host.RunTicks(20);
        Assert.Equal(target, rig.targetRotation);
        Assert.True(Rotations.Angle(Rotations.Euler(target), rig.Entity.Rotation) < 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_cannot_be_shown_is_refused_with_a_message(float size)
    {
        PlayerHead(Vector3.Zero);
        var (rig, camera) = Rig();
        host.RunTicks(1);

        // A refused size must leave three traces: the old view size, no rise entry, and exactly
        // one error even though 40 ticks follow.
        rig.CamerUp(size);
        host.RunTicks(40);

        Assert.Equal(20f, camera.OrthographicSize);
        Assert.Equal(0, Rises);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("CameraFollow:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rig_without_a_camera_still_follows_and_says_once_that_it_cannot_zoom()
    {
        var head = PlayerHead(new Vector3(5, 0, 5));
        var (rig, _) = Rig(withCamera: false);
        host.RunTicks(1);
        rig.CamerUp(25f);
        // The second request is there to show that the message is not repeated.
        rig.CamerUp(35f);
        host.RunTicks(40);

        // The gap of about 7 shrinks to about 0.03 in 41 ticks, so 0.1 leaves room while still
        // proving that the rig follows without a camera.
        Assert.True(Vector3.Distance(head.Position + new Vector3(0, 20, -7), rig.Entity.Position) < 0.1f);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("CameraFollow:", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_players_snake_the_camera_stays_where_the_scene_put_it()
    {
        var (rig, _) = Rig();
        host.RunTicks(30);

        Assert.Null(rig.player);
        Assert.Equal(CameraStart, rig.Entity.Position);
        // One error over 30 ticks: the missing snake is reported once, not on each tick.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("CameraFollow:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_scenes_camera_carries_the_rig_and_follows_the_players_head()
    {
        // This test needs the installed game, so it builds its own host and makes all its lookups
        // through that one, not through the fixture's empty scene.
        using var game = new GameHost(new GameHostOptions { Seed = 1 });
        GameBootstrap.Install(game);
        game.Start(GameBootstrap.FirstScene);
        game.RunTicks(1);

        var camera = game.FindWithTag("MainCamera")!;
        var rig = camera.GetComponent<CameraFollow>();
        Assert.NotNull(rig);
        Assert.Equal(20f, camera.GetComponent<Camera>()!.OrthographicSize);
        Assert.Same(game.FindWithTag("Player")!.GetChild(0), rig.player);
        // The player's snake reaches this rig: a band asks it for the wider view.
        rig.player!.GetComponent<SnakeStateManager>()!.currentSnakeLevel = 50f;
        game.RunTicks(40);
        Assert.Equal(25f, camera.GetComponent<Camera>()!.OrthographicSize);
    }
}
