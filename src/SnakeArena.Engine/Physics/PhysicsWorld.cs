using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// The colliders of one host: trigger contacts found once per tick, and overlap queries.
/// </summary>
/// <remarks>
/// <para>The step, run by the host each tick before the every-frame updates, brings every
/// enabled collider up to its entity's placement (only the ones whose placement version
/// moved on are looked at), then looks around each mover for overlapping shapes. A moved
/// sphere around its entity's origin, alone on its entity and under no body, is looked at
/// quickly: its bounds are measured from the entity's world placement into its grid record,
/// and while its grid cells still hold it nothing else is touched (its own world fields are
/// measured when read). Anything else, or a shape that leaves its cells, is looked at in full.
/// A contact begins for every pair that overlaps now and did not in the previous step; it does
/// not matter how the shapes got there.</para>
/// <para>A pair is looked for only when one side is a mover (a collider under an enabled
/// <see cref="Rigidbody"/>) and at least one side is a trigger. Two colliders of one entity,
/// or of one body, never pair. Two movers pair once.</para>
/// <para>Beginnings are delivered in creation order of the mover, then of the other
/// collider (of the earlier-created mover first for two movers): first to the components
/// of the mover's entity, then to those of the other's, each receiving the other side's
/// collider. A pair whose side was deactivated or disabled by an earlier call of the same
/// step is skipped; one that is destroyed stays active until the end of the tick, as
/// everywhere else, so both heads of a head-on contact hear of it.</para>
/// </remarks>
public sealed class PhysicsWorld
{
    public const float DefaultCellSize = 16f;

    private readonly SpatialGrid grid;

    // How many moved entities ahead the step starts loading (measured on the crowded arena: 4-16 do alike).
    private const int PrefetchDistance = 8;

    // Enabled colliders on active entities; each knows its index here for quick removal.
    private Collider[] active = new Collider[256];
    private int count;

    // Colliders under a body, kept up to date as slots are looked at; each knows its index here.
    private readonly List<Collider> movers = new();
    // Entities whose colliders may have moved or changed since the last look, each with the grid
    // record of its only collider when it was told of (a hint for loading it early; -1 with none or several).
    private readonly List<Waiting> moved = new();
    // Entities of the last look whose colliders are looked at in full, after the quick looks.
    private readonly List<Entity> fullLooks = new();
    private bool lookAtAll = true;
    private readonly List<Collider> candidates = new();
    // The grid record of each candidate, by its place in candidates.
    private readonly List<int> candidateSlots = new();
    private readonly List<Collider> queryCandidates = new();
    private readonly List<Collider> arrayQueryResults = new();
    private readonly List<Contact> begun = new();
    private readonly List<Component> receivers = new();
    private HashSet<ContactKey> previous = new();
    private HashSet<ContactKey> current = new();

    private long nextContactId;
    private long stamp;
    private bool stepping;

    // Colliders find their world through their entity's host, so the host itself is not kept.
    internal PhysicsWorld(GameHost host) => grid = new SpatialGrid(DefaultCellSize);

    /// <summary>
    /// Side of a grid cell in world units. Results do not depend on it, only the cost: small cells
    /// are left often by shapes that move every tick (each change of cells costs about a
    /// microsecond of scattered reads), large ones hold more shapes for each search to test.
    /// The default suits a crowd of segments that move every tick around a few hundred heads of
    /// 1-4 units (in the 100-snake arena, a quarter of the changes of cells of size 6 and twice the
    /// shapes tested).
    /// </summary>
    public float CellSize
    {
        get => grid.CellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics cell size must be a finite number above zero.");
            if (value == grid.CellSize) return;
            grid.SetCellSize(value);
            for (int i = 0; i < count; i++) LookAgain(active[i]);
            lookAtAll = true;
        }
    }

    /// <summary>Enabled colliders on active entities.</summary>
    public int ColliderCount => count;

    /// <summary>Pairs overlapping at the last step (contacts that began then or earlier and still last).</summary>
    public int ContactCount => previous.Count;

    // ---- Diagnostics for tests and benchmarks ----------------------------------------

    /// <summary>Colliders whose grid cells changed, counted over the host's life.</summary>
    internal int RelistCount { get; private set; }

    /// <summary>Grid cells holding at least one collider.</summary>
    internal int OccupiedCellCount => grid.OccupiedCellCount;

    /// <summary>Grid entries looked at by the contact search of the last step.</summary>
    internal int CandidatesVisitedLastStep { get; private set; }

    /// <summary>Entities looked at by the step's bringing up to date, counted over the host's life.</summary>
    internal long EntitiesLookedAt { get; private set; }

    /// <summary>
    /// A running hash of every contact delivered, in delivery order, with the step it came in: two
    /// runs of one simulation that deliver the same contacts in the same ticks end with the same value.
    /// </summary>
    internal ulong DeliveredHash { get; private set; }

    /// <summary>How long the last step took, in stopwatch ticks (contact calls included).</summary>
    internal long LastStepTime { get; private set; }

    /// <summary>How long the last step took to bring the colliders up to their entities, in stopwatch ticks.</summary>
    internal long LastSynchroniseTime { get; private set; }

    /// <summary>Moved colliders brought up to date from their entity and grid record alone, counted over the host's life.</summary>
    internal long QuickLookCount { get; private set; }

    /// <summary>Moved colliders brought up to date when they were told of, not in the step (counted in <see cref="QuickLookCount"/> too), over the host's life.</summary>
    internal long EarlyLookCount { get; private set; }

    private long steps;

    // ---- Registration -----------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.activeIndex >= 0) return;
        if (count == active.Length) LongLivedArray.Grow(ref active, count * 2); // the lists here outlive scenes: see LongLivedArray
        c.world = this;
        c.activeIndex = count;
        c.slot = grid.Claim();
        c.contactId = ++nextContactId;
        c.bodyKnown = false;
        active[count++] = c;
        c.Entity.AddCollider(c);
        EntityMoved(c.Entity);
    }

    internal void Remove(Collider c)
    {
        int i = c.activeIndex;
        if (i < 0) return;
        grid.Remove(c);
        int last = --count;
        active[i] = active[last];
        active[i].activeIndex = i;
        active[last] = null!;
        c.activeIndex = -1;
        SetMover(c, false);
        c.entity!.RemoveCollider(c);
        grid.Release(c.slot);
        c.slot = -1;
    }

    /// <summary>The collider's shape changed in place: it is re-measured at the next look.</summary>
    internal void Invalidate(Collider c)
    {
        if (c.activeIndex < 0) return;
        LookAgain(c);
        EntityMoved(c.Entity);
    }

    /// <summary>The collider is looked at in full next time, whatever its placement version says.</summary>
    private void LookAgain(Collider c)
    {
        ref var listing = ref grid.Listings[c.slot];
        listing.Version = SpatialGrid.Listing.NotListed;
        listing.Quick = false;
    }

    /// <summary>The entity's placement (or an ancestor's) changed: its colliders are looked at in the next step or query.</summary>
    /// <remarks>
    /// A quick collider (see <see cref="QuickLook"/>) is looked at here and then, while its entity
    /// and the placement just written are still in the cache, and waits for nothing when its cells
    /// still hold it: the step then reads only what a search reads. Another write, here or above,
    /// tells again and is looked at again, so the last one stands. A re-parenting stamps the
    /// hierarchy before it tells, so it is never looked at quickly (see <see cref="Entity.SetParent"/>).
    /// </remarks>
    internal void EntityMoved(Entity e)
    {
        if (e.physicsQueued) return;
        int slot = e.soleColliderSlot;
        if (slot >= 0 && grid.Listings[slot].Quick)
        {
            e.GetVersions(out long placement, out long hierarchy);
            if (QuickLook(e, slot, placement, hierarchy))
            {
                EarlyLookCount++;
                return;
            }
        }
        e.physicsQueued = true;
        LongLivedArray.Add(moved, new Waiting(e, slot));
    }

    /// <summary>Lets go of the destroyed entities among those waiting for the next step (it would pass over them): a scene change must leave nothing of the old scene held.</summary>
    internal void ForgetDestroyed()
    {
        moved.RemoveAll(static w => w.Entity.IsDestroyed);
        lastParent = null;
    }

    /// <summary>
    /// A rigidbody on <paramref name="entity"/> was enabled or disabled: the colliders on it and
    /// below it (the only ones whose nearest body it can be) look their body up again.
    /// </summary>
    internal void BodiesChanged(Entity entity)
    {
        if (entity.collidersBelow <= 0) return;
        if (entity.firstCollider != null)
        {
            for (var c = entity.firstCollider; c != null; c = c.nextOnEntity)
            {
                // Looked at in full: a quick sphere's own world fields may lag its record, and as a
                // mover it searches from them.
                c.bodyKnown = false;
                LookAgain(c);
            }
            EntityMoved(entity);
        }
        var children = entity.Children;
        for (int i = 0; i < children.Count; i++) BodiesChanged(children[i]);
    }

    /// <summary>The enabled rigidbody on the entity or its nearest ancestor that has one.</summary>
    internal static Rigidbody? FindBody(Entity entity)
    {
        for (var e = entity; e != null; e = e.Parent)
        {
            var list = e.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.Enabled && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    // ---- The step ---------------------------------------------------------------------

    // What the step's own lists have room for, all together: more after a step means one of them grew.
    private int StepListsRoom() =>
        movers.Capacity + moved.Capacity + fullLooks.Capacity + candidates.Capacity + candidateSlots.Capacity + begun.Capacity +
        receivers.Capacity + previous.EnsureCapacity(0) + current.EnsureCapacity(0);

    internal void Step()
    {
        // A contact call cannot run another step, but a stray nested call must not corrupt this one.
        if (stepping) return;
        stepping = true;
        steps++;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            int room = AllocationSites.Enabled ? StepListsRoom() : 0;
            if (AllocationSites.Enabled) AllocationSites.Phase("physics step: colliders brought up to date");
            Synchronise();
            LastSynchroniseTime = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            if (AllocationSites.Enabled) AllocationSites.Phase("physics step: contacts found and delivered");
            FindContacts();
            (previous, current) = (current, previous);
            if (begun.Count > 1) begun.Sort(ContactOrder);
            Deliver();
            if (AllocationSites.Enabled && StepListsRoom() > room) AllocationSites.NewHigh("physics: the step's lists");
        }
        finally
        {
            begun.Clear();
            candidates.Clear();
            candidateSlots.Clear();
            stepping = false;
            LastStepTime = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
    }

    /// <summary>
    /// Brings every enabled collider up to its entity's placement. Only the colliders of entities
    /// that told of a change (a move here or above, a new shape, a body coming or going above
    /// them) are looked at, unless the grid was rebuilt: then all are.
    /// </summary>
    private void Synchronise()
    {
        if (lookAtAll)
        {
            lookAtAll = false;
            var all = active;
            for (int i = 0; i < count; i++)
            {
                var c = all[i];
                var e = c.entity!;
                e.GetVersions(out long placement, out long hierarchy);
                LookAt(c, e, placement, hierarchy);
            }
            foreach (var w in moved) w.Entity.physicsQueued = false;
            EntitiesLookedAt += moved.Count;
            moved.Clear();
            return;
        }
        for (int m = 0; m < moved.Count; m++)
        {
            // The entities come from all over the heap: their loads, and those of their grid records,
            // are started ahead.
            if (m + PrefetchDistance < moved.Count)
            {
                var ahead = moved[m + PrefetchDistance];
                CacheHint.Prefetch(ahead.Entity, CacheHint.ObjectHead);
                grid.PrefetchListing(ahead.Slot);
            }
            var e = moved[m].Entity;
            e.physicsQueued = false;
            if (e.firstCollider == null) continue;
            int slot = e.soleColliderSlot;
            if (slot >= 0 && grid.Listings[slot].Quick)
            {
                e.GetVersions(out long placement, out long hierarchy);
                if (QuickLook(e, slot, placement, hierarchy)) continue;
            }
            LongLivedArray.Add(fullLooks, e);
        }
        EntitiesLookedAt += moved.Count;
        moved.Clear();

        // The few full looks (a shape that changes cells, a mover, a new shape) read the colliders and
        // their cells: loaded ahead too, the collider first, its cell links when it has arrived.
        for (int j = 0; j < fullLooks.Count; j++)
        {
            if (j + FullLookAhead < fullLooks.Count) CacheHint.Prefetch(fullLooks[j + FullLookAhead].firstCollider, CacheHint.ObjectHead);
            if (j + FullLookAhead / 2 < fullLooks.Count && fullLooks[j + FullLookAhead / 2].firstCollider is { } soon)
                CacheHint.Prefetch(soon.links, 128);
            var e = fullLooks[j];
            // One walk up for both versions, for every collider the entity carries.
            e.GetVersions(out long placement, out long hierarchy);
            for (var c = e.firstCollider; c != null; c = c.nextOnEntity) LookAt(c, e, placement, hierarchy);
        }
        fullLooks.Clear();
    }

    private const int FullLookAhead = 4;

    private readonly record struct Waiting(Entity Entity, int Slot);

    /// <summary>
    /// Brings a quick collider (see <see cref="SpatialGrid.Listing.Quick"/>) up to a plain move of its
    /// entity from the entity and the collider's record alone, when its cells still hold it; false when
    /// it must be looked at in full. Its own world fields are left behind and measured when read.
    /// </summary>
    private bool QuickLook(Entity e, int slot, long placement, long hierarchy)
    {
        ref var listing = ref grid.Listings[slot];
        // A new parent since the last look stamps a version above it (both come from one clock).
        if (!listing.Quick || hierarchy > listing.Version) return false;
        if (placement == listing.Version) return true;
        if (UnderPlainParent(e, out var position, out var scale)) return Relist(ref listing, placement, position, scale);
        e.GetWorld(placement, out var worldPosition, out _, out var worldScale);
        return Relist(ref listing, placement, worldPosition, worldScale);
    }

    /// <summary>The quick look's measure and cell check from the world position and scale; the two callers keep theirs apart, so that the common one's stay in registers.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool Relist(ref SpatialGrid.Listing listing, long placement, Vector3 position, Vector3 scale)
    {
        float radius = SphereCollider.WorldRadiusFor(listing.Radius, scale);
        if (!grid.StillHoldsSphere(listing, position, radius)) return false;
        listing.Bounds = SphereCollider.BoundsAround(position, radius);
        listing.Version = placement;
        QuickLookCount++;
        return true;
    }

    // The parent of the last quick look, with its placement version then, whether it was plain (neither
    // turned nor scaled) and its world position: a chain's segments share one parent, looked at once.
    private Entity? lastParent;
    private long lastParentVersion;
    private bool lastParentPlain;
    private Vector3 lastParentPosition;

    /// <summary>
    /// The world position and scale of an entity at the root or under a parent that is neither turned nor
    /// scaled, from its local placement and the parent's position alone; false under any other parent.
    /// </summary>
    /// <remarks>
    /// The entity's world cache is left as it is (it is filled when read). Under such a parent the full
    /// sums give the same numbers: a turn by the identity and a scale by one change a finite coordinate at
    /// most in the sign of a zero, which no cell or overlap test can tell apart, and a coordinate that is
    /// not finite stays not finite.
    /// </remarks>
    // Inlined: the position and scale stay in registers rather than passing through memory.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool UnderPlainParent(Entity e, out Vector3 position, out Vector3 scale)
    {
        var parent = e.Parent;
        if (parent == null)
        {
            position = e.LocalPosition;
            scale = e.LocalScale;
            return true;
        }
        long version = parent.PlacementVersion;
        if (parent != lastParent || version != lastParentVersion) LookAtParent(parent, version);
        if (!lastParentPlain)
        {
            position = default;
            scale = default;
            return false;
        }
        position = lastParentPosition + e.LocalPosition;
        scale = e.LocalScale;
        return true;
    }

    private void LookAtParent(Entity parent, long version)
    {
        lastParent = parent;
        lastParentVersion = version;
        lastParentPlain = parent.IsNeitherTurnedNorScaled;
        lastParentPosition = parent.Position;
    }

    private void LookAt(Collider c, Entity e, long placement, long hierarchy)
    {
        if (placement != grid.Listings[c.slot].Version)
        {
            // A shape already measured for this placement (a radius read this tick) is not measured again.
            if (!c.shapeValid || c.shapeVersion != placement) c.UpdateShape(e, placement);
            grid.Listings[c.slot].Version = placement;
            if (grid.Place(c)) RelistCount++;
            if (!c.inGrid) WarnBadPlacement(c);
            else if (c.warnedBadPlacement) c.warnedBadPlacement = false;
            // A new parent (here or above) may bring or take away a body; a plain move cannot.
            if (hierarchy != c.bodyHierarchy)
            {
                c.bodyHierarchy = hierarchy;
                c.bodyKnown = false;
            }
        }
        if (!c.bodyKnown)
        {
            c.body = FindBody(e);
            c.bodyKnown = true;
        }
        SetMover(c, c.body != null && c.inGrid);
        ref var listing = ref grid.Listings[c.slot];
        listing.Quick = c.body == null && c.inGrid && !c.inLarge && c is SphereCollider sphere && sphere.Center == Vector3.Zero && e.soleColliderSlot == c.slot;
        if (listing.Quick) listing.Radius = ((SphereCollider)c).Radius;
    }

    private void SetMover(Collider c, bool mover)
    {
        if (mover == c.moverIndex >= 0) return;
        if (mover)
        {
            c.moverIndex = movers.Count;
            LongLivedArray.Add(movers, c);
            return;
        }
        int i = c.moverIndex, last = movers.Count - 1;
        movers[i] = movers[last];
        movers[i].moverIndex = i;
        movers.RemoveAt(last);
        c.moverIndex = -1;
    }

    private static void WarnBadPlacement(Collider c)
    {
        if (c.warnedBadPlacement) return;
        c.warnedBadPlacement = true;
        Log.Warning($"Collider on '{c.entity!.Name}' is left out of contacts and queries: its placement is not a finite point ({c.worldCenter}).");
    }

    private void FindContacts()
    {
        current.Clear();
        begun.Clear();
        grid.Visited = 0;
        for (int m = 0; m < movers.Count; m++)
        {
            var mover = movers[m];
            stamp++;
            grid.Listings[mover.slot].Stamp = stamp;
            candidates.Clear();
            candidateSlots.Clear();
            grid.GatherAround(mover, stamp, candidates, candidateSlots);
            var records = grid.Listings;
            for (int k = 0; k < candidates.Count; k++)
            {
                var other = candidates[k];
                if (!mover.IsTrigger && !other.IsTrigger) continue;
                ref var record = ref records[candidateSlots[k]];
                bool touching;
                if (record.Quick)
                {
                    // A quick sphere (under no body, so never a mover) is tested from its record, which the
                    // look before this search brought up to its entity: its centre and its world radius,
                    // the very numbers its own fields would be measured to.
                    var centre = record.Bounds.Center;
                    float radius = record.Bounds.Extents.X;
                    touching = mover.kind == ShapeKind.Sphere
                        ? ShapeOverlap.SphereSphere(mover.worldCenter, ((SphereCollider)mover).worldRadius, centre, radius)
                        : ShapeOverlap.SphereBox(centre, radius, (BoxCollider)mover);
                }
                else
                {
                    // Two movers: found from the earlier-created one only, and never within one body
                    // (which also keeps apart two colliders of one entity).
                    if (other.body != null && (other.order < mover.order || other.body == mover.body)) continue;
                    other.EnsureShape(); // a quick look leaves the collider's own world fields to be measured when read
                    touching = ShapeOverlap.Test(mover, other);
                }
                if (!touching) continue;
                var key = ContactKey.Of(mover.contactId, other.contactId);
                current.Add(key);
                if (!previous.Contains(key)) LongLivedArray.Add(begun, new Contact(mover, other, mover.contactId, other.contactId));
            }
        }
        CandidatesVisitedLastStep = grid.Visited;
    }

    private void Deliver()
    {
        for (int i = 0; i < begun.Count; i++)
        {
            var contact = begun[i];
            if (!StillTakesPart(contact.First, contact.FirstId) || !StillTakesPart(contact.Second, contact.SecondId)) continue;
            DeliveredHash = (DeliveredHash ^ (ulong)steps ^ ((ulong)contact.First.order << 24) ^ ((ulong)contact.Second.order << 44)) * 0x100000001B3UL + (ulong)contact.Second.order;
            DeliverTo(contact.First, contact.Second);
            DeliverTo(contact.Second, contact.First);
        }
    }

    private static bool StillTakesPart(Collider c, long contactId) => c.activeIndex >= 0 && c.contactId == contactId;

    private void DeliverTo(Collider receiver, Collider other)
    {
        var e = receiver.entity;
        if (e == null || !e.ActiveInHierarchy) return;
        // Copied: a call may add or destroy components of the entity.
        receivers.Clear();
        var list = e.components;
        // The list outlives scenes: it grows without keeping what it gave up.
        LongLivedArray.EnsureRoom(receivers, list.Count);
        for (int i = 0; i < list.Count; i++) receivers.Add(list[i]);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            if (AllocationSites.Enabled) AllocationSites.Enter("OnTriggerEnter", c.GetType(), other.entity?.Tag);
            try
            {
                c.OnTriggerEnter(other);
            }
            catch (Exception ex)
            {
                // One faulty handler must not take the rest of the step down with it.
                Log.Error($"{c.GetType().Name}.OnTriggerEnter on '{e.Name}' failed: {ex}");
            }
            finally
            {
                if (AllocationSites.Enabled) AllocationSites.Exit();
            }
        }
        receivers.Clear();
    }

    // ---- Overlap queries --------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled colliders on active
    /// entities, triggers or not, whose shape meets the sphere and whose entity's layer is in
    /// <paramref name="layerMask"/>; returns how many. Shapes are taken where their entities
    /// are at the moment of the call. Results come in creation order.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
            throw new ArgumentOutOfRangeException(nameof(center), center, "The overlap sphere's centre must be a finite point.");
        if (!float.IsFinite(radius) || radius < 0)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The overlap sphere's radius must be a finite number of zero or more.");

        results.Clear();
        Synchronise();
        stamp++;
        queryCandidates.Clear();
        int room = AllocationSites.Enabled ? queryCandidates.Capacity : 0;
        grid.Gather(new Bounds(center, new Vector3(radius * 2f)), stamp, queryCandidates);
        if (AllocationSites.Enabled && queryCandidates.Capacity > room) AllocationSites.NewHigh("physics: a look-up's candidates");
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var c = queryCandidates[i];
            if ((Layers.MaskOf(c.entity!.Layer) & layerMask) == 0) continue;
            c.EnsureShape();
            if (ShapeOverlap.Sphere(center, radius, c)) results.Add(c);
        }
        queryCandidates.Clear();
        if (results.Count > 1) results.Sort(CreationOrder);
        return results.Count;
    }

    /// <summary>As the list form, into a new array; prefer the list form in code that runs every frame.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        int count = OverlapSphere(center, radius, layerMask, arrayQueryResults);
        var array = count == 0 ? Array.Empty<Collider>() : arrayQueryResults.ToArray();
        arrayQueryResults.Clear();
        return array;
    }

    // Cached delegates: sorting with a comparer object would wrap it in a new delegate every call.
    private static readonly Comparison<Contact> ContactOrder = static (a, b) =>
    {
        int c = a.First.order.CompareTo(b.First.order);
        return c != 0 ? c : a.Second.order.CompareTo(b.Second.order);
    };

    private static readonly Comparison<Collider> CreationOrder = static (a, b) => a.order.CompareTo(b.order);
}
