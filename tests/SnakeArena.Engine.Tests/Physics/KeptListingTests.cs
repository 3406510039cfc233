using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

/// <summary>
/// A moved sphere is brought up to date from its entity and its grid record alone while its cells
/// still hold it, and a listing is kept while its cells cover the shape: contacts and queries must
/// come out exactly as if every shape were measured and listed anew each tick.
/// </summary>
public sealed class KeptListingTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(PhysicsWorld.DefaultCellSize)]
    public void A_segment_stepping_through_a_resting_head_and_back_begins_each_contact_in_the_tick_it_first_touches(float cellSize)
    {
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = cellSize;
        var head = scene.Sphere("head", new Vector3(0.2f, 0, 0), radius: 0.5f, mover: true);
        // A segment as the chain step moves it: under a plain root, turned and then placed every tick.
        var root = new Entity("snake");
        var segment = scene.Sphere("segment", new Vector3(6, 0, 0.3f), radius: 0.45f, parent: root);
        var log = scene.Record(head);
        scene.Host.Tick();
        long quickBefore = scene.Physics.QuickLookCount;

        var expected = new List<int>();
        var seen = new List<int>();
        bool touching = false;
        for (int i = 1; i <= 340; i++)
        {
            float x = i <= 170 ? 6f - 0.07f * i : 6f - 0.07f * (340 - i);
            segment.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.01f * i, 0, 0);
            segment.LocalPosition = new Vector3(x, 0, 0.3f);
            bool now = ShapeOverlap.SphereSphere(new Vector3(x, 0, 0.3f), 0.45f, head.Position, 0.5f);
            if (now && !touching) expected.Add(i);
            touching = now;
            int before = log.Count;
            scene.Host.Tick();
            if (log.Count > before) seen.Add(i);
        }

        Assert.Equal(2, expected.Count);
        Assert.Equal(expected, seen);
        // Most of the steps were the quick kind this test is about.
        Assert.True(scene.Physics.QuickLookCount - quickBefore > 200, $"{scene.Physics.QuickLookCount - quickBefore} quick looks");
    }

    [Fact]
    public void A_resting_sphere_that_shrinks_in_place_lets_go_of_the_cells_it_no_longer_needs()
    {
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = 1f;
        var item = scene.Sphere("item", new Vector3(0.5f, 0, 0.5f), radius: 1.2f); // cells -1 to 1 along x and z
        scene.Host.Tick();
        Assert.Equal(9, scene.Physics.OccupiedCellCount);

        // A third of the size, the same centre: its cells still cover it, but span two more than it
        // needs along each axis.
        item.LocalScale = new Vector3(0.3f);
        scene.Host.Tick();

        Assert.Equal(1, scene.Physics.OccupiedCellCount);
        Assert.Equal(["item"], scene.Physics.OverlapSphere(new Vector3(0.5f, 0, 0.5f), 0.1f, Layers.AllMask).Select(c => c.Entity.Name));
    }

    [Fact]
    public void A_search_reaching_only_a_cell_that_a_kept_listing_still_holds_finds_nothing_there()
    {
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = 1f;
        var item = scene.Sphere("item", new Vector3(0.5f, 0, 0.5f), radius: 0.2f);
        scene.Host.Tick();
        item.Position = new Vector3(1.05f, 0, 0.5f); // across the line between cells 0 and 1: listed in both
        scene.Host.Tick();
        int relists = scene.Physics.RelistCount;
        item.Position = new Vector3(1.5f, 0, 0.5f); // wholly in cell 1; the listing in cells 0 and 1 is kept
        scene.Host.Tick();
        Assert.Equal(relists, scene.Physics.RelistCount);

        // Cell 0 still lists the item, but a search there does not reach its shape.
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(0.3f, 0, 0.5f), 0.2f, Layers.AllMask));
        var head = scene.Sphere("head", new Vector3(0.3f, 0, 0.5f), radius: 0.2f, mover: true);
        var log = scene.Record(head);
        scene.Host.RunTicks(2);
        Assert.Equal(0, log.Count);
        relists = scene.Physics.RelistCount; // the head's own first listing

        // Back into reach within the same kept cells: the contact begins in that very tick.
        item.Position = new Vector3(0.69f, 0, 0.5f);
        scene.Host.Tick();
        Assert.Equal(relists, scene.Physics.RelistCount);
        Assert.Equal(item, Assert.Single(log.Contacts).Other.Entity);
        Assert.Equal(["item", "head"], scene.Physics.OverlapSphere(new Vector3(0.3f, 0, 0.5f), 0.2f, Layers.AllMask).Select(c => c.Entity.Name));
    }

    [Fact]
    public void A_sphere_looked_at_quickly_reads_its_world_shape_where_its_entity_is_now()
    {
        using var scene = new PhysicsScene();
        var root = new Entity("root") { Position = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 1, 3) };
        var e = scene.Sphere("item", Vector3.Zero, radius: 0.5f, parent: root);
        var sphere = e.GetComponent<SphereCollider>()!;
        scene.Host.Tick();
        long quick = scene.Physics.QuickLookCount;

        e.LocalPosition = new Vector3(0.1f, 0, 0.1f);
        scene.Host.Tick();
        Assert.Equal(quick + 1, scene.Physics.QuickLookCount);

        Assert.Equal(e.Position, sphere.WorldCenter);
        Assert.Equal(1.5f, sphere.WorldRadius);
        Assert.Equal(new Bounds(e.Position, new Vector3(3f)), sphere.WorldBounds);
        Assert.Equal([sphere], scene.Physics.OverlapSphere(e.Position + new Vector3(1.6f, 0, 0), 0.2f, Layers.AllMask));
    }

    public enum Change { Radius, Centre, SecondCollider, Body, NewParentUnderABody }

    [Theory]
    [InlineData(Change.Radius)]
    [InlineData(Change.Centre)]
    [InlineData(Change.SecondCollider)]
    [InlineData(Change.Body)]
    [InlineData(Change.NewParentUnderABody)]
    public void A_change_beyond_a_plain_move_of_a_quickly_looked_at_sphere_counts_from_the_next_tick(Change change)
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, radius: 0.5f, mover: true);
        var item = scene.Sphere("item", new Vector3(1.6f, 0, 0), radius: 0.5f);
        // Within the item's reach only once it is a mover itself: a crumb beside it, far from the head.
        scene.Sphere("crumb", new Vector3(2.3f, 0, 0), radius: 0.35f);
        var headLog = scene.Record(head);
        var itemLog = scene.Record(item);
        scene.Host.Tick();
        // A few plain moves, each looked at quickly.
        long quick = scene.Physics.QuickLookCount;
        for (int i = 1; i <= 3; i++)
        {
            item.Position = new Vector3(1.6f - 0.02f * i, 0, 0);
            scene.Host.Tick();
        }
        Assert.Equal(quick + 3, scene.Physics.QuickLookCount);
        Assert.Equal(0, headLog.Count + itemLog.Count);

        switch (change)
        {
            case Change.Radius: item.GetComponent<SphereCollider>()!.Radius = 1.2f; break;
            case Change.Centre: item.GetComponent<SphereCollider>()!.Center = new Vector3(-0.7f, 0, 0); break;
            case Change.SecondCollider: item.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 1); break;
            case Change.Body: item.AddComponent<Rigidbody>(); break;
            case Change.NewParentUnderABody:
                var carrier = new Entity("carrier") { Position = new Vector3(40, 0, 0) };
                carrier.AddComponent<Rigidbody>();
                item.SetParent(carrier);
                break;
        }
        scene.Host.Tick();
        long frame = scene.Host.Time.FrameCount;

        if (change is Change.Body or Change.NewParentUnderABody)
        {
            // Now a mover: it finds the crumb beside it.
            Assert.Equal("crumb", Assert.Single(itemLog.Contacts).Other.Entity.Name);
            Assert.Equal(frame, itemLog.Contacts[0].Frame);
            Assert.Equal(0, headLog.Count);
        }
        else
        {
            Assert.Equal(item, Assert.Single(headLog.Contacts).Other.Entity);
            Assert.Equal(frame, headLog.Contacts[0].Frame);
        }
    }

    [Fact]
    public void A_sphere_that_gains_a_body_where_it_rests_searches_from_where_it_is_not_from_where_it_was_last_measured()
    {
        using var scene = new PhysicsScene();
        scene.Sphere("target", Vector3.Zero, radius: 0.5f);
        // Measured in full on top of the target, then moved away by quick looks within its cells.
        var item = scene.Sphere("item", new Vector3(0.1f, 0, 0), radius: 0.5f);
        var log = scene.Record(item);
        scene.Host.Tick();
        long quick = scene.Physics.QuickLookCount;
        for (int i = 1; i <= 3; i++)
        {
            item.Position = new Vector3(0.1f + i, 0, 0);
            scene.Host.Tick();
        }
        Assert.Equal(quick + 3, scene.Physics.QuickLookCount);

        // A body in a tick it does not move: it is a mover from its true place, far from the target.
        item.AddComponent<Rigidbody>();
        scene.Host.Tick();
        Assert.Equal(0, log.Count);

        item.Position = new Vector3(0.6f, 0, 0);
        scene.Host.Tick();
        Assert.Equal("target", Assert.Single(log.Contacts).Other.Entity.Name);
    }
}
