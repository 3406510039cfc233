using SnakeArena.Game.Match;

namespace SnakeArena.Game.Tests.Layering;

/// <summary>
/// The subsystems call one way: the snakes know nothing of the arena or the match, the arena
/// nothing of the match, and only the scene content knows the scene content. A lower
/// subsystem that must reach up raises an event or reads an interface it owns.
/// </summary>
public sealed class LayeringTests
{
    [Theory]
    [InlineData("Snake", "Arena")]
    [InlineData("Snake", "Match")]
    [InlineData("Arena", "Match")]
    [InlineData("Snake", "Content")]
    [InlineData("Arena", "Content")]
    [InlineData("Match", "Content")]
    [InlineData("Progression", "Content")]
    [InlineData("Presentation", "Content")]
    [InlineData("Shell", "Content")]
    [InlineData("Desktop", "Content")]
    public void A_subsystem_never_uses_one_above_it(string folder, string above)
    {
        string forbidden = "SnakeArena.Game." + above;
        var uses = TypeReferences.Of(typeof(GameManager).Assembly, "SnakeArena.Game." + folder)
            .Where(r => r.Used.Namespace is { } n && (n == forbidden || n.StartsWith(forbidden + ".", StringComparison.Ordinal)))
            .Select(r => $"{r.User.FullName} uses {r.Used.FullName}")
            .Distinct()
            .ToList();

        Assert.Empty(uses);
    }

    [Fact]
    public void The_reference_finder_sees_a_use_in_a_method_body()
    {
        // The match controller spawns computer snakes and reads the arena's contact manager.
        var uses = TypeReferences.Of(typeof(GameManager).Assembly, "SnakeArena.Game.Match")
            .Where(r => r.User == typeof(GameManager))
            .Select(r => r.Used)
            .ToList();

        Assert.Contains(typeof(Game.Snake.PoolMgr), uses);
        Assert.Contains(typeof(Game.Snake.AISnakeController), uses);
        Assert.Contains(typeof(Game.Arena.SnakeCollisionManager), uses);
    }
}
