/*
 * Establishes which overlaps become contacts, and how a collider gains or loses the role of mover
 * through an enabled Rigidbody on its own entity or on one above it. The tests place shapes that
 * already overlap and then vary only the roles: trigger flags, the body's place in the hierarchy,
 * its Enabled flag, or the parent. Since no distance changes, whether a contact appears, and in
 * which frame, depends on the roles alone. Recorders are attached before the first tick, so a
 * contact that comes too early would show up as well.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

/// <summary>Which overlapping pairs count as contacts: a mover on one side, a trigger on one side.</summary>
public sealed class ContactPairingTests
{
    [Theory]
    [InlineData(false, true, false, true, 0)] // static trigger meets static trigger
    [InlineData(true, true, false, true, 1)]  // mover trigger meets static trigger
    [InlineData(true, false, false, true, 1)] // solid mover meets static trigger
    [InlineData(true, true, false, false, 1)] // trigger mover meets static solid
    [InlineData(true, false, false, false, 0)] // solid meets solid: no trigger contact
    [InlineData(false, true, true, true, 1)]  // static first, mover second
    public void A_pair_counts_only_with_a_mover_and_a_trigger(bool firstMoves, bool firstTrigger, bool secondMoves, bool secondTrigger, int expected)
    {
        using var scene = new PhysicsScene();
        var a = scene.Sphere("a", Vector3.Zero, mover: firstMoves, trigger: firstTrigger);
        // At 0.6 apart the spheres overlap in every row, so a count of 0 can only come from the
        // roles.
        var b = scene.Sphere("b", new Vector3(0.6f, 0, 0), mover: secondMoves, trigger: secondTrigger);
        var logA = scene.Record(a);
        var logB = scene.Record(b);

        // Three ticks instead of one also show that a counted pair is reported once and not in
        // each step.
        scene.Host.RunTicks(3);

        Assert.Equal(expected, logA.Count);
        Assert.Equal(expected, logB.Count);
    }

    [Fact]
    public void Two_movers_are_paired_once_and_each_hears_of_the_other()
    {
        using var scene = new PhysicsScene();
        var a = scene.Sphere("a", Vector3.Zero, mover: true);
        var b = scene.Sphere("b", new Vector3(0.5f, 0, 0), mover: true);
        var c = scene.Sphere("c", new Vector3(-0.5f, 0, 0), mover: true);
        scene.Record(a);
        scene.Record(b);
        scene.Record(c);

        scene.Host.RunTicks(3);

        // a–b and a–c touch; b and c are 1 apart and just touch too.
        Assert.Equal(["a<-b", "b<-a", "a<-c", "c<-a", "b<-c", "c<-b"], scene.Journal);
        // ContactCount stands at one per touching pair, not one per side: six journal entries,
        // three contacts.
        Assert.Equal(3, scene.Physics.ContactCount);
    }

    [Fact]
    public void A_collider_below_an_entity_with_a_rigidbody_is_a_mover()
    {
        using var scene = new PhysicsScene();
        var snake = new Entity("snake");
        // The body sits on the parent only; the head is created without the mover flag and must
        // find it by looking upwards.
        snake.AddComponent<Rigidbody>();
        var head = scene.Sphere("head", Vector3.Zero, parent: snake);
        scene.Sphere("item", new Vector3(0.5f, 0, 0));
        var log = scene.Record(head);

        scene.Host.Tick();

        Assert.Equal(1, log.Count);
        Assert.Same(snake.GetComponent<Rigidbody>(), head.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Colliders_of_one_entity_or_of_one_body_never_pair()
    {
        using var scene = new PhysicsScene();
        var snake = new Entity("snake");
        snake.AddComponent<Rigidbody>();
        var head = scene.Sphere("head", Vector3.Zero, parent: snake);
        // The head's box and sphere share an entity, while the neck 0.3 away shares only the body,
        // so both reasons for not pairing are covered.
        head.AddComponent<BoxCollider>();
        var neck = scene.Sphere("neck", new Vector3(0.3f, 0, 0), parent: snake);
        var log = scene.Record(head);
        scene.Record(neck);

        scene.Host.RunTicks(2);

        Assert.Empty(scene.Journal);
        Assert.Equal(0, log.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the body on the collider's grandparent
    public void Adding_disabling_and_enabling_a_rigidbody_makes_and_unmakes_a_mover(bool above)
    {
        using var scene = new PhysicsScene();
        var snake = new Entity("snake");
        var holder = new Entity("holder", snake);
        // With above set, the chain is snake, holder, head, which puts the body two levels over
        // the collider; otherwise the head has no parent and carries the body itself.
        var head = scene.Sphere("head", Vector3.Zero, parent: above ? holder : null);
        scene.Sphere("item", new Vector3(0.5f, 0, 0));
        var log = scene.Record(head);

        scene.Host.Tick();
        Assert.Equal(0, log.Count);

        // The pair has overlapped since frame 1 without counting, so its contact begins in frame
        // 2, the first step with a body.
        var body = (above ? snake : head).AddComponent<Rigidbody>();
        scene.Host.Tick();
        Assert.Equal([2L], log.Contacts.Select(c => c.Frame));

        // While static the pair is not looked at, so it ends; becoming a mover again begins it anew.
        body.Enabled = false;
        scene.Host.Tick();
        body.Enabled = true;
        scene.Host.Tick();
        // Frame 3 ran with the body disabled and ended the pair, so enabling it gives a second
        // beginning in frame 4.
        Assert.Equal([2L, 4L], log.Contacts.Select(c => c.Frame));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_a_collider_or_its_parent_under_a_body_makes_it_a_mover(bool viaParent)
    {
        using var scene = new PhysicsScene();
        var snake = new Entity("snake");
        snake.AddComponent<Rigidbody>();
        var holder = new Entity("holder");
        var head = scene.Sphere("head", Vector3.Zero);
        // In this case the head's own parent stays the same later on; the body arrives one level
        // higher, when the holder is moved under the snake.
        if (viaParent) head.SetParent(holder);
        scene.Sphere("item", new Vector3(0.5f, 0, 0));
        var log = scene.Record(head);
        scene.Host.Tick();
        Assert.Equal(0, log.Count);

        (viaParent ? holder : head).SetParent(snake);
        scene.Host.Tick();

        // The item was within reach in the first tick already, so this contact comes from the new
        // body above the head.
        Assert.Equal(1, log.Count);
    }
}
