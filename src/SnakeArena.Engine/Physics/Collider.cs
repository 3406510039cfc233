using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// A shape attached to an entity that takes part in contacts and overlap queries while it
/// is enabled on an active entity.
/// </summary>
/// <remarks>
/// The shape follows its entity: <see cref="Center"/> is an offset in the entity's local
/// space, so it turns and scales with it. A contact begins between two overlapping
/// colliders when at least one of them is a trigger and at least one is a mover (under an
/// enabled <see cref="Rigidbody"/>); the engine then calls
/// <see cref="Component.OnTriggerEnter"/> on the components of both entities.
/// </remarks>
public abstract class Collider : Component
{
    private Vector3 center;

    // The world shape, recomputed when the entity's placement version moves on.
    internal bool shapeValid;
    internal long shapeVersion;
    internal Vector3 worldCenter;
    internal Bounds worldBounds;
    internal readonly ShapeKind kind;

    // Book-keeping of the physics world that holds this collider while it is enabled.
    internal PhysicsWorld? world;
    // The next enabled collider of the same entity (see Entity.firstCollider).
    internal Collider? nextOnEntity;
    internal int activeIndex = -1;
    // This collider's record in the grid (SpatialGrid.Listings) while it is in the world: the
    // placement version it was last listed for, its measured bounds, its cells.
    internal int slot = -1;
    // The entity's hierarchy version when the body was last looked up; false until the body is known again.
    internal long bodyHierarchy;
    internal bool bodyKnown;
    internal int moverIndex = -1;
    internal long contactId;
    internal bool inGrid;
    internal bool inLarge;
    // The grid's cells above, in no particular order, so that searching around this collider needs
    // no look-ups, each with this collider's place in it, so that leaving one needs no search.
    internal SpatialGrid.CellLink[]? links;
    internal int linkCount;
    internal Rigidbody? body;
    internal bool warnedBadPlacement;

    private protected Collider(ShapeKind kind) => this.kind = kind;

    /// <summary>Offset of the shape's centre from the entity, in the entity's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider's centre must be a finite point.");
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Whether overlaps with this collider are reported as trigger contacts (the engine simulates no solid response).</summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>The axis-aligned box around the shape where the entity is now.</summary>
    public Bounds WorldBounds { get { EnsureShape(); return worldBounds; } }

    /// <summary>The shape's centre in world space where the entity is now.</summary>
    public Vector3 WorldCenter { get { EnsureShape(); return worldCenter; } }

    /// <summary>The enabled rigidbody on this entity or the nearest ancestor carrying one; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(Entity);

    internal void EnsureShape()
    {
        var e = Entity;
        long version = e.PlacementVersion;
        if (shapeValid && version == shapeVersion) return;
        UpdateShape(e, version);
    }

    /// <summary>Re-measures the shape for a placement version the caller has just read.</summary>
    internal void UpdateShape(Entity e, long version)
    {
        e.GetWorld(version, out var position, out var rotation, out var scale);
        ComputeWorldShape(position, rotation, scale);
        shapeVersion = version;
        shapeValid = true;
    }

    /// <summary>Sets <see cref="worldCenter"/>, <see cref="worldBounds"/> and the shape's own world fields from the entity's world placement.</summary>
    private protected abstract void ComputeWorldShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Where <see cref="Center"/> lies for the given world placement (as <see cref="Entity.TransformPoint"/>).</summary>
    private protected Vector3 WorldPoint(Vector3 position, Quaternion rotation, Vector3 scale) =>
        center == Vector3.Zero ? position : position + Vector3.Transform(center * scale, rotation);

    private protected void ShapeChanged()
    {
        shapeValid = false;
        world?.Invalidate(this);
    }

    // Sealed so that registration cannot be lost by an override that forgets the base call.
    protected internal sealed override void OnEnable() => Host.Physics.Add(this);

    protected internal sealed override void OnDisable() => world?.Remove(this);
}
