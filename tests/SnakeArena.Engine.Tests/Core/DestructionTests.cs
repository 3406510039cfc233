/*
 * Checks that destroying an entity or a component only marks it, and that the removal, with
 * OnDisable and OnDestroy, comes at the end of the tick. LifecycleRecorder writes the callbacks
 * into the shared journal as a prefix and a method name, so a test checks their order by comparing
 * strings. Two private components destroy from inside Awake and Update, to cover requests made
 * while callbacks are running. One test covers Spare, which takes parts out of an entity that is
 * about to go.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

public sealed class DestructionTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_tick()
    {
        var victim = new Entity("victim");
        var child = new Entity("victim-child", victim);
        // The recorder sits on the child, so the journal shows the destruction of the parent
        // reaching down to it.
        LifecycleRecorder.Attach(child, journal, "c");
        var killer = new Entity("killer").AddComponent<DestroyInUpdate>();
        killer.Target = victim;
        host.Tick(); // Start runs; the killer destroys in Update and then looks again

        Assert.True(killer.FoundAfterDestroyCall, "an entity being destroyed is still found until the end of the tick");
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.Find("victim"));
        Assert.Null(host.Find("victim-child"));
        // LateUpdate still comes after the killer has marked the parent in Update; only then do
        // OnDisable and OnDestroy close the tick.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, journal);
    }

    [Fact]
    public void A_destroyed_child_leaves_its_parent()
    {
        var parent = new Entity("p");
        var child = new Entity("c", parent);
        child.Destroy();
        // Still 1, because the link to the parent is cut when the tick ends and not by the call.
        Assert.Equal(1, parent.ChildCount);
        host.Tick();
        Assert.Equal(0, parent.ChildCount);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Destroying_twice_is_harmless()
    {
        var e = new Entity("twice");
        LifecycleRecorder.Attach(e, journal, "r");
        e.Destroy();
        e.Destroy();
        host.Tick();
        // Called again on an entity already gone, which must not bring a second OnDestroy either.
        e.Destroy();
        host.Tick();
        Assert.Equal(1, journal.Count(j => j == "r.OnDestroy"));
    }

    [Fact]
    public void Parts_spared_just_before_a_whole_goes_live_on_and_the_tick_saw_the_whole_being_destroyed()
    {
        var whole = new Entity("whole") { Position = new Vector3(10, 0, 0) };
        var kept = new Entity("kept", whole) { LocalPosition = new Vector3(0, 0, 5) };
        var keptChild = new Entity("kept-child", kept);
        var doomedChild = new Entity("doomed-child", kept);
        var lost = new Entity("lost", whole);
        LifecycleRecorder.Attach(kept, journal, "k");
        LifecycleRecorder.Attach(lost, journal, "l");
        var bystander = new Entity("bystander");
        host.Tick();
        // Drops the lines of the start-up tick, so the journal holds only what follows the
        // destruction.
        journal.Clear();

        bool markedWhenCalled = false;
        var spared = new List<bool>();
        // Marked by a call of its own before whole is, which is why Spare refuses it below
        // although its parent is spared.
        host.Destroy(doomedChild);
        host.Destroy(whole, w =>
        {
            markedWhenCalled = kept.IsBeingDestroyed && w == whole;
            spared.Add(host.Spare(kept));
            spared.Add(host.Spare(bystander)); // not going at all
            spared.Add(host.Spare(doomedChild)); // destroyed in its own right
        });
        Assert.True(kept.IsBeingDestroyed && keptChild.IsBeingDestroyed, "the parts are marked for the rest of the tick");
        host.Tick();

        Assert.True(markedWhenCalled);
        Assert.Equal(new[] { true, false, false }, spared);
        Assert.True(whole.IsDestroyed && lost.IsDestroyed && doomedChild.IsDestroyed);
        Assert.False(kept.IsDestroyed || kept.IsBeingDestroyed || keptChild.IsDestroyed || keptChild.IsBeingDestroyed);
        Assert.Null(kept.Parent);
        Assert.Same(kept, keptChild.Parent);
        Assert.Equal(0, kept.ChildCount - 1); // the doomed child left
        // The world position survives the loss of the parent: 10 along x came from whole, 5 along
        // z from kept itself.
        Assert.Equal(new Vector3(10, 0, 5), kept.Position);
        Assert.Same(kept, host.Find("kept"));
        // The filter drops both Update and LateUpdate, which kept goes on receiving. No "k" line
        // among the rest shows that kept was not disabled on the way.
        Assert.Equal(new[] { "l.OnDisable", "l.OnDestroy" }, journal.Where(j => !j.EndsWith("Update", StringComparison.Ordinal)));
        Assert.False(host.Spare(kept)); // alive again: nothing to spare it from
    }

    public enum EarlyDestruction { OwnEntityInAwake, EntityBeforeFirstTick, ComponentBeforeFirstTick, ParentBeforeFirstTick }

    [Theory]
    [InlineData(EarlyDestruction.OwnEntityInAwake)]
    [InlineData(EarlyDestruction.EntityBeforeFirstTick)]
    [InlineData(EarlyDestruction.ComponentBeforeFirstTick)]
    [InlineData(EarlyDestruction.ParentBeforeFirstTick)]
    public void A_component_marked_for_destruction_before_its_first_frame_gets_no_start_and_no_updates(EarlyDestruction how)
    {
        var parent = new Entity("parent");
        var e = new Entity("early", parent);
        // Added before the recorder so that its Awake comes first: the recorder then joins an
        // entity already marked, and still gets Awake and OnEnable.
        if (how == EarlyDestruction.OwnEntityInAwake) e.AddComponent<DestroyOwnEntityInAwake>();
        var recorder = LifecycleRecorder.Attach(e, journal, "r");
        var bystander = LifecycleRecorder.Attach(new Entity("bystander"), journal, "b");
        // OwnEntityInAwake has no case here, since the component added above has already made the
        // call.
        switch (how)
        {
            case EarlyDestruction.EntityBeforeFirstTick: e.Destroy(); break;
            case EarlyDestruction.ComponentBeforeFirstTick: host.Destroy(recorder); break;
            case EarlyDestruction.ParentBeforeFirstTick: parent.Destroy(); break;
        }
        host.RunTicks(2);

        // All four ways must give this same list. In the first tick the bystander gets Start,
        // Update and LateUpdate before the marked recorder is taken down; in the second only the
        // bystander is left.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "b.Awake", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate", "r.OnDisable", "r.OnDestroy", "b.Update", "b.LateUpdate" }, journal);
        Assert.True(recorder.IsDestroyed);
        Assert.False(bystander.IsDestroyed);
    }

    private sealed class DestroyOwnEntityInAwake : Component
    {
        protected internal override void Awake() => Host.Destroy(Entity);
    }

    private sealed class DestroyInUpdate : Component
    {
        public Entity? Target;
        public bool FoundAfterDestroyCall;

        protected internal override void Update()
        {
            // Target is null until the test sets it after AddComponent. A target already marked is
            // left alone, so the recorded answer stays that of the first call.
            if (Target == null || Target.IsBeingDestroyed) return;
            Host.Destroy(Target);
            // Looked up in the same Update, straight after the marking; both the entity and its
            // child must still be found by name.
            FoundAfterDestroyCall = Host.Find("victim") == Target && Host.Find("victim-child") != null;
        }
    }
}
