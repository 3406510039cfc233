/*
 * Compares the round map with the live match: how many dots it shows, where the player's dot lies,
 * how world points fall on the disc, how dots grow with the level and whether hiding it outlasts a
 * restart. The match tests press start, run ticks so that the map catches up, and then read the
 * Minimap or its dot entities. The point and size rules are checked by direct calls, with no match
 * started.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Tests.Match;

namespace SnakeArena.Game.Tests.Desktop;

/// <summary>The match screen's round map: what it shows, where, and the stored choice of showing it.</summary>
public sealed class MinimapTests
{
    /// <summary>
    /// Inactive objects are included so that the map is found even while its entity is switched
    /// off.
    /// </summary>
    private static Minimap Map(MatchFlowScene scene) => scene.Host.World.FindObjectOfType<Minimap>(includeInactive: true)!;

    /// <summary>
    /// Gives null both for an unknown name and for a dot whose image is not visible, so a dot that
    /// is present but hidden counts as not shown.
    /// </summary>
    private static Entity? Dot(Minimap map, string name) =>
        map.dots!.Children.FirstOrDefault(c => c.Name == name && c.GetComponent<Image>()!.IsVisible);

    [Fact]
    public void During_a_match_it_shows_every_computer_snake_every_power_up_and_the_player_where_they_are()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(5);
        var map = Map(scene);

        Assert.True(map.Shown);
        Assert.Equal(scene.Match.enemysParent!.ChildCount, map.SnakeDotsShown);
        int powerUps = Minimap.PowerUpTags.Sum(t => scene.Host.FindAllWithTag(t).Count);
        Assert.True(powerUps > 0);
        Assert.Equal(powerUps, map.PowerUpDotsShown);

        scene.Match.playerHead!.Position = new Vector3(60, 0, -90);
        scene.Host.Tick();
        var head = scene.Match.playerHead.Position; // where the tick left it
        var player = Dot(map, "Player")!;
        var expected = new Vector2(head.X, head.Z) * (map.mapRadius / map.worldRadius);
        Assert.True(Vector2.Distance(expected, RectTransform.Of(player).AnchoredPosition) < 0.01f);
        Assert.True(RectTransform.Of(player).AnchoredPosition.Y < -50); // south of the centre is down the map
    }

    /// <summary>
    /// A z of -75 gives half the radius, so the rim stands for 150 world units. A point beyond it
    /// is pulled back along its own direction: (-400, 400) has length 565.7, and 400 / 565.7 =
    /// 0.7071. The height of 5 must have no effect.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(150f, 0f, 1f, 0f)]
    [InlineData(0f, -75f, 0f, -0.5f)]
    [InlineData(300f, 0f, 1f, 0f)]      // beyond the wall: on the rim
    [InlineData(-400f, 400f, -0.7071f, 0.7071f)]
    public void World_points_map_to_the_disc_with_the_screens_up_as_world_z(float x, float z, float mapX, float mapY)
    {
        using var scene = new MatchFlowScene();
        var map = Map(scene);
        var p = map.MapPoint(new Vector3(x, 5, z)) / map.mapRadius;
        Assert.Equal(mapX, p.X, 3);
        Assert.Equal(mapY, p.Y, 3);
    }

    [Fact]
    public void Dots_grow_with_the_level_within_their_bounds()
    {
        // The levels rise, so comparing neighbours shows that the size never shrinks between them,
        // and the two extremes must land exactly on the bounds.
        float[] levels = [-3, 0, 1, 5, 20, 60, 200, 100000];
        var sizes = levels.Select(Minimap.SnakeDotSize).ToArray();
        for (int i = 1; i < sizes.Length; i++) Assert.True(sizes[i] >= sizes[i - 1]);
        Assert.Equal(Minimap.MinSnakeDot, sizes[0]);
        Assert.Equal(Minimap.MaxSnakeDot, sizes[^1]);
        Assert.True(Minimap.SnakeDotSize(60) > Minimap.SnakeDotSize(5) + 3);
    }

    [Fact]
    public void The_M_key_hides_and_shows_it_and_the_choice_is_kept_for_the_next_match()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.Tick();
        scene.Host.Input.SetKey(Key.M, true);
        scene.Host.RunTicks(3); // held: one press
        scene.Host.Input.SetKey(Key.M, false);
        scene.Host.Tick();
        Assert.False(Map(scene).Shown);
        Assert.Equal(0, scene.Host.Prefs.GetInt(Minimap.PrefsKey));

        // The stored 0 has to reach the map of the restarted scene, which is why Map is called
        // again afterwards and no earlier result is reused.
        scene.Match.Restart();
        scene.Host.RunTicks(3);
        scene.PressStart();
        scene.Host.Tick();
        Assert.False(Map(scene).Shown);
        Map(scene).SetShown(true);
        Assert.Equal(1, scene.Host.Prefs.GetInt(Minimap.PrefsKey));
    }
}
