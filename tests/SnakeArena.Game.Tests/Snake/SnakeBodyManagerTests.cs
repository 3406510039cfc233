/*
 * Checks SnakeBodyManager on single segments, without a snake around them. Segment builds an
 * entity with the component, then a test calls Eat for the swell or Beeaten for the dropped food
 * and advances the host tick by tick. Each test opens its SnakeScene before it builds a segment,
 * and the swell only progresses while that scene's host runs.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>A segment's swell and the food it leaves when bitten off.</summary>
public sealed class SnakeBodyManagerTests
{
    private static SnakeBodyManager Segment(Vector3 scale)
    {
        var e = new Entity(SnakeScene.BodyName) { LocalScale = scale };
        return e.AddComponent<SnakeBodyManager>();
    }

    [Fact]
    public void The_swell_rises_along_the_smoothstep_to_exactly_a_quarter_more_and_settles_exactly_on_the_target()
    {
        using var scene = new SnakeScene();
        var segment = Segment(new Vector3(0.8f));

        // The arguments are the scale to settle on, the seconds of the rise and the delay before
        // it.
        segment.Eat(Vector3.One, 0.1f, 0f);
        var scales = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            scene.Host.RunTicks(1);
            var s = segment.Entity.LocalScale;
            // The swell has to stay uniform, which lets the X value stand for the whole scale from
            // here on.
            Assert.True(s.X == s.Y && s.Y == s.Z);
            scales.Add(s.X);
        }

        // The call's own frame was the wait; each tick after it advances the timer by one tick length.
        int peak = scales.IndexOf(1.25f);
        int end = scales.IndexOf(1f);
        Assert.InRange(peak, 5, 6);       // 0.1 s of 1/60 s ticks
        Assert.InRange(end - peak, 6, 7);
        float dt = 1f / 60f;
        for (int k = 0; k < peak; k++)
        {
            // The rise covers 0.45, from 0.8 to 1.25. At k = 2 the timer is 3/60 s, half of 0.1 s,
            // where smoothstep gives 0.5 and the scale is 1.025.
            Assert.Equal(0.8f + 0.45f * MathX.SmoothStep01((k + 1) * dt / 0.1f), scales[k], 5);
            if (k > 0) Assert.True(scales[k] > scales[k - 1]);
        }
        for (int k = peak + 1; k <= end; k++) Assert.True(scales[k] < scales[k - 1]);
        // After the end the scale must not move again, and the task itself must have finished.
        Assert.All(scales.Skip(end), s => Assert.Equal(1f, s));
        Assert.False(segment.eatTask!.IsRunning);
    }

    [Fact]
    public void The_delay_counts_game_time_so_a_frozen_game_holds_the_swell()
    {
        using var scene = new SnakeScene();
        var segment = Segment(new Vector3(0.8f));
        scene.Host.Time.TimeScale = 0f;

        segment.Eat(Vector3.One, 0.1f, 0.27f);
        // Ticks still run at time scale 0 but add no game time, so 120 of them use up nothing of
        // the 0.27 s delay.
        scene.Host.RunTicks(120);
        Assert.Equal(new Vector3(0.8f), segment.Entity.LocalScale);

        scene.Host.Time.TimeScale = 1f;
        double resumed = scene.Host.Time.GameTimePrecise;
        Assert.True(scene.Host.RunUntil(() => segment.Entity.LocalScale != new Vector3(0.8f), 60));
        // The change can only be seen on a tick, so up to one tick of lateness is allowed: 0.27 s
        // is 16.2 ticks and shows at the 17th, about 0.283 s.
        Assert.InRange(scene.Host.Time.GameTimePrecise - resumed, 0.27, 0.27 + 1 / 60.0);
    }

    [Fact]
    public void A_bitten_off_segment_leaves_a_large_feed_where_it_stands_turned_as_it_is()
    {
        using var scene = new SnakeScene();
        var segment = Segment(Vector3.One);
        var rotation = Rotations.Euler(0, 35, 0);
        segment.Entity.Position = new Vector3(3, 0, 4);
        segment.Entity.Rotation = rotation;

        segment.Beeaten();

        var food = Assert.Single(scene.Food());
        Assert.Equal("Feed1.7(Clone)", food.Name);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), food.Position) < 1e-5f);
        Assert.True(Rotations.Angle(rotation, food.Rotation) < 0.01f);
        Assert.Equal(new Vector3(2.5f), food.LocalScale);
        Assert.True(food.ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_food_template_a_bitten_segment_drops_nothing_and_says_so_once()
    {
        using var scene = new SnakeScene(withCatalogue: false);
        var segment = Segment(Vector3.One);

        segment.Beeaten();
        segment.Beeaten();

        Assert.Empty(scene.Food());
        // Two bites but one entry: the missing template is reported on the first and not repeated.
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Feed1.7"));
    }

    [Fact]
    public void A_segment_parked_in_the_middle_of_its_swell_keeps_the_scale_it_had()
    {
        using var scene = new SnakeScene();
        var template = new Template(SnakeScene.BodyName, () => Segment(new Vector3(0.8f)).Entity);
        var entity = PoolMgr.Instance.Get(template, Vector3.Zero);
        entity.GetComponent<SnakeBodyManager>()!.Eat(Vector3.One, 0.1f, 0f);
        scene.Host.RunTicks(3);
        var halfway = entity.LocalScale;
        // Three ticks are half of the 0.1 s rise, so the scale is near 1.025; the range only
        // proves that the swell is neither unstarted nor at its peak.
        Assert.InRange(halfway.X, 0.81f, 1.24f);

        PoolMgr.Instance.Push(entity);
        // Thirty ticks would be enough to finish the swell if its task went on while the entity is
        // parked.
        scene.Host.RunTicks(30);

        var again = PoolMgr.Instance.Get(template, Vector3.Zero);
        Assert.Same(entity, again);
        // The pool hands back the same entity without resetting its scale, so whoever takes a
        // segment out has to set the scale if it matters.
        Assert.Equal(halfway, again.LocalScale);
    }
}
