using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Match;

/// <summary>How the match controller names, levels and places the computer snakes it makes.</summary>
public sealed class GameManagerSpawnTests
{
    [Fact]
    public void With_every_name_in_use_the_draw_takes_SuperIK_and_warns_even_when_a_holder_is_going()
    {
        using var scene = new MatchFlowScene();
        var match = scene.Match;
        var parent = match.enemysParent!;
        var used = parent.Children.Select(c => c.Name).ToHashSet();
        foreach (var name in match.possibleNames.Where(n => !used.Contains(n)))
            _ = new Entity(name, parent);
        // Destroyed only at the end of the frame: its name still counts as taken.
        parent.Children.First(c => c.CompareTag("Enemy")).Destroy();

        match.SpawnEnemy(10f);
        match.SpawnEnemy(10f);

        Assert.Equal(2, parent.Children.Count(c => c.Name == "SuperIK"));
        Assert.Equal(2, scene.LogCount(LogLevel.Warning, "无法找到唯一的名称，达到最大重试次数。"));
        var superIk = parent.Children[^1];
        Assert.Equal("SuperIK", superIk.GetChild(0).GetComponent<SnakeStateManager>()!.name);
    }

    [Fact]
    public void A_name_is_drawn_again_while_a_snake_bears_it()
    {
        using var scene = new MatchFlowScene();
        var match = scene.Match;
        var parent = match.enemysParent!;
        // Every name but one taken: the 41 draws find the free one (the seed decides; this one does).
        var free = match.possibleNames.First(n => parent.Children.All(c => c.Name != n));
        foreach (var name in match.possibleNames.Where(n => n != free && parent.Children.All(c => c.Name != n)))
            _ = new Entity(name, parent);

        match.SpawnEnemy(10f);

        Assert.Equal(free, parent.Children[^1].Name);
        Assert.Equal(0, scene.LogCount(LogLevel.Warning, "无法找到唯一的名称，达到最大重试次数。"));
    }

    [Theory]
    [InlineData(100f, 80f, 97f)]
    [InlineData(37.9f, 17.9f, 34.9f)]
    [InlineData(12f, 1f, 9f)]
    [InlineData(1f, 1f, 1f)]
    public void A_replacement_is_3_to_20_levels_below_the_dead_snake_and_never_below_1(float dead, float lowest, float highest)
    {
        var levels = Spawned(match => match.RestartSpawnEnemy(dead));

        Assert.Equal(lowest, levels.Min(), 4);
        Assert.Equal(highest, levels.Max(), 4);
        // A fractional level keeps its fraction: the offsets are whole levels.
        Assert.All(levels.Where(l => l > 1), l => Assert.Equal(MathF.Round(dead - l), dead - l, 3));
    }

    [Theory]
    [InlineData(20f, 10f, 35f)]
    [InlineData(5f, 1f, 20f)]
    public void An_initial_computer_snake_is_10_below_to_15_above_the_player_and_never_below_1(float player, float lowest, float highest)
    {
        var levels = Spawned(match => match.SpawnEnemy(player));

        Assert.Equal(lowest, levels.Min(), 4);
        Assert.Equal(highest, levels.Max(), 4);
    }

    [Fact]
    public void A_spawn_point_that_cannot_be_found_in_20_tries_is_the_centre()
    {
        using var scene = new MatchFlowScene();
        var centre = new Vector3(5, 0, 5);
        // No point of the disc is farther than 1000 from the player.
        Assert.Equal(centre, scene.Match.GetRandomPosition(centre, 130f, 1000f, Vector3.Zero));

        for (int i = 0; i < 50; i++)
        {
            var p = scene.Match.GetRandomPosition(Vector3.Zero, 20f, 15f, new Vector3(0, 0, 0));
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Length(), 15.0001f, 20f);
        }
    }

    /// <summary>The levels of 200 computer snakes made by <paramref name="spawn"/> on the shipped scene.</summary>
    private static List<float> Spawned(Action<SnakeArena.Game.Match.GameManager> spawn)
    {
        using var scene = new MatchFlowScene();
        var parent = scene.Match.enemysParent!;
        int before = parent.ChildCount;
        for (int i = 0; i < 200; i++) spawn(scene.Match);
        return parent.Children.Skip(before).Select(c => c.GetChild(0).GetComponent<SnakeStateManager>()!.currentSnakeLevel).ToList();
    }
}
