using System.Reflection;

namespace SnakeArena.Engine;

/// <summary>
/// Delivers the lifecycle calls documented on <see cref="Component"/> and keeps the lists
/// of components that take every-frame and after-update calls, in creation order.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost host;
    private long nextOrder;

    // While a template copy or a scene is being built, components wait here so that their
    // Awake runs only once the whole tree exists.
    private int constructionDepth;
    private readonly List<Component> constructed = new();

    private readonly List<Component> startQueue = new();
    private readonly OrderedComponentList updates = new();
    private readonly OrderedComponentList lateUpdates = new();

    // Activation changes nest (an OnEnable may switch other entities), so each level takes its own lists.
    private readonly Stack<List<Entity>> spareLists = new();

    private static readonly Dictionary<Type, (bool update, bool late)> Overrides = new();

    public Lifecycle(GameHost host) => this.host = host;

    public bool InConstruction => constructionDepth > 0;

    public void BeginConstruction() => constructionDepth++;

    /// <summary>Ends a construction batch: every component built in it that is on an active entity wakes up, in creation order.</summary>
    public void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        var batch = constructed.ToArray();
        constructed.Clear();
        foreach (var c in batch)
        {
            if (c.IsDestroyed || c.awoken) continue;
            if (c.entity!.ActiveInHierarchy) Wake(c);
        }
    }

    public void ComponentAdded(Component c)
    {
        c.order = nextOrder++;
        if (InConstruction) { LongLivedArray.Add(constructed, c); return; }
        if (c.entity!.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        c.awoken = true;
        Call(c, static x => x.Awake(), "Awake");
        if (c.Enabled && !c.IsDestroyed && c.entity!.ActiveInHierarchy && !c.enabledCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.enabledCalled = true;
        var (update, late) = OverridesOf(c.GetType());
        if (update) updates.Add(c);
        if (late) lateUpdates.Add(c);
        if (!c.started && !c.startQueued) { c.startQueued = true; LongLivedArray.Add(startQueue, c); }
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        c.enabledCalled = false;
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (!c.awoken || c.IsDestroyed || !c.entity!.ActiveInHierarchy) return;
        if (c.Enabled && !c.enabledCalled) Enable(c);
        else if (!c.Enabled && c.enabledCalled) Disable(c);
    }

    /// <summary>Called after an entity's own active flag or its parent changed.</summary>
    public void HierarchyActivationChanged(Entity e)
    {
        var nowActive = spareLists.Count > 0 ? spareLists.Pop() : new List<Entity>();
        var nowInactive = spareLists.Count > 0 ? spareLists.Pop() : new List<Entity>();
        try
        {
            e.RefreshActivation(nowActive, nowInactive);
            foreach (var entity in nowInactive)
            {
                host.Tasks.StopAllOn(entity);
                var components = entity.components;
                // By index: a callback may add components, which are not this change's business.
                for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
                    if (components[i].enabledCalled) Disable(components[i]);
            }
            foreach (var entity in nowActive)
            {
                if (!entity.ActiveInHierarchy) continue; // switched off again by an earlier call
                var components = entity.components;
                for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
                {
                    var c = components[i];
                    if (c.IsDestroyed || !entity.ActiveInHierarchy) continue;
                    if (!c.awoken) { if (!InConstruction || !constructed.Contains(c)) Wake(c); }
                    else if (c.Enabled && !c.enabledCalled) Enable(c);
                }
            }
        }
        finally
        {
            nowActive.Clear();
            nowInactive.Clear();
            spareLists.Push(nowInactive);
            spareLists.Push(nowActive);
        }
    }

    /// <summary>Runs the first-frame calls of every component that became active since, new ones included.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.started || !c.IsActiveAndEnabled || !c.enabledCalled) continue;
            if (c.destroyQueued || c.entity!.IsBeingDestroyed) continue; // going at the end of this tick
            c.started = true;
            Call(c, static x => x.Start(), "Start");
        }
        startQueue.Clear();
    }

    public void RunUpdates() => updates.ForEach(static c => c.Update(), "Update");

    public void RunLateUpdates() => lateUpdates.ForEach(static c => c.LateUpdate(), "LateUpdate");

    /// <summary>Destroys a component: it is disabled, then told it is destroyed.</summary>
    public void DestroyComponent(Component c, bool entityGoing)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled) Disable(c);
        c.IsDestroyed = true;
        host.Singletons.Released(c);
        host.Tasks.Forget(c);
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        if (!entityGoing) c.entity!.components.Remove(c);
    }

    internal void Compact()
    {
        updates.Compact();
        lateUpdates.Compact();
    }

    internal int UpdateCount => updates.Count;

    private static void Call(Component c, Action<Component> call, string what)
    {
        if (AllocationSites.Enabled) AllocationSites.Enter(what, c.GetType());
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            // One faulty component must not take the frame loop down with it.
            Log.Error($"{c.GetType().Name}.{what} on '{c.entity?.Name}' failed: {ex}");
        }
        finally
        {
            if (AllocationSites.Enabled) AllocationSites.Exit();
        }
    }

    private static (bool, bool) OverridesOf(Type type)
    {
        lock (Overrides)
        {
            if (!Overrides.TryGetValue(type, out var result))
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                bool update = type.GetMethod(nameof(Component.Update), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
                bool late = type.GetMethod(nameof(Component.LateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
                Overrides[type] = result = (update, late);
            }
            return result;
        }
    }

    /// <summary>Components in creation order; additions merge in before the next pass, removals are lazy.</summary>
    private sealed class OrderedComponentList
    {
        private readonly List<Component> items = new();
        private readonly List<Component> pending = new();
        private readonly HashSet<Component> members = new(ReferenceEqualityComparer.Instance);

        public int Count => items.Count + pending.Count;

        public void Add(Component c)
        {
            // The lists outlive scenes: they grow through LongLivedArray.
            if (LongLivedArray.Add(members, c)) LongLivedArray.Add(pending, c);
        }

        public void ForEach(Action<Component> call, string what)
        {
            Merge();
            int count = items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (!c.started || !c.enabledCalled || c.IsDestroyed) continue;
                Call(c, call, what);
            }
        }

        private void Merge()
        {
            if (pending.Count == 0) return;
            bool sorted = items.Count == 0 || pending[0].order > items[^1].order;
            LongLivedArray.EnsureRoom(items, items.Count + pending.Count);
            items.AddRange(pending);
            pending.Clear();
            if (!sorted || !IsSorted()) items.Sort(static (a, b) => a.order.CompareTo(b.order));
        }

        private bool IsSorted()
        {
            for (int i = 1; i < items.Count; i++) if (items[i - 1].order > items[i].order) return false;
            return true;
        }

        public void Compact()
        {
            int removed = 0;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c.enabledCalled && !c.IsDestroyed) items[i - removed] = c;
                else { members.Remove(c); removed++; }
            }
            if (removed > 0) items.RemoveRange(items.Count - removed, removed);
        }
    }
}
