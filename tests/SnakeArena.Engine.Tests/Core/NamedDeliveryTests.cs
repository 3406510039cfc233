/*
 * Exercises running a component's method by name, either through GameHost.SendMessage, which finds
 * the entity by name first, or through Invoke and InvokeRepeating on the component. Receiver
 * offers Paid through its NamedOperation override, and Bystander has a public method it does not
 * offer. Results are read from a shared list of calls and from the captured log, since failures
 * are logged there and do not reach the caller.
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

/// <summary>Host callbacks delivered by entity and operation name, and repeating calls that fail.</summary>
public sealed class NamedDeliveryTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });
    private readonly List<string> calls = new();

    public void Dispose() => host.Dispose();

    private sealed class Receiver : Component
    {
        public List<string> Calls = new();
        public bool Throws;

        public void Paid()
        {
            // Noted before the throw, so a failing call is counted too.
            Calls.Add($"paid:{Entity.Name}");
            if (Throws) throw new InvalidOperationException("boom");
        }

        /// <summary>
        /// Hands back a delegate for the one name it offers and leaves other names to the base
        /// class.
        /// </summary>
        protected internal override Action? NamedOperation(string operationName) =>
            operationName == nameof(Paid) ? Paid : base.NamedOperation(operationName);
    }

    /// <summary>
    /// Does not override NamedOperation, so having a public method of the right name must not be
    /// enough to be called.
    /// </summary>
    private sealed class Bystander : Component
    {
        public void Unlisted() => throw new InvalidOperationException("an operation not listed by name must not be called");
    }

    [Fact]
    public void A_callback_reaches_every_component_that_names_it_and_a_failing_one_does_not_stop_the_rest()
    {
        var e = new Entity("bridge");
        e.AddComponent<Bystander>();
        var first = e.AddComponent<Receiver>();
        first.Calls = calls;
        // The failing receiver is the first of the two, so the second entry in the list proves
        // that delivery went on past the exception.
        first.Throws = true;
        e.AddComponent<Receiver>().Calls = calls;
        host.Tick();

        using var log = Log.Capture();
        // The result is true even though one of the receivers threw.
        Assert.True(host.SendMessage("bridge", nameof(Receiver.Paid)));
        Assert.Equal(new[] { "paid:bridge", "paid:bridge" }, calls);
        Assert.Single(log.Entries, x => x.Level == LogLevel.Error && x.Text.StartsWith("Receiver.Paid failed", StringComparison.Ordinal) && x.Text.Contains("boom"));
    }

    /// <summary>
    /// The rows cover a missing entity, a method that exists but is not offered, and a name that
    /// exists nowhere. The last two must be reported in the same way.
    /// </summary>
    [Theory]
    [InlineData("nobody", "Paid", "No entity 'nobody' to receive 'Paid'.")]
    [InlineData("bridge", "Unlisted", "'bridge' has no operation 'Unlisted'.")]
    [InlineData("bridge", "NoSuchOperation", "'bridge' has no operation 'NoSuchOperation'.")]
    public void A_callback_with_no_receiver_is_reported_and_calls_nothing(string entityName, string operationName, string warning)
    {
        var e = new Entity("bridge");
        e.AddComponent<Bystander>();
        e.AddComponent<Receiver>().Calls = calls;
        host.Tick();

        using var log = Log.Capture();
        Assert.False(host.SendMessage(entityName, operationName));
        Assert.Empty(calls);
        Assert.Contains(log.Entries, x => x.Level == LogLevel.Warning && x.Text == warning);
    }

    [Fact]
    public void A_repeating_call_that_fails_is_logged_and_keeps_its_schedule()
    {
        var r = new Entity("bridge").AddComponent<Receiver>();
        r.Calls = calls;
        r.Throws = true;
        host.Tick();

        using var log = Log.Capture();
        r.InvokeRepeating(nameof(Receiver.Paid), 0.1f, 0.1f);
        // Thirty ticks of 1/60 s. If the first failure had cancelled the schedule, one call would
        // be recorded and not five.
        host.RunTicks(30); // half a second of game time
        Assert.Equal(5, calls.Count); // at 0.1, 0.2, 0.3, 0.4 and 0.5 s
        Assert.Equal(calls.Count, log.Entries.Count(x => x.Level == LogLevel.Error && x.Text.StartsWith("Receiver.Paid failed", StringComparison.Ordinal)));
        Assert.True(r.IsInvoking(nameof(Receiver.Paid)));

        Assert.False(r.IsInvoking("Unlisted"));
        // Even with no delay to wait for, the unknown name is logged inside this call, before
        // another tick, and raises nothing.
        r.Invoke("Unlisted", 0f);
        Assert.Contains(log.Entries, x => x.Level == LogLevel.Error && x.Text == "No operation 'Unlisted' on Receiver to invoke.");
    }
}
