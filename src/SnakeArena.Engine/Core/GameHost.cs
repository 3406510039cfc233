namespace SnakeArena.Engine;

/// <summary>
/// The engine instance: clock, entities, scenes, tasks, physics, UI, audio, assets,
/// preferences and the host SDK. One tick is one frame of the game.
/// </summary>
/// <remarks>
/// Order inside a tick: the clock advances; first-frame calls of components that became
/// active; the physics step with its contact calls; every-frame updates in creation order;
/// due tasks and invocations in start order; after-update calls; then destructions and a
/// requested scene load take effect. Drawing, on the desktop, comes after the tick.
/// </remarks>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? current;

    private readonly List<Entity> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(Entity Entity, Action<Entity> BeforeGoing)> keepers = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<Action<GameHost>> startHooks = new();
    private bool started;
    private bool disposed;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        current = this;
        Options = options;
        Time = new FrameClock();
        Lifecycle = new Lifecycle(this);
        World = new World(this);
        Tasks = new TaskRunner(Time);
        Scenes = new SceneManager(this);
        Random = options.Seed is int seed ? new RandomSource(seed) : new RandomSource();
        Prefs = options.Prefs ?? (options.PrefsPath != null ? new PreferencesStore(options.PrefsPath) : PreferencesStore.InMemory());
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Quality = new QualitySettings();
        Physics = new PhysicsWorld(this);
        UI = new UiSystem(this);
        Input = new InputState();
        Audio = new AudioSystem();
        Assets = new AssetLibrary(options.AssetsRoot ?? AssetLibrary.DefaultRoot());
        HostSdk = options.HostSdk ?? new NullHostSdk();
        Pause = new HostPause();
        Singletons = new Singletons(this);
    }

    /// <summary>The host of this thread: the one created last, or the one ticking.</summary>
    public static GameHost? Current => current;

    public static GameHost RequireCurrent() =>
        current ?? throw new InvalidOperationException("No game host exists on this thread; create a GameHost first.");

    public GameHostOptions Options { get; }
    public FrameClock Time { get; }
    public World World { get; }
    public TaskRunner Tasks { get; }
    public SceneManager Scenes { get; }
    public RandomSource Random { get; }
    public PreferencesStore Prefs { get; }
    public ScreenInfo Screen { get; }
    public QualitySettings Quality { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem UI { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public AssetLibrary Assets { get; }
    public IHostSdk HostSdk { get; set; }

    /// <summary>While paused, ticks run nothing of the game; see <see cref="HostPause"/>.</summary>
    public HostPause Pause { get; }
    public Singletons Singletons { get; }
    internal Lifecycle Lifecycle { get; }

    public bool IsDisposed => disposed;

    /// <summary>Set by <see cref="Quit"/>; the desktop loop closes the window when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    // ---- Services: process-wide objects of the game, scoped to this host -------------

    public T GetService<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    public T? TryGetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T? service) where T : class
    {
        if (service == null) services.Remove(typeof(T));
        else services[typeof(T)] = service;
    }

    // ---- Start-up ---------------------------------------------------------------------

    /// <summary>Adds an operation that runs once when the application starts, after the first scene has loaded.</summary>
    public void AddStartHook(Action<GameHost> hook) => startHooks.Add(hook);

    /// <summary>Loads the first scene and runs the start hooks.</summary>
    public void Start(string firstScene)
    {
        if (started) throw new InvalidOperationException("The host has started already.");
        started = true;
        current = this;
        Scenes.LoadSceneNow(firstScene);
        foreach (var hook in startHooks) hook(this);
    }

    // ---- The frame loop ---------------------------------------------------------------

    public void Tick()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        if (Pause.IsPaused)
        {
            Pause.RunPausedTick();
            return;
        }
        bool sites = AllocationSites.Enabled; // a measuring aid of the benchmarks: see AllocationSites
        if (sites) AllocationSites.Phase("clock and host");
        Time.Advance();
        HostSdk.Tick(Time.UnscaledDeltaTime);
        if (sites) AllocationSites.Phase("first-frame calls");
        Lifecycle.RunStarts();
        if (sites) AllocationSites.Phase("physics step");
        Physics.Step();
        if (sites) AllocationSites.Phase("updates");
        Lifecycle.RunUpdates();
        if (sites) AllocationSites.Phase("tasks");
        Tasks.RunDue();
        if (sites) AllocationSites.Phase("after-updates");
        Lifecycle.RunLateUpdates();
        if (sites) AllocationSites.Phase("audio");
        Audio.Tick(Time);
        if (sites) AllocationSites.Phase("end of the frame");
        EndOfFrame();
    }

    public void RunTicks(int count)
    {
        for (int i = 0; i < count; i++) Tick();
    }

    /// <summary>Ticks until the condition holds (checked before each tick); false if it did not within <paramref name="maxTicks"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxTicks)
    {
        for (int i = 0; i < maxTicks; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    private void EndOfFrame()
    {
        DestroyQueued();
        Scenes.ApplyPendingLoad();
        Lifecycle.Compact();
        World.CompactIfNeeded();
    }

    // Its own frame, not inlined: the lists of what was destroyed must not be held on the stack
    // through a scene load that follows, whose collection would find the old scene alive through them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void DestroyQueued()
    {
        // Destroying may queue more destructions (a component destroying others in OnDestroy).
        for (int guard = 0; guard < 16 && (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0); guard++)
        {
            RunKeepers();
            var components = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in components) Lifecycle.DestroyComponent(c, entityGoing: false);
            var entities = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var e in entities) DestroyNow(e);
        }
    }

    // ---- Creation and destruction -----------------------------------------------------

    /// <summary>
    /// Makes a copy of a template, named after it with "(Clone)" appended and knowing its
    /// template (<see cref="Entity.SourceTemplate"/>); it wakes before this returns.
    /// </summary>
    public Entity Instantiate(Template template, Entity? parent = null)
    {
        Lifecycle.BeginConstruction();
        Entity root;
        try
        {
            root = template.Build(World, parent);
            root.Name = template.Name + "(Clone)";
            root.SourceTemplate = template;
        }
        finally
        {
            Lifecycle.EndConstruction();
        }
        return root;
    }

    /// <summary>Destroys the entity and its descendants at the end of the tick; until then they are still found.</summary>
    public void Destroy(Entity entity)
    {
        if (entity.IsDestroyed || entity.IsBeingDestroyed) return;
        MarkBeingDestroyed(entity);
        LongLivedArray.Add(destroyQueue, entity); // the queues outlive scenes: see LongLivedArray
    }

    /// <summary>
    /// Destroys the entity and its descendants at the end of the tick, as
    /// <see cref="Destroy(Entity)"/> does, and hands the entity to <paramref name="beforeGoing"/>
    /// just before they go, still whole: it may take parts out of the destruction with
    /// <see cref="Spare"/> (a pool keeping the parts of a whole that goes, for instance). Nothing
    /// of this tick sees a difference. An entity already being destroyed is left as it is.
    /// </summary>
    public void Destroy(Entity entity, Action<Entity> beforeGoing)
    {
        ArgumentNullException.ThrowIfNull(beforeGoing);
        if (entity.IsDestroyed || entity.IsBeingDestroyed) return;
        Destroy(entity);
        LongLivedArray.Add(keepers, (entity, beforeGoing));
    }

    /// <summary>
    /// Takes <paramref name="entity"/>, which goes only because an ancestor of it is being
    /// destroyed, out of that destruction with its descendants (except those destroyed in their
    /// own right): it is no longer marked and stands at the top of its scene, where it was in the
    /// world. False, and nothing done, for any other entity.
    /// </summary>
    public bool Spare(Entity entity)
    {
        if (!entity.IsBeingDestroyed || entity.IsDestroyed || entity.Parent == null || destroyQueue.Contains(entity)) return false;
        Unmark(entity);
        entity.SetParent(null, keepWorldPlacement: true);
        return true;
    }

    private void Unmark(Entity e)
    {
        e.IsBeingDestroyed = false;
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
            if (!destroyQueue.Contains(children[i])) Unmark(children[i]);
    }

    private void RunKeepers()
    {
        // A call-back may destroy more with call-backs of its own: they run in this same pass.
        for (int i = 0; i < keepers.Count; i++)
        {
            var (entity, beforeGoing) = keepers[i];
            if (entity.IsDestroyed) continue;
            try
            {
                beforeGoing(entity);
            }
            catch (Exception ex)
            {
                Log.Error($"Keeping parts of '{entity.Name}' before it is destroyed failed: {ex}");
            }
        }
        keepers.Clear();
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.destroyQueued) return;
        component.destroyQueued = true;
        LongLivedArray.Add(componentDestroyQueue, component);
    }

    private static void MarkBeingDestroyed(Entity e)
    {
        e.IsBeingDestroyed = true;
        // By index: an enumerator of the read-only list would be allocated at every entity.
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) MarkBeingDestroyed(children[i]);
    }

    private void DestroyNow(Entity root)
    {
        if (root.IsDestroyed) return;
        var all = new List<Entity>();
        Collect(root, all);
        // Disable first (depth first), as if the tree were deactivated, then tell every component it is gone.
        foreach (var e in all)
        {
            Tasks.StopAllOn(e);
            foreach (var c in e.components.ToArray()) Lifecycle.DestroyComponent(c, entityGoing: true);
        }
        root.Parent?.RemoveChildInternal(root);
        foreach (var e in all)
        {
            World.Unregister(e);
            e.IsDestroyed = true;
            e.ForceInactiveFlag();
        }
    }

    private static void Collect(Entity e, List<Entity> into)
    {
        into.Add(e);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>Keeps the entity's root across scene loads.</summary>
    public void DontDestroyOnLoad(Entity entity)
    {
        var root = entity.Root;
        if (root.Scene.IsPersistent) return;
        root.Scene.roots.Remove(root);
        root.SetSceneRecursive(World.PersistentScene);
        World.PersistentScene.roots.Add(root);
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) DestroyNow(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        World.Compact();
        Physics.ForgetDestroyed();
        Tasks.ForgetEnded();
    }

    // ---- Look-ups -----------------------------------------------------------------------

    public Entity? Find(string name) => World.Find(name);
    public Entity? FindWithTag(string tag) => World.FindWithTag(tag);
    public List<Entity> FindAllWithTag(string tag) => World.FindAllWithTag(tag);
    public T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    /// <summary>Calls a named operation (no arguments) on every component of the named entity, as the host SDK's callbacks arrive.</summary>
    public bool SendMessage(string entityName, string operationName)
    {
        var target = World.Find(entityName) ?? World.FindAllNamed(entityName).FirstOrDefault(e => !e.IsDestroyed);
        if (target == null)
        {
            Log.Warning($"No entity '{entityName}' to receive '{operationName}'.");
            return false;
        }
        bool delivered = false;
        foreach (var c in target.Components.ToArray())
        {
            var method = c.NamedOperation(operationName);
            if (method == null) continue;
            delivered = true;
            try { method(); }
            catch (Exception ex) { Log.Error($"{c.GetType().Name}.{operationName} failed: {ex}"); }
        }
        if (!delivered) Log.Warning($"'{entityName}' has no operation '{operationName}'.");
        return delivered;
    }

    /// <summary>Writes outstanding preferences; called at a normal exit.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Prefs.Flush();
        Prefs.Dispose();
        Audio.Dispose();
        Singletons.Clear();
        if (current == this) current = null;
    }
}
