/*
 * Checks how an event treats its listener list: one listener's exception does not stop the others,
 * changes made during a run wait for the next one, and removal goes by delegate.
 */
namespace SnakeArena.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_run()
    {
        using var log = Log.Capture();
        Log.ToConsole = false;
        var e = new UiEvent();
        var ran = new List<string>();
        e.AddListener(() => ran.Add("first"));
        e.AddListener(() => throw new InvalidOperationException("broken on purpose"));
        e.AddListener(() => ran.Add("third"));

        e.Invoke();

        Assert.Equal(new[] { "first", "third" }, ran);
        Assert.Contains(log.Entries, x => x.Level == LogLevel.Error && x.Text.Contains("broken on purpose"));
    }

    [Fact]
    public void Listeners_changed_while_the_event_runs_count_from_the_next_time()
    {
        var e = new UiEvent<int>();
        var heard = new List<string>();
        Action<int> late = v => heard.Add($"late {v}");
        // The late listener joins while value 1 is being delivered, so it must not hear 1.
        e.AddListener(v => { heard.Add($"first {v}"); e.AddListener(late); });

        e.Invoke(1);
        // Clears the first listener and the late one it added, so the next run has a single
        // registration and "late 2" appears once.
        e.RemoveAllListeners();
        e.AddListener(late);
        e.Invoke(2);

        Assert.Equal(new[] { "first 1", "late 2" }, heard);
    }

    [Fact]
    public void Removing_a_listener_removes_every_registration_of_it_and_only_it()
    {
        var e = new UiEvent();
        int a = 0, b = 0;
        // Kept in a variable because removal needs the same delegate; one call drops both
        // registrations and leaves the other lambda.
        Action countA = () => a++;
        e.AddListener(countA);
        e.AddListener(() => b++);
        e.AddListener(countA);

        e.RemoveListener(countA);
        e.Invoke();

        Assert.Equal(1, e.ListenerCount);
        Assert.Equal((0, 1), (a, b));
    }
}
