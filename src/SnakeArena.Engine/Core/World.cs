namespace SnakeArena.Engine;

/// <summary>
/// Every entity of the loaded scenes, with indexes by name and tag so that look-ups do not
/// walk the whole hierarchy.
/// </summary>
public sealed class World
{
    private readonly List<Entity> entities = new();
    private readonly Dictionary<string, EntityIndex> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EntityIndex> byTag = new(StringComparer.Ordinal);
    private int removedSinceCompact;

    // The entities carrying a component of each kind looked for so far (see FindObjectOfType), and
    // for each component type added since, the kinds it is one of.
    private readonly Dictionary<Type, KindCarriers> byKind = new();
    private readonly Dictionary<Type, KindCarriers[]> kindsOfType = new();

    /// <summary>Stamps entities' placement changes; see <see cref="Entity.PlacementVersion"/>.</summary>
    internal long placementClock;

    /// <summary>The newest placement stamp given so far: a placement changed after this reads has a <see cref="Entity.PlacementVersion"/> above it.</summary>
    public long PlacementClock => placementClock;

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
        LongLivedArray.Add(entities, e); // the list outlives scenes: see LongLivedArray
        Add(byName, e.Name, e, EntityIndex.NameSlot);
        Add(byTag, e.Tag, e, EntityIndex.TagSlot);
    }

    internal void Unregister(Entity e)
    {
        Remove(byName, e.Name, e);
        Remove(byTag, e.Tag, e);
        if (e.Parent == null) e.Scene.roots.Remove(e);
        removedSinceCompact++;
    }

    /// <summary>
    /// Drops the destroyed entities from the list once they are an eighth of it; until then every
    /// walk of the list passes over them. A few entities destroyed in a world of tens of thousands
    /// (a snake's head in a crowded arena) do not cost a walk of them all.
    /// </summary>
    internal void CompactIfNeeded()
    {
        if (removedSinceCompact > entities.Count / 8) Compact();
    }

    /// <summary>Drops the destroyed entities from the list now (a scene is unloaded: nothing of it may stay held).</summary>
    internal void Compact()
    {
        if (removedSinceCompact == 0) return;
        entities.RemoveAll(static e => e.IsDestroyed);
        removedSinceCompact = 0;
        foreach (var carriers in byKind.Values) carriers.DropDestroyed();
    }

    /// <summary>A component was added to <paramref name="component"/>'s entity: it joins the lists of the kinds it is one of.</summary>
    internal void ComponentAdded(Component component)
    {
        if (byKind.Count == 0) return;
        var type = component.GetType();
        if (!kindsOfType.TryGetValue(type, out var kinds)) kindsOfType[type] = kinds = KindsOf(type);
        foreach (var carriers in kinds) carriers.Add(component.Entity);
    }

    private KindCarriers[] KindsOf(Type type)
    {
        var kinds = new List<KindCarriers>();
        foreach (var (kind, carriers) in byKind)
            if (kind.IsAssignableFrom(type)) kinds.Add(carriers);
        return kinds.ToArray();
    }

    // The first look for a kind: every entity carrying one now; components added later join as they come.
    private KindCarriers Track(Type kind)
    {
        if (AllocationSites.Enabled) AllocationSites.NewHigh("the world's look-ups by kind");
        var carriers = new KindCarriers();
        foreach (var e in entities)
        {
            if (e.IsDestroyed) continue;
            foreach (var c in e.components)
            {
                if (c.IsDestroyed || !kind.IsInstanceOfType(c)) continue;
                carriers.Add(e);
                break;
            }
        }
        byKind[kind] = carriers;
        kindsOfType.Clear();
        return carriers;
    }

    internal void Rename(Entity e, string oldName, string newName)
    {
        Remove(byName, oldName, e);
        Add(byName, newName, e, EntityIndex.NameSlot);
    }

    internal void Retag(Entity e, string oldTag, string newTag)
    {
        Remove(byTag, oldTag, e);
        Add(byTag, newTag, e, EntityIndex.TagSlot);
    }

    internal void AddRoot(Entity e) => e.Scene.roots.Add(e);
    internal void RemoveRoot(Entity e) => e.Scene.roots.Remove(e);
    internal int RootIndexOf(Entity e) => e.Scene.roots.IndexOf(e);

    /// <summary>The first active entity with the name, in creation order; entities being destroyed still count.</summary>
    public Entity? Find(string name)
    {
        return byName.TryGetValue(name, out var list) ? list.FirstActive() : null;
    }

    /// <summary>The first active entity with the tag.</summary>
    public Entity? FindWithTag(string tag)
    {
        return byTag.TryGetValue(tag, out var list) ? list.FirstActive() : null;
    }

    /// <summary>Every active entity with the tag, in creation order.</summary>
    public List<Entity> FindAllWithTag(string tag)
    {
        var result = new List<Entity>();
        if (byTag.TryGetValue(tag, out var list)) list.AddActive(result);
        return result;
    }

    /// <summary>Appends every active entity with the tag, in creation order, to <paramref name="into"/> (which it does not clear); no allocation.</summary>
    public void FindAllWithTag(string tag, List<Entity> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (byTag.TryGetValue(tag, out var list)) list.AddActive(into);
    }

    /// <summary>Every entity with the name, active or not.</summary>
    public IReadOnlyList<Entity> FindAllNamed(string name) =>
        byName.TryGetValue(name, out var list) ? list.ToArray() : Array.Empty<Entity>();

    /// <summary>Entities in the name index under <paramref name="name"/>: the index's own count, for tests of its book-keeping.</summary>
    internal int NamedCount(string name) => byName.TryGetValue(name, out var list) ? list.Count : 0;

    /// <summary>The first component of the kind on an active entity of the loaded scenes, in creation order.</summary>
    /// <remarks>
    /// The first look for a kind walks the world once; from then on the world keeps the entities
    /// that carry one, in creation order, as components are added, and a look walks those alone.
    /// A new computer snake looks for the scene's few managers in a world of tens of thousands.
    /// </remarks>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        if (!byKind.TryGetValue(typeof(T), out var carriers)) carriers = Track(typeof(T));
        return carriers.First<T>(includeInactive);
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

    private static void Add(Dictionary<string, EntityIndex> index, string key, Entity e, int which)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new EntityIndex(which);
        list.Add(e);
    }

    private static void Remove(Dictionary<string, EntityIndex> index, string key, Entity e)
    {
        if (index.TryGetValue(key, out var list)) list.Remove(e);
    }

    /// <summary>
    /// The entities that carry a component of one kind, in creation order. An entity joins when such
    /// a component is added to it; it leaves when a look finds it destroyed or with no live one left
    /// (it joins again with the next one added), and destroyed ones leave whenever the world's list
    /// drops its own.
    /// </summary>
    private sealed class KindCarriers
    {
        private readonly List<Entity> items = new();

        public void Add(Entity e)
        {
            int n = items.Count;
            if (AllocationSites.Enabled && n == items.Capacity) AllocationSites.NewHigh("the world's look-ups by kind");
            if (n > 0)
            {
                var last = items[n - 1];
                if (last == e) return;
                if (last.Id > e.Id)
                {
                    // A component added to an entity older than the last one listed: into its place.
                    int at = BinarySearch(e.Id);
                    if (at >= 0) return;
                    LongLivedArray.EnsureRoom(items, n + 1);
                    items.Insert(~at, e);
                    return;
                }
            }
            LongLivedArray.Add(items, e); // the lists outlive scenes: see LongLivedArray
        }

        private int BinarySearch(long id)
        {
            int lo = 0, hi = items.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1;
                long at = items[mid].Id;
                if (at == id) return mid;
                if (at < id) lo = mid + 1;
                else hi = mid - 1;
            }
            return ~lo;
        }

        public T? First<T>(bool includeInactive) where T : class
        {
            int i = 0;
            while (i < items.Count)
            {
                var e = items[i];
                if (e.IsDestroyed)
                {
                    items.RemoveAt(i);
                    continue;
                }
                if (!includeInactive && !e.ActiveInHierarchy)
                {
                    i++;
                    continue;
                }
                var c = e.GetComponent<T>();
                if (c != null) return c;
                items.RemoveAt(i); // its last one of the kind was destroyed
            }
            return null;
        }

        public void DropDestroyed() => items.RemoveAll(static e => e.IsDestroyed);
    }

    /// <summary>
    /// The entities under one name or one tag, in the order they joined it. Each entity knows its
    /// place here, so leaving costs no search: the place is emptied, and the gaps are closed up
    /// (in order) once they outnumber the entities, so walking the list stays proportional to
    /// what it holds.
    /// </summary>
    private sealed class EntityIndex
    {
        public const int NameSlot = 0, TagSlot = 1;
        private const int MinGapsToCompact = 16;

        private readonly int which;
        private Entity?[] items = new Entity?[2];
        private int end;   // used places, gaps included
        private int count; // entities held

        public EntityIndex(int which) => this.which = which;

        public int Count => count;

        private ref int SlotOf(Entity e) => ref which == NameSlot ? ref e.nameSlot : ref e.tagSlot;

        public void Add(Entity e)
        {
            if (end == items.Length)
            {
                if (end - count >= MinGapsToCompact && end - count >= count) Compact();
                else LongLivedArray.Grow(ref items, end * 2); // the index outlives scenes
            }
            SlotOf(e) = end;
            items[end++] = e;
            count++;
        }

        public void Remove(Entity e)
        {
            ref int slot = ref SlotOf(e);
            int i = slot;
            if ((uint)i >= (uint)end || items[i] != e) return;
            items[i] = null;
            slot = -1;
            count--;
            // Gaps at the end are given back at once: a rename or new tag right after creation leaves none.
            while (end > 0 && items[end - 1] == null) end--;
            if (end - count >= MinGapsToCompact && end - count >= count) Compact();
        }

        private void Compact()
        {
            int j = 0;
            for (int i = 0; i < end; i++)
            {
                var e = items[i];
                if (e == null) continue;
                items[j] = e;
                SlotOf(e) = j;
                j++;
            }
            Array.Clear(items, j, end - j);
            end = j;
        }

        public Entity? FirstActive()
        {
            for (int i = 0; i < end; i++)
                if (items[i] is { ActiveInHierarchy: true } e) return e;
            return null;
        }

        public void AddActive(List<Entity> into)
        {
            for (int i = 0; i < end; i++)
                if (items[i] is { ActiveInHierarchy: true } e) into.Add(e);
        }

        public Entity[] ToArray()
        {
            if (count == 0) return Array.Empty<Entity>();
            var array = new Entity[count];
            int j = 0;
            for (int i = 0; i < end; i++)
                if (items[i] is { } e) array[j++] = e;
            return array;
        }
    }
}
