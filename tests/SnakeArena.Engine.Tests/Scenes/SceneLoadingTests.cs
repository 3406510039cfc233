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
        host.DontDestroyOnLoad(keeper);
        var oldArena = host.Find("arena")!;

        host.Scenes.LoadScene("Game");
        Assert.Same(oldArena, host.Find("arena")); // nothing changes before the end of the tick
        host.Tick();

        Assert.True(oldArena.IsDestroyed);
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
        var op = asker.Operation!;
        Assert.False(op.IsDone);
        Assert.Equal("health", host.Scenes.ActiveSceneName);
        host.Tick();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", host.Scenes.ActiveSceneName);
        Assert.Null(host.Find("splash"));
    }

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
        using var log = Log.Capture();
        Assert.Null(host.Scenes.LoadSceneAsync("MainMenu"));
        host.RunTicks(2);
        Assert.Equal("health", host.Scenes.ActiveSceneName);
        Assert.True(log.Contains(LogLevel.Error, "Scene 'MainMenu' does not exist."));
    }

    private sealed class AsksForGameOnce : Component
    {
        public SceneLoadOperation? Operation;

        protected internal override void Update() => Operation ??= Host.Scenes.LoadSceneAsync("Game");
    }
}
