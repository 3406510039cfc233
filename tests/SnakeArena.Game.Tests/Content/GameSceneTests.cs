/*
 * Loads the first scene with a fixed seed and checks what a match relies on: named entities, the
 * camera's pose, a closed wall with enough floor, and the start button's switch of canvases. The
 * constructor starts the host without ticking it, so tests that need a frame to have run call Tick
 * themselves.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;

namespace SnakeArena.Game.Tests.Content;

public sealed class GameSceneTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 7 });

    public GameSceneTests()
    {
        GameBootstrap.Install(host);
        host.Start(GameBootstrap.FirstScene);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Enemys")]
    [InlineData("MainCanvas")]
    [InlineData("GameCanvas")]
    [InlineData("CountDownText")]
    public void The_entities_the_match_looks_up_are_there_and_active_at_the_first_frame(string name)
    {
        // Find is relied on to return active entities only, so one lookup covers both presence and
        // activity.
        Assert.NotNull(host.Find(name));
    }

    [Fact]
    public void The_camera_looks_down_at_the_arena_centre_from_its_offset()
    {
        var camera = Camera.FindMain(host)!;
        Assert.True(camera.Orthographic);
        Assert.Equal(20f, camera.OrthographicSize);
        Assert.Equal(new Vector3(0, 20, -7), camera.Entity.Position);
        // Pitched 70° down: the forward axis drops steeply and still points toward +z.
        Assert.InRange(camera.Entity.Forward.Y, -0.95f, -0.93f);
        // At 70 degrees the forward axis has Y = -sin 70 = -0.94 and Z = cos 70 = 0.34.
        Assert.True(camera.Entity.Forward.Z > 0.3f);
    }

    [Fact]
    public void The_arena_is_closed_by_walls_and_its_floor_reaches_past_the_spawn_disc()
    {
        host.Tick();
        var walls = host.FindAllWithTag("Wall");
        Assert.True(walls.Count >= 40);
        Assert.All(walls, w => Assert.NotNull(w.GetComponent<Collider>()));
        // Every direction out of the centre meets a wall block beyond the 130-unit spawn disc.
        for (int deg = 0; deg < 360; deg += 5)
        {
            var dir = new Vector3(MathF.Sin(deg * MathF.PI / 180), 0, MathF.Cos(deg * MathF.PI / 180));
            // Probes 72 directions at 151 units out and 1 unit up; at 90 degrees the point is
            // (151, 1, 0).
            Assert.Contains(walls, w => w.GetComponent<Collider>()!.WorldBounds.Contains(dir * 151 + new Vector3(0, 1, 0)));
        }
        var tiles = host.World.Entities.Where(e => e.Name == "Tile").ToList();
        float reach = tiles.Max(t => new Vector2(t.Position.X, t.Position.Z).Length());
        Assert.True(reach >= 140);
    }

    [Fact]
    public void The_start_button_gives_way_to_the_match_canvas()
    {
        host.Tick();
        var button = host.Find("StartButton")!.GetComponent<Button>()!;
        // Invoked directly, with no tick afterwards, so the canvases must switch within the click
        // itself.
        button.OnClick.Invoke();
        Assert.Null(host.Find("MainCanvas"));
        Assert.NotNull(host.Find("GameCanvas"));
    }
}
