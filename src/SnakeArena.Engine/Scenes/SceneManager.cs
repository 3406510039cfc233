using System.Runtime;

namespace SnakeArena.Engine;

/// <summary>
/// Named scenes built in code. A load replaces every entity of the active scene with the
/// new scene's; entities kept across loads stay. Loads take effect at the end of a tick:
/// a plain load at the end of the tick that asked for it, an asynchronous one at the end
/// of the following tick.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<GameHost>> builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? pending;

    internal SceneManager(GameHost host) => this.host = host;

    /// <summary>Raised after a scene has been built and woken, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised at a scene change once the old scene's entities are destroyed, before the new
    /// scene is built, with the old scene: whatever keeps entities of a scene outside it (a pool
    /// of parked entities, say) lets go of them here.
    /// </summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes: the old one and the new one.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene ActiveScene => host.World.ActiveScene;
    public string ActiveSceneName => host.World.ActiveScene.Name;

    public IReadOnlyCollection<string> SceneNames => builders.Keys;

    /// <summary>
    /// Runs at every scene change once the old scene is gone and before the new one is built;
    /// null runs nothing. By default it collects the young generations
    /// (<see cref="CollectYoungGenerations"/>): a scene's objects are made together and die
    /// together at the next change, so collecting there frees the old scene while it is still
    /// young and lets the new one start in an empty youngest generation, where it stays for a
    /// whole match instead of being promoted by a collection in play and dying old.
    /// </summary>
    public Action? BetweenScenes { get; set; } = CollectYoungGenerations;

    /// <summary>A blocking collection of generations 0 and 1: cheap while little of them is alive.</summary>
    /// <remarks>
    /// Made in the collector's batch mode, and the mode put back afterwards. In its default
    /// interactive mode the collector also turns a young collection into a full one once 100 s
    /// and 100 collections have passed since the last full one, whatever the heap holds: with one
    /// collection a match, here, that made about one change in every few hundred matches a full
    /// collection although nothing had been promoted since the last. Play itself keeps the
    /// interactive mode: in batch mode the crowded arena's young generation fills sooner, and a
    /// collection falls in the middle of play.
    /// </remarks>
    public static void CollectYoungGenerations()
    {
        var mode = GCSettings.LatencyMode;
        bool switchMode = mode == GCLatencyMode.Interactive;
        if (switchMode) GCSettings.LatencyMode = GCLatencyMode.Batch;
        try
        {
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
        finally
        {
            if (switchMode) GCSettings.LatencyMode = mode;
        }
    }

    public bool HasScene(string name) => builders.ContainsKey(name);

    public void Register(string name, Action<GameHost> builder) => builders[name] = builder;

    /// <summary>Loads the scene at the end of this tick.</summary>
    public void LoadScene(string name) => Request(name, async: false);

    /// <summary>Loads the scene at the end of the next tick; the operation tells when it is done.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name) => Request(name, async: true);

    private SceneLoadOperation? Request(string name, bool async)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' does not exist.");
            return null;
        }
        // The latest request wins, as when the game asks twice in one tick.
        pending = new SceneLoadOperation(name, async ? host.Time.FrameCount : long.MinValue);
        return pending;
    }

    /// <summary>Builds a scene immediately, outside the frame loop (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' does not exist.", nameof(name));
        Load(name);
    }

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        if (pending.RequestedTick >= host.Time.FrameCount) return; // asynchronous: a later tick
        var op = pending;
        pending = null;
        Load(op.SceneName);
        op.Complete();
    }

    // Its own frame, not inlined: whatever the unloading held on the stack is gone before the
    // collection between the scenes, which would otherwise find the old scene alive through it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private Scene Unload()
    {
        var old = host.World.ActiveScene;
        host.UnloadScene(old);
        // The every-frame lists let go of the old scene's components now rather than at the end of the tick.
        host.Lifecycle.Compact();
        SceneUnloaded?.Invoke(old);
        return old;
    }

    private void Load(string name)
    {
        var old = Unload();
        BetweenScenes?.Invoke();
        var scene = new Scene(name, persistent: false);
        host.World.ActiveScene = scene;
        host.Lifecycle.BeginConstruction();
        try
        {
            builders[name](host);
        }
        catch (Exception ex)
        {
            Log.Error($"Building scene '{name}' failed: {ex}");
        }
        finally
        {
            host.Lifecycle.EndConstruction();
        }
        ActiveSceneChanged?.Invoke(old, scene);
        SceneLoaded?.Invoke(scene);
    }
}
