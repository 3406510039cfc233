using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Tests.Presentation;

/// <summary>
/// A snake's culling group through the real frame loop: a camera at the origin looking along +z
/// (orthographic, 1280 × 720), a chain of 40 segments (two stretches) under a root, each segment
/// with a shape of its own and one on a child, one unit to its left. A small chain step here
/// writes the segments' placements and keeps the boxes, as the snake's own does. After every pass
/// each renderer's switch must be the plain rule's.
/// </summary>
public sealed class RenderGroupTests : IDisposable
{
    private const float OrthoSize = 5f;
    private const int Length = 40;
    private readonly EmptyScene scene = new();
    private GameHost Host => scene.Host;
    private readonly VisibilityManager manager;
    private readonly Camera camera;
    private readonly Entity root;
    private readonly List<Entity> chain = new();
    private readonly RenderGroup group;

    public RenderGroupTests()
    {
        var eye = new Entity("Main Camera") { Tag = "MainCamera" };
        camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OrthoSize;
        manager = eye.AddComponent<VisibilityManager>();
        root = new Entity("Snake");
        group = manager.NewGroup() ?? throw new InvalidOperationException("The culling is on: a group is made.");
        for (int i = 0; i < Length; i++) Append(Beyond + new Vector3(0.6f * i, 0, 0));
        Host.RunTicks(1);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>World x of viewport x, in the middle of the view, 20 units ahead.</summary>
    private static float ViewportX(float x) => (x - 0.5f) * 2f * OrthoSize * 1280f / 720f;

    // Just beyond the right-hand edge and its margin (viewport 1.15, x ≈ 11.6): a segment here is
    // out of view, and its child's shape one unit to its left too.
    private static readonly Vector3 Beyond = new(14f, 0, 20);

    private Entity Append(Vector3 at)
    {
        var segment = new Entity($"Segment{chain.Count}", root) { LocalPosition = at };
        segment.AddComponent<MeshRenderer>();
        var spot = new Entity("Spot", segment);
        spot.AddComponent<MeshRenderer>().LocalOffset = new Vector3(-1, 0, 0);
        segment.AddComponent<VisibilityController>();
        chain.Add(segment);
        group.Append(segment, root);
        return segment;
    }

    /// <summary>The chain's own step: every segment moved by <paramref name="by"/>, the boxes kept, its writes taken in.</summary>
    private void Step(Vector3 by)
    {
        group.Follow(chain, root);
        var boxes = group.BeginStep(out bool clean);
        float turnMax = 0f;
        for (int i = 0; i < chain.Count; i++)
        {
            var segment = chain[i];
            var local = segment.LocalPosition + by;
            var rotation = segment.LocalRotation;
            segment.SetLocalPositionAndRotation(local, rotation, group);
            var world = root.Position + local;
            ref var box = ref boxes[i / RenderGroup.ChunkSize];
            box.Min = Vector3.Min(box.Min, world);
            box.Max = Vector3.Max(box.Max, world);
            turnMax = MathF.Max(turnMax, rotation.LengthSquared());
        }
        group.EndStep(clean, turnMax, root.Position);
    }

    private IEnumerable<MeshRenderer> Renderers => chain.SelectMany(s => s.GetComponentsInChildren<MeshRenderer>(includeInactive: true));

    private bool PlainRule(MeshRenderer r)
    {
        var v = camera.WorldToViewportPoint(r.WorldMatrix.Translation);
        const float m = VisibilityManager.Margin;
        return v.Z > 0f && v.X >= -m && v.X <= 1f + m && v.Y >= -m && v.Y <= 1f + m;
    }

    private void AssertPlainRule()
    {
        foreach (var r in manager.meshRenderers)
        {
            if (r.IsDestroyed || !r.Entity.ActiveInHierarchy) continue;
            Assert.True(PlainRule(r) == r.Enabled, $"{r.Entity.Name} of {r.Entity.Parent?.Name}: on {r.Enabled}, the plain rule says {PlainRule(r)}");
        }
    }

    /// <summary>Steps and passes until the group stands still: its facts good, every stretch left as it was.</summary>
    private void Settle(int stretchesLeft = 2)
    {
        for (int i = 0; i < 3; i++)
        {
            Step(Vector3.Zero);
            manager.MeshEnable();
            AssertPlainRule();
        }
        Assert.Equal(0, manager.LastPass.GroupsRefreshed);
        Assert.Equal(stretchesLeft, manager.LastPass.StretchesLeft);
    }

    [Fact]
    public void A_chain_sliding_through_the_view_is_decided_as_the_plain_rule_by_its_boxes_without_deciding_afresh()
    {
        Settle();
        int each = 0, switched = 0;
        // Leftward through the whole view and out the other side, a pass after every third step.
        for (int t = 0; t < 300; t++)
        {
            Step(new Vector3(-0.25f, 0.01f * MathF.Sin(t), 0));
            if (t % 3 != 2) continue;
            manager.MeshEnable();
            AssertPlainRule();
            Assert.Equal(0, manager.LastPass.GroupsRefreshed);
            each += manager.LastPass.StretchesEach;
            switched += manager.LastPass.StretchesSwitched;
        }
        Assert.True(each > 0, "some passes found a stretch across an edge");
        Assert.True(switched + each > 10, "stretches came into the view and went out again");
        Assert.True(chain[0].Position.X < ViewportX(-0.15f) - 1f, "the whole chain has gone out on the left");
        Assert.All(Renderers, r => Assert.False(r.Enabled));
    }

    public static TheoryData<string> Changes() => new()
    {
        "moved", "scaled", "re-parented", "child moved", "offset", "switched on", "root moved", "appended", "swelled",
        "step not finished",
    };

    /// <summary>
    /// A chain wholly out of view with every renderer off, then one change by other code that puts a
    /// renderer's centre into the view (or its switch against the rule): the next pass must see it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_the_chain_step_did_not_make_is_seen_by_the_next_pass(string change)
    {
        Settle();
        var segment = chain[0];
        var spot = segment.GetChild(0);
        MeshRenderer? expectedOn = spot.GetComponent<MeshRenderer>();
        switch (change)
        {
            case "moved":
                segment.Position = new Vector3(0, 0, 20);
                expectedOn = segment.GetComponent<MeshRenderer>();
                break;
            case "scaled": // the child's shape, one unit to the left, reaches in at scale 4
                segment.LocalScale = new Vector3(4f);
                break;
            case "re-parented":
                var elsewhere = new Entity("Elsewhere") { Position = new Vector3(-14f, 0, 0) };
                segment.SetParent(elsewhere, keepWorldPlacement: false);
                expectedOn = segment.GetComponent<MeshRenderer>();
                break;
            case "child moved":
                spot.LocalPosition = new Vector3(-4f, 0, 0);
                break;
            case "offset":
                spot.GetComponent<MeshRenderer>()!.LocalOffset = new Vector3(-5f, 0, 0);
                break;
            case "switched on": // by someone else: the next pass switches it off again
                expectedOn = null;
                spot.GetComponent<MeshRenderer>()!.Enabled = true;
                break;
            case "root moved":
                root.Position = new Vector3(-14f, 0, 0);
                expectedOn = segment.GetComponent<MeshRenderer>();
                break;
            case "appended":
                expectedOn = Append(new Vector3(0, 0, 20)).GetComponent<MeshRenderer>();
                Host.RunTicks(1);
                break;
            case "swelled":
                RenderGroup.SetScale(segment, new Vector3(4f));
                break;
            case "step not finished": // the chain step's own quiet write, never taken in by the end of the step
                group.BeginStep(out _);
                segment.SetLocalPositionAndRotation(new Vector3(0, 0, 20) - root.Position, segment.LocalRotation, group);
                expectedOn = segment.GetComponent<MeshRenderer>();
                break;
        }
        manager.MeshEnable();
        AssertPlainRule();
        if (expectedOn != null) Assert.True(expectedOn.Enabled);
        else Assert.All(Renderers, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void In_view_a_switch_turned_off_by_other_code_or_while_its_segment_was_away_is_put_right_by_the_next_pass()
    {
        root.Position = new Vector3(-24f, 0, 0); // the first stretch inside the view, the second across its edge
        Step(Vector3.Zero);
        manager.MeshEnable();
        Settle(stretchesLeft: 1);
        Assert.All(chain.Take(RenderGroup.ChunkSize).SelectMany(s => s.GetComponentsInChildren<MeshRenderer>()), r => Assert.True(r.Enabled));

        var turnedOff = chain[3].GetComponent<MeshRenderer>()!;
        turnedOff.Enabled = false;
        manager.MeshEnable();
        Assert.True(turnedOff.Enabled);

        // Switched off while its entity was inactive (nothing is told then), then activated again.
        var away = chain[7];
        away.SetActive(false);
        Step(Vector3.Zero);
        manager.MeshEnable();
        var hidden = away.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in hidden) r.Enabled = false;
        Step(Vector3.Zero);
        manager.MeshEnable();
        Assert.All(hidden, r => Assert.False(r.Enabled, "an inactive segment's renderers are left alone"));
        away.SetActive(true); // with both switched off, no renderer of it is enabled on the way
        manager.MeshEnable();
        AssertPlainRule();
        Assert.All(hidden, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void A_segment_taken_off_the_chain_is_decided_on_its_own_and_a_destroyed_one_leaves_the_group()
    {
        Settle();
        var last = chain[^1];
        chain.RemoveAt(chain.Count - 1);
        group.RemoveLast(last);
        last.Position = new Vector3(0, 0, 20);
        manager.MeshEnable();
        AssertPlainRule();
        Assert.True(last.GetComponent<MeshRenderer>()!.Enabled);

        var gone = chain[10];
        var goneShape = gone.GetComponent<MeshRenderer>()!;
        Host.Destroy(gone);
        Host.RunTicks(1);
        chain.Remove(gone);
        Assert.DoesNotContain(goneShape, manager.meshRenderers);
        Step(Vector3.Zero);
        chain[10].Position = new Vector3(1, 0, 20);
        manager.MeshEnable();
        AssertPlainRule();
        Assert.True(chain[10].GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(chain.Count * 2 + 2, manager.meshRenderers.Count);
    }
}

/// <summary>
/// Cells of still things: items lying under a container, taken into the cell of their square once
/// they have kept still from one pass to the next. After every pass each renderer's switch must be
/// the plain rule's, whatever other code does to them in between.
/// </summary>
public sealed class StillCellTests : IDisposable
{
    private const float OrthoSize = 5f;
    private readonly EmptyScene scene = new();
    private GameHost Host => scene.Host;
    private readonly VisibilityManager manager;
    private readonly Camera camera;
    private readonly Entity container;
    private readonly List<MeshRenderer> shapes = new();

    public StillCellTests()
    {
        var eye = new Entity("Main Camera") { Tag = "MainCamera" };
        camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OrthoSize;
        manager = eye.AddComponent<VisibilityManager>();
        container = new Entity("FeedPool");
        // A row of items beyond the right-hand edge (x ≈ 11.6 with the margin), two shapes each, one
        // offset a unit to the left, and one item inside the view.
        for (int i = 0; i < 12; i++) Item(new Vector3(14f + 2f * i, 0, 20));
        Item(new Vector3(-1, 0, 20)); // in the square left of the others: each cell lies wholly out of view or wholly in
        Host.RunTicks(1);
    }

    public void Dispose() => scene.Dispose();

    private Entity Item(Vector3 at)
    {
        var item = new Entity($"Item{shapes.Count / 2}", container) { LocalPosition = at };
        shapes.Add(item.AddComponent<MeshRenderer>());
        var side = item.AddComponent<MeshRenderer>();
        side.LocalOffset = new Vector3(-1, 0, 0);
        shapes.Add(side);
        item.AddComponent<VisibilityController>();
        return item;
    }

    private bool PlainRule(MeshRenderer r)
    {
        var v = camera.WorldToViewportPoint(r.WorldMatrix.Translation);
        const float m = VisibilityManager.Margin;
        return v.Z > 0f && v.X >= -m && v.X <= 1f + m && v.Y >= -m && v.Y <= 1f + m;
    }

    private void Pass()
    {
        manager.MeshEnable();
        foreach (var r in manager.meshRenderers)
            if (!r.IsDestroyed && r.Entity.ActiveInHierarchy)
                Assert.True(PlainRule(r) == r.Enabled, $"{r.Entity.Name}: on {r.Enabled}, the plain rule says {PlainRule(r)}");
    }

    /// <summary>Ticks and passes until every item lies in a cell (still for a pass's worth of ticks) and the passes leave every cell as it was.</summary>
    private void Settle()
    {
        for (int i = 0; i < 3; i++)
        {
            Host.RunTicks(3);
            Pass();
        }
        Assert.Equal(0, manager.LastPass.Loose);
        Assert.Equal(0, manager.LastPass.GroupsRefreshed);
        Assert.Equal(2, manager.LastPass.Cells);
        Assert.Equal(2, manager.LastPass.StretchesLeft);
    }

    public static TheoryData<string> Changes() => new()
    {
        "moved in", "moved within its square", "offset", "switched on", "switched off in view", "away and back", "container moved", "parked", "destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_still_item_is_seen_by_the_next_pass(string change)
    {
        Settle();
        var item = shapes[2].Entity;
        var inside = shapes[^1].Entity;
        MeshRenderer? on = shapes[3], off = null;
        switch (change)
        {
            case "moved in": // into the view, and into another square
                item.LocalPosition = new Vector3(1, 0, 20);
                on = shapes[2];
                break;
            case "moved within its square": // its offset shape comes into the view, the item stays in its cell
                item.LocalPosition = new Vector3(11f, 0, 20);
                break;
            case "offset":
                shapes[3].LocalOffset = new Vector3(-5, 0, 0);
                break;
            case "switched on": // by someone else, out of view
                shapes[3].Enabled = true;
                on = null;
                off = shapes[3];
                break;
            case "switched off in view":
                shapes[^1].Enabled = false;
                on = shapes[^1];
                break;
            case "away and back": // switched off while its item was inactive, which nothing is told of
                inside.SetActive(false);
                Pass();
                shapes[^1].Enabled = false;
                shapes[^2].Enabled = false;
                Pass();
                inside.SetActive(true);
                on = shapes[^2];
                break;
            case "container moved":
                container.Position = new Vector3(-14f, 0, 0);
                on = shapes[2];
                break;
            case "parked": // deactivated in view: left alone, whatever its switch
                inside.SetActive(false);
                on = null;
                break;
            case "destroyed":
                Host.Destroy(item);
                Host.RunTicks(1);
                on = null;
                break;
        }
        Pass();
        if (on != null) Assert.True(on.Enabled, $"{change}: {on.Entity.Name} should be on");
        if (off != null) Assert.False(off.Enabled, $"{change}: {off.Entity.Name} should be off");
        // Still again, it is back in a cell and costs the passes nothing.
        for (int i = 0; i < 3; i++)
        {
            Host.RunTicks(3);
            Pass();
        }
        Assert.Equal(0, manager.LastPass.GroupsRefreshed);
        Assert.Equal(0, manager.LastPass.Loose);
    }

    [Fact]
    public void A_cell_that_fills_up_thins_out_and_fills_again_keeps_every_item_decided_as_the_plain_rule()
    {
        // Forty more items in the square out of view: its cell outgrows its first room twice.
        var crowd = new List<Entity>();
        for (int i = 0; i < 40; i++) crowd.Add(Item(new Vector3(40f + 1.5f * i, 0, 20)));
        Settle();
        // Most of them move into the view's square, some into view: the full cell thins to a few.
        for (int i = 0; i < 38; i++) crowd[i].LocalPosition = new Vector3(-2f - 0.1f * i, 0, 20 + (i % 3));
        for (int i = 0; i < 3; i++)
        {
            Host.RunTicks(3);
            Pass();
        }
        Assert.Equal(2, manager.LastPass.Cells);
        Assert.Equal(0, manager.LastPass.Loose);
        // And back out again, into the first square.
        for (int i = 0; i < 38; i++) crowd[i].LocalPosition = new Vector3(45f + 1.5f * i, 0, 21);
        for (int i = 0; i < 3; i++)
        {
            Host.RunTicks(3);
            Pass();
        }
        Assert.Equal(2, manager.LastPass.Cells);
        Assert.Equal(0, manager.LastPass.Loose);
        Assert.Equal(0, manager.LastPass.GroupsRefreshed);
        Assert.All(crowd, item => Assert.False(item.GetComponent<MeshRenderer>()!.Enabled));
    }

    [Fact]
    public void A_cell_left_out_of_view_is_switched_on_by_the_pass_after_the_view_reaches_it_and_off_when_it_leaves()
    {
        Settle();
        var eye = camera.Entity;
        var home = eye.Position;
        // Over the row of items: their cell, asleep since it was wholly out with everything off, comes into view.
        eye.Position = home + new Vector3(20f, 0, 0);
        Pass();
        Assert.True(shapes[4].Enabled);
        Assert.False(shapes[^1].Enabled);
        eye.Position = home;
        Pass();
        Assert.False(shapes[4].Enabled);
        Assert.True(shapes[^1].Enabled);
        // Out again with everything off: it costs the passes nothing once more.
        for (int i = 0; i < 2; i++) Pass();
        Assert.Equal(0, manager.LastPass.GroupsRefreshed);
        Assert.Equal(2, manager.LastPass.StretchesLeft);
    }

    [Fact]
    public void A_parked_item_is_in_no_cell_and_is_decided_by_the_plain_rule_once_it_is_back()
    {
        Settle();
        var inside = shapes[^1].Entity; // alone in its square, in view
        inside.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            Host.RunTicks(3);
            Pass();
        }
        // Its cell emptied at once and was dropped; nothing of it waits on the loose list either.
        Assert.Equal(1, manager.LastPass.Cells);
        Assert.Equal(0, manager.LastPass.Loose);

        // Put down elsewhere while parked, as the pool does, then back: the next pass decides it.
        inside.LocalPosition = new Vector3(30f, 0, 20);
        inside.SetActive(true);
        Pass();
        Assert.False(shapes[^1].Enabled);
        inside.SetActive(false);
        inside.LocalPosition = new Vector3(1f, 0, 20);
        inside.SetActive(true);
        Pass();
        Assert.True(shapes[^1].Enabled);

        // Destroyed while parked: its renderers leave the registrations.
        inside.SetActive(false);
        Host.Destroy(inside);
        Host.RunTicks(1);
        Assert.DoesNotContain(shapes[^1], manager.meshRenderers);
        Assert.DoesNotContain(shapes[^2], manager.meshRenderers);
    }

    [Fact]
    public void A_cell_that_empties_is_dropped_and_its_group_serves_the_next_cell()
    {
        Settle();
        var inside = shapes[^1].Entity;
        inside.LocalPosition = new Vector3(30f, 0, 20); // into the other square, out of view
        for (int i = 0; i < 3; i++)
        {
            Host.RunTicks(3);
            Pass();
        }
        Assert.Equal(1, manager.LastPass.Cells);
        Assert.False(shapes[^1].Enabled);

        inside.LocalPosition = new Vector3(-1f, 0, 20); // back into view, in a square of its own again
        for (int i = 0; i < 3; i++)
        {
            Host.RunTicks(3);
            Pass();
        }
        Assert.Equal(2, manager.LastPass.Cells);
        Assert.Equal(0, manager.LastPass.Loose);
        Assert.True(shapes[^1].Enabled);
    }
}
