/*
 * Pins down the sequence in which contact calls reach the two sides of a pair, and what still
 * arrives when a handler deactivates, destroys, adds or throws. A recorder's Then callback runs
 * inside the contact call, so the tests use it to change the scene in the middle of a step. They
 * then compare counts per recorder, or the scene's shared Journal, whose entries read
 * "listener<-other" in the order of the calls. Callbacks must be set before the tick that makes
 * the contact, since a lasting overlap does not call again.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

/// <summary>The order of contact calls, and what handlers may do to the scene while they run.</summary>
public sealed class ContactDeliveryTests
{
    [Fact]
    public void Contacts_come_in_creation_order_of_the_mover_then_of_the_other_collider()
    {
        using var scene = new PhysicsScene();
        // Created in this order on purpose, spread over several grid cells.
        var i1 = scene.Sphere("i1", new Vector3(3, 0, 0));
        // With radius 1.5 it touches i1 and i2 at distance 1 and i0 at 1.5, but not h2 at 2.2. Of
        // the items, h2 touches only i0, 0.7 away.
        var h1 = scene.Sphere("h1", new Vector3(4, 0, 0), radius: 1.5f, mover: true);
        var i2 = scene.Sphere("i2", new Vector3(5, 0, 0));
        var h2 = scene.Sphere("h2", new Vector3(4, 0, 2.2f), mover: true);
        var i0 = scene.Sphere("i0", new Vector3(4, 0, 1.5f));
        // Recorders are attached in an order unlike that of creation, so the expected journal
        // cannot come about from the order of recording.
        foreach (var e in new[] { i0, i2, h2, i1, h1 }) scene.Record(e);

        scene.Host.Tick();

        Assert.Equal(
            ["h1<-i1", "i1<-h1", "h1<-i2", "i2<-h1", "h1<-i0", "i0<-h1", "h2<-i0", "i0<-h2"],
            scene.Journal);
    }

    [Fact]
    public void Deactivating_the_touched_item_keeps_it_from_hearing_and_the_step_goes_on()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, radius: 2, mover: true);
        // ToArray creates the spheres here, once and in index order. Left as a lazy query, each
        // later pass over items would create three more.
        var items = Enumerable.Range(0, 3).Select(i => scene.Sphere($"item{i}", new Vector3(i - 1, 0, 0.5f))).ToArray();
        var itemLogs = items.Select(scene.Record).ToArray();
        var headLog = scene.Record(head);
        // As a head eating food returns the item to its pool.
        headLog.Then = other => other.Entity.SetActive(false);

        scene.Host.Tick();

        Assert.Equal(3, headLog.Count);
        Assert.All(itemLogs, log => Assert.Equal(0, log.Count));
        Assert.All(items, item => Assert.False(item.ActiveInHierarchy));
    }

    [Fact]
    public void A_mover_that_deactivates_itself_hears_of_no_further_contacts_in_that_step()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, radius: 2, mover: true);
        var items = Enumerable.Range(0, 3).Select(i => scene.Sphere($"item{i}", new Vector3(i - 1, 0, 0.5f))).ToArray();
        var itemLogs = items.Select(scene.Record).ToArray();
        var headLog = scene.Record(head);
        // The head is inactive from its first call on. The item of that pair is still active and
        // hears second, which gives it the one entry expected below.
        headLog.Then = _ => head.SetActive(false);

        scene.Host.Tick();

        Assert.Equal(1, headLog.Count);
        // The pair under way still reaches its second side; the pairs after it are skipped.
        Assert.Equal([1, 0, 0], itemLogs.Select(l => l.Count));
    }

    [Fact]
    public void Both_heads_of_a_head_on_contact_hear_of_it_when_the_first_destroys_the_other()
    {
        using var scene = new PhysicsScene();
        var big = scene.Sphere("big", Vector3.Zero, mover: true);
        var small = new Entity("small snake");
        var smallHead = scene.Sphere("small", new Vector3(0.8f, 0, 0), mover: true, parent: small);
        var bigLog = scene.Record(big);
        var smallLog = scene.Record(smallHead);
        // The head of the destroyed snake is the second side of this pair and still gets its call.
        // A touched item that is no mover is treated otherwise: once deactivated by the first
        // side, it hears nothing.
        bigLog.Then = other => other.Entity.Parent!.Destroy();

        scene.Host.Tick();

        Assert.Equal(1, bigLog.Count);
        Assert.Equal(1, smallLog.Count);
        Assert.True(small.IsDestroyed);
        scene.Host.RunTicks(2);
        Assert.Equal(1, bigLog.Count);
    }

    [Fact]
    public void Both_heads_of_a_head_on_contact_hear_of_it_when_the_first_hides_its_own_snake()
    {
        using var scene = new PhysicsScene();
        var small = new Entity("small snake");
        var smallHead = scene.Sphere("small", Vector3.Zero, mover: true, parent: small);
        // Created after the small head, so the small one hears first and its snake is already
        // hidden when the call for this side is due.
        var big = scene.Sphere("big", new Vector3(0.8f, 0, 0), mover: true);
        var smallLog = scene.Record(smallHead);
        var bigLog = scene.Record(big);
        smallLog.Then = _ => small.SetActive(false); // the eaten player's snake is hidden for the revival offer

        scene.Host.Tick();

        Assert.Equal(1, smallLog.Count);
        Assert.Equal(1, bigLog.Count);
    }

    /// <summary>
    /// Carries no behaviour; counting these on the head shows how many times the handler ran to its
    /// end.
    /// </summary>
    private sealed class Marker : Component { }

    [Fact]
    public void Destroying_and_adding_things_from_a_contact_call_breaks_nothing()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, radius: 2, mover: true);
        for (int i = 0; i < 4; i++) scene.Sphere($"item{i}", new Vector3(i - 1.5f, 0, 0));
        var headLog = scene.Record(head);
        headLog.Then = other =>
        {
            // The spawned shapes touch the head in the second tick and call this handler too.
            // Without this return they would be destroyed and replaced in turn, and the marker and
            // collider counts below would not hold.
            if (!other.Entity.Name.StartsWith("item", StringComparison.Ordinal)) return;
            other.Entity.Destroy();
            head.AddComponent<Marker>();
            var spawned = new Entity("spawned");
            spawned.AddComponent<SphereCollider>();
        };
        using var log = Log.Capture();

        scene.Host.Tick();
        Assert.Equal(4, headLog.Count);
        // The spawned shapes appeared on the head during the first step: they begin in the second.
        scene.Host.Tick();

        Assert.Equal(8, headLog.Count);
        Assert.Equal(4, head.GetComponents<Marker>().Count);
        // The head and the four spawned spheres; the four items are gone.
        Assert.Equal(5, scene.Physics.ColliderCount);
        // An exception in a handler is logged instead of reaching the test, so the log has to be
        // searched for one.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'head'"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("failing head", Vector3.Zero, radius: 2, mover: true);
        scene.Sphere("item a", new Vector3(0.5f, 0, 0));
        scene.Sphere("item b", new Vector3(-0.5f, 0, 0));
        var failing = scene.Record(head);
        var after = scene.Record(head);
        failing.Then = _ => throw new InvalidOperationException("boom");
        using var log = Log.Capture();
        Log.ToConsole = false;

        scene.Host.Tick();

        // The recorder counts a contact before it runs Then, so calls that throw are counted as
        // well. Two shows that the failure at the first item did not stop the call for the second.
        Assert.Equal(2, failing.Count);
        Assert.Equal(2, after.Count);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("ContactRecorder.OnTriggerEnter on 'failing head' failed", StringComparison.Ordinal) && e.Text.Contains("boom")));
    }
}
