/*
 * Checks how an entity's world placement is worked out from its chain of parents, and how it
 * reacts when something in that chain changes. Each test builds a small tree of entities, then
 * moves, scales, turns, deactivates or re-parents one of them. The results are compared with
 * vectors worked out by hand, read before the change, or computed by a second route through the
 * engine. xUnit makes a new instance of the class for each test, so a fresh host is created before
 * it and disposed after it.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

public sealed class HierarchyTests : IDisposable
{
    /// <summary>
    /// The tests never pass this on: entities are constructed without a host, and creating one
    /// makes it the current host of the thread.
    /// </summary>
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, so the error of all three components together must stay below 1e-4,
    /// which leaves room for float rounding in the rotations.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_the_parent_chain()
    {
        var parent = new Entity("p") { Position = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        parent.Rotation = Rotations.Euler(0, 90, 0);
        var child = new Entity("c", parent) { LocalPosition = new Vector3(0, 0, 1) };
        // Yaw 90 turns +z toward +x; the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // The child was read just before, so a stale placement would still give (12, 0, 0); the
        // unchanged offset (2, 0, 0) on the new parent position gives (2, 5, 0).
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void A_cached_world_placement_and_its_version_follow_a_change_anywhere_above()
    {
        var grand = new Entity("g");
        var parent = new Entity("p", grand) { LocalPosition = new Vector3(1, 0, 0) };
        var child = new Entity("c", parent) { LocalPosition = new Vector3(0, 0, 1) };
        // Finished before the version is read below, so its own last change is older than the one
        // the child has seen.
        var old = new Entity("old") { Position = new Vector3(0, 7, 0) };
        Near(new Vector3(1, 0, 1), child.Position);
        long seen = child.PlacementVersion;

        // The middle entity is read after the change and the child only later: both must see it.
        grand.Position = new Vector3(0, 3, 0);
        Near(new Vector3(1, 3, 0), parent.Position);
        Assert.True(child.PlacementVersion > seen);
        Near(new Vector3(1, 3, 1), child.Position);

        // Scale applies before rotation: the parent's offset (1, 0, 0) becomes (2, 0, 0), then (0,
        // 0, -2), and adding (0, 3, 0) gives (0, 3, -2). The child's (0, 0, 1) becomes (2, 0, 0)
        // on top of that.
        grand.LocalScale = new Vector3(2);
        grand.Rotation = Rotations.Euler(0, 90, 0);
        // Yaw 90 carries +x to −z and +z to +x.
        Near(new Vector3(0, 3, -2), parent.Position);
        Near(new Vector3(2, 3, -2), child.Position);
        Near(new Vector3(2), child.LossyScale);

        // A parent changed long ago carries an old stamp; the move itself must still count as a change.
        seen = child.PlacementVersion;
        // Without keeping the world placement, the local offset (0, 0, 1) stays as it is and lands
        // on the new parent at (0, 7, 0).
        child.SetParent(old, keepWorldPlacement: false);
        Assert.True(child.PlacementVersion > seen);
        Near(new Vector3(0, 7, 1), child.Position);
    }

    [Fact]
    public void The_placement_matrix_carries_points_as_the_placement_does()
    {
        // Scales differ per axis and the turns are oblique, so a matrix combining scale, rotation
        // and translation in another order would carry the points elsewhere.
        var parent = new Entity("p") { Position = new Vector3(3, 1, -2), LocalScale = new Vector3(2, 1, 0.5f) };
        parent.Rotation = Rotations.Euler(20, 70, -10);
        var child = new Entity("c", parent) { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(0.5f, 3, 1) };
        child.LocalRotation = Rotations.Euler(-35, 10, 50);

        // The origin and the three unit points fix an affine map completely; the last point mixes
        // all axes with a negative and fractional values.
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(-1.5f, 0.25f, 2) })
            Near(child.TransformPoint(p), Vector3.Transform(p, child.LocalToWorldMatrix));
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement_and_order_of_children()
    {
        var a = new Entity("a") { Position = new Vector3(1, 2, 3), Rotation = Rotations.Euler(0, 45, 0) };
        var b = new Entity("b") { Position = new Vector3(-5, 0, 0), LocalScale = new Vector3(0.5f, 0.5f, 0.5f) };
        b.Rotation = Rotations.Euler(30, 0, 0);
        var before = (a.Position, a.Forward);
        a.SetParent(b);
        Near(before.Position, a.Position);
        Near(before.Forward, a.Forward);
        // Under a parent scaled by 0.5, the local scale has to become 2 for the world scale to
        // stay at one.
        Near(Vector3.One, a.LossyScale);

        var c = new Entity("c", b);
        Assert.Equal(new[] { a, c }, b.Children);
        a.SetParent(null);
        Near(before.Position, a.Position);
        Assert.Equal(new[] { c }, b.Children);
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents()
    {
        var root = new Entity("r");
        var mid = new Entity("m", root);
        var leaf = new Entity("l", mid);
        mid.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        // Moves the leaf out from under the inactive entity; its own flag was never cleared, so it
        // becomes active with no call to SetActive.
        leaf.SetParent(root);
        Assert.True(leaf.ActiveInHierarchy);
    }
}
