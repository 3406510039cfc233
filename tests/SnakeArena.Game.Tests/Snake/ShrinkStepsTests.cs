/*
 * Compares shrinking a chain in one call with shrinking it by repeated calls of DecreaseLength.
 * The theory runs the same case twice, each time in a fresh scene built by CurledSnake, and State
 * turns the outcome into text lines that can be compared after the scene is disposed. The lines
 * are taken right after the cut and again 20 ticks later, so a difference that only shows in later
 * movement also fails.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>Many shrink steps at once (a head-on loss, a deep bite) leave exactly what as many single steps leave.</summary>
public sealed class ShrinkStepsTests
{
    // A snake of some twenty segments that has curled for a while, so that no two segments face alike.
    private static (SnakeScene Scene, TestSnake Snake) CurledSnake()
    {
        var scene = new SnakeScene();
        scene.Match.isGameStart = true;
        var snake = scene.AddEnemy(100f, new Vector3(2, 0, -3), Rotations.Euler(0, 20, 0));
        for (int t = 0; t < 90; t++)
        {
            // At 0.07 rad a tick, 90 ticks turn the steering by about 6.2 rad, just short of a
            // full circle.
            float a = t * 0.07f;
            snake.Controller.moveDirection = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            scene.Host.RunTicks(1);
        }
        return (scene, snake);
    }

    private static List<string> State(SnakeScene scene, TestSnake snake)
    {
        // Raw float bits are compared, so even a last-digit difference or a zero of the other sign
        // fails.
        static string Bits(Vector3 v) => $"{BitConverter.SingleToUInt32Bits(v.X):x8}{BitConverter.SingleToUInt32Bits(v.Y):x8}{BitConverter.SingleToUInt32Bits(v.Z):x8}";
        var lines = new List<string>();
        foreach (var part in snake.Parts) lines.Add($"part {part.Name} {Bits(part.Position)} {Bits(part.Forward)} {Bits(part.LocalScale)}");
        foreach (var target in snake.Controller.targetPositions) lines.Add($"target {Bits(target)}");
        foreach (var food in scene.Food()) lines.Add($"food {Bits(food.Position)} {Bits(food.LocalScale)}");
        lines.Add($"tail {snake.Controller.tail?.Name} {snake.Parts.IndexOf(snake.Controller.tail!)}");
        return lines;
    }

    public static TheoryData<string> Ways => new() { "half", "cut 7", "cut all and more" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Steps_taken_at_once_leave_the_chain_targets_and_food_as_single_steps_do(string way)
    {
        List<string> Run(bool atOnce)
        {
            var (scene, snake) = CurledSnake();
            using (scene)
            {
                var chain = snake.Controller;
                int before = snake.Parts.Count;
                Assert.True(before > 15, $"{before} segments");
                switch (way)
                {
                    case "half" when atOnce: chain.ShedHalf(); break;
                    // The bound is read again after each cut: with 21 parts, k cuts leave 21 - k,
                    // and the loop ends at k = 10.
                    case "half": for (int i = 0; i < chain.bodyParts.Count - 1; i++) chain.DecreaseLength(); break;
                    case "cut 7" when atOnce: chain.DecreaseLength(7); break;
                    case "cut 7": for (int i = 0; i < 7; i++) chain.DecreaseLength(); break;
                    // Asking for five more than the chain holds checks that the surplus steps
                    // change nothing at the minimum length.
                    case "cut all and more" when atOnce: chain.DecreaseLength(before + 5); break;
                    default: for (int i = 0; i < before + 5; i++) chain.DecreaseLength(); break;
                }
                Assert.True(snake.Parts.Count < before);
                var state = State(scene, snake);
                // And the chain goes on as before from there.
                scene.Host.RunTicks(20);
                state.AddRange(State(scene, snake));
                return state;
            }
        }

        Assert.Equal(Run(atOnce: false), Run(atOnce: true));
    }
}
