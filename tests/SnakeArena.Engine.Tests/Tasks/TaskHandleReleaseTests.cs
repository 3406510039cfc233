using System.Collections;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Tasks;

/// <summary>An ended handle let go of its owner holds nothing of it and still carries a later task of another.</summary>
public sealed class TaskHandleReleaseTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    private sealed class Owner : Component;

    private static IEnumerator Ticks(List<string> journal, string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            journal.Add($"{name}{i}");
            yield return null;
        }
    }

    [Fact]
    public void A_released_handle_forgets_its_gone_owner_and_runs_the_next_owners_task_in_order()
    {
        var journal = new List<string>();
        var first = new Entity("first").AddComponent<Owner>();
        var second = new Entity("second").AddComponent<Owner>();
        var handle = first.StartTask(Ticks(journal, "a", 1));

        handle.Release(); // running: left as it is
        Assert.Same(first, handle.Owner);

        host.RunTicks(2);
        Assert.False(handle.IsRunning);
        host.Destroy(first.Entity);
        host.Tick();
        handle.Release();
        Assert.Null(handle.Owner);

        // Started again for another owner after a task of its own: it runs after that one, as a new handle would.
        journal.Clear();
        var other = second.StartTask(Ticks(journal, "b", 3));
        var again = second.StartTask(Ticks(journal, "c", 3), handle);
        Assert.Same(handle, again);
        Assert.Same(second, again.Owner);
        host.RunTicks(2);
        Assert.Equal(new[] { "b0", "c0", "b1", "c1", "b2", "c2" }, journal);
        Assert.True(other.IsRunning && again.IsRunning);
    }
}
