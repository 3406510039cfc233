/*
 * Checks that switching an entity, its parent or its collider off ends its contacts, and that
 * switching it on again starts new ones. Each test places a moving head and an item in a
 * PhysicsScene, records the contacts one side receives, and advances the scene by ticks. A contact
 * is recorded when it begins and not again while it lasts, so the recorded frames show when each
 * one started. Changes to entities are judged after the next tick.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

/// <summary>Inactive entities, disabled colliders and destroyed ones take part in nothing.</summary>
public sealed class ContactActivationTests
{
    public enum SwitchOff { DeactivateEntity, DeactivateParent, DisableCollider }

    /// <summary>
    /// DeactivateParent needs an entity that has a parent; in the test below only the item has one,
    /// so that case is not combined with switching the mover.
    /// </summary>
    private static void Set(SwitchOff how, Entity e, bool on)
    {
        switch (how)
        {
            case SwitchOff.DeactivateEntity: e.SetActive(on); break;
            case SwitchOff.DeactivateParent: e.Parent!.SetActive(on); break;
            case SwitchOff.DisableCollider: e.GetComponent<Collider>()!.Enabled = on; break;
        }
    }

    [Theory]
    [InlineData(SwitchOff.DeactivateEntity, true)]
    [InlineData(SwitchOff.DeactivateEntity, false)]
    [InlineData(SwitchOff.DeactivateParent, false)]
    [InlineData(SwitchOff.DisableCollider, true)]
    [InlineData(SwitchOff.DisableCollider, false)]
    public void A_switched_off_side_stops_the_contact_and_coming_back_begins_it_anew(SwitchOff how, bool switchTheMover)
    {
        using var scene = new PhysicsScene();
        var holder = new Entity("holder");
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        var item = scene.Sphere("item", new Vector3(0.5f, 0, 0), parent: holder);
        var log = scene.Record(head);
        var target = switchTheMover ? head : item;
        // Makes sure the item really hangs under the holder, since otherwise the parent case would
        // not test what it claims.
        if (how == SwitchOff.DeactivateParent) Assert.Same(holder, target.Parent);

        scene.Host.RunTicks(2);
        Set(how, target, false);
        scene.Host.RunTicks(3);
        Assert.Equal(0, scene.Physics.ContactCount);
        Set(how, target, true);
        scene.Host.RunTicks(2);

        // Ticks 1 and 2 run with both sides on, 3 to 5 with one off, and 6 and 7 with both on
        // again. Contacts begin at 1 and 6; ticks 2 and 7 only continue them.
        Assert.Equal([1L, 6L], log.Contacts.Select(c => c.Frame));
    }

    [Fact]
    public void Switching_off_and_on_between_two_steps_in_the_same_place_still_begins_anew()
    {
        // An item returned to a pool and taken out again at once is a new item to the head.
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        var item = scene.Sphere("item", new Vector3(0.5f, 0, 0));
        var log = scene.Record(head);
        scene.Host.Tick();

        // Both calls fall between two ticks, so at each step the item looks active and unmoved.
        // Comparing only the state at each step would miss the change and lose the second contact.
        item.SetActive(false);
        item.SetActive(true);
        scene.Host.Tick();

        Assert.Equal([1L, 2L], log.Contacts.Select(c => c.Frame));
    }

    [Fact]
    public void A_collider_on_an_entity_created_inactive_waits_until_it_is_activated()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        var item = new Entity("item");
        // Switched off before the collider is added, so the collider has never been active when
        // the first ticks run.
        item.SetActive(false);
        item.AddComponent<SphereCollider>();
        var log = scene.Record(head);
        scene.Host.RunTicks(2);
        Assert.Equal(0, log.Count);

        item.SetActive(true);
        scene.Host.Tick();

        Assert.Equal(1, log.Count);
    }

    [Fact]
    public void A_destroyed_entity_takes_part_in_nothing_from_the_next_tick()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", new Vector3(-5, 0, 0), mover: true);
        var item = scene.Sphere("item", Vector3.Zero);
        var log = scene.Record(head);
        scene.Host.Tick();

        // Destroyed while the head is still far away. The tick that follows lets the removal take
        // effect before the head moves onto the spot.
        item.Destroy();
        scene.Host.Tick();
        head.Position = Vector3.Zero;
        scene.Host.RunTicks(2);

        Assert.Equal(0, log.Count);
        // The one collider left is the head's, so the destroyed item is gone from the bookkeeping
        // as well as from contacts and queries.
        Assert.Equal(1, scene.Physics.ColliderCount);
        Assert.DoesNotContain(scene.Physics.OverlapSphere(Vector3.Zero, 3, Layers.AllMask), c => c.Entity == item);
    }

    [Fact]
    public void A_destroyed_collider_component_leaves_its_entity_out()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", new Vector3(-5, 0, 0), mover: true);
        var item = scene.Sphere("item", new Vector3(0.5f, 0, 0));
        var itemLog = scene.Record(item);
        // Removes only the component; the entity itself lives on, and without a collider it must
        // no longer be touched.
        scene.Host.Destroy(item.GetComponent<Collider>()!);
        scene.Host.Tick();

        head.Position = Vector3.Zero;
        scene.Host.RunTicks(2);

        Assert.Equal(0, itemLog.Count);
        Assert.Equal(1, scene.Physics.ColliderCount);
    }

    [Fact]
    public void Every_enabled_collider_of_a_moved_entity_follows_it_and_a_disabled_one_stays_out()
    {
        // Three shapes side by side on one entity; the head waits where each of them in turn is carried.
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        var log = scene.Record(head);
        var item = new Entity("item") { Position = new Vector3(50, 0, 0), Layer = Layers.Prop };
        var shapes = new SphereCollider[3];
        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i] = item.AddComponent<SphereCollider>();
            // The shapes sit 0, 10 and 20 to the right of the entity, far enough apart that only
            // one at a time can reach the head.
            shapes[i].Center = new Vector3(10 * i, 0, 0);
        }
        scene.Host.Tick();

        // The middle shape is switched off first, then the first one: neither follows the entity.
        shapes[1].Enabled = false;
        shapes[0].Enabled = false;
        for (int i = 0; i < shapes.Length; i++)
        {
            // Brings shape i exactly onto the origin: for i = 2 the entity stands at -20 and the
            // shape's offset of 20 cancels that.
            item.Position = new Vector3(-10 * i, 0, 0);
            scene.Host.Tick();
            // The layer mask keeps the head, which also sits at the origin, out of the answer.
            // Only the third shape is still enabled, so the first two rounds must find nothing.
            Assert.Equal(i == 2 ? [shapes[2]] : [], scene.Physics.OverlapSphere(Vector3.Zero, 0.1f, Layers.MaskOf(Layers.Prop)));
            // Moving the item away after each round ends any contact, so the next arrival is
            // counted as a new one.
            item.Position = new Vector3(50, 0, 0);
            scene.Host.Tick();
        }
        Assert.Equal([shapes[2]], log.Contacts.Select(c => c.Other));

        // Switched on again, the first one follows too.
        shapes[0].Enabled = true;
        item.Position = Vector3.Zero;
        scene.Host.Tick();
        // The log keeps growing through the test, so the third shape's earlier contact comes
        // first. The middle shape is still off and must not appear.
        Assert.Equal([shapes[2], shapes[0]], log.Contacts.Select(c => c.Other));
    }
}
