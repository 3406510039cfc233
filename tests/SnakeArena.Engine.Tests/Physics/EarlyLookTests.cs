using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

/// <summary>
/// A moved sphere is looked at when its placement is written, not in the step: whatever is written
/// after that in the same tick (the entity again, or a parent) must still count, and queries in
/// between must see each placement as it is written.
/// </summary>
public sealed class EarlyLookTests
{
    // Cells of 4: the head's cell holds x in [0, 4); 30 is far in another cell.
    private const float CellSize = 4f;

    [Theory]
    [InlineData(new[] { 2.0f, 0.6f }, true)]        // both within the item's cells: the second must count
    [InlineData(new[] { 0.6f, 2.0f }, false)]
    [InlineData(new[] { 0.6f, 30f }, false)]        // the last leaves the cells
    [InlineData(new[] { 30f, 0.6f }, true)]         // the first leaves them, the last comes back
    [InlineData(new[] { 0.6f, 30f, 2.0f, 0.6f }, true)]
    [InlineData(new[] { 2.0f, 0.6f, 1.5f }, false)]
    public void Several_writes_in_one_tick_end_at_the_last(float[] writes, bool touchingAtTheEnd)
    {
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = CellSize;
        var head = scene.Sphere("head", Vector3.Zero, radius: 0.5f, mover: true);
        var item = scene.Sphere("item", new Vector3(2.5f, 0, 0), radius: 0.3f);
        var log = scene.Record(head);
        scene.Host.RunTicks(2);
        long early = scene.Physics.EarlyLookCount;

        float previous = 2.5f;
        foreach (float x in writes)
        {
            item.Position = new Vector3(x, 0, 0);
            // A query between writes sees the placement just written, and not the one before.
            Assert.Contains(item, scene.Physics.OverlapSphere(new Vector3(x, 0, 0), 0.05f, Layers.AllMask).Select(c => c.Entity));
            Assert.DoesNotContain(item, scene.Physics.OverlapSphere(new Vector3(previous, 0, 0), 0.05f, Layers.AllMask).Select(c => c.Entity));
            previous = x;
        }
        scene.Host.Tick();

        Assert.Equal(touchingAtTheEnd ? 1 : 0, log.Count);
        if (touchingAtTheEnd) Assert.Equal(scene.Host.Time.FrameCount, log.Contacts[0].Frame);
        // Each write within the item's cells is looked at when made (what this test is about); one that
        // leaves them waits (here for the next query). Every shape here lies within a single cell.
        int expectedEarly = writes.Where((x, i) => MathF.Floor(x / CellSize) == MathF.Floor((i == 0 ? 2.5f : writes[i - 1]) / CellSize)).Count();
        Assert.Equal(early + expectedEarly, scene.Physics.EarlyLookCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_parents_move_in_the_same_tick_carries_a_sphere_looked_at_early(bool childFirst)
    {
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = CellSize;
        var head = scene.Sphere("head", Vector3.Zero, radius: 0.5f, mover: true);
        var grandparent = new Entity("snakes");
        var root = new Entity("snake", grandparent);
        var segment = scene.Sphere("segment", new Vector3(2.5f, 0, 0), radius: 0.3f, parent: root);
        var log = scene.Record(head);
        scene.Host.RunTicks(2);
        long early = scene.Physics.EarlyLookCount;

        // The segment's own step to x = 2 is out of reach; the root's and the grandparent's moves
        // bring it to x = 0.6, within the head.
        if (childFirst) segment.LocalPosition = new Vector3(2.0f, 0, 0);
        root.LocalPosition = new Vector3(-1.0f, 0, 0);
        if (!childFirst) segment.LocalPosition = new Vector3(2.0f, 0, 0);
        grandparent.Position = new Vector3(-0.4f, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0, 0), segment.Position) < 1e-5f, $"{segment.Position}");
        Assert.Contains(segment, scene.Physics.OverlapSphere(new Vector3(0.6f, 0, 0), 0.05f, Layers.AllMask).Select(c => c.Entity));
        scene.Host.Tick();

        Assert.Equal(segment, Assert.Single(log.Contacts).Other.Entity);
        Assert.Equal(scene.Host.Time.FrameCount, log.Contacts[0].Frame);
        Assert.True(scene.Physics.EarlyLookCount > early, "no write was looked at when made");
    }

    private static void ChangeParent(string change, Entity root)
    {
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        switch (change)
        {
            case "grown": root.LocalScale = new Vector3(2f); break;
            case "turned": root.LocalRotation = quarterTurn; break;
            case "turned and grown, then plain again":
                root.LocalRotation = quarterTurn;
                root.LocalScale = new Vector3(1.5f);
                root.LocalRotation = Quaternion.Identity;
                root.LocalScale = Vector3.One;
                break;
            case "moved": root.LocalPosition = new Vector3(9f, 0, 7f); break;
        }
    }

    [Theory]
    [InlineData("grown")]
    [InlineData("turned")]
    [InlineData("turned and grown, then plain again")]
    [InlineData("moved")]
    public void Writes_under_a_parent_changed_in_between_are_measured_under_the_parent_as_it_is_then(string change)
    {
        // Cells of 16 around the root at (8, 0, 8): every place below stays within the segments' cells, so
        // each write is looked at when made, from what the physics knows of the parent at that moment.
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = 16f;
        var root = new Entity("snake");
        root.LocalPosition = new Vector3(8f, 0, 8f);
        var first = scene.Sphere("first", Vector3.Zero, radius: 0.3f, parent: root);
        var second = scene.Sphere("second", Vector3.Zero, radius: 0.3f, parent: root);
        first.LocalPosition = new Vector3(2f, 0, 1f);
        second.LocalPosition = new Vector3(-2f, 0, 1f);
        scene.Host.RunTicks(2);
        long early = scene.Physics.EarlyLookCount;

        // The first is written under the plain parent, then the parent changes, then the second is written.
        first.LocalPosition = new Vector3(2.5f, 0, 1f);
        ChangeParent(change, root);
        second.LocalPosition = new Vector3(-2.5f, 0, 1f);

        Assert.True(scene.Physics.EarlyLookCount > early + 1, $"{change}: the writes were not looked at when made");
        foreach (var segment in new[] { first, second })
        {
            var sphere = segment.GetComponent<SphereCollider>()!;
            var centre = segment.Position;
            float reach = 0.3f * segment.LossyScale.X;
            Assert.Equal(reach, sphere.WorldRadius, 5);
            // Found at its centre and at the edge of its true size, nowhere beyond it.
            Assert.Contains(segment, Found(scene, centre, 0.01f));
            Assert.Contains(segment, Found(scene, centre + new Vector3(reach + 0.04f, 0, 0), 0.05f));
            Assert.DoesNotContain(segment, Found(scene, centre + new Vector3(reach + 0.1f, 0, 0), 0.05f));
        }
    }

    private static IEnumerable<Entity> Found(PhysicsScene scene, Vector3 at, float radius) =>
        scene.Physics.OverlapSphere(at, radius, Layers.AllMask).Select(c => c.Entity);
}
