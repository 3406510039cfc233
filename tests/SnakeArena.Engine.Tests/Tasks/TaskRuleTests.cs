/*
 * Pins down when tasks and named invocations run within a tick and what ends them. Steps is the
 * usual task: it journals its name, step and frame number, yields the given wait, and journals an
 * end line after the last one. The Probe component writes its Update and LateUpdate calls to the
 * same journal, so the order of the entries is the order of the engine's phases. The constructor
 * ticks once and clears the journal, which is why tests begin at frame 1 with an empty list. A
 * tick is 1/60 s of unscaled time, and the expected tick counts rest on that.
 */
using System.Collections;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Tasks;

public sealed class TaskRuleTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });
    private readonly List<string> journal = new();
    private readonly Probe probe;

    public TaskRuleTests()
    {
        probe = new Entity("probe").AddComponent<Probe>();
        // Replaces the probe's own list, so that its entries and those of Steps are interleaved in
        // a single order.
        probe.Journal = journal;
        host.Tick(); // past the probe's first frame
        journal.Clear();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A count of n gives n waits and n + 1 entries. With count 1 and a one-frame wait, started at
    /// frame 1, the entries are "t0@1" and "t-end@2".
    /// </summary>
    private IEnumerator Steps(string name, Func<int, object?> waitAfter, int count)
    {
        for (int i = 0; i < count; i++)
        {
            journal.Add($"{name}{i}@{host.Time.FrameCount}");
            yield return waitAfter(i);
        }
        journal.Add($"{name}-end@{host.Time.FrameCount}");
    }

    /// <summary>
    /// No tick is made here: the entry carries frame 1 because StartTask itself ran the routine up
    /// to its first yield.
    /// </summary>
    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        probe.StartTask(Steps("t", _ => null, 1));
        Assert.Equal(new[] { "t0@1" }, journal);
    }

    [Fact]
    public void A_one_frame_wait_resumes_next_tick_after_the_updates()
    {
        probe.StartTask(Steps("t", _ => null, 2));
        host.Tick();
        Assert.Equal(new[] { "t0@1", "update@2", "t1@2", "late@2" }, journal);
        host.Tick();
        // The last entry is "late@3", so the task's end is the one before it.
        Assert.Equal("t-end@3", journal[^2]);
    }

    /// <summary>
    /// The first step still runs at once, inside Update. The absence of "u-end@2" shows that the
    /// task phase later in the same tick passes the new task over.
    /// </summary>
    [Fact]
    public void A_task_started_from_an_update_waits_until_the_next_tick()
    {
        probe.OnNextUpdate = () => probe.StartTask(Steps("u", _ => null, 1));
        host.Tick();
        Assert.Equal(new[] { "update@2", "u0@2", "late@2" }, journal);
    }

    [Theory]
    [InlineData(1f, 60)]    // one second of game time is 60 ticks at scale 1
    [InlineData(0.5f, 120)] // half speed: twice the ticks
    [InlineData(2f, 30)]
    public void Second_waits_count_game_time(float scale, int expectedTicks)
    {
        host.Time.TimeScale = scale;
        var handle = probe.StartTask(Steps("w", _ => new WaitForSeconds(1f), 1));
        int ticks = 0;
        // The cap ends the loop if the wait never finishes, so the test fails on the count instead
        // of hanging.
        while (handle.IsRunning && ticks < 1000) { host.Tick(); ticks++; }
        Assert.Equal(expectedTicks, ticks);
    }

    /// <summary>
    /// The real wait is due after 0.5 × 60 = 30 ticks and the per-tick task needs 10, so both end
    /// within the 30 ticks run here, while the game wait makes no progress.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_game_waits_but_not_real_waits_or_per_tick_work()
    {
        host.Time.TimeScale = 0;
        var scaled = probe.StartTask(Steps("g", _ => new WaitForSeconds(0.5f), 1));
        var real = probe.StartTask(Steps("r", _ => new WaitForRealSeconds(0.5f), 1));
        var perTick = probe.StartTask(Steps("f", _ => null, 10));
        float gameBefore = host.Time.GameTime;
        host.RunTicks(30);
        Assert.True(scaled.IsRunning);
        Assert.False(real.IsRunning);
        Assert.False(perTick.IsRunning);
        Assert.Equal(30, journal.Count(j => j.StartsWith("update@", StringComparison.Ordinal)));
        Assert.Equal(gameBefore, host.Time.GameTime);
        Assert.Equal(0f, host.Time.DeltaTime);
        Assert.Equal(1f / 60f, host.Time.UnscaledDeltaTime);

        host.Time.TimeScale = 1;
        // The game wait still has its whole 0.5 s ahead of it, which is 30 ticks at scale 1.
        host.RunTicks(30);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void Deactivating_ends_tasks_for_good()
    {
        var handle = probe.StartTask(Steps("t", _ => null, 5));
        probe.Entity.SetActive(false);
        Assert.False(handle.IsRunning);
        probe.Entity.SetActive(true);
        host.RunTicks(5);
        // Five ticks after reactivation would have been enough for the remaining steps. Only the
        // entry from the start call is there, so the task was ended and not paused.
        Assert.Equal(new[] { "t0@1" }, journal.Where(j => j.StartsWith('t')));
    }

    [Fact]
    public void Destroying_ends_tasks_and_invocations()
    {
        var handle = probe.StartTask(Steps("t", _ => null, 5));
        // First due after 6 ticks, so the 30 ticks below would bring several pings if the
        // destroyed probe were still called.
        probe.InvokeRepeating(nameof(Probe.Ping), 0.1f, 0.1f);
        probe.Entity.Destroy();
        host.RunTicks(30);
        Assert.False(handle.IsRunning);
        Assert.DoesNotContain(journal, j => j.StartsWith("ping", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first task is stopped before a tick passes, so only the step made by its start call is
    /// journaled. Stopping it does not touch the second task.
    /// </summary>
    [Fact]
    public void A_task_is_stopped_by_its_handle_and_a_new_start_can_overwrite_it()
    {
        var first = probe.StartTask(Steps("a", _ => null, 5));
        probe.StopTask(first);
        var second = probe.StartTask(Steps("b", _ => null, 1));
        host.RunTicks(3);
        Assert.False(first.IsRunning);
        Assert.Equal(new[] { "a0@1", "b0@1", "b-end@2" }, journal.Where(j => !j.StartsWith("update", StringComparison.Ordinal) && !j.StartsWith("late", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_ended_handle_started_again_runs_its_new_task_once_a_tick_at_its_new_place_and_a_running_one_is_left_alone()
    {
        var first = probe.StartTask(Steps("a", _ => null, 5));
        probe.StartTask(Steps("b", _ => null, 3));
        host.Tick();
        // Stopped and started again between ticks: its old place, before "b", no longer counts.
        probe.StopTask(first);
        // Passing an ended handle reuses that same object for the new task. It now runs after "b",
        // hence "b2@3" before "r-end@3" in the list below.
        Assert.Same(first, probe.StartTask(Steps("r", _ => null, 1), first));
        TaskHandle? again = null;
        IEnumerator Restarter()
        {
            // Waits for frame 3, where this routine comes after "r" because it was started later.
            // By then "r" has ended and its handle is free again in the same tick.
            yield return null;
            // "r" ended earlier in this very tick.
            again = probe.StartTask(Steps("s", _ => null, 1), first);
        }
        probe.StartTask(Restarter());
        host.RunTicks(3);
        Assert.Same(first, again);
        Assert.False(first.IsRunning);

        // "c" is still waiting when its handle is offered, so "d" gets a handle of its own and
        // both run to their end at frame 6.
        var running = probe.StartTask(Steps("c", _ => null, 1));
        var other = probe.StartTask(Steps("d", _ => null, 1), running);
        Assert.NotSame(running, other);
        host.Tick();

        Assert.Equal(["a0@1", "b0@1", "a1@2", "b1@2", "r0@2", "b2@3", "r-end@3", "s0@3", "b-end@4", "s-end@4", "c0@5", "d0@5", "c-end@6", "d-end@6"],
            journal.Where(j => !j.StartsWith("update", StringComparison.Ordinal) && !j.StartsWith("late", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_task_is_started_by_its_operation_name()
    {
        var handle = probe.StartTask(nameof(Probe.Shield));
        Assert.NotNull(handle);
        // The handle carries the name it was started by. The probe's NamedTask turns that name
        // into the routine.
        Assert.Equal("Shield", handle!.OperationName);
        Assert.Contains("shield-on", journal);
        host.RunTicks(180); // three seconds of game time
        Assert.Contains("shield-off", journal);

        // An unknown name gives null and an error in the log, not an exception, so a caller has to
        // be ready for a null handle.
        using var log = Log.Capture();
        Assert.Null(probe.StartTask("NoSuchTask"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("NoSuchTask"));
    }

    /// <summary>
    /// A wait of 0.1 s is 6 ticks, so "x" and "z" come due at frame 7, where "y" makes its seventh
    /// step. Their order there follows the starts and not the kind of wait.
    /// </summary>
    [Fact]
    public void Due_tasks_run_in_the_order_they_were_started()
    {
        probe.StartTask(Steps("x", _ => new WaitForSeconds(0.1f), 2));
        probe.StartTask(Steps("y", _ => null, 10));
        probe.StartTask(Steps("z", _ => new WaitForSeconds(0.1f), 2));
        host.RunTicks(6);
        var resumed = journal.Where(j => j == "x1@7" || j == "y6@7" || j == "z1@7").ToList();
        Assert.Equal(new[] { "x1@7", "y6@7", "z1@7" }, resumed);
    }

    [Fact]
    public void Repeating_invocations_follow_scaled_time()
    {
        probe.InvokeRepeating(nameof(Probe.Ping), 0.5f, 1f);
        // The first call is due at 0.5 s, the 30th tick, so 29 ticks stop just short of it.
        host.RunTicks(29);
        Assert.DoesNotContain(journal, j => j.StartsWith("ping", StringComparison.Ordinal));
        host.Tick(); // 0.5 s
        Assert.Single(journal, j => j.StartsWith("ping", StringComparison.Ordinal));
        host.Time.TimeScale = 0;
        host.RunTicks(600);
        Assert.Single(journal, j => j.StartsWith("ping", StringComparison.Ordinal));
        host.Time.TimeScale = 1;
        // The frozen ticks did not count towards the 1 s interval, so a full 60 ticks are needed
        // for the second call.
        host.RunTicks(60);
        Assert.Equal(2, journal.Count(j => j.StartsWith("ping", StringComparison.Ordinal)));
        probe.CancelInvoke(nameof(Probe.Ping));
        // Two seconds would bring two more calls if the cancel had no effect.
        host.RunTicks(120);
        Assert.Equal(2, journal.Count(j => j.StartsWith("ping", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_task_can_wait_for_a_nested_routine()
    {
        IEnumerator Outer()
        {
            journal.Add("outer-start");
            // Yielding an enumerator runs it as part of this task: its first step comes inside the
            // start call, and the outer routine goes on in the same tick the inner one ends, both
            // at frame 3.
            yield return Steps("in", _ => null, 2);
            journal.Add($"outer-end@{host.Time.FrameCount}");
        }
        probe.StartTask(Outer());
        host.RunTicks(3);
        Assert.Equal(new[] { "outer-start", "in0@1", "in1@2", "in-end@3", "outer-end@3" }, journal.Where(j => !j.StartsWith("update", StringComparison.Ordinal) && !j.StartsWith("late", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_task_is_logged_and_ends_without_stopping_the_loop()
    {
        IEnumerator Faulty()
        {
            // The yield moves the exception out of the start call and into the tick, where the
            // engine and not the caller has to deal with it. It is thrown at frame 2, so
            // "update@3" shows that the loop goes on.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        using var log = Log.Capture();
        var h = probe.StartTask(Faulty());
        host.RunTicks(2);
        Assert.False(h.IsRunning);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        Assert.Contains("update@3", journal);
    }

    public sealed class Probe : Component
    {
        public List<string> Journal = new();
        public Action? OnNextUpdate;

        protected internal override void Update()
        {
            Journal.Add($"update@{Time.FrameCount}");
            var a = OnNextUpdate;
            // Cleared before the call, so the action runs once and may set a new one for the next
            // update without losing it.
            OnNextUpdate = null;
            a?.Invoke();
        }

        protected internal override void LateUpdate() => Journal.Add($"late@{Time.FrameCount}");

        public void Ping() => Journal.Add($"ping@{Time.FrameCount}");

        public IEnumerator Shield()
        {
            Journal.Add("shield-on");
            yield return new WaitForSeconds(3f);
            Journal.Add("shield-off");
        }

        /// <summary>
        /// Maps the operation name to the routine. Other names go to the base class, which the test
        /// for an unknown name relies on.
        /// </summary>
        protected internal override IEnumerator? NamedTask(string operationName) =>
            operationName == nameof(Shield) ? Shield() : base.NamedTask(operationName);

        /// <summary>
        /// InvokeRepeating is given only a name, so a method has to be listed here before it can be
        /// called that way.
        /// </summary>
        protected internal override Action? NamedOperation(string operationName) =>
            operationName == nameof(Ping) ? Ping : base.NamedOperation(operationName);
    }
}
