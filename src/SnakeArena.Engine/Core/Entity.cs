using System.Numerics;
using System.Runtime.InteropServices;

namespace SnakeArena.Engine;

/// <summary>
/// A scene object: a node of the hierarchy with its own placement, activation,
/// name, tag, layer and components.
/// </summary>
/// <remarks>
/// Placement is stored locally (position, rotation, scale relative to the parent) and the
/// world placement is cached and recomputed on demand when an ancestor changes, so that
/// reading a world position every tick costs a few multiplications.
/// </remarks>
[StructLayout(LayoutKind.Explicit)]
public sealed class Entity
{
    private static long nextId;

    // The fields are laid out by hand. What a placement write and the physics' quick look at it
    // read and write (the parent, the clock's owner, the watch, the stamps, the collider counters,
    // the local placement) lie together in the first WriteBytes bytes: two cache lines in five of
    // the eight ways an 8-byte aligned object can sit on the lines, three in the others. The world
    // cache follows, then the rest. A chain step writes some twenty thousand entities a tick,
    // scattered over the heap, and every line fewer is memory not fetched (see CacheHint.PrefetchEntity).

    [FieldOffset(0)] private Entity? parent;
    [field: FieldOffset(8)] public World World { get; }

    /// <summary>
    /// The watch told of this entity's own changes: its placement written, its activation in the
    /// hierarchy flipped, its mesh renderers switched, reshaped or destroyed; null for none.
    /// </summary>
    [field: FieldOffset(16)] public ChangeWatch? Watch { get; set; }

    // The world placement is cached with the version it was worked out for. A change stamps only
    // the entity changed (with the world's placement clock); the version of an entity is the
    // newest stamp on its way up to the root, so a change reaches every descendant without a
    // walk down the tree, and a read checks the few ancestors above it.
    [FieldOffset(24)] private long placementStamp;
    [FieldOffset(32)] private long hierarchyStamp;

    // Enabled colliders on this entity and in its subtree: a change of placement tells the physics
    // world about the colliders it carries along, and walks down only where there are some.
    [FieldOffset(40)] internal int collidersHere;
    [FieldOffset(44)] internal int collidersBelow;
    // The grid record (Collider.slot) of the only enabled collider here, or -1 with none or several:
    // the physics step looks at a moved entity's sphere from the entity and that record alone.
    [FieldOffset(48)] internal int soleColliderSlot = -1;
    [FieldOffset(52)] internal bool physicsQueued;
    [FieldOffset(53)] private bool activeSelf = true;
    [FieldOffset(54)] private bool activeInHierarchy;

    [FieldOffset(56)] private Vector3 localPosition;
    [FieldOffset(68)] private Quaternion localRotation = Quaternion.Identity;
    [FieldOffset(84)] private Vector3 localScale = Vector3.One;

    /// <summary>The bytes of fields a placement write and the physics' quick look at it touch, from the first.</summary>
    internal const int WriteBytes = 96;

    [FieldOffset(96)] private long worldVersion = -1;
    [FieldOffset(104)] private Vector3 worldPosition;
    [FieldOffset(116)] private Quaternion worldRotation = Quaternion.Identity;
    [FieldOffset(132)] private Vector3 worldScale = Vector3.One;

    // The enabled colliders on this entity, linked through Collider.nextOnEntity in the order they were enabled:
    // the physics step reaches them without looking through the components.
    [FieldOffset(144)] internal Collider? firstCollider;
    [FieldOffset(152)] private string name;
    [FieldOffset(160)] private string tag = "Untagged";
    [FieldOffset(168)] private readonly List<Entity> children = new();
    [FieldOffset(176)] internal readonly List<Component> components = new();

    /// <summary>The scene this entity belongs to (roots decide; children follow their root).</summary>
    [field: FieldOffset(184)] public Scene Scene { get; internal set; }

    /// <summary>The template this entity is a copy of (see <see cref="GameHost.Instantiate"/>); null for an entity built directly.</summary>
    [field: FieldOffset(192)] public Template? SourceTemplate { get; internal set; }

    /// <summary>Creation order, unique for the process.</summary>
    [field: FieldOffset(200)] public long Id { get; }

    // This entity's places in the world's name and tag indexes (see World).
    [FieldOffset(208)] internal int nameSlot = -1;
    [FieldOffset(212)] internal int tagSlot = -1;

    /// <summary>Layer index 0..31; see <see cref="Layers"/>.</summary>
    [field: FieldOffset(216)] public int Layer { get; set; }

    [field: FieldOffset(220)] public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy call until the end of the tick that removes the entity.</summary>
    [field: FieldOffset(221)] public bool IsBeingDestroyed { get; internal set; }

    /// <summary>Creates an active entity at the root of the current host's active scene.</summary>
    public Entity(string name) : this(GameHost.RequireCurrent().World, name, null) { }

    public Entity(string name, Entity? parent) : this(GameHost.RequireCurrent().World, name, parent) { }

    internal Entity(World world, string name, Entity? parent)
    {
        World = world;
        Id = Interlocked.Increment(ref nextId);
        this.name = name ?? "";
        Scene = parent?.Scene ?? world.CreationScene;
        world.Register(this);
        if (parent != null)
        {
            this.parent = parent;
            if (AllocationSites.Enabled && parent.children.Count == parent.children.Capacity) AllocationSites.NewHigh("an entity's children");
            parent.children.Add(this);
        }
        else world.AddRoot(this);
        activeInHierarchy = activeSelf && (this.parent?.activeInHierarchy ?? true);
    }

    public GameHost Host => World.Host;

    public string Name
    {
        get => name;
        set
        {
            value ??= "";
            if (value == name) return;
            World.Rename(this, name, value);
            name = value;
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (value == tag) return;
            World.Retag(this, tag, value);
            tag = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    // ---- Hierarchy -------------------------------------------------------------------

    public Entity? Parent => parent;
    public Entity Root { get { var e = this; while (e.parent != null) e = e.parent; return e; } }
    public IReadOnlyList<Entity> Children => children;
    public int ChildCount => children.Count;
    public Entity GetChild(int index) => children[index];
    public int SiblingIndex => parent?.children.IndexOf(this) ?? World.RootIndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct or deeper child by name (first match, depth first), active or not.</summary>
    public Entity? FindChild(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var deeper = c.FindChild(childName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public bool IsChildOf(Entity other)
    {
        for (var e = this; e != null; e = e.parent) if (e == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this entity under a new parent (null: the scene root). With
    /// <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Entity? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot make '{name}' a child of its own descendant '{newParent.name}'.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;

        if (collidersBelow > 0)
            for (var a = parent; a != null; a = a.parent) a.collidersBelow -= collidersBelow;
        if (parent != null) parent.children.Remove(this);
        else World.RemoveRoot(this);
        parent = newParent;
        if (parent != null)
        {
            if (AllocationSites.Enabled && parent.children.Count == parent.children.Capacity) AllocationSites.NewHigh("an entity's children");
            parent.children.Add(this);
        }
        else World.AddRoot(this);
        if (collidersBelow > 0)
            for (var a = parent; a != null; a = a.parent) a.collidersBelow += collidersBelow;

        var newScene = parent?.Scene ?? Scene;
        if (newScene != Scene) SetSceneRecursive(newScene);

        if (keepWorldPlacement)
        {
            var parentRot = parent?.Rotation ?? Quaternion.Identity;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * rot);
            localScale = SafeDivide(scale, parentScale);
            SetWorldPositionInternal(pos);
        }
        // The hierarchy is stamped with the stamp the placement is about to get, before the physics
        // is told of the move: it looks at a moved sphere when told, and must see the new parent then.
        hierarchyStamp = World.placementClock + 1;
        MarkDirty();
        World.Host.Lifecycle.HierarchyActivationChanged(this);
    }

    internal void RemoveChildInternal(Entity child)
    {
        children.Remove(child);
        child.parent = null;
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    // ---- Activation ------------------------------------------------------------------

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World.Host.Lifecycle.HierarchyActivationChanged(this);
    }

    /// <summary>Recomputes the active-in-hierarchy flags below and including this entity, collecting the changes.</summary>
    internal void RefreshActivation(List<Entity> becameActive, List<Entity> becameInactive)
    {
        bool now = activeSelf && !IsDestroyed && (parent?.activeInHierarchy ?? true);
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            Watch?.Note(this);
            (now ? becameActive : becameInactive).Add(this);
        }
        foreach (var c in children) c.RefreshActivation(becameActive, becameInactive);
    }

    internal void ForceInactiveFlag() => activeInHierarchy = false;

    // ---- Components ------------------------------------------------------------------

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.entity != null) throw new InvalidOperationException("The component already belongs to an entity.");
        component.entity = this;
        components.Add(component);
        World.ComponentAdded(component);
        World.Host.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the kind on this entity or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var c in children) c.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of the kind on this entity or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e != null; e = e.parent)
        {
            var found = e.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- Placement -------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Sets the local position and rotation at once: one change of placement where the two setters
    /// make two. The placement that results is the same.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation) => SetLocalPositionAndRotation(position, rotation, null);

    /// <summary>
    /// As <see cref="SetLocalPositionAndRotation(Vector3, Quaternion)"/>, written by the owner of a
    /// watch that counts its own writes itself (see <see cref="ChangeWatch.CountOwnChange"/>): the
    /// change is not told to the entity's watch when that is <paramref name="owner"/>. Any other
    /// watch is told as usual.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation, ChangeWatch? owner)
    {
        localPosition = position;
        localRotation = rotation;
        MarkDirty(owner);
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return worldPosition; }
        set { SetWorldPositionInternal(value); MarkDirty(); }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            var parentRot = parent?.Rotation ?? Quaternion.Identity;
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * value);
            MarkDirty();
        }
    }

    /// <summary>The world scale as the product of the local scales up the chain (rotation shear ignored).</summary>
    public Vector3 LossyScale
    {
        get { EnsureWorld(); return worldScale; }
    }

    /// <summary>Whether the world placement is neither turned nor scaled: a child's local position is then its offset from this one's position.</summary>
    public bool IsNeitherTurnedNorScaled => Rotation == Quaternion.Identity && LossyScale == Vector3.One;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Increases whenever this entity's world placement may have changed: its own placement, its parent or any ancestor's.</summary>
    public long PlacementVersion
    {
        get
        {
            long v = placementStamp;
            for (var e = parent; e != null; e = e.parent)
                if (e.placementStamp > v) v = e.placementStamp;
            return v;
        }
    }

    /// <summary><see cref="PlacementVersion"/> and the newest re-parenting stamp on the way up, from one walk up.</summary>
    internal void GetVersions(out long placement, out long hierarchy)
    {
        long p = placementStamp, h = hierarchyStamp;
        for (var e = parent; e != null; e = e.parent)
        {
            if (e.placementStamp > p) p = e.placementStamp;
            if (e.hierarchyStamp > h) h = e.hierarchyStamp;
        }
        placement = p;
        hierarchy = h;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        var rel = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return SafeDivide(rel, worldScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return PlacementMatrix(worldPosition, worldRotation, worldScale);
        }
    }

    /// <summary>Scale, then rotation, then translation, row-vector convention: each rotation row scaled, the position below.</summary>
    internal static Matrix4x4 PlacementMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    private void SetWorldPositionInternal(Vector3 world)
    {
        if (parent == null) { localPosition = world; return; }
        localPosition = parent.InverseTransformPoint(world);
    }

    private void MarkDirty() => MarkDirty(null);

    // A change of placement: a new stamp, the watch told (unless it is the owner writing), the physics told.
    private void MarkDirty(ChangeWatch? owner)
    {
        placementStamp = ++World.placementClock;
        if (Watch is { } watch && watch != owner) watch.Note(this);
        if (collidersBelow > 0) TellPhysics();
    }

    private void TellPhysics()
    {
        if (collidersHere > 0) World.Host.Physics.EntityMoved(this);
        if (collidersBelow == collidersHere) return;
        foreach (var c in children)
            if (c.collidersBelow > 0) c.TellPhysics();
    }

    /// <summary>A collider of this entity was registered with the physics world.</summary>
    internal void AddCollider(Collider c)
    {
        c.nextOnEntity = null;
        if (firstCollider == null) firstCollider = c;
        else
        {
            var last = firstCollider;
            while (last.nextOnEntity != null) last = last.nextOnEntity;
            last.nextOnEntity = c;
        }
        CountCollider(+1);
        NoteSoleCollider();
    }

    /// <summary>A collider of this entity left the physics world.</summary>
    internal void RemoveCollider(Collider c)
    {
        if (firstCollider == c) firstCollider = c.nextOnEntity;
        else
        {
            var before = firstCollider;
            while (before != null && before.nextOnEntity != c) before = before.nextOnEntity;
            if (before == null) return;
            before.nextOnEntity = c.nextOnEntity;
        }
        c.nextOnEntity = null;
        CountCollider(-1);
        NoteSoleCollider();
    }

    private void NoteSoleCollider() =>
        soleColliderSlot = firstCollider != null && firstCollider.nextOnEntity == null ? firstCollider.slot : -1;

    private void CountCollider(int change)
    {
        collidersHere += change;
        for (var e = this; e != null; e = e.parent) e.collidersBelow += change;
    }

    private void EnsureWorld() => EnsureWorld(PlacementVersion);

    /// <summary>The world placement for a version just read from <see cref="PlacementVersion"/>: one walk up instead of one per read.</summary>
    internal void GetWorld(long version, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        EnsureWorld(version);
        position = worldPosition;
        rotation = worldRotation;
        scale = worldScale;
    }

    private void EnsureWorld(long version)
    {
        if (version == worldVersion) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.EnsureWorld();
            var pr = parent.worldRotation;
            var ps = parent.worldScale;
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * ps, pr);
            worldRotation = pr * localRotation;
            worldScale = ps * localScale;
        }
        worldVersion = version;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X,
        b.Y == 0 ? 0 : a.Y / b.Y,
        b.Z == 0 ? 0 : a.Z / b.Z);

    public override string ToString() => name;

    // ---- Conveniences ------------------------------------------------------------------

    /// <summary>Marks this entity for destruction at the end of the current tick.</summary>
    public void Destroy() => World.Host.Destroy(this);
}
