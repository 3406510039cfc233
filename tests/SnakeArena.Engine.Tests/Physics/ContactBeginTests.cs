/*
 * Checks when a contact between two overlapping colliders begins: in the tick whose step first
 * finds them overlapping, and again only after a step has found them apart. Each test builds its
 * own PhysicsScene, places shapes, attaches recorders with Record and then drives the scene
 * through Host.Tick or Host.RunTicks. A recorder keeps the frame and the other side's collider for
 * each contact it hears of. Frames count from 1 in a new scene, so an expected frame equals the
 * number of ticks run by then.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

public sealed class ContactBeginTests
{
    [Fact]
    public void A_contact_begins_once_and_not_again_while_the_overlap_lasts()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        var item = scene.Sphere("item", new Vector3(0.8f, 0, 0));
        var headLog = scene.Record(head);
        var itemLog = scene.Record(item);

        scene.Host.Tick();
        // Still overlapping while both move a little every tick.
        for (int i = 1; i <= 10; i++)
        {
            // After the last round the head is at x = 0.2 and the item at (0.9, 0, 0.1), about
            // 0.71 apart against 0.8 at the start. The shapes move every tick but never part, so
            // the single entry from frame 1 must stay the only one.
            head.Position = new Vector3(0.02f * i, 0, 0);
            item.Position = new Vector3(0.8f + 0.01f * i, 0, 0.01f * i);
            scene.Host.Tick();
        }

        Assert.Equal([(1L, item.GetComponent<Collider>()!)], headLog.Contacts);
        Assert.Equal([(1L, head.GetComponent<Collider>()!)], itemLog.Contacts);
    }

    [Fact]
    public void A_contact_begins_again_after_the_shapes_separate_and_touch_again()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        scene.Sphere("item", new Vector3(0.8f, 0, 0));
        var log = scene.Record(head);

        scene.Host.RunTicks(3);
        head.Position = new Vector3(-5, 0, 0);
        scene.Host.RunTicks(3);
        Assert.Equal(1, log.Count);

        // Frames 1 to 3 overlapped and 4 to 6 were apart, so this place, 0.5 from the item, is
        // first stepped in frame 7.
        head.Position = new Vector3(0.3f, 0, 0);
        scene.Host.RunTicks(3);

        Assert.Equal([1L, 7L], log.Contacts.Select(c => c.Frame));
    }

    [Fact]
    public void A_mover_that_jumps_across_an_item_within_one_tick_never_touches_it()
    {
        // Contacts come from the overlaps at the steps, not from the path in between.
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", new Vector3(-3, 0, 0), mover: true);
        scene.Sphere("item", Vector3.Zero);
        var log = scene.Record(head);

        scene.Host.Tick();
        // The head is 3 away from the item at both steps, although the straight line between its
        // two places runs through the item.
        head.Position = new Vector3(3, 0, 0);
        scene.Host.Tick();

        Assert.Equal(0, log.Count);
    }

    [Fact]
    public void Both_sides_hear_of_the_contact_with_the_other_sides_collider()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        var wall = scene.Box("wall", new Vector3(1, 0, 0), new Vector3(1, 2, 10));
        var headLog = scene.Record(head);
        var wallLog = scene.Record(wall);

        scene.Host.Tick();

        Assert.Same(wall.GetComponent<BoxCollider>(), Assert.Single(headLog.Contacts).Other);
        Assert.Same(head.GetComponent<SphereCollider>(), Assert.Single(wallLog.Contacts).Other);
        // The mover's side hears first.
        Assert.Equal(["head<-wall", "wall<-head"], scene.Journal);
    }

    [Fact]
    public void Every_enabled_component_of_the_entity_hears_of_it_and_a_disabled_one_does_not()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        scene.Sphere("item", new Vector3(0.5f, 0, 0));
        var first = scene.Record(head);
        var second = scene.Record(head);
        var off = scene.Record(head);
        // The recorder is switched off after it was attached, so it is still on the entity during
        // the tick and only its Enabled flag keeps it from hearing.
        off.Enabled = false;

        scene.Host.Tick();

        Assert.Equal(1, first.Count);
        Assert.Equal(1, second.Count);
        Assert.Equal(0, off.Count);
    }

    [Fact]
    public void A_collider_added_during_a_tick_takes_part_in_the_next_step()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        var log = scene.Record(head);
        scene.Host.RunTicks(2);

        var item = new Entity("item");
        item.Position = new Vector3(0.4f, 0, 0);
        item.AddComponent<SphereCollider>();
        // Two ticks have already run, so the collider added since then is first stepped in frame
        // 3.
        scene.Host.Tick();

        Assert.Equal([(3L, item.GetComponent<Collider>()!)], log.Contacts);
    }

    [Fact]
    public void Changing_a_shapes_size_in_place_counts_like_a_move()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, radius: 0.2f, mover: true);
        scene.Sphere("item", new Vector3(1, 0, 0), radius: 0.2f);
        var log = scene.Record(head);
        scene.Host.RunTicks(2);
        Assert.Equal(0, log.Count);

        // Only the radius is written, no position. The centres stay 1 apart: 0.2 + 0.2 falls short
        // of that, 1 + 0.2 covers it.
        head.GetComponent<SphereCollider>()!.Radius = 1f;
        scene.Host.Tick();

        Assert.Equal(1, log.Count);
    }
}
