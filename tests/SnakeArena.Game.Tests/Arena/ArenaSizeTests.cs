/*
 * Boots the game with different wall radii and checks that the scene built from them agrees: wall
 * blocks, floor tiles, spawn radii and the minimap's range. A second test steers the player's
 * snake outwards in a larger arena to see where it is held, and a third checks that unusable radii
 * are refused. The radius belongs to the host's bounds and is set before the game is installed and
 * started.
 */
using System.Numerics;
using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>An arena built larger than the normal one: its wall, floor, spawn discs and minimap follow the size, and the wall holds there.</summary>
public sealed class ArenaSizeTests
{
    /// <summary>
    /// Distance across the floor; height is ignored.
    /// </summary>
    private static float FromCentre(Vector3 p) => new Vector2(p.X - ArenaLayout.Centre.X, p.Z - ArenaLayout.Centre.Z).Length();

    private static GameHost Start(float? radius, int seed = 4)
    {
        Log.ToConsole = false;
        var host = new GameHost(new GameHostOptions { Seed = seed, HostSdk = new DesktopHostSdk() });
        // Must come before Install and Start, because the scene is built from this radius. Null
        // leaves the normal one in place.
        if (radius is { } r) ArenaBounds.Of(host).InnerRadius = r;
        GameBootstrap.Install(host);
        host.Start(GameBootstrap.FirstScene);
        host.RunTicks(30);
        return host;
    }

    [Theory]
    [InlineData(null, 150f, 56, 10f)]
    [InlineData(400f, 400f, 149, 10f)]
    [InlineData(1500f, 1500f, 560, 30f)]
    public void The_scene_is_built_for_the_arena_size(float? radius, float wall, int blocks, float tile)
    {
        using var host = Start(radius);
        var walls = host.World.FindAllWithTag(Tags.Wall).ToList();
        // The block count grows with the radius: 56 at 150 gives 56 × 400 / 150, about 149, and
        // 560 at 1500.
        Assert.Equal(blocks, walls.Count);
        // Every block's inner face stands on the wall radius.
        foreach (var w in walls)
            Assert.Equal(wall + ArenaLayout.WallThickness / 2, FromCentre(w.Position), 2);

        var tiles = host.World.Entities.Where(e => e.Name == "Tile").ToList();
        Assert.All(tiles, t => Assert.Equal(tile, t.GetComponent<MeshRenderer>()!.LocalSize.X));
        // Every tile lies wholly inside the wall: its far corner too.
        Assert.All(tiles, t => Assert.InRange(new Vector2(MathF.Abs(t.Position.X) + tile / 2, MathF.Abs(t.Position.Z) + tile / 2).Length(), 0f, wall + 0.01f));
        // The farthest tile centre must be within three tiles of the wall, so beyond 120 for a
        // wall at 150 with tiles of 10. Without this, a floor that is far too small would pass the
        // check above.
        Assert.True(tiles.Max(t => FromCentre(t.Position)) > wall - 3 * tile, "the floor does not reach the wall");

        // Items and snakes both spawn inside a disc that stops the same margin short of the wall.
        Assert.Equal(wall - ArenaBounds.SpawnMargin, host.FindObjectOfType<ItemSpawnerManager>()!.spawnRadius);
        Assert.Equal(wall - ArenaBounds.SpawnMargin, GameManager.instance!.spawnRadius);
        // Inactive objects are searched too, so the minimap is found even while it is hidden.
        Assert.Equal(wall, host.World.FindObjectOfType<Minimap>(includeInactive: true)!.worldRadius);
    }

    [Fact]
    public void The_wall_of_a_larger_arena_holds_the_head_at_its_own_radius_and_not_at_the_normal_one()
    {
        const float radius = 220f;
        using var host = Start(radius);
        GameManager.instance!.GameStart();
        var joystick = host.FindObjectOfType<SnakeMoveController>()!;
        var head = GameManager.instance.playerHead!;
        float farthest = 0f;
        for (int i = 0; i < 2400 && !GameManager.instance.isGameOver; i++)
        {
            // Direction and shield are set again before each tick, so the run does not depend on
            // either lasting from one tick to the next.
            joystick.inputDirection = new Vector2(0f, 1f);
            if (GameManager.instance.playerSnakeStateManager is { } p) p.isShield = true;
            host.Tick();
            farthest = MathF.Max(farthest, FromCentre(head.Position));
        }
        // The lower bound, 217, shows that the head went well past the normal 150 and got to the
        // wall; the upper bound, 220, shows that it was held there.
        Assert.InRange(farthest, radius - 3f, radius);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(10f)]
    [InlineData(-150f)]
    public void A_wall_radius_that_cannot_hold_a_match_is_refused(float radius)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        var bounds = ArenaBounds.Of(host);
        // 10 is finite and positive yet still too small, so the setter checks more than the sign.
        // After a refusal the bounds keep the normal radius.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => bounds.InnerRadius = radius);
        Assert.Contains("wall radius", ex.Message);
        Assert.Equal(ArenaWall.InnerRadius, bounds.InnerRadius);
    }
}
