using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>
/// A growth step swells the whole chain with one task; every frame must show what each
/// segment's own scale task (<see cref="SnakeBodyManager.Eat"/>) would show.
/// </summary>
public sealed class SwellWaveTests
{
    /// <summary>
    /// Stand-ins off the snake, one per segment, driven by the segment's own scale task with the
    /// growth step's arguments; they are parked and taken again whenever their segments are.
    /// </summary>
    private sealed class Twins(TestSnake snake)
    {
        private readonly Dictionary<Entity, (SnakeBodyManager Twin, int Epoch)> twins = new();

        public SnakeBodyManager Of(Entity part) => twins[part].Twin;

        /// <summary>
        /// Parks the twins of segments whose tasks the engine ended since the last look (parked,
        /// perhaps taken again at once) and takes up the segments that joined the chain, at their scale.
        /// </summary>
        public void Follow()
        {
            foreach (var part in snake.Parts)
            {
                int epoch = part.GetComponent<SnakeBodyManager>()!.TaskEpoch;
                if (!twins.TryGetValue(part, out var entry))
                {
                    var twin = new Entity("twin") { LocalScale = part.LocalScale }.AddComponent<SnakeBodyManager>();
                    twins[part] = (twin, epoch);
                }
                else if (entry.Epoch != epoch)
                {
                    entry.Twin.Entity.SetActive(false);
                    entry.Twin.Entity.SetActive(true);
                    entry.Twin.Entity.LocalScale = part.LocalScale;
                    twins[part] = (entry.Twin, epoch);
                }
            }
        }

        /// <summary>What the growth step asks of every segment: the head's new scale, 0.1 s, 0.03 s more delay per place.</summary>
        public void Swell(Vector3 headScale)
        {
            float delay = 0f;
            foreach (var part in snake.Parts)
            {
                Of(part).Eat(headScale, SnakeController.SegmentScaleDuration, delay);
                delay += SnakeController.SegmentScaleDelayStep;
            }
        }

        public void AssertSame(int tick)
        {
            foreach (var part in snake.Parts)
                Assert.True(part.LocalScale == Of(part).Entity.LocalScale,
                    $"tick {tick}, segment {snake.Parts.IndexOf(part)}: {part.LocalScale} on the snake, {Of(part).Entity.LocalScale} by its own task");
        }
    }

    [Theory]
    [InlineData(1, 1)]
    // A killer eating a shed body takes dozens of growth steps in one tick.
    [InlineData(12, 3)]
    public void Overlapping_growth_steps_a_frozen_stretch_and_a_cut_swell_every_segment_as_its_own_task_would(int stepsFirst, int stepsLater)
    {
        using var scene = new SnakeScene();
        var snake = scene.AddEnemy(40f);
        scene.Host.RunTicks(90);
        var twins = new Twins(snake);
        twins.Follow();

        int swells = 0;
        for (int tick = 0; tick < 160; tick++)
        {
            // Between ticks, as a contact or a key would: grow, freeze, thaw, grow again, cut.
            for (int i = 0; i < (tick == 0 ? stepsFirst : tick == 20 ? stepsLater : 0); i++)
                snake.Controller.IncreaseLength();
            if (tick == 5) scene.Host.Time.TimeScale = 0f;
            if (tick == 15) scene.Host.Time.TimeScale = 1f;
            if (tick == 30) snake.Controller.DecreaseLength();
            twins.Follow();

            var head = snake.Head.LocalScale;
            scene.Host.RunTicks(1);
            // The head grows by one step for each growth step that starts its swell in this tick,
            // each swell aiming at the head's scale of its own step.
            while (head != snake.Head.LocalScale)
            {
                head += new Vector3(SnakeController.GrowthScaleStep);
                Assert.True(swells < stepsFirst + stepsLater, $"tick {tick}: the head grew past {swells} steps");
                twins.Swell(head);
                swells++;
            }
            twins.AssertSame(tick);
        }

        Assert.Equal(stepsFirst + stepsLater, swells);
        // Every segment has settled on the head's scale.
        Assert.All(snake.Parts.SkipLast(1), p => Assert.Equal(snake.Head.LocalScale, p.LocalScale));
    }

    [Fact]
    public void Each_segment_holds_the_swell_task_of_the_latest_growth_step_until_it_has_settled()
    {
        using var scene = new SnakeScene();
        var snake = scene.AddEnemy(100f);
        scene.Host.RunTicks(120);

        snake.Controller.IncreaseLength();
        scene.Host.RunTicks(3);

        var swell = snake.Parts[0].GetComponent<SnakeBodyManager>()!.eatTask;
        Assert.NotNull(swell);
        Assert.True(swell!.IsRunning);
        Assert.All(snake.Parts, p => Assert.Same(swell, p.GetComponent<SnakeBodyManager>()!.eatTask));
        // The last of 24 segments begins 0.69 s after the first and takes 0.2 s.
        Assert.True(scene.Host.RunUntil(() => !swell.IsRunning, 70));
        Assert.All(snake.Parts, p => Assert.Equal(snake.Head.LocalScale, p.LocalScale));
    }
}
