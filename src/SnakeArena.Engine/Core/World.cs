namespace SnakeArena.Engine;

/// <summary>
/// Every entity of the loaded scenes, with indexes by name and tag so that look-ups do not
/// walk the whole hierarchy.
/// </summary>
public sealed class World
{
    private readonly List<Entity> entities = new();
    private readonly Dictionary<string, List<Entity>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Entity>> byTag = new(StringComparer.Ordinal);
    private int removedSinceCompact;

    /// <summary>Stamps entities' placement changes; see <see cref="Entity.PlacementVersion"/>.</summary>
    internal long placementClock;

    internal World(GameHost host)
    {
        Host = host;
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("", persistent: false);
    }

    public GameHost Host { get; }

    public Scene ActiveScene { get; internal set; }
    public Scene PersistentScene { get; }

    /// <summary>The scene new root entities go to (the scene being built while a scene loads).</summary>
    internal Scene CreationScene => ActiveScene;

    public int EntityCount => entities.Count - removedSinceCompact;

    /// <summary>All live entities in creation order (a snapshot).</summary>
    public IEnumerable<Entity> Entities
    {
        get
        {
            foreach (var e in entities.ToArray()) if (!e.IsDestroyed) yield return e;
        }
    }

    internal void Register(Entity e)
    {
        entities.Add(e);
        Add(byName, e.Name, e);
        Add(byTag, e.Tag, e);
    }

    internal void Unregister(Entity e)
    {
        Remove(byName, e.Name, e);
        Remove(byTag, e.Tag, e);
        if (e.Parent == null) e.Scene.roots.Remove(e);
        removedSinceCompact++;
    }

    internal void CompactIfNeeded()
    {
        if (removedSinceCompact == 0) return;
        entities.RemoveAll(static e => e.IsDestroyed);
        removedSinceCompact = 0;
    }

    internal void Rename(Entity e, string oldName, string newName)
    {
        Remove(byName, oldName, e);
        Add(byName, newName, e);
    }

    internal void Retag(Entity e, string oldTag, string newTag)
    {
        Remove(byTag, oldTag, e);
        Add(byTag, newTag, e);
    }

    internal void AddRoot(Entity e) => e.Scene.roots.Add(e);
    internal void RemoveRoot(Entity e) => e.Scene.roots.Remove(e);
    internal int RootIndexOf(Entity e) => e.Scene.roots.IndexOf(e);

    /// <summary>The first active entity with the name, in creation order; entities being destroyed still count.</summary>
    public Entity? Find(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        foreach (var e in list) if (e.ActiveInHierarchy) return e;
        return null;
    }

    /// <summary>The first active entity with the tag.</summary>
    public Entity? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var e in list) if (e.ActiveInHierarchy) return e;
        return null;
    }

    /// <summary>Every active entity with the tag, in creation order.</summary>
    public List<Entity> FindAllWithTag(string tag)
    {
        var result = new List<Entity>();
        if (byTag.TryGetValue(tag, out var list))
            foreach (var e in list) if (e.ActiveInHierarchy) result.Add(e);
        return result;
    }

    /// <summary>Appends every active entity with the tag, in creation order, to <paramref name="into"/> (which it does not clear); no allocation.</summary>
    public void FindAllWithTag(string tag, List<Entity> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (byTag.TryGetValue(tag, out var list))
            foreach (var e in list) if (e.ActiveInHierarchy) into.Add(e);
    }

    /// <summary>Every entity with the name, active or not.</summary>
    public IReadOnlyList<Entity> FindAllNamed(string name) =>
        byName.TryGetValue(name, out var list) ? list.ToArray() : Array.Empty<Entity>();

    /// <summary>The first component of the kind on an active entity of the loaded scenes, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var e in entities)
        {
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) continue;
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var e in entities)
        {
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) continue;
            foreach (var c in e.components) if (c is T t && !c.IsDestroyed) result.Add(t);
        }
        return result;
    }

    private static void Add(Dictionary<string, List<Entity>> index, string key, Entity e)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Entity>(1);
        list.Add(e);
    }

    private static void Remove(Dictionary<string, List<Entity>> index, string key, Entity e)
    {
        if (index.TryGetValue(key, out var list)) list.Remove(e);
    }
}
