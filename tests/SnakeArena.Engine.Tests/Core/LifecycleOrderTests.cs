/*
 * Pins the order in which the engine calls a component's lifecycle methods. Recorders write each
 * call as "label.method" into one journal, and the tests compare the whole journal with an
 * expected sequence, so a missing, extra or misplaced call fails. Clearing the journal between
 * steps limits each comparison to what the last step caused. Awake, OnEnable and OnDisable follow
 * from instantiating, attaching or switching activity, while Start and the updates come from
 * host.Tick().
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

public sealed class LifecycleOrderTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Journal and label are set after AddComponent, which works only because waking is held back
    /// while a template builds its tree. On an active entity outside a template, Awake would run
    /// inside AddComponent and be noted in a list the recorder makes for itself.
    /// </summary>
    private Template RecordingTemplate(string name) => new(name, () =>
    {
        var root = new Entity(name);
        var r = root.AddComponent<LifecycleRecorder>();
        r.Journal = journal;
        r.Label = "root";
        var child = new Entity("child", root);
        var c = child.AddComponent<LifecycleRecorder>();
        c.Journal = journal;
        c.Label = "child";
        // Nothing may wake while the tree is still being built.
        Assert.Empty(journal);
        return root;
    });

    [Fact]
    public void A_copy_taken_parked_and_taken_again_sees_the_calls_in_order()
    {
        var copy = host.Instantiate(RecordingTemplate("Feed"));
        Assert.Equal("Feed(Clone)", copy.Name);
        // Waking goes entity by entity from the root down: the root is both awake and enabled
        // before the child's Awake runs.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, journal);

        journal.Clear();
        // No tick has run yet, so the copy is parked before its Start; that Start is still owed
        // and must appear on the first tick after it returns.
        copy.SetActive(false); // parked
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, journal);

        journal.Clear();
        copy.Position = new System.Numerics.Vector3(3, 0, 4);
        copy.SetActive(true); // taken again, already placed
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, journal);

        journal.Clear();
        host.Tick();
        // Each phase runs through all components before the next begins, so the child's Start
        // comes before the root's Update.
        Assert.Equal(new[] { "root.Start", "child.Start", "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate" }, journal);

        journal.Clear();
        host.Tick();
        Assert.Equal(new[] { "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate" }, journal);
    }

    [Fact]
    public void A_copy_knows_its_template_and_an_entity_built_directly_knows_none()
    {
        var template = RecordingTemplate("Feed");
        var copy = host.Instantiate(template);
        // The new name shows that the link to the template does not rest on the name; the last
        // assertion shows the converse with a matching name.
        copy.Name = "renamed";

        Assert.Same(template, copy.SourceTemplate);
        Assert.Null(copy.GetChild(0).SourceTemplate);
        Assert.Null(new Entity("Feed(Clone)").SourceTemplate);
    }

    [Fact]
    public void A_component_on_an_inactive_entity_wakes_when_the_entity_is_first_activated()
    {
        var e = new Entity("sleeper");
        e.SetActive(false);
        // Attach hands over the journal before the component is added, so a premature Awake would
        // be seen here.
        LifecycleRecorder.Attach(e, journal, "r");
        host.RunTicks(2);
        Assert.Empty(journal);

        e.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        host.Tick();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_next_tick_before_its_first_update()
    {
        var spawner = new Entity("spawner").AddComponent<SpawnOnFirstUpdate>();
        spawner.Journal = journal;
        host.Tick();
        // The spawned component wakes at once, inside the spawner's Update, but gets neither Start
        // nor LateUpdate in the tick that is already running.
        Assert.Equal(new[] { "new.Awake", "new.OnEnable" }, journal);
        journal.Clear();
        host.Tick();
        Assert.Equal(new[] { "new.Start", "new.Update", "new.LateUpdate" }, journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_updates_and_resumes_when_enabled()
    {
        var r = new Entity("e").AddComponent<LifecycleRecorder>();
        r.Journal = journal;
        r.Label = "r";
        // Gets Start out of the way, so that its absence from the last sequence shows it is not
        // repeated on enabling.
        host.Tick();
        r.Enabled = false;
        journal.Clear();
        host.Tick();
        Assert.Empty(journal);
        r.Enabled = true;
        host.Tick();
        Assert.Equal(new[] { "r.OnEnable", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Updates_run_in_creation_order_even_after_re_enabling()
    {
        var a = new Entity("a").AddComponent<LifecycleRecorder>();
        var b = new Entity("b").AddComponent<LifecycleRecorder>();
        foreach (var (r, l) in new[] { (a, "a"), (b, "b") }) { r.Journal = journal; r.Label = l; }
        host.Tick();
        // A component that was simply appended again on activation would now run after b; creation
        // order has to survive the round trip.
        a.Entity.SetActive(false);
        host.Tick();
        a.Entity.SetActive(true);
        journal.Clear();
        host.Tick();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    /// <summary>
    /// Creates a recorder from inside a running Update. The flag is set before the spawn and keeps
    /// later ticks from adding a second one, which would spoil the journal.
    /// </summary>
    private sealed class SpawnOnFirstUpdate : Component
    {
        public List<string>? Journal;
        private bool done;

        protected internal override void Update()
        {
            if (done) return;
            done = true;
            LifecycleRecorder.Attach(new Entity("spawned"), Journal!, "new");
        }
    }
}
