/*
 * Tests how an animator turns named triggers into clips that run over time. Setting a trigger only
 * marks it; the animator's next update takes it up and starts the clip, which is then called with
 * its progress up to 1. The shared host advances the game tick by tick, and a recorded clip writes
 * each progress value to one list, so the tests read timing from the list's length and contents.
 * The constructor runs one tick before each test, and Dispose ends the host.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });
    private readonly Animator animator;
    private readonly List<float> calls = new();

    public AnimatorTests()
    {
        Log.ToConsole = false;
        // Field initializers run before the constructor body, so the host already exists when this
        // entity is created.
        animator = new Entity("head model").AddComponent<Animator>();
        host.Tick(); // past the first frame
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The clip ignores its entity and only notes the progress it is given, which makes each call
    /// visible as one number.
    /// </summary>
    private void AddRecordedClip(string trigger, float duration) =>
        animator.AddClip(trigger, duration, (_, t) => calls.Add(t));

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.25f, 15)]
    [InlineData(1f / 60f, 1)]
    public void A_trigger_plays_its_clip_over_its_duration_and_ends_with_exactly_one_1(float duration, int ticks)
    {
        AddRecordedClip("Eat", duration);

        animator.SetTrigger("Eat");
        Assert.Empty(calls); // taken up by the next update
        // The five extra ticks would expose a clip that goes on being called after its end.
        host.RunTicks(ticks + 5);

        Assert.InRange(calls.Count, ticks, ticks + 1); // float steps may need one tick more
        Assert.Equal(1f, calls[^1]);
        Assert.Single(calls, t => t == 1f);
        for (int i = 1; i < calls.Count; i++) Assert.True(calls[i] > calls[i - 1], "time runs forward");
        // The first call already stands one tick in, at about 1/30 for a clip of 30 ticks, not at
        // 0.
        Assert.InRange(calls[0], 0.9f / ticks, 1.1f / ticks);
        Assert.False(animator.IsPlaying("Eat"));
    }

    [Fact]
    public void A_clip_of_zero_length_ends_in_the_update_that_takes_its_trigger_up()
    {
        AddRecordedClip("Blink", 0f);
        animator.SetTrigger("Blink");
        host.RunTicks(3);

        // A zero duration leaves nothing to divide by, yet the clip must still get its one closing
        // call with 1.
        Assert.Equal(new[] { 1f }, calls);
    }

    [Fact]
    public void A_trigger_without_a_clip_is_only_recorded()
    {
        AddRecordedClip("Eat", 0.5f);

        animator.SetTrigger("Hit");
        animator.SetTrigger("Hit");
        host.RunTicks(5);

        // The count follows the calls to SetTrigger, so two calls before one update make two, even
        // though no clip plays.
        Assert.Equal(2, animator.GetTriggerCount("Hit"));
        Assert.Equal(0, animator.GetTriggerCount("Eat"));
        Assert.Equal("Hit", animator.LastTrigger);
        Assert.False(animator.IsPlaying("Hit"));
        // The update uses the trigger up even without a clip; it does not wait for one to be
        // added.
        Assert.False(animator.IsTriggerSet("Hit"));
        Assert.Empty(calls);
    }

    [Fact]
    public void Setting_the_trigger_again_restarts_the_clip()
    {
        AddRecordedClip("Eat", 0.5f);
        animator.SetTrigger("Eat");
        host.RunTicks(20);
        float reached = calls[^1];

        animator.SetTrigger("Eat");
        host.Tick();

        // After 20 of 30 ticks the progress is about 0.67. The first call after a restart gives
        // about 0.03, below the limit of 0.067; a clip that carried on would give 0.7.
        Assert.True(calls[^1] < reached / 10f, $"{calls[^1]} did not start over");
        Assert.True(animator.IsPlaying("Eat"));
        Assert.Equal(2, animator.GetTriggerCount("Eat"));
    }

    [Fact]
    public void A_reset_before_the_update_withdraws_the_trigger()
    {
        AddRecordedClip("Eat", 0.5f);
        animator.SetTrigger("Eat");
        Assert.True(animator.IsTriggerSet("Eat"));

        animator.ResetTrigger("Eat");
        host.RunTicks(5);

        Assert.Empty(calls);
        // The reset takes back the pending trigger but not the count, which records that it was
        // once set.
        Assert.Equal(1, animator.GetTriggerCount("Eat"));
    }

    [Fact]
    public void A_frozen_game_holds_the_clip_where_it_is()
    {
        AddRecordedClip("Eat", 0.5f);
        animator.SetTrigger("Eat");
        host.RunTicks(10);
        float held = calls[^1];

        host.Time.TimeScale = 0f;
        host.RunTicks(60);

        Assert.True(animator.IsPlaying("Eat"));
        // While time stands still, the clip may be called again or not at all; either way no
        // progress other than the held value may appear.
        Assert.All(calls.Skip(10), t => Assert.Equal(held, t));
        host.Time.TimeScale = 1f;
        // Twenty of the clip's 30 ticks remain, so 25 are enough to finish it even with rounding.
        host.RunTicks(25);
        Assert.Equal(1f, calls[^1]);
    }

    [Fact]
    public void Deactivating_mid_clip_finishes_it_so_nothing_stays_half_way()
    {
        var head = animator.Entity;
        animator.AddClip("Eat", 0.3f, (e, t) => e.LocalScale = Vector3.One * (1f + 0.3f * MathF.Sin(MathF.PI * t)));
        animator.SetTrigger("Eat");
        // Nine ticks are half of 0.3 seconds, where the sine peaks and the scale is about 1.3.
        host.RunTicks(9);
        Assert.True(head.LocalScale.X > 1.2f);

        head.SetActive(false);

        Assert.False(animator.IsPlaying("Eat"));
        // Finishing means a closing call with 1, where the sine is back at zero. Five decimals are
        // compared because the sine of a float pi is not exactly zero.
        Assert.Equal(1f, head.LocalScale.X, 5);
    }

    [Fact]
    public void A_failing_clip_is_logged_and_stopped_without_stopping_the_others()
    {
        AddRecordedClip("Eat", 0.2f);
        animator.AddClip("Broken", 0.2f, (_, _) => throw new InvalidOperationException("bad clip"));
        using var log = Log.Capture();

        animator.SetTrigger("Broken");
        animator.SetTrigger("Eat");
        host.RunTicks(20);

        // The clip would run for 12 ticks and throw on each of them, so a single error shows that
        // it was stopped after the first.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Broken"));
        Assert.False(animator.IsPlaying("Broken"));
        Assert.Equal(1f, calls[^1]);
    }

    [Fact]
    public void Clips_and_triggers_need_names_and_sensible_durations()
    {
        Assert.Throws<ArgumentException>(() => animator.SetTrigger(""));
        Assert.Throws<ArgumentException>(() => animator.AddClip("", 1f, (_, _) => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.AddClip("Eat", -1f, (_, _) => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.AddClip("Eat", float.NaN, (_, _) => { }));
        Assert.Throws<ArgumentNullException>(() => animator.AddClip("Eat", 1f, null!));
        // The refused calls must leave no clip behind, not even one with a valid name and a bad
        // duration.
        Assert.False(animator.HasClip("Eat"));
    }
}
