/*
 * Tests the grid behind contacts and sphere queries, both for right answers and for work saved.
 * Some tests read the world's counters for relisted colliders, visited candidates and occupied
 * cells, which show costs and leftovers that results alone would hide. Others move, grow and
 * reparent shapes between ticks and check that contacts and queries follow. Two long random runs
 * compare the grid with a brute-force search over the same shapes; their fixed seeds make a
 * failure repeatable.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

/// <summary>The grid that contacts and queries search: correct across cells, and cheap where nothing moves.</summary>
public sealed class SpatialGridTests
{
    [Theory]
    [InlineData(0.5f)] // the head spans several cells
    [InlineData(PhysicsWorld.DefaultCellSize)]
    [InlineData(100f)] // everything in one cell
    public void A_head_running_along_a_row_of_items_touches_each_once_in_turn(float cellSize)
    {
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = cellSize;
        // The reach of head and item together is 0.8 + 0.4 = 1.2. With the head 0.3 to the side,
        // contact lasts while it is within about 1.16 along x. Items stand 3 apart, so the head
        // leaves one before it meets the next.
        var head = scene.Sphere("head", new Vector3(-3, 0, 0.3f), radius: 0.8f, mover: true);
        for (int i = 0; i <= 20; i++) scene.Sphere($"item{i}", new Vector3(i * 3, 0, 0), radius: 0.4f);
        var log = scene.Record(head);

        // Steps of 0.25 are much shorter than the stretch of about 2.3 in which an item is
        // touched, so no item is jumped over.
        for (float x = -3; x <= 63; x += 0.25f)
        {
            head.Position = new Vector3(x, 0, 0.3f);
            scene.Host.Tick();
        }

        // The head stays in contact with an item for several ticks, yet each name may appear once:
        // entering is reported at the start of a contact, not while it lasts.
        Assert.Equal(Enumerable.Range(0, 21).Select(i => $"item{i}"), log.Contacts.Select(c => c.Other.Entity.Name));
    }

    [Fact]
    public void Only_colliders_that_changed_cells_are_listed_again()
    {
        using var scene = new PhysicsScene();
        var items = Enumerable.Range(0, 100).Select(i => scene.Sphere($"item{i}", new Vector3(i % 10 * 5, 0, i / 10 * 5))).ToArray();
        scene.Sphere("head", new Vector3(1, 0, 1), mover: true);
        scene.Host.Tick();
        // The baseline is taken after the first tick, which has already listed the new colliders.
        int listed = scene.Physics.RelistCount;

        scene.Host.RunTicks(10);
        Assert.Equal(listed, scene.Physics.RelistCount);

        items[3].Position += new Vector3(0.1f, 0, 0.1f); // stays within its cell
        scene.Host.Tick();
        Assert.Equal(listed, scene.Physics.RelistCount);

        items[4].Position = new Vector3(200, 0, 200);
        scene.Host.Tick();
        // The count goes up by one for the collider that moved, however many cells it left or
        // entered.
        Assert.Equal(listed + 1, scene.Physics.RelistCount);
    }

    [Fact]
    public void The_contact_search_looks_only_near_the_movers()
    {
        // Builds a fresh scene with ten items near the head and the given number far off, starting
        // at (20, 0, 20), and returns how many candidates one step looked at.
        int Visited(int farItems)
        {
            using var scene = new PhysicsScene();
            for (int i = 0; i < 10; i++) scene.Sphere($"near{i}", new Vector3(i * 0.2f, 0, 0), radius: 0.2f);
            for (int i = 0; i < farItems; i++) scene.Sphere($"far{i}", new Vector3(20 + i % 100 * 2, 0, 20 + i / 100 * 2));
            scene.Sphere("head", new Vector3(1, 0, 0), mover: true);
            scene.Host.Tick();
            return scene.Physics.CandidatesVisitedLastStep;
        }

        int alone = Visited(0);
        Assert.InRange(alone, 10, 30);
        // Equality is the point: 3000 distant items must not add a single candidate.
        Assert.Equal(alone, Visited(3000));
    }

    [Fact]
    public void A_shape_spanning_many_cells_is_found_along_its_whole_length()
    {
        using var scene = new PhysicsScene();
        // The wall runs from -500 to 500 along x and is 0.5 deep on either side. The spheres at z
        // = 0.8 with radius 0.5 reach in to 0.3, so they touch it near its two ends.
        var wall = scene.Box("wall", Vector3.Zero, new Vector3(1000, 2, 1));
        var west = scene.Sphere("west", new Vector3(-499, 0, 0.8f), mover: true);
        var east = scene.Sphere("east", new Vector3(499, 0, 0.8f), mover: true);
        var westLog = scene.Record(west);
        var eastLog = scene.Record(east);

        scene.Host.Tick();

        Assert.Same(wall, Assert.Single(westLog.Contacts).Other.Entity);
        Assert.Same(wall, Assert.Single(eastLog.Contacts).Other.Entity);
        // The wall's face at z = 0.5 is 1.5 from the query's centre, within 1.6, while the two
        // movers are hundreds of units away.
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(250, 0, 2), 1.6f, Layers.AllMask));
    }

    [Fact]
    public void Changing_the_cell_size_during_play_keeps_contacts_and_queries()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        scene.Sphere("item", new Vector3(0.5f, 0, 0));
        var log = scene.Record(head);
        scene.Host.Tick();

        // Changing the size means the shapes must be listed in new cells. The contact already
        // under way has to survive that, or the next tick would report it as a second entry.
        scene.Physics.CellSize = 1.5f;
        scene.Host.RunTicks(2);

        Assert.Equal(1, log.Count);
        Assert.Equal(2, scene.Physics.OverlapSphere(Vector3.Zero, 1, Layers.AllMask).Length);
        Assert.Equal(1.5f, scene.Physics.CellSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.CellSize = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.CellSize = float.PositiveInfinity);
    }

    [Fact]
    public void A_shape_at_no_finite_place_is_left_out_with_one_warning_until_it_is_placed_again()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        var item = scene.Sphere("lost item", new Vector3(float.NaN, 0, 0));
        var log = scene.Record(head);
        using var capture = Log.Capture();
        Log.ToConsole = false;
        // Counts warnings by the quoted entity name, so messages about other shapes do not disturb
        // the result.
        int Warnings(string name) => capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains($"'{name}'"));

        scene.Host.Tick();
        // Going from NaN to infinity is still the same loss, so this move must not bring a second
        // warning.
        item.Position = new Vector3(float.PositiveInfinity, 0, 0);
        scene.Host.Tick();
        Assert.Equal(0, log.Count);
        Assert.Equal(1, Warnings("lost item"));

        // A finite place brings the shape back into the search, and at 0.5 from the head it
        // touches at once.
        item.Position = new Vector3(0.5f, 0, 0);
        scene.Host.Tick();
        Assert.Equal(1, log.Count);

        // Lost again after being found: worth a new warning.
        item.Position = new Vector3(0, float.NaN, 0);
        scene.Host.Tick();
        Assert.Equal(2, Warnings("lost item"));
        // The head always had a finite place, so sharing a scene with a lost shape must not draw a
        // warning on it.
        Assert.Equal(0, Warnings("head"));
    }

    [Fact]
    public void A_shape_that_grows_over_more_cells_while_sharing_one_is_still_taken_out_of_it_exactly()
    {
        // Three shapes share cell (0, 0); the last one listed grows over many more cells (its cell links
        // are made anew), then the first leaves, so the cell moves the grown one's entry, then the grown
        // one leaves too: the middle one must still be listed where it rests.
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = 1f;
        // With cells of size 1, the three shapes cover 0.2 to 0.4, 0.4 to 0.6 and 0.6 to 0.8 on
        // both axes, so each lies wholly in cell (0, 0). Their creation order matters to the
        // sequence below.
        var first = scene.Sphere("first", new Vector3(0.3f, 0, 0.3f), radius: 0.1f);
        var middle = scene.Sphere("middle", new Vector3(0.5f, 0, 0.5f), radius: 0.1f);
        var grown = scene.Sphere("grown", new Vector3(0.7f, 0, 0.7f), radius: 0.1f);
        scene.Host.Tick();

        grown.GetComponent<SphereCollider>()!.Radius = 2.5f; // cells -2 to 3 along x and z
        scene.Host.Tick();
        first.Position = new Vector3(20.5f, 0, 0.5f);
        scene.Host.Tick();
        grown.Position = new Vector3(-20.5f, 0, 0.5f);
        scene.Host.Tick();

        // The tiny radius keeps each query to one spot, so a shape missing from its cell, or still
        // found at an old place, shows up in the list of names.
        Assert.Equal(["middle"], scene.Physics.OverlapSphere(new Vector3(0.5f, 0, 0.5f), 0.05f, Layers.AllMask).Select(c => c.Entity.Name));
        Assert.Equal(["first"], scene.Physics.OverlapSphere(new Vector3(20.5f, 0, 0.5f), 0.05f, Layers.AllMask).Select(c => c.Entity.Name));
        Assert.Equal(["grown"], scene.Physics.OverlapSphere(new Vector3(-20.5f, 0, 0.5f), 0.05f, Layers.AllMask).Select(c => c.Entity.Name));
        // The grown shape now covers -23 to -18 along x and -2 to 3 along z. Both upper ends lie
        // on a cell border and the cell beginning there counts, which makes six cells per axis, 36
        // in all. The other two shapes take one cell each.
        Assert.Equal(6 * 6 + 2, scene.Physics.OccupiedCellCount); // nothing left behind in the cells the grown one left
    }

    [Fact]
    public void A_wandering_shape_leaves_no_empty_cells_behind()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        scene.Sphere("item", new Vector3(0.5f, 0, 0));

        for (int i = 0; i < 500; i++)
        {
            // Each step carries the head 2 along x and 1 along z, so over the run it passes
            // through hundreds of cells, and each one it fails to give back would raise the count.
            head.Position = new Vector3(i * 2, 0, i);
            scene.Host.Tick();
        }

        // The item's cells and the head's: four at most each.
        Assert.InRange(scene.Physics.OccupiedCellCount, 2, 8);
    }

    [Fact]
    public void Shapes_that_wander_grow_and_shrink_across_cells_are_always_found_exactly_where_they_are()
    {
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = 1f;
        // The fixed seed gives the same walk on each run. The order of the random calls is part of
        // that: adding one changes everything after it.
        var random = new RandomSource(7);
        var shapes = new List<SphereCollider>();
        for (int i = 0; i < 60; i++)
        {
            var e = scene.Sphere($"s{i}", new Vector3(random.Range(-6f, 6f), 0, random.Range(-6f, 6f)), radius: random.Range(0.05f, 1.5f));
            shapes.Add(e.GetComponent<SphereCollider>()!);
        }
        var found = new List<Collider>();

        for (int tick = 0; tick < 200; tick++)
        {
            foreach (var shape in shapes)
            {
                // Small steps keep most cells and trade a few; now and then a shape swells past the
                // many-cell limit and shrinks back, or jumps across the area.
                var e = shape.Entity;
                e.Position += new Vector3(random.Range(-0.4f, 0.4f), 0, random.Range(-0.4f, 0.4f));
                float u = random.Value;
                // One draw decides the case: 3% swell to a radius of 6 to 8, at least 12 cells
                // across, 12% take a small radius again, 2% jump, and the rest keep only the small
                // step made above.
                if (u < 0.03f) shape.Radius = random.Range(6f, 8f);
                else if (u < 0.15f) shape.Radius = random.Range(0.05f, 1.5f);
                else if (u < 0.17f) e.Position = new Vector3(random.Range(-6f, 6f), 0, random.Range(-6f, 6f));
            }
            scene.Host.Tick();

            var at = new Vector3(random.Range(-7f, 7f), 0, random.Range(-7f, 7f));
            float radius = random.Range(0f, 2f);
            scene.Physics.OverlapSphere(at, radius, ~0, found);
            // The brute-force answer walks the shapes in creation order, which is also the order
            // the query promises, so the two sequences can be compared directly. Touching exactly
            // counts, hence <=.
            var expected = shapes.Where(c => Vector3.Distance(c.WorldCenter, at) <= c.WorldRadius + radius).Select(c => c.Entity.Name);
            Assert.Equal(expected, found.Select(c => c.Entity.Name));
        }
    }

    [Fact]
    public void Shapes_scattered_thinly_over_a_wide_area_meet_exactly_the_shapes_they_overlap()
    {
        // Few shapes over many cells: the grid's stretches empty out and fill again as they come
        // and go. Every tick the pairs in contact are the overlapping pairs with a mover in them,
        // and a query finds exactly the shapes it reaches.
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = 1f;
        var random = new RandomSource(11);
        // Picks a place in an area 120 units wide on both axes, so 40 shapes leave most of its
        // cells empty.
        Vector3 Anywhere() => new(random.Range(-60f, 60f), 0, random.Range(-60f, 60f));
        var shapes = new List<SphereCollider>();
        for (int i = 0; i < 40; i++)
        {
            var e = scene.Sphere($"s{i}", Anywhere(), radius: random.Range(0.3f, 2.5f), mover: i % 4 == 0);
            shapes.Add(e.GetComponent<SphereCollider>()!);
        }
        var found = new List<Collider>();

        for (int tick = 0; tick < 300; tick++)
        {
            foreach (var shape in shapes)
            {
                var e = shape.Entity;
                // Mostly a walk; now and then a jump far away, or a small cluster gathering at one spot.
                float u = random.Value;
                // About 5% jump anywhere and 3% gather within 3 units of the centre, where they
                // overlap often; the others walk up to 1.5 on each axis. Without the gathering,
                // contacts would be rare in so wide an area.
                if (u < 0.05f) e.Position = Anywhere();
                else if (u < 0.08f) e.Position = new Vector3(random.Range(-3f, 3f), 0, random.Range(-3f, 3f));
                else e.Position += new Vector3(random.Range(-1.5f, 1.5f), 0, random.Range(-1.5f, 1.5f));
            }
            scene.Host.Tick();

            int overlapping = 0;
            // Goes through each pair once, as j starts after i. Every fourth shape is a mover, and
            // a pair of two resting shapes is left out because it makes no contact. That leaves
            // 345 of the 780 pairs.
            for (int i = 0; i < shapes.Count; i++)
                for (int j = i + 1; j < shapes.Count; j++)
                    if ((i % 4 == 0 || j % 4 == 0) &&
                        ShapeOverlap.SphereSphere(shapes[i].WorldCenter, shapes[i].WorldRadius, shapes[j].WorldCenter, shapes[j].WorldRadius))
                        overlapping++;
            // ContactCount is compared with the pairs touching now, so it must fall when shapes
            // part as well as rise when they meet.
            Assert.Equal(overlapping, scene.Physics.ContactCount);

            // Half of the queries are centred on a shape; purely random places would often find
            // nothing and prove little.
            var at = random.Value < 0.5f ? shapes[random.Range(0, shapes.Count)].WorldCenter : Anywhere();
            float radius = random.Range(0f, 6f);
            scene.Physics.OverlapSphere(at, radius, ~0, found);
            var expected = shapes.Where(c => ShapeOverlap.SphereSphere(c.WorldCenter, c.WorldRadius, at, radius)).Select(c => c.Entity.Name);
            Assert.Equal(expected, found.Select(c => c.Entity.Name));
        }
    }

    [Fact]
    public void A_collider_deep_below_is_carried_into_contact_by_an_ancestor_before_and_after_a_new_parent()
    {
        using var scene = new PhysicsScene();
        var head = scene.Sphere("head", Vector3.Zero, mover: true);
        var log = scene.Record(head);
        var outer = new Entity("outer") { Position = new Vector3(50, 0, 0) };
        var middle = new Entity("middle", outer);
        // The item is placed at the same world position as its grandparent, so its offset from it
        // is zero and it goes exactly where the grandparent goes.
        var item = scene.Sphere("item", new Vector3(50, 0, 0), parent: middle);
        var other = new Entity("other") { Position = new Vector3(-80, 0, 0) };
        scene.Host.Tick();
        Assert.Equal(0, log.Count);

        // Only the grandparent moves; the item, two levels down, comes onto the head.
        outer.Position = Vector3.Zero;
        scene.Host.Tick();
        Assert.Equal(1, log.Count);

        // Under a new parent far away, then brought back by that parent's own move.
        middle.SetParent(other);
        scene.Host.Tick();
        // Changing the parent keeps the world position, now held as an offset of 80 along x from
        // the new parent. The tolerance allows for rounding in that conversion.
        Assert.True(Vector3.Distance(item.Position, Vector3.Zero) < 1e-4f);
        // Carries the item to (0, 0, 40), away from the head, so that its return can count as a
        // new contact.
        other.Position += new Vector3(0, 0, 40);
        scene.Host.Tick();
        outer.Position = new Vector3(0, 0, -40); // the old parent's moves no longer carry it
        scene.Host.Tick();
        other.Position -= new Vector3(0, 0, 40);
        scene.Host.Tick();
        // One contact for each arrival: the change of parent, which left the item in place, added
        // none.
        Assert.Equal(2, log.Count);
        Assert.Equal(["head", "item"], scene.Physics.OverlapSphere(Vector3.Zero, 0.1f, ~0).Select(c => c.Entity.Name));
        // This is where the item would be if the old parent still carried it.
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(0, 0, -40), 2f, ~0));
    }
}
