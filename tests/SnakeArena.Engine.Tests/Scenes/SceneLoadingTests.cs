/*
 * Checks when scenes are built, replaced and let go. The constructor registers a "health" and a
 * "Game" builder, and the tests start one of them, request another and tick the host to see in
 * which tick the change happens. The Game builder counts its runs and attaches a recorder that
 * writes lifecycle events to the shared journal, so entries such as "walls2.Awake" tell which
 * build they came from. Later tests hook the moment between unloading and building, and use weak
 * references to show that the old scene can be collected there.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using SnakeArena.Engine;
using SnakeArena.Engine.Tests.Core;

namespace SnakeArena.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });
    private readonly List<string> journal = new();
    private int gameBuilds;

    public SceneLoadingTests()
    {
        host.Scenes.Register("health", h => { _ = new Entity("splash"); });
        host.Scenes.Register("Game", _ =>
        {
            // Counted before the label is made, so the first build is "walls1", and a count read
            // between scenes covers only the builds already begun.
            gameBuilds++;
            var root = new Entity("arena");
            LifecycleRecorder.Attach(new Entity("walls", root), journal, $"walls{gameBuilds}");
            Assert.DoesNotContain(journal, j => j.StartsWith($"walls{gameBuilds}", StringComparison.Ordinal)); // wakes only once built
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_tick_and_keeps_persistent_entities()
    {
        host.Start("Game");
        Assert.Equal("Game", host.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "walls1.Awake", "walls1.OnEnable" }, journal);
        var keeper = new Entity("RewardNode");
        // Made outside a scene builder and marked persistent, so the reload below must neither
        // destroy it nor make a second one.
        host.DontDestroyOnLoad(keeper);
        var oldArena = host.Find("arena")!;

        host.Scenes.LoadScene("Game");
        Assert.Same(oldArena, host.Find("arena")); // nothing changes before the end of the tick
        host.Tick();

        Assert.True(oldArena.IsDestroyed);
        // The name is found again because the builder ran a second time; comparing references is
        // what shows it to be a new entity.
        Assert.NotSame(oldArena, host.Find("arena"));
        Assert.Same(keeper, host.Find("RewardNode"));
        Assert.Contains("walls1.OnDestroy", journal);
        Assert.Equal("Game", host.Scenes.ActiveSceneName);
        Assert.Equal(2, gameBuilds);
    }

    [Fact]
    public void An_asynchronous_load_completes_in_a_later_tick()
    {
        host.Start("health");
        var asker = new Entity("asker").AddComponent<AsksForGameOnce>();
        host.Tick(); // asks during its update
        // Read only after the tick, because the component sets it in its Update. The request made
        // in this tick is finished by the next one, not by this one.
        var op = asker.Operation!;
        Assert.False(op.IsDone);
        Assert.Equal("health", host.Scenes.ActiveSceneName);
        host.Tick();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", host.Scenes.ActiveSceneName);
        Assert.Null(host.Find("splash"));
    }

    /// <summary>
    /// The hook asks for "health" while "Game" is active. A single entry in the list after three
    /// ticks shows that the scene it loaded did not call the hook again.
    /// </summary>
    [Fact]
    public void Start_hooks_run_once_after_the_first_scene_and_may_load_another()
    {
        var seen = new List<string>();
        host.AddStartHook(h =>
        {
            seen.Add(h.Scenes.ActiveSceneName);
            if (h.Scenes.ActiveSceneName != "health") h.Scenes.LoadScene("health");
        });
        host.Start("Game");
        host.RunTicks(3);
        Assert.Equal(new[] { "Game" }, seen);
        Assert.Equal("health", host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_in_the_log_and_nothing_changes()
    {
        host.Start("health");
        // Capturing has to begin before the request, as the error is expected from that call.
        using var log = Log.Capture();
        Assert.Null(host.Scenes.LoadSceneAsync("MainMenu"));
        // Two ticks are enough for a valid asynchronous request to finish, so a wrongly queued one
        // would show up here.
        host.RunTicks(2);
        Assert.Equal("health", host.Scenes.ActiveSceneName);
        Assert.True(log.Contains(LogLevel.Error, "Scene 'MainMenu' does not exist."));
    }

    [Fact]
    public void The_collection_between_scenes_runs_once_a_change_after_the_old_scene_is_gone_and_before_the_new_is_built()
    {
        var seen = new List<string>();
        // The text is put together inside the handler, so the root count is the one at the moment
        // of unloading and not at the time of the assertion.
        host.Scenes.SceneUnloaded += old => seen.Add($"unloaded {old.Name}, its roots {old.Roots.Count}");
        host.Scenes.BetweenScenes = () =>
            seen.Add($"collect: arena {(host.Find("arena") == null ? "gone" : "there")}, builds {gameBuilds}, old walls destroyed {journal.Count(j => j.EndsWith(".OnDestroy", StringComparison.Ordinal))}");
        host.Start("Game");
        host.Scenes.LoadScene("Game");
        // The plain load is done at the end of the first tick. The second one would reveal a
        // repeated collection.
        host.RunTicks(2);
        host.Scenes.LoadSceneAsync("health");
        host.RunTicks(3);

        // The order within a pair shows the unload coming before the collection. The build count
        // trails by one: it reads 1 while "Game" is being replaced by its second build, which is
        // only counted after the collection.
        Assert.Equal(new[]
        {
            "unloaded , its roots 0", "collect: arena gone, builds 0, old walls destroyed 0",           // the start-up's first scene
            "unloaded Game, its roots 0", "collect: arena gone, builds 1, old walls destroyed 1",       // a plain load
            "unloaded Game, its roots 0", "collect: arena gone, builds 2, old walls destroyed 2",       // an asynchronous one
        }, seen);
    }

    [Fact]
    public void By_default_a_scene_change_collects_the_young_generations()
    {
        // Delegates are equal when they have the same method and target, so this compares which
        // method is installed without calling it.
        Assert.Equal((Action)SceneManager.CollectYoungGenerations, host.Scenes.BetweenScenes);
        host.Start("Game");
        var mode = System.Runtime.GCSettings.LatencyMode;
        // Read after Start, since the first scene also goes through BetweenScenes and would
        // otherwise be counted.
        int young = GC.CollectionCount(1);
        host.Scenes.LoadScene("health");
        host.Tick();
        // Compared with > and not with an exact count, because the runtime may collect on its own,
        // and a generation 2 collection counts for generation 1 as well.
        Assert.True(GC.CollectionCount(1) > young);
        // The collection is made in the collector's batch mode, and play goes on in the mode it had.
        Assert.Equal(mode, System.Runtime.GCSettings.LatencyMode);
    }

    [Fact]
    public void Nothing_of_the_engine_holds_the_old_scene_when_it_is_collected()
    {
        // A scene whose entity moved in the last tick (the physics step has it waiting), runs a
        // task (ended by the unload, still listed until the next run) and takes every-frame calls.
        host.Scenes.Register("busy", _ =>
        {
            var mover = new Entity("mover", new Entity("busy root"));
            mover.AddComponent<SphereCollider>();
            mover.AddComponent<Wanders>();
        });
        WeakReference[] old = [];
        int alive = -1;
        // Start calls this too, while the list is still empty. The result that matters comes from
        // the later load, which overwrites alive.
        host.Scenes.BetweenScenes = () =>
        {
            GC.Collect();
            // Objects with finalizers survive the first collection until those have run; the
            // second collection then frees them, so they are not mistaken for held ones.
            GC.WaitForPendingFinalizers();
            GC.Collect();
            alive = old.Count(w => w.IsAlive);
        };
        host.Start("busy");
        // Lets the mover start its task and change position before the scene is watched.
        host.RunTicks(3);
        old = WatchActiveScene(host);
        // With an empty list the count of survivors would be zero whatever the engine held.
        Assert.NotEmpty(old);

        host.Scenes.LoadScene("health");
        host.Tick();

        Assert.Equal(0, alive);
    }

    /// <summary>
    /// Kept out of line so that the entities and components it walks over stay in its own stack
    /// frame. Inlined, a leftover local in the test method could keep them alive and spoil the
    /// count.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] WatchActiveScene(GameHost host) =>
        host.World.Entities.Where(e => !e.Scene.IsPersistent)
            .SelectMany(e => e.Components.Cast<object>().Prepend(e))
            .Select(o => new WeakReference(o)).ToArray();

    /// <summary>
    /// Gives the engine reasons to hold on to its entity: a task that does not end by itself, and a
    /// new position in each Update that leaves the collider's move pending.
    /// </summary>
    private sealed class Wanders : Component
    {
        protected internal override void Start() => StartTask(Forever());

        protected internal override void Update() => Entity.Position += new System.Numerics.Vector3(0.1f, 0f, 0f);

        private static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    private sealed class AsksForGameOnce : Component
    {
        public SceneLoadOperation? Operation;

        /// <summary>
        /// The ??= keeps the first operation, so later updates do not ask for another load.
        /// </summary>
        protected internal override void Update() => Operation ??= Host.Scenes.LoadSceneAsync("Game");
    }
}
