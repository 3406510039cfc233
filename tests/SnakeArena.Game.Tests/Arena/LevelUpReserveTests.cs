using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Arena;

public sealed class LevelUpReserveTests
{
    [Fact]
    public void The_burst_of_a_replaced_computer_snake_is_ready_before_it_and_builds_nothing()
    {
        using var arena = new ArenaMatch();
        arena.StartStill(10f);
        var bot = arena.Bot(200f, 6, new Vector3(40, 0, 40));
        var reserve = arena.Host.FindObjectOfType<LevelUpReserve>()!;
        var template = arena.Host.FindObjectOfType<FXManager>()!.levelUp_FX!;
        int wanted = SnakeStateManager.LengthForLevel(200f) + 1;
        arena.Host.RunTicks(LevelUpReserve.LookEvery);
        Assert.Equal(wanted, reserve.Wanted);

        // One a frame, up to the burst and no further.
        int made = PoolMgr.Instance.Made(template);
        Assert.True(made < wanted, $"{made} of {wanted} made after {LevelUpReserve.LookEvery} frames");
        arena.Host.RunTicks(wanted);
        Assert.Equal(wanted, PoolMgr.Instance.Made(template));
        // Past the level-up effects' quiet start as well.
        arena.Host.RunTicks(60);
        Assert.Equal(wanted, PoolMgr.Instance.Made(template));

        // The snake is eaten; its replacement, a few levels below, sets its chain up at once.
        bot.State.Death();
        arena.Host.RunTicks(3);
        var replacement = arena.Enemies().Select(r => r.GetChild(0).GetComponent<SnakeStateManager>()!).Single(s => s != bot.State && s.currentSnakeLevel > 150f);
        int shown = ArenaMatch.Effects(replacement.Entity, FXManager.LevelUpTemplate).Count;
        Assert.Equal(SnakeStateManager.LengthForLevel(replacement.currentSnakeLevel) + 1, shown);
        Assert.Equal(wanted, PoolMgr.Instance.Made(template));
    }
}
