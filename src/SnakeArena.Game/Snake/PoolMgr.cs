using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// Hands out entities made from templates and takes them back, so that food, power-ups,
/// effects, segments and heads are reused instead of created and destroyed all match long.
/// </summary>
/// <remarks>
/// Parked entities wait inactive in first-in, first-out queues keyed by template name (the
/// template a copy was made from; for an entity no template made, its name without "(Clone)"), each
/// under a container named key + "Pool" below the root container "ObjectPool". The
/// containers belong to the scene: when it is reloaded the root is found destroyed and the
/// table starts afresh. The pool keeps no record of entities it has handed out.
/// </remarks>
public sealed class PoolMgr
{
    private const string CloneSuffix = "(Clone)";
    private const string RootName = "ObjectPool";
    private const string ContainerSuffix = "Pool";

    private readonly GameHost host;

    // The tables belong to their scene, like the entities they hold: made at the scene's first
    // use and dropped when it goes, they die young with it at the collection between the scenes.
    // Kept from one scene to the next they would be promoted at every change, and, old, hold the
    // young entities of every match.
    private Dictionary<string, Queue<Entity>>? table;

    // Every entity now in a queue: lets a second push of a parked entity be refused without
    // walking a queue of hundreds of food items.
    private HashSet<Entity>? parkedSet;

    private HashSet<Entity> parked => parkedSet ??= new HashSet<Entity>(ReferenceEqualityComparer.Instance);

    // Copies made per key in the current scene, parked or handed out.
    private Dictionary<string, int>? madeCounts;

    // Fresh copies made ahead of need (Prepare), per key: handed out only when the key's queue
    // is empty, in place of the copy that would be built then, so the order in which parked
    // entities come back is the same as without them.
    private Dictionary<string, Stack<Entity>>? spares;

    // Container names per key, so a busy growth step does not build the same string each frame.
    private readonly Dictionary<string, string> containerNames = new(StringComparer.Ordinal);

    /// <summary>The pool of the host running on this thread; made on first use.</summary>
    public static PoolMgr Instance
    {
        get
        {
            var host = GameHost.RequireCurrent();
            // Looked up first, and made elsewhere: a closure over the host here would be allocated at every read.
            return host.TryGetService<PoolMgr>() ?? Create(host);
        }
    }

    private static PoolMgr Create(GameHost host) => host.GetService(() => new PoolMgr(host));

    internal PoolMgr(GameHost host)
    {
        this.host = host;
        // The parked entities went with their scene: let go of them before the next one is built.
        host.Scenes.SceneUnloaded += _ =>
        {
            if (objectPool is { IsDestroyed: false }) return;
            objectPool = null;
            Drop();
        };
    }

    /// <summary>The root container "ObjectPool" of the current scene; null until the scene's first <see cref="Get(Template)"/>.</summary>
    public Entity? objectPool;

    /// <summary>Parked entities per key (the template's name), in the current scene.</summary>
    public Dictionary<string, Queue<Entity>> pool => table ??= new Dictionary<string, Queue<Entity>>(StringComparer.Ordinal);

    /// <summary>An active entity made from <paramref name="template"/>, turned to <paramref name="rotation"/> and then placed at <paramref name="position"/>.</summary>
    /// <exception cref="ArgumentNullException">No template was given (it was not loaded).</exception>
    public Entity Get(Template template, Vector3 position, Quaternion rotation)
    {
        var entity = Take(template);
        entity.Rotation = rotation;
        entity.Position = position;
        entity.SetActive(true);
        return entity;
    }

    /// <summary>An active entity made from <paramref name="template"/>, placed at <paramref name="position"/>; its rotation is whatever it had.</summary>
    /// <exception cref="ArgumentNullException">No template was given (it was not loaded).</exception>
    public Entity Get(Template template, Vector3 position)
    {
        var entity = Take(template);
        entity.Position = position;
        entity.SetActive(true);
        return entity;
    }

    /// <summary>An active entity made from <paramref name="template"/>, left where it was.</summary>
    /// <exception cref="ArgumentNullException">No template was given (it was not loaded).</exception>
    public Entity Get(Template template)
    {
        var entity = Take(template);
        entity.SetActive(true);
        return entity;
    }

    /// <summary>
    /// Parks the entity: queues it under its template's name, deactivates it and puts it
    /// under its key's container, keeping its world placement. A second push of an entity that
    /// is already parked is refused with a warning, since handing it out twice later would put
    /// one entity in two places of the game.
    /// </summary>
    /// <exception cref="ArgumentNullException">No entity was given.</exception>
    public void Push(Entity entity)
    {
        if (entity is null)
            throw new ArgumentNullException(nameof(entity), "PoolMgr.Push needs an entity to park; it was given none.");
        if (entity.IsDestroyed || entity.IsBeingDestroyed)
        {
            Log.Warning($"PoolMgr: '{entity.Name}' is destroyed or being destroyed and cannot be parked; the push is ignored.");
            return;
        }
        if (parked.Contains(entity))
        {
            Log.Warning($"PoolMgr: '{entity.Name}' is already parked; the second push is ignored.");
            return;
        }

        // Pushing before the scene's first Get would find no root to park under; make it here
        // as Get would, rather than fail.
        EnsureRoot();

        var key = KeyOf(entity);
        if (!pool.TryGetValue(key, out var queue)) pool[key] = queue = new Queue<Entity>();
        if (AllocationSites.Enabled && (queue.Count == queue.EnsureCapacity(0) || parked.Count == parked.EnsureCapacity(0))) AllocationSites.NewHigh("the pool's parked copies");
        queue.Enqueue(entity);
        parked.Add(entity);
        PutToSleep(entity, key);
    }

    /// <summary>Deactivates the entity and puts it under its key's container, keeping its world placement.</summary>
    private void PutToSleep(Entity entity, string key)
    {
        entity.SetActive(false);
        var container = FindOrCreateContainer(key);
        if (entity.Parent != container) entity.SetParent(container, keepWorldPlacement: true);
    }

    private Entity Take(Template template)
    {
        if (template is null)
            throw new ArgumentNullException(nameof(template), "PoolMgr.Get was given no template; it has probably not been loaded into the resource catalogue.");

        EnsureRoot();

        var key = template.Name;
        var entity = TakeParked(key) ?? TakeSpare(key);
        if (entity != null) return entity;

        Build(template);
        return TakeParked(key)
            ?? throw new InvalidOperationException($"PoolMgr: the fresh copy of '{template.Name}' could not be parked under '{key}'.");
    }

    /// <summary>
    /// Makes a fresh copy of <paramref name="template"/> ahead of need: a spare made in a quiet
    /// frame for a kind that is wanted many at once. A <see cref="Get(Template)"/> hands it out only
    /// when no parked copy is waiting, where it would otherwise make one; parked entities come
    /// back in the same order as without it.
    /// </summary>
    /// <returns>The spare, asleep under its key's container.</returns>
    /// <exception cref="ArgumentNullException">No template was given.</exception>
    public Entity Prepare(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        EnsureRoot();
        if (AllocationSites.Enabled) AllocationSites.Enter("the pool builds ahead", null, template.Name);
        var copy = host.Instantiate(template);
        if (AllocationSites.Enabled) AllocationSites.Exit();
        Count(template.Name);
        PutToSleep(copy, template.Name);
        spares ??= new Dictionary<string, Stack<Entity>>(StringComparer.Ordinal);
        if (!spares.TryGetValue(template.Name, out var stack)) spares[template.Name] = stack = new Stack<Entity>();
        stack.Push(copy);
        return copy;
    }

    /// <summary>A spare made ahead of need that still exists, or null.</summary>
    private Entity? TakeSpare(string key)
    {
        if (spares == null || !spares.TryGetValue(key, out var stack)) return null;
        while (stack.Count > 0)
        {
            var entity = stack.Pop();
            if (!entity.IsDestroyed && !entity.IsBeingDestroyed) return entity;
        }
        return null;
    }

    /// <summary>How many copies of <paramref name="template"/> the pool has made in the current scene, parked or handed out.</summary>
    public int Made(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return madeCounts != null && madeCounts.TryGetValue(template.Name, out int n) ? n : 0;
    }

    /// <summary>How many copies of any template the pool has made in the current scene.</summary>
    public int MadeInScene { get; private set; }

    private void Count(string key)
    {
        MadeInScene++;
        madeCounts ??= new Dictionary<string, int>(StringComparer.Ordinal);
        madeCounts[key] = madeCounts.GetValueOrDefault(key) + 1;
    }

    /// <summary>A fresh copy of the template, parked under its key (the template's name).</summary>
    private void Build(Template template)
    {
        if (AllocationSites.Enabled) AllocationSites.Enter("the pool builds", null, template.Name);
        var copy = host.Instantiate(template);
        if (AllocationSites.Enabled) AllocationSites.Exit();
        Count(template.Name);
        Push(copy);
    }

    /// <summary>The oldest parked entity of the key that still exists, or null.</summary>
    private Entity? TakeParked(string key)
    {
        if (table == null || !table.TryGetValue(key, out var queue)) return null;
        while (queue.Count > 0)
        {
            var entity = queue.Dequeue();
            parked.Remove(entity);
            // Something destroyed it while parked; handing it out would give the caller a dead entity.
            if (!entity.IsDestroyed && !entity.IsBeingDestroyed) return entity;
        }
        return null;
    }

    private void EnsureRoot()
    {
        if (objectPool is { IsDestroyed: false }) return;
        // Never made, or gone with the scene that held it: the old queues held that scene's entities.
        objectPool = new Entity(RootName);
        Drop();
    }

    /// <summary>Lets go of the tables of a scene that has gone; the next use makes new ones.</summary>
    private void Drop()
    {
        // Emptied first: should a collection in play have made them old, they would otherwise
        // hold the gone scene's entities until a full collection.
        if (table != null)
        {
            foreach (var queue in table.Values) queue.Clear();
            table.Clear();
        }
        parkedSet?.Clear();
        if (spares != null)
        {
            foreach (var stack in spares.Values) stack.Clear();
        }
        table = null;
        parkedSet = null;
        madeCounts = null;
        MadeInScene = 0;
        spares = null;
    }

    private Entity FindOrCreateContainer(string key)
    {
        if (!containerNames.TryGetValue(key, out var name)) containerNames[key] = name = key + ContainerSuffix;
        var container = host.Find(name);
        if (container != null) return container;
        container = new Entity(name);
        container.SetParent(objectPool, keepWorldPlacement: true);
        return container;
    }

    /// <summary>A copy goes back under its template's name, whatever it has been renamed to; an entity no template made, under its name without "(Clone)".</summary>
    private static string KeyOf(Entity entity) =>
        entity.SourceTemplate?.Name ?? entity.Name.Replace(CloneSuffix, "", StringComparison.Ordinal);
}
