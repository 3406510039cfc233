using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// A snake's segments as the culling sees them: their renderers decided a stretch of the chain at
/// a time. The snake's chain step, which writes every segment's placement each tick anyway, keeps
/// a box round each stretch of <see cref="ChunkSize"/> segments; a stretch whose box, widened by
/// how far a shape's centre can lie from its segment and by the rounding margin, lies wholly
/// outside the view, and whose renderers are all off already, costs the pass nothing — and wholly
/// inside with all on, likewise. A stretch across an edge of the view is decided renderer by
/// renderer, by the plain rule.
/// </summary>
/// <remarks>
/// <para>The group is the watch (<see cref="ChangeWatch"/>) of every entity of its segments, so it
/// knows when its facts may have gone stale: anything but the chain step moving, scaling or
/// re-parenting one of them, turning a renderer on or off, reshaping or destroying one, or
/// (de)activating an entity. Then the next pass decides every renderer of the group by the plain
/// rule and takes its facts afresh. The chain step and the swell take in their own changes.</para>
/// <para>Membership follows the chain: the snake joins a segment when it appends one and lets it
/// go when it takes one off; at each step the chain is checked against the members, and any
/// difference is mended from there on. The group's facts hold for the members it has: a segment
/// taken away without notice is still decided here, exactly, until it is mended.</para>
/// </remarks>
public sealed class RenderGroup : ChangeWatch
{
    /// <summary>Segments to a stretch with a box of its own.</summary>
    public const int ChunkSize = 32;
    private const int SnakeShift = 5;

    // Members to a stretch, as a power of two: a snake's 32 (ChunkSize), a cell's one, each thing
    // with a box of its own under the cell's.
    internal int chunkShift = SnakeShift;

    internal readonly VisibilityManager? manager;
    internal int place = -1; // in the manager's list of groups

    // A cell of still things rather than a snake: members in no order, all under one root and
    // within one square of the floor (see VisibilityManager).
    internal bool isCell;
    internal (Entity? Root, int X, int Z) cellKey;

    // The entity the segments hang under (the snake's root), null for segments at the top.
    internal Entity? root;

    // Members in chain order: the segment and the controller that registered its renderers (null
    // for a segment without one); a hole (null entity) where one left from the middle.
    internal Entity?[] entities = new Entity?[16];
    internal VisibilityController?[] members = new VisibilityController?[16];
    internal int count;
    // For a cell: each member's placement version (see UnitVersion) when it came in.
    internal long[] versions = new long[16];

    /// <summary>The box of one stretch's segment positions, and what the last pass left its renderers at.</summary>
    internal struct Chunk
    {
        public Vector3 Min, Max;
        /// <summary>Every active renderer of the stretch that is not destroyed is off (on).</summary>
        public bool AllOff, AllOn;
    }

    internal Chunk[] chunks = new Chunk[1];

    // For a cell: a box round every stretch's, and whether every stretch's renderers were all off
    // (all on) at the last pass: a cell wholly out of view (or in) is then passed over whole.
    internal Vector3 unionMin = Empty.Min, unionMax = Empty.Max;
    internal bool summaryOff, summaryOn;

    // The facts, good while Changes is cleanAt: the boxes hold every member's position; every
    // member hangs straight under a root that is neither turned nor scaled, which has not moved
    // since rootVersion; its scale's largest component is at most scaleMax, its rotation's squared
    // length at most turnMax; every shape's centre lies within lengthMax, in the segment's own
    // units, of the segment's origin.
    internal bool facts;
    internal long cleanAt = -1;
    internal long rootVersion;
    // The size of the root's world coordinates, for the rounding margin of the members' positions worked out from them.
    internal float rootMagnitude;
    internal float scaleMax, turnMax, lengthMax;
    private bool disposed;

    internal RenderGroup(VisibilityManager? manager) => this.manager = manager;

    // For a cell: its place among the manager's sleeping cells (wholly out of view, all off, nothing
    // changed since), or -1 while the passes look at it.
    internal int sleepIndex = -1;

    /// <summary>The cell leaves the passes until a change to a member, which wakes it (see <see cref="Woken"/>).</summary>
    internal void FallAsleep() => Sleep();

    /// <summary>The cell is back in the passes of its manager's own accord.</summary>
    internal void WakeUp() => StayAwake();

    protected override void Woken() => manager?.Wake(this);

    /// <summary>Nothing has changed the members since the facts were taken.</summary>
    internal bool IsClean => facts && cleanAt == Changes;

    internal int ChunkCount => (count + (1 << chunkShift) - 1) >> chunkShift;

    // ---- Membership -------------------------------------------------------------------------

    /// <summary>Takes <paramref name="segment"/> in as the next member of the chain (under <paramref name="snakeRoot"/>).</summary>
    public void Append(Entity segment, Entity? snakeRoot)
    {
        if (disposed) return;
        Rebase(snakeRoot);
        Add(segment);
    }

    /// <summary>Lets the last member go, if it is <paramref name="segment"/>; otherwise the chain is mended at the next step.</summary>
    public void RemoveLast(Entity segment)
    {
        if (count > 0 && entities[count - 1] == segment) LeaveAt(count - 1);
    }

    /// <summary>
    /// Makes the members the chain's segments under <paramref name="snakeRoot"/>, in order, mending
    /// any difference from the first on. Checks every place: a reference comparison each.
    /// </summary>
    public void Follow(List<Entity> chain, Entity? snakeRoot)
    {
        if (disposed) return;
        Rebase(snakeRoot);
        int n = chain.Count;
        int same = 0;
        var known = entities;
        while (same < n && same < count && known[same] == chain[same]) same++;
        if (same == n && count == n) return;
        while (count > same) LeaveAt(count - 1);
        for (int i = same; i < n; i++) Add(chain[i]);
    }

    // Members hang under one root: under another, the group starts again empty.
    private void Rebase(Entity? snakeRoot)
    {
        if (snakeRoot == root) return;
        Clear();
        root = snakeRoot;
    }

    /// <summary>Lets every member go and leaves the manager, which keeps it for another snake: the snake is gone.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Clear();
        if (isCell && entities.Length > CellArrays.Smallest) manager?.cellArrays.Resize(this, CellArrays.Smallest);
        root = null;
        disposed = true;
        manager?.Forget(this);
    }

    /// <summary>A spare group taken for a new snake.</summary>
    internal void Reopen()
    {
        isCell = false;
        chunkShift = SnakeShift;
        unionMin = Empty.Min;
        unionMax = Empty.Max;
        summaryOff = summaryOn = false;
        disposed = false;
        facts = false;
        count = 0;
    }

    /// <summary>The controller's renderers leave the group (it is destroyed, or another group takes it).</summary>
    internal void Evict(VisibilityController member)
    {
        int at = member.groupIndex;
        if (at >= 0 && at < count && members[at] == member) LeaveAt(at);
    }

    private void Clear()
    {
        while (count > 0) LeaveAt(count - 1);
        facts = false;
    }

    private void Add(Entity segment)
    {
        if (count == entities.Length && isCell && manager != null) manager.cellArrays.Resize(this, 2 * count);
        else if (count == entities.Length)
        {
            if (AllocationSites.Enabled) AllocationSites.NewHigh("culling: a snake's group");
            Array.Resize(ref entities, 2 * count);
            Array.Resize(ref members, 2 * count);
            Array.Resize(ref versions, 2 * count);
        }
        int at = count++;
        int chunk = at >> chunkShift;
        // A cell has a stretch a member: its stretches grow with its members, at once.
        if (chunk >= chunks.Length)
        {
            if (AllocationSites.Enabled) AllocationSites.NewHigh(isCell ? "culling: a cell's stretches" : "culling: a snake's group");
            Array.Resize(ref chunks, Math.Max(chunkShift == 0 ? entities.Length : 2 * chunks.Length, chunk + 1));
        }
        ref var c = ref chunks[chunk];
        if ((at & ((1 << chunkShift) - 1)) == 0) c = Empty;
        // Its renderers' switches are not known yet.
        c.AllOff = c.AllOn = false;
        summaryOff = summaryOn = false;

        entities[at] = segment;
        var member = segment.GetComponent<VisibilityController>();
        if (isCell) versions[at] = member != null ? UnitVersion(member) : segment.PlacementVersion;
        if (member != null && member.visibilityManager == manager && manager != null)
        {
            member.group?.Evict(member);
            members[at] = member;
            member.group = this;
            member.groupIndex = at;
            manager.Adopt(member);
        }
        else members[at] = null;
        Watch(segment, this);
        if (member != null) foreach (var r in member.Meshes) r.Entity.Watch = this;

        if (!facts) return;
        // The facts stand for the new member too: its place in its stretch's box, its scale and turn,
        // and how far its shapes reach.
        if (segment.Parent != root || !TakeMeasure(segment, member, ref c))
        {
            facts = false;
            return;
        }
    }

    private void LeaveAt(int at)
    {
        var segment = entities[at];
        var member = members[at];
        entities[at] = null;
        members[at] = null;
        if (segment != null) Watch(segment, null);
        if (member != null)
        {
            foreach (var r in member.Meshes) if (r.Entity.Watch == this) r.Entity.Watch = null;
            member.group = null;
            member.groupIndex = -1;
            if (manager is { IsDestroyed: false }) manager.Release(member);
        }
        if (at == count - 1)
            while (count > 0 && entities[count - 1] == null && members[count - 1] == null) count--;
    }

    /// <summary>
    /// For a cell: lets go of the members that have moved at all since they came in, changed parent
    /// or gone (holes too); the last member takes each one's place. The facts are to be taken afresh.
    /// </summary>
    internal void LetStraysGo()
    {
        for (int i = count - 1; i >= 0; i--)
        {
            var e = entities[i];
            // A member that has moved at all since it came in is let go too, until it keeps still again.
            if (e != null && members[i] is { } m && !e.IsDestroyed && e.Parent == root && UnitVersion(m) == versions[i]) continue;
            RemoveSwapping(i);
        }
        facts = false;
    }

    // A cell's member (or hole) taken out, the last member put in its place.
    private void RemoveSwapping(int i)
    {
        TakeOut(i);
        if (isCell && entities.Length > CellArrays.Smallest && count <= entities.Length / 4) manager?.cellArrays.Resize(this, entities.Length / 2);
    }

    private void TakeOut(int i)
    {
        LeaveAt(i);
        if (i >= count) return;
        int last = count - 1;
        entities[i] = entities[last];
        members[i] = members[last];
        versions[i] = versions[last];
        if (members[i] is { } moved) moved.groupIndex = i;
        entities[last] = null;
        members[last] = null;
        count = last;
        while (count > 0 && entities[count - 1] == null && members[count - 1] == null) count--;
        // A member moved into another stretch: that stretch's box takes in its position (it has not
        // changed, or this would not be called), and its switches are not known there.
        if (i >> chunkShift != last >> chunkShift && entities[i] is { } e)
        {
            ref var c = ref chunks[i >> chunkShift];
            if (chunkShift == 0) c = Empty;
            summaryOff = summaryOn = false;
            var p = e.Position;
            c.Min = Vector3.Min(c.Min, p);
            c.Max = Vector3.Max(c.Max, p);
            c.AllOff = c.AllOn = false;
        }
    }

    /// <summary>
    /// For a cell whose facts were good before the changes since, all made to <paramref name="changed"/>
    /// (or below it): takes that one member in afresh (its place in the box, its scale and reach) and
    /// forgets what its stretch's switches were, or lets it go if it has moved. False when that
    /// cannot be done; the whole cell is then taken afresh.
    /// </summary>
    internal bool TakeInAgain(Entity? changed)
    {
        var e = changed;
        while (e != null && e.Parent != root) e = e.Parent;
        if (e == null || e.IsDestroyed || e.GetComponent<VisibilityController>() is not { } member || member.group != this) return false;
        int at = member.groupIndex;
        if (at < 0 || at >= count || entities[at] != e) return false;
        if (UnitVersion(member) != versions[at]) RemoveSwapping(at);
        else
        {
            ref var c = ref chunks[at >> chunkShift];
            if (!TakeMeasure(e, member, ref c)) return false;
            c.AllOff = c.AllOn = false;
            summaryOff = summaryOn = false;
        }
        cleanAt = Changes;
        return true;
    }

    /// <summary>The newest placement version of a controller's entity and of its shapes' entities: it changes when any of them moves.</summary>
    internal static long UnitVersion(VisibilityController unit)
    {
        long version = unit.Entity.PlacementVersion;
        foreach (var r in unit.Meshes) version = Math.Max(version, r.Entity.PlacementVersion);
        return version;
    }

    /// <summary>
    /// Whether the controller's entity or one of its shapes' entities has moved since the placement
    /// clock stood at <paramref name="clock"/> (<see cref="UnitVersion"/> above it), the moving
    /// entity itself asked first: a thing on the move costs one walk up, not one a shape.
    /// </summary>
    internal static bool MovedSince(VisibilityController unit, long clock)
    {
        if (unit.Entity.PlacementVersion > clock) return true;
        foreach (var r in unit.Meshes)
            if (r.Entity.PlacementVersion > clock) return true;
        return false;
    }

    /// <summary>The square of the floor a position lies in; null for one too far out to number.</summary>
    internal static (int X, int Z)? CellOf(Vector3 p, float cellSize)
    {
        float x = MathF.Floor(p.X / cellSize), z = MathF.Floor(p.Z / cellSize);
        if (!(MathF.Abs(x) < 1e6f && MathF.Abs(z) < 1e6f)) return null;
        return ((int)x, (int)z);
    }

    // This group's watch on an entity and its descendants, or none where it is this group's.
    private void Watch(Entity e, ChangeWatch? watch)
    {
        if (watch != null || e.Watch == this) e.Watch = watch;
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Watch(children[i], watch);
    }

    internal static readonly Chunk Empty = new()
    {
        Min = new Vector3(float.PositiveInfinity),
        Max = new Vector3(float.NegativeInfinity),
    };

    // ---- Facts ----------------------------------------------------------------------------

    /// <summary>
    /// Puts a member's measures into the facts: its position into its stretch's box, its scale and
    /// turn into the bounds, its shapes' reach into <see cref="lengthMax"/>. False when one of its
    /// renderers does not hang under it (the group cannot bound that one's centre).
    /// </summary>
    internal bool TakeMeasure(Entity segment, VisibilityController? member, ref Chunk chunk)
    {
        var p = segment.Position;
        chunk.Min = Vector3.Min(chunk.Min, p);
        chunk.Max = Vector3.Max(chunk.Max, p);
        unionMin = Vector3.Min(unionMin, p);
        unionMax = Vector3.Max(unionMax, p);
        if (!float.IsFinite(p.X + p.Y + p.Z)) return false;
        scaleMax = MathF.Max(scaleMax, LargestComponent(segment.LocalScale));
        turnMax = MathF.Max(turnMax, segment.LocalRotation.LengthSquared());
        if (member == null) return true;
        foreach (var r in member.Meshes)
        {
            if (r.IsDestroyed) continue;
            Entity? e = r.Entity;
            float length = r.LocalOffset.Length();
            // Up from the shape's entity to the segment: each entity between carries the point by its
            // own scale and turn and then moves it by its own position.
            for (; e != segment; e = e.Parent)
            {
                if (e == null) return false;
                length = e.LocalPosition.Length() + Stretch(e.LocalRotation.LengthSquared()) * LargestComponent(e.LocalScale) * length;
            }
            if (!float.IsFinite(length)) return false;
            lengthMax = MathF.Max(lengthMax, length);
        }
        return true;
    }

    /// <summary>
    /// How far, at most, a shape's centre lies from its segment's position: the segment's scale and
    /// turn applied to <see cref="lengthMax"/>.
    /// </summary>
    internal float Reach => Stretch(turnMax) * scaleMax * lengthMax;

    /// <summary>
    /// The most a rotation by a quaternion of squared length <paramref name="n"/> can lengthen a
    /// vector: 1 for n ≤ 1, 2n − 1 above (the rotation's matrix is I + 2w[u]× + 2[u]×², which keeps
    /// the axis u and scales the plane across it by √(1 + 4|u|²(n − 1)) ≤ |2n − 1|).
    /// </summary>
    internal static float Stretch(float n) => MathF.Max(1f, 2f * n - 1f);

    internal static float LargestComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // ---- The chain step's side --------------------------------------------------------------

    /// <summary>
    /// Before the chain step writes the members' placements: whether the facts are good now, and the
    /// boxes, emptied, for the step to fill with the positions it writes. The step's writes count as
    /// one change, counted here: the step writes its members as this group's owner (they are not
    /// told one by one), and the facts stand again only when <see cref="EndStep"/> takes them in.
    /// </summary>
    internal Span<Chunk> BeginStep(out bool clean)
    {
        clean = IsClean;
        CountOwnChange();
        int n = ChunkCount;
        var span = chunks.AsSpan(0, n);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].Min = Empty.Min;
            span[i].Max = Empty.Max;
        }
        return span;
    }

    /// <summary>
    /// After the chain step: with <paramref name="stillGood"/> (the facts were good before it, every
    /// member it wrote hangs straight under the plain root, every position it wrote is in the
    /// boxes), its own changes are taken in and the rotations' bound is the one it wrote.
    /// </summary>
    internal void EndStep(bool stillGood, float writtenTurnMax, Vector3 origin)
    {
        if (!stillGood)
        {
            facts = false;
            return;
        }
        turnMax = writtenTurnMax;
        TakeRoot(origin);
    }

    /// <summary>The facts stand from now: at the root's present version, with the size of its position (<paramref name="origin"/>) for the rounding margin.</summary>
    internal void TakeRoot(Vector3 origin)
    {
        rootVersion = root?.PlacementVersion ?? 0;
        rootMagnitude = MathF.Abs(origin.X) + MathF.Abs(origin.Y) + MathF.Abs(origin.Z);
        cleanAt = Changes;
    }

    /// <summary>A root the facts can stand under: none, or one neither turned nor scaled, under which a member's local placement is its placement from the root's position.</summary>
    internal static bool IsPlainRoot(Entity? root) =>
        root == null || root.IsNeitherTurnedNorScaled;

    /// <summary>Sets a member's scale, taking the change into the facts when they were good (the swell's writes).</summary>
    public static void SetScale(Entity segment, Vector3 scale)
    {
        if (segment.Watch is RenderGroup g && g.IsClean && segment.Parent == g.root && float.IsFinite(LargestComponent(scale)))
        {
            segment.LocalScale = scale;
            g.scaleMax = MathF.Max(g.scaleMax, LargestComponent(scale));
            g.cleanAt = g.Changes;
        }
        else segment.LocalScale = scale;
    }
    /// <summary>
    /// The cells' member arrays, handed from cell to cell by size (powers of two) as the contact grid
    /// hands its cells' entries round: a cell that fills up takes arrays twice the size and gives its
    /// own back, one that falls to a quarter of its room takes arrays half the size, and one that
    /// empties the smallest. Lying things come and go square by square, so each cell's own arrays
    /// would grow at every cell's own busiest moment; handed round, arrays are made only when more
    /// cells are that full at once than ever before. The store belongs to its manager, and goes with
    /// its scene. An array given back is empty.
    /// </summary>
    internal sealed class CellArrays
    {
        public const int Smallest = 16;

        private readonly record struct Set(Entity?[] Entities, VisibilityController?[] Members, long[] Versions, Chunk[] Chunks);

        private readonly Stack<Set>?[] free = new Stack<Set>?[31];

        /// <summary>Moves the cell's members (a stretch each) into arrays of <paramref name="length"/>, which must hold them all.</summary>
        public void Resize(RenderGroup cell, int length)
        {
            var stack = free[System.Numerics.BitOperations.Log2((uint)length)];
            if (AllocationSites.Enabled && stack is not { Count: > 0 }) AllocationSites.NewHigh("culling: cells' members");
            var set = stack is { Count: > 0 } ? stack.Pop()
                : new Set(new Entity?[length], new VisibilityController?[length], new long[length], new Chunk[length]);
            int n = cell.count;
            Array.Copy(cell.entities, set.Entities, n);
            Array.Copy(cell.members, set.Members, n);
            Array.Copy(cell.versions, set.Versions, n);
            Array.Copy(cell.chunks, set.Chunks, Math.Min(n, cell.chunks.Length));
            var old = new Set(cell.entities, cell.members, cell.versions, cell.chunks);
            cell.entities = set.Entities;
            cell.members = set.Members;
            cell.versions = set.Versions;
            cell.chunks = set.Chunks;
            // A group's first arrays (its chunks sized for a snake) are not of one size: they are let go.
            int size = old.Entities.Length;
            if (size < Smallest || !System.Numerics.BitOperations.IsPow2(size) || old.Members.Length != size || old.Versions.Length != size || old.Chunks.Length != size) return;
            Array.Clear(old.Entities);
            Array.Clear(old.Members);
            Array.Clear(old.Versions);
            Array.Clear(old.Chunks);
            var spares = free[System.Numerics.BitOperations.Log2((uint)size)] ??= new Stack<Set>();
            if (AllocationSites.Enabled && spares.Count == spares.EnsureCapacity(0)) AllocationSites.NewHigh("culling: spare members");
            spares.Push(old);
        }
    }
}
