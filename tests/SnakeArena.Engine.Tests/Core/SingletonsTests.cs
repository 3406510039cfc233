/*
 * Checks that a host publishes one component per singleton type, claimed from Awake through
 * Host.Singletons.Claim. The nested component types differ in the lifetime and duplicate options
 * they pass, and keep the answer in Claimed. Singletons.Of looks in the thread's current host,
 * while host.Singletons.Get asks one particular host. Destroying an entity takes effect on a tick,
 * so the tests tick the host before they check that a singleton is gone.
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

public sealed class SingletonsTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });
    private readonly List<string> journal = new();

    /// <summary>
    /// Two empty scenes are enough: the host starts in one, and loading the other makes it leave
    /// the first.
    /// </summary>
    public SingletonsTests()
    {
        host.Scenes.Register("Game", _ => { });
        host.Scenes.Register("Other", _ => { });
        host.Start("Game");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The component is filled in before it is attached because Awake, and with it the claim, runs
    /// inside AddComponent. Claimed can therefore be read as soon as this returns.
    /// </summary>
    private T Make<T>(string name) where T : Counted, new()
    {
        var c = (T)new Entity(name).AddComponent(new T { Journal = journal, Label = name });
        return c;
    }

    [Fact]
    public void The_first_is_published_and_a_later_duplicate_removes_its_own_entity_and_does_nothing_more()
    {
        var first = Make<SceneOne>("first");
        var second = Make<SceneOne>("second");
        Assert.Same(first, Singletons.Of<SceneOne>());
        Assert.False(second.Claimed);

        host.RunTicks(2);

        Assert.Same(first, host.Singletons.Get<SceneOne>());
        Assert.True(second.Entity.IsDestroyed);
        Assert.Null(host.Find("second"));
        // The duplicate has no entry at all: it is gone before its Start would have run.
        Assert.Equal(new[] { "first.Start", "first.Update", "first.Update" }, journal);
    }

    [Fact]
    public void A_duplicate_that_is_kept_works_on_but_the_first_stays_published()
    {
        var first = Make<KeptOne>("first");
        var second = Make<KeptOne>("second");
        host.Tick();

        Assert.Same(first, Singletons.Of<KeptOne>());
        Assert.False(second.Entity.IsBeingDestroyed);
        // The second still runs in full here; being refused publication does not stop its
        // lifecycle.
        Assert.Equal(new[] { "first.Start", "second.Start", "first.Update", "second.Update" }, journal);
    }

    [Fact]
    public void A_scene_singleton_goes_with_its_scene_and_a_run_singleton_stays()
    {
        var scene = Make<SceneOne>("scene");
        var run = Make<RunOne>("run");
        host.Scenes.LoadScene("Other");
        host.Tick();

        Assert.True(scene.IsDestroyed);
        Assert.Null(Singletons.Of<SceneOne>());
        Assert.Same(run, Singletons.Of<RunOne>());
        // The run singleton's entity sits in the persistent scene, so leaving "Game" does not take
        // it along.
        Assert.True(run.Entity.Scene.IsPersistent);

        // The next scene's own one is published in its place.
        var next = Make<SceneOne>("next");
        Assert.Same(next, Singletons.Of<SceneOne>());
        Assert.True(next.Claimed);
    }

    [Fact]
    public void A_destroyed_singleton_is_cleared_and_a_later_claimant_takes_its_place()
    {
        var first = Make<SceneOne>("first");
        first.Entity.Destroy();
        Assert.Same(first, Singletons.Of<SceneOne>()); // still there until the end of the tick
        host.Tick();
        Assert.Null(Singletons.Of<SceneOne>());

        // The type is free again once the tick has cleared the destroyed one, so a new claim
        // succeeds instead of counting as a duplicate.
        var second = Make<SceneOne>("second");
        Assert.True(second.Claimed);
        Assert.Same(second, Singletons.Of<SceneOne>());
    }

    [Fact]
    public void Each_host_has_its_own_singletons_and_a_disposed_host_has_none()
    {
        var mine = Make<SceneOne>("mine");
        using (var other = new GameHost(new GameHostOptions { Seed = 2 }))
        {
            // Creating a host makes it this thread's: its singletons are the ones seen now.
            Assert.Null(Singletons.Of<SceneOne>());
            var theirs = (SceneOne)new Entity("theirs").AddComponent(new SceneOne { Journal = journal });
            Assert.True(theirs.Claimed);
            Assert.Same(theirs, Singletons.Of<SceneOne>());
        }
        // Disposing the other host does not hand the thread back to the first one, so the first
        // host's singleton stays out of sight until it ticks.
        Assert.Null(Singletons.Of<SceneOne>());

        host.Tick(); // ticking makes this host the thread's again
        Assert.Same(mine, Singletons.Of<SceneOne>());
        // The class's own Dispose runs again after the test, so GameHost.Dispose has to accept a
        // second call.
        host.Dispose();
        Assert.Null(Singletons.Of<SceneOne>());
        Assert.Null(host.Singletons.Get<SceneOne>());
    }

    /// <summary>
    /// Shared base that notes Start and Update; a null journal means nothing is noted. Claimed is
    /// false after a refused claim, and also before Awake has run.
    /// </summary>
    public abstract class Counted : Component
    {
        public List<string>? Journal;
        public string Label = "";
        public bool Claimed;

        protected internal override void Start() => Journal?.Add(Label + ".Start");
        protected internal override void Update() => Journal?.Add(Label + ".Update");
    }

    /// <summary>
    /// Uses Claim's defaults: the singleton lasts as long as its scene, and a duplicate's entity is
    /// removed.
    /// </summary>
    public sealed class SceneOne : Counted
    {
        protected internal override void Awake() => Claimed = Host.Singletons.Claim(this);
    }

    public sealed class RunOne : Counted
    {
        protected internal override void Awake() => Claimed = Host.Singletons.Claim(this, SingletonLifetime.Run);
    }

    /// <summary>
    /// Changes only the duplicate handling; the lifetime stays at its default.
    /// </summary>
    public sealed class KeptOne : Counted
    {
        protected internal override void Awake() => Claimed = Host.Singletons.Claim(this, duplicate: SingletonDuplicate.Keep);
    }
}
