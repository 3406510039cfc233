using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>A snake set up after another has gone grows with the gone snake's growth steps, kept by the host.</summary>
public sealed class GrowthStepReuseTests
{
    // What a snake's growth leaves on it, tick by tick: head scale, speeds and spacing, and each
    // segment's place relative to the head and its scale, bit for bit.
    private static List<string> Trace(SnakeScene scene, TestSnake snake, int ticks)
    {
        var trace = new List<string>();
        for (int t = 0; t < ticks; t++)
        {
            scene.Host.RunTicks(1);
            var head = snake.Head;
            var line = new System.Text.StringBuilder();
            line.Append(FormattableString.Invariant($"{Bits(head.LocalScale)} {snake.State.currentmoveSpeed:R} {snake.State.bodyPartDistance:R} {snake.Parts.Count}"));
            foreach (var part in snake.Parts) line.Append(' ').Append(Bits(part.Position - head.Position)).Append('/').Append(Bits(part.LocalScale));
            trace.Add(line.ToString());
        }
        return trace;
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToUInt32Bits(v.X):x8}{BitConverter.SingleToUInt32Bits(v.Y):x8}{BitConverter.SingleToUInt32Bits(v.Z):x8}";

    // A snake far away that grows, and is destroyed mid-growth or not, then a second one set up at level 25.
    private static (List<string> Trace, int Parts, int KeptBefore, int KeptAfter) SecondSnake(bool firstGoes)
    {
        using var scene = new SnakeScene();
        scene.Match.isGameStart = true;
        var first = scene.AddEnemy(40f, new Vector3(60, 0, 60), name: "First");
        scene.Host.RunTicks(2);
        first.Controller.IncreaseLength(); // one step more, under way as the snake goes
        if (firstGoes) scene.Host.Destroy(first.Root);
        scene.Host.RunTicks(1);
        int keptBefore = SnakeController.SpareGrowthStepsKept(scene.Host);

        var second = scene.AddEnemy(25f, new Vector3(1, 0, 1), Rotations.Euler(0, -30, 0), name: "Second");
        var trace = Trace(scene, second, 40);
        return (trace, second.Parts.Count, keptBefore, SnakeController.SpareGrowthStepsKept(scene.Host));
    }

    [Fact]
    public void A_snake_set_up_with_the_steps_of_one_that_went_grows_exactly_as_with_new_ones()
    {
        var fresh = SecondSnake(firstGoes: false);
        var reused = SecondSnake(firstGoes: true);

        Assert.Equal(0, fresh.KeptBefore);
        // The first snake's set-up steps and the one under way, all ended with it; the second's
        // set-up takes eight of them (a tail and a body segment, then a segment a step: nine parts).
        Assert.True(reused.KeptBefore > 8, $"{reused.KeptBefore} steps kept");
        Assert.Equal(reused.KeptBefore - 8, reused.KeptAfter);
        Assert.Equal(9, reused.Parts);
        Assert.Equal(fresh.Trace, reused.Trace);
    }
}
