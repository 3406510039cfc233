using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// Keeps off-screen objects from costing drawing and effect time. On the camera's entity it
/// switches each registered renderer on exactly when the centre of its bounds lies in front of
/// the camera and within 15 % of the view beyond its edges: mesh and skinned renderers every
/// third frame, effects every fourth. An effect tagged "FX" that leaves the view is stopped
/// and played again when it comes back; any other effect that leaves the view goes back to
/// the object pool (and leaves the list for good).
/// </summary>
/// <remarks>
/// The lists hold references without owning them and allow duplicates: an entity registered
/// by two controllers on its path is listed twice, and each removal takes one occurrence.
/// A renderer destroyed without its controller is skipped by the passes.
/// </remarks>
public sealed class VisibilityManager : Component
{
    /// <summary>How far beyond each edge of the view, as a fraction of its width or height, a centre still counts as seen.</summary>
    public const float Margin = 0.15f;

    public Camera? camera;
    /// <summary>Every registered mesh renderer, as often as it was registered.</summary>
    public readonly List<MeshRenderer> meshRenderers = new();
    public readonly List<SkinnedMeshRenderer> skinnedMeshRenderers = new();
    private readonly Slots<MeshRenderer> meshSlots;
    // The registered mesh renderers that no snake's group decides: each decided on its own.
    private readonly List<MeshRenderer> looseMeshes = new();
    private readonly Slots<MeshRenderer> looseSlots;
    // The snakes' groups (see RenderGroup).
    private readonly List<RenderGroup> groups = new();
    private readonly Slots<SkinnedMeshRenderer> skinnedSlots;
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<ParticleSystem> particlesToStop = new();
    public readonly List<ParticleSystem> particlesToDestroy = new();

    private readonly HashSet<ParticleSystem> stoppedOutOfView = new(ReferenceEqualityComparer.Instance);


    public VisibilityManager()
    {
        // The loose list is the one things join and leave as they are shown and parked (effects, food):
        // its places are noted on the renderers; the others change only as things are made and destroyed.
        meshSlots = new Slots<MeshRenderer>(meshRenderers, anchored: false, noted: false);
        looseSlots = new Slots<MeshRenderer>(looseMeshes, anchored: true, noted: true);
        skinnedSlots = new Slots<SkinnedMeshRenderer>(skinnedMeshRenderers, anchored: true, noted: false);
    }

    // Renderers come and go by the hundred when a long snake dies, in lists of tens of
    // thousands: each is found by its slot and its place taken by the last entry. The passes
    // decide each renderer on its own placement alone, so the order of the list means nothing.
    public void AddMeshRenderer(MeshRenderer meshRenderer)
    {
        meshSlots.Add(meshRenderer);
        looseSlots.Add(meshRenderer);
    }

    /// <summary>Takes one occurrence of the renderer off the list; one that a snake's group decides is taken last.</summary>
    public void RemoveMeshRenderer(MeshRenderer meshRenderer)
    {
        if (!meshSlots.Remove(meshRenderer)) return;
        if (looseSlots.Remove(meshRenderer)) return;
        // Every occurrence left is a group's: the group lets its controller go.
        while (sleeperCount > 0) Wake(sleepers[sleeperCount - 1].Cell);
        foreach (var group in groups)
            for (int i = 0; i < group.count; i++)
                if (group.members[i] is { } member && member.Registered(meshRenderer))
                {
                    group.Evict(member);
                    looseSlots.Remove(meshRenderer);
                    return;
                }
    }

    /// <summary>A culling group for a snake's segments (see <see cref="RenderGroup"/>): a spare one if there is one.</summary>
    /// <remarks>Null while the culling is off (<see cref="SetCulling"/>): nothing would read the group.</remarks>
    public RenderGroup? NewGroup() => Host.TryGetService<CullingOff>() != null ? null : NewGroup(spareGroups);

    private RenderGroup NewGroup(Stack<RenderGroup> spares)
    {
        if (AllocationSites.Enabled && spares.Count == 0) AllocationSites.NewHigh("culling: groups");
        var group = spares.Count > 0 ? spares.Pop() : new RenderGroup(this);
        group.Reopen();
        group.place = groups.Count;
        if (AllocationSites.Enabled && groups.Count == groups.Capacity) AllocationSites.NewHigh("culling: the groups' list");
        groups.Add(group);
        return group;
    }

    // Groups of snakes that have gone and cells that emptied, kept with the room they grew (a snake's
    // room is in its members, a cell's in its stretches too: each kind is used again as its kind).
    private readonly Stack<RenderGroup> spareGroups = new(), spareCells = new();

    // The cells' member arrays, handed round by size.
    internal readonly RenderGroup.CellArrays cellArrays = new();

    internal void Forget(RenderGroup group)
    {
        if (group.sleepIndex >= 0) Wake(group);
        var spares = group.isCell ? spareCells : spareGroups;
        if (AllocationSites.Enabled && spares.Count == spares.EnsureCapacity(0)) AllocationSites.NewHigh("culling: spare groups");
        spares.Push(group);
        LeaveGroups(group);
    }

    // The last group takes the place of one that leaves the list; false when it was not listed.
    private bool LeaveGroups(RenderGroup group)
    {
        int at = group.place;
        if (at < 0 || at >= groups.Count || groups[at] != group) return false;
        var moved = groups[^1];
        groups[at] = moved;
        moved.place = at;
        groups.RemoveAt(groups.Count - 1);
        group.place = -1;
        return true;
    }

    // A group takes a controller's renderers off the loose list, and gives them back.
    internal void Adopt(VisibilityController member)
    {
        foreach (var r in member.Meshes) looseSlots.Remove(r);
        RemoveUnit(member);
    }

    internal void Release(VisibilityController member)
    {
        // A parked thing is decided by no pass until it comes back.
        if (member.parked) return;
        foreach (var r in member.Meshes) looseSlots.Add(r);
        AddUnit(member);
    }

    // ---- Parked things ------------------------------------------------------------------------

    /// <summary>
    /// A controller whose entity has left the active hierarchy (parked in the pool, hidden): nothing of
    /// it is drawn, and every pass passes over its renderers, so it leaves the loose lists and its cell
    /// until it comes back. A snake's group keeps its segments, parked or not.
    /// </summary>
    internal void Park(VisibilityController unit)
    {
        if (unit.parked) return;
        unit.parked = true;
        if (unit.group is { } group)
        {
            if (group.isCell) group.Evict(unit);
            return;
        }
        RemoveUnit(unit);
        foreach (var r in unit.Meshes) looseSlots.Remove(r);
    }

    /// <summary>A parked controller's entity is active again: the next pass decides its renderers on their own.</summary>
    internal void Unpark(VisibilityController unit)
    {
        if (!unit.parked) return;
        unit.parked = false;
        if (unit.group == null) Release(unit);
    }

    /// <summary>Takes one occurrence of a parked controller's renderer off the list of registrations (it is on no other).</summary>
    internal void RemoveParkedMeshRenderer(MeshRenderer meshRenderer) => meshSlots.Remove(meshRenderer);

    // ---- Cells of still things ----------------------------------------------------------------

    /// <summary>The side of a cell: the floor is cut into squares of this size, one group each per parent.</summary>
    public const float CellSize = 128f;

    // The controllers no group holds, and the cells by parent and square.
    private readonly List<VisibilityController> looseUnits = new();
    private readonly Dictionary<(Entity? Root, int X, int Z), RenderGroup> cells = new();

    // ---- Sleeping cells -------------------------------------------------------------------------

    /// <summary>
    /// A cell a pass left wholly out of view with every renderer off and nothing changed: the facts
    /// that decided it, copied, so that the next passes test them without reading the cell, which
    /// lies somewhere in the heap. Its watch wakes it at the first change to a member.
    /// </summary>
    private struct Sleeper
    {
        public RenderGroup Cell;
        public Vector3 Min, Max;
        public float Reach, RootMagnitude;
        public Entity? Root;
        public long RootVersion;
    }

    private Sleeper[] sleepers = new Sleeper[16];
    private int sleeperCount;

    // Called from the groups' loop going down: the last group, already decided, takes the cell's place.
    private void FallAsleep(RenderGroup cell)
    {
        if (!LeaveGroups(cell)) return;
        if (sleeperCount == sleepers.Length)
        {
            if (AllocationSites.Enabled) AllocationSites.NewHigh("culling: sleeping cells");
            Array.Resize(ref sleepers, 2 * sleeperCount);
        }
        sleepers[sleeperCount] = new Sleeper
        {
            Cell = cell, Min = cell.unionMin, Max = cell.unionMax, Reach = cell.Reach, RootMagnitude = cell.rootMagnitude,
            Root = cell.root, RootVersion = cell.rootVersion,
        };
        cell.sleepIndex = sleeperCount++;
        cell.FallAsleep();
    }

    /// <summary>A sleeping cell back among the groups (a member changed, or the view or its root moved): the next pass looks at it.</summary>
    internal void Wake(RenderGroup cell)
    {
        int at = cell.sleepIndex;
        if (at < 0 || at >= sleeperCount || sleepers[at].Cell != cell) return;
        int last = --sleeperCount;
        if (at != last)
        {
            sleepers[at] = sleepers[last];
            sleepers[at].Cell.sleepIndex = at;
        }
        sleepers[last] = default;
        cell.sleepIndex = -1;
        cell.WakeUp();
        cell.place = groups.Count;
        if (AllocationSites.Enabled && groups.Count == groups.Capacity) AllocationSites.NewHigh("culling: the groups' list");
        groups.Add(cell);
    }

    // An empty cell goes back to the spare groups, to be a snake's or another cell.
    private void DropCell(RenderGroup cell)
    {
        cells.Remove(cell.cellKey);
        cell.Dispose();
    }

    internal void AddUnit(VisibilityController unit)
    {
        if (unit.looseIndex >= 0) return;
        unit.looseIndex = looseUnits.Count;
        unit.stillAt = -1;
        if (AllocationSites.Enabled && looseUnits.Count == looseUnits.Capacity) AllocationSites.NewHigh("culling: loose things");
        looseUnits.Add(unit);
    }

    internal void RemoveUnit(VisibilityController unit)
    {
        int at = unit.looseIndex;
        if (at < 0 || at >= looseUnits.Count || looseUnits[at] != unit) return;
        var moved = looseUnits[^1];
        looseUnits[at] = moved;
        moved.looseIndex = at;
        looseUnits.RemoveAt(looseUnits.Count - 1);
        unit.looseIndex = -1;
    }

    /// <summary>
    /// Takes the controllers whose entity has not moved since the last pass looked into the cell of
    /// its parent and square: food and power-ups lying still, parked things. They cost the passes
    /// nothing while their cell lies wholly out of view (or wholly in) and nothing in it changes; one
    /// that moves again leaves its cell at the next pass.
    /// </summary>
    private void TakeStillIntoCells()
    {
        // Nothing is moved during this walk: a placement changed after a look has a newer stamp than this.
        long clock = Host.World.PlacementClock;
        for (int i = looseUnits.Count - 1; i >= 0; i--)
        {
            var unit = looseUnits[i];
            if (unit.Meshes.Length == 0 || unit.IsDestroyed) continue;
            var e = unit.Entity;
            if (RenderGroup.MovedSince(unit, unit.stillAt))
            {
                unit.stillAt = clock;
                unit.stillSince = Time.FrameCount;
                continue;
            }
            // Still for a pass's worth of ticks at least: two passes in one tick prove nothing.
            if (Time.FrameCount - unit.stillSince < PassEvery) continue;
            if (e.Watch != null || e.IsDestroyed) continue;
            var root = e.Parent;
            if (!RenderGroup.IsPlainRoot(root)) continue;
            if (RenderGroup.CellOf(e.Position, CellSize) is not { } square) continue;
            var key = (root, square.X, square.Z);
            if (!cells.TryGetValue(key, out var cell))
            {
                cell = NewGroup(spareCells);
                cell.isCell = true;
                cell.chunkShift = 0;
                cell.cellKey = key;
                if (AllocationSites.Enabled && cells.Count == cells.EnsureCapacity(0)) AllocationSites.NewHigh("culling: cells");
                cells[key] = cell;
            }
            // A new member's renderers are not known to be off: the cell is looked at again.
            if (cell.sleepIndex >= 0) Wake(cell);
            cell.Append(e, root);
        }
    }
    public void AddSkinnedMeshRenderer(SkinnedMeshRenderer skinnedMeshRenderer) => skinnedSlots.Add(skinnedMeshRenderer);
    public void RemoveSkinnedMeshRenderer(SkinnedMeshRenderer skinnedMeshRenderer) => skinnedSlots.Remove(skinnedMeshRenderer);
    public void AddParticleSystem(ParticleSystem particleSystem)
    {
        if (AllocationSites.Enabled && particleSystems.Count == particleSystems.Capacity) AllocationSites.NewHigh("culling: effects");
        particleSystems.Add(particleSystem);
    }
    public void RemoveParticleSystem(ParticleSystem particleSystem)
    {
        // Effects keep their order (it is the order they go back to the pool in), so removal
        // stays a search; a second occurrence can only lie after the first.
        int first = particleSystems.IndexOf(particleSystem);
        if (first >= 0) particleSystems.RemoveAt(first);
        if (first < 0 || particleSystems.IndexOf(particleSystem, first) < 0) stoppedOutOfView.Remove(particleSystem);
    }

    /// <summary>True when the centre of the world box lies in front of the camera and within the margin around the view. The box's extent is not considered.</summary>
    public bool IsVisibleInCamera(Bounds bounds)
    {
        if (camera == null || camera.IsDestroyed) return true;
        return InView(camera.WorldToViewportPoint(bounds.Center));
    }

    private static bool InView(Vector3 v) =>
        v.Z > 0f && v.X >= -Margin && v.X <= 1f + Margin && v.Y >= -Margin && v.Y <= 1f + Margin;

    // The controllers of the scene find the manager here rather than by searching every entity.
    protected override void Awake()
    {
        Host.Singletons.Claim(this, duplicate: SingletonDuplicate.Keep);
        // Room for as many registrations as the last scene's manager held at most, made as the scene
        // loads: a match registers thousands one by one, and its lists would otherwise grow in play.
        if (Host.TryGetService<RegistrationRoom>() is { } room)
        {
            meshSlots.EnsureRoom(room.Meshes);
            looseSlots.EnsureRoom(room.Loose);
            looseUnits.EnsureCapacity(room.Units);
        }
    }

    protected override void OnDestroy()
    {
        // What this scene's lists grew to (their room never shrinks), for the next scene's manager.
        var room = Host.GetService(static () => new RegistrationRoom());
        room.Meshes = meshRenderers.Capacity;
        room.Loose = looseMeshes.Capacity;
        room.Units = looseUnits.Capacity;
        // Renderers that outlive the scene keep no note of its loose list (and so nothing of it alive).
        looseSlots.GiveUp();
    }

    private sealed class RegistrationRoom
    {
        public int Meshes, Loose, Units;
    }

    /// <summary>The manager of the loaded scene (the first one woken), or null.</summary>
    internal static VisibilityManager? Of(GameHost host) => host.Singletons.Get<VisibilityManager>();

    /// <summary>Switches the culling of the host's scenes on or off (a measuring aid); a manager reads it on its first frame.</summary>
    public static void SetCulling(GameHost host, bool on) => host.SetService(on ? null : new CullingOff());

    private sealed class CullingOff;

    protected override void Start()
    {
        if (Host.TryGetService<CullingOff>() != null)
        {
            Log.Info("Culling is off: every renderer is drawn.");
            return;
        }
        camera = GetComponent<Camera>();
        if (camera == null) Log.Warning($"VisibilityManager on '{Name}' has no camera on its entity; nothing is culled.");
        StartTask(Every(PassEvery, MeshEnable));
        StartTask(Every(PassEvery, SkinnedMeshEnable));
        StartTask(ParticleCycle());
    }

    /// <summary>What the last pass over the mesh renderers did, for measuring.</summary>
    public struct PassFigures
    {
        /// <summary>Groups in the pass, and those decided renderer by renderer with their facts taken afresh.</summary>
        public int Groups, GroupsRefreshed;
        /// <summary>Of those, cells of still things (see <see cref="CellSize"/>).</summary>
        public int Cells, CellsRefreshed;
        /// <summary>Cells where one thing had changed and only that one was taken in again.</summary>
        public int CellsTakenInAgain;
        /// <summary>Stretches left as they were, switched whole, and decided renderer by renderer.</summary>
        public int StretchesLeft, StretchesSwitched, StretchesEach;
        /// <summary>Renderers outside any group.</summary>
        public int Loose;
        /// <summary>Stopwatch ticks spent on the groups and on the rest.</summary>
        public long GroupTicks, LooseTicks;
    }

    /// <summary>What the last pass over the mesh renderers did.</summary>
    public PassFigures LastPass => figures;

    private PassFigures figures;

    /// <summary>One pass over the mesh renderers: the snakes' groups, then the rest one by one.</summary>
    public void MeshEnable()
    {
        if (camera == null || camera.IsDestroyed) return;
        var view = new Projection(camera);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        TakeStillIntoCells();
        figures = new PassFigures { Groups = groups.Count + sleeperCount, Cells = cells.Count };
        // The sleeping cells first, from their own facts: one still wholly out of view under an unmoved
        // root is left as it is, exactly as its own pass would leave it; any other goes back to the groups.
        for (int s = sleeperCount - 1; s >= 0; s--)
        {
            ref var sleeper = ref sleepers[s];
            if ((sleeper.Root == null || sleeper.Root.PlacementVersion == sleeper.RootVersion) &&
                view.DecideBox(sleeper.Min, sleeper.Max, sleeper.Reach, sleeper.RootMagnitude) == Side.Out)
                figures.StretchesLeft++;
            else Wake(sleeper.Cell);
        }
        // From the end: a cell emptied here leaves the list, the last group (already decided) taking its place.
        for (int g = groups.Count - 1; g >= 0; g--)
        {
            // The groups lie all over the heap and most cost one test once their fields have arrived:
            // the loads of those a few places on are started ahead.
            if (g >= PrefetchAhead) CacheHint.Prefetch(groups[g - PrefetchAhead], CacheHint.ObjectHead);
            var group = groups[g];
            if (group.isCell && group.count == 0) DropCell(group);
            else if (Decide(group, in view, ref figures) && group.isCell) FallAsleep(group);
        }
        long middle = System.Diagnostics.Stopwatch.GetTimestamp();
        // Counted here: the groups' pass may have let strays go back to the loose list.
        figures.Loose = looseMeshes.Count;
        Pass(looseSlots);
        figures.GroupTicks = middle - start;
        figures.LooseTicks = System.Diagnostics.Stopwatch.GetTimestamp() - middle;
    }

    /// <summary>One pass over the skinned mesh renderers.</summary>
    public void SkinnedMeshEnable() => Pass(skinnedSlots);

    /// <summary>The evaluation, the pooling and the second stop of the effects, at once, with lists of its own.</summary>
    public void ParticleSystemEnable()
    {
        var stop = new List<ParticleSystem>();
        var destroy = new List<ParticleSystem>();
        Evaluate(stop, destroy);
        PoolAll(destroy);
        StopAll(stop);
    }

    // Ticks from one pass over the renderers to the next.
    private const int PassEvery = 3;

    // How far ahead a pass asks for renderers' memory.
    private const int PrefetchAhead = 8;

    private void Pass<T>(Slots<T> slots) where T : MeshRenderer
    {
        if (camera == null || camera.IsDestroyed) return;
        var view = new Projection(camera);
        var renderers = slots.Items;
        var anchors = slots.Seen(renderers.Count);
        var frames = new Frames();
        int count = renderers.Count;
        for (int i = 0; i < count; i++)
        {
            // The renderers lie all over the heap, and each is decided in a few steps once its memory
            // and its entity's have arrived: their loads are started ahead, the renderer's first, its
            // entity's when the renderer has arrived.
            if (i + PrefetchAhead < count) CacheHint.Prefetch(renderers[i + PrefetchAhead], CacheHint.ObjectHead);
            if (i + PrefetchAhead / 2 < count) CacheHint.Prefetch(renderers[i + PrefetchAhead / 2].Entity, CacheHint.ObjectHead);
            var r = renderers[i];
            // A parked or hidden object is not drawn whatever its flag says; the first pass after it comes back decides.
            if (r.IsDestroyed || !r.Entity.ActiveInHierarchy) continue;
            ref var anchor = ref anchors[i];
            var e = r.Entity;
            long version = e.PlacementVersion;
            var offset = r.LocalOffset;
            if (anchor.Renderer != r || anchor.Version != version || anchor.Offset != offset)
                anchor = Anchor.Of(r, version, offset, ref frames);
            bool inView = view.Decide(in anchor) switch
            {
                Side.In => true,
                Side.Out => false,
                // Every unit shape is centred on its origin, so the centre of its world box is where
                // the placement carries the origin: the same point as the bounds' centre, without the box.
                _ => InView(view.ToViewport(r.WorldMatrix.Translation)),
            };
            if (r.Enabled != inView) r.Enabled = inView;
        }
    }

    // ---- The snakes' groups -----------------------------------------------------------------

    /// <summary>
    /// One group's share of a pass. With its facts good, each stretch of the chain is placed by its
    /// box: wholly out with every renderer off, or wholly in with every one on, it costs nothing;
    /// wholly out or in otherwise, its renderers are switched without projecting them; across an
    /// edge, each is decided by the plain rule. Otherwise every renderer is decided by the plain
    /// rule and the facts are taken afresh.
    /// </summary>
    /// <returns>True when a cell was left as it was, wholly out of view with every renderer off.</returns>
    private static bool Decide(RenderGroup group, in Projection view, ref PassFigures counts)
    {
        if (group.count == 0) return false;
        // A cell where one thing changed (an item eaten, one put down): that one is taken in again.
        if (group.isCell && !group.IsClean && group.facts && group.cleanAt >= group.LastChangedFrom && view.Orthographic
            && (group.root == null || group.root.PlacementVersion == group.rootVersion) && group.TakeInAgain(group.LastChanged))
            counts.CellsTakenInAgain++;
        if (!group.IsClean || !view.Orthographic || (group.root != null && group.root.PlacementVersion != group.rootVersion))
        {
            // What moved out of a cell goes back to being decided on its own (after the groups, in this pass).
            if (group.isCell) group.LetStraysGo();
            Refresh(group, in view);
            counts.GroupsRefreshed++;
            if (group.isCell) counts.CellsRefreshed++;
            return false;
        }
        float reach = group.Reach;
        if (group.isCell)
        {
            // The whole cell first: out of view with everything off, or in with everything on, it is left as it is.
            var whole = view.DecideBox(group.unionMin, group.unionMax, reach, group.rootMagnitude);
            if (whole != Side.Near && (whole == Side.In ? group.summaryOn : group.summaryOff))
            {
                counts.StretchesLeft++;
                group.cleanAt = group.Changes;
                return whole == Side.Out;
            }
        }
        var chunks = group.chunks;
        int n = group.ChunkCount;
        for (int k = 0; k < n; k++)
        {
            ref var chunk = ref chunks[k];
            // A stretch whose places are all holes has nothing to decide.
            if (!(chunk.Min.X <= chunk.Max.X)) continue;
            var side = view.DecideBox(chunk.Min, chunk.Max, reach, group.rootMagnitude);
            if (side == Side.Near)
            {
                DecideEach(group, k, in view, ref chunk);
                counts.StretchesEach++;
            }
            else if (side == Side.In ? chunk.AllOn : chunk.AllOff) counts.StretchesLeft++;
            else
            {
                SwitchAll(group, k, side == Side.In, ref chunk);
                counts.StretchesSwitched++;
            }
        }
        if (group.isCell) Summarise(group);
        // Its own switches are all the change since.
        group.cleanAt = group.Changes;
        return false;
    }

    // Whether every stretch of a cell is all off (all on): stretches with no member count as both.
    private static void Summarise(RenderGroup group)
    {
        bool off = true, on = true;
        var chunks = group.chunks;
        int n = group.ChunkCount;
        for (int k = 0; k < n; k++)
        {
            off &= chunks[k].AllOff || !(chunks[k].Min.X <= chunks[k].Max.X);
            on &= chunks[k].AllOn || !(chunks[k].Min.X <= chunks[k].Max.X);
        }
        group.summaryOff = off;
        group.summaryOn = on;
    }

    /// <summary>Every renderer of the group decided by the plain rule, and the facts taken afresh.</summary>
    private static void Refresh(RenderGroup group, in Projection view)
    {
        var root = group.root;
        bool good = RenderGroup.IsPlainRoot(root);
        group.scaleMax = group.turnMax = group.lengthMax = 0f;
        group.unionMin = RenderGroup.Empty.Min;
        group.unionMax = RenderGroup.Empty.Max;
        int n = group.ChunkCount;
        var chunks = group.chunks;
        for (int k = 0; k < n; k++) chunks[k] = RenderGroup.Empty;
        for (int i = 0; i < group.count; i++)
        {
            var segment = group.entities[i];
            if (segment == null) continue;
            if (segment.Parent != root) good = false;
            if (!group.TakeMeasure(segment, group.members[i], ref chunks[i >> group.chunkShift])) good = false;
        }
        for (int k = 0; k < n; k++) DecideEach(group, k, in view, ref chunks[k]);
        Summarise(group);
        group.facts = good;
        group.TakeRoot(root?.Position ?? Vector3.Zero);
    }

    /// <summary>Every active renderer of stretch <paramref name="k"/> that is not destroyed switched to <paramref name="on"/>.</summary>
    private static void SwitchAll(RenderGroup group, int k, bool on, ref RenderGroup.Chunk chunk)
    {
        int end = Math.Min(group.count, (k + 1) << group.chunkShift);
        for (int i = k << group.chunkShift; i < end; i++)
        {
            if (group.members[i] is not { } member) continue;
            var meshes = member.Meshes;
            for (int j = 0; j < meshes.Length; j++)
            {
                var r = meshes[j];
                if (r.IsDestroyed || !r.Entity.ActiveInHierarchy) continue;
                if (r.Enabled != on) r.Enabled = on;
            }
        }
        chunk.AllOn = on;
        chunk.AllOff = !on;
    }

    /// <summary>Every active renderer of stretch <paramref name="k"/> that is not destroyed decided by the plain rule.</summary>
    private static void DecideEach(RenderGroup group, int k, in Projection view, ref RenderGroup.Chunk chunk)
    {
        bool anyOn = false, anyOff = false;
        int end = Math.Min(group.count, (k + 1) << group.chunkShift);
        for (int i = k << group.chunkShift; i < end; i++)
        {
            if (group.members[i] is not { } member) continue;
            var meshes = member.Meshes;
            for (int j = 0; j < meshes.Length; j++)
            {
                var r = meshes[j];
                if (r.IsDestroyed || !r.Entity.ActiveInHierarchy) continue;
                bool inView = InView(view.ToViewport(r.WorldMatrix.Translation));
                if (r.Enabled != inView) r.Enabled = inView;
                if (inView) anyOn = true;
                else anyOff = true;
            }
        }
        chunk.AllOn = !anyOff;
        chunk.AllOff = !anyOn;
    }

    private enum Side { In, Out, Near }

    /// <summary>A world placement: position, rotation, scale.</summary>
    private struct Frame
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
    }

    /// <summary>
    /// World placements worked out during one pass, by the entity's own placement and its parent's,
    /// without asking the entity (which would bring its cached placement up to date): the last
    /// entity worked out (a segment, whose child shapes come next in the list) and the last parent
    /// asked (the snake all the segments hang under). Each is used again only while its entity's
    /// placement version is the one it was worked out at.
    /// </summary>
    private struct Frames
    {
        private Entity? last, lastParent;
        private long lastVersion, lastParentVersion;
        private Frame lastFrame, lastParentFrame;

        public Frame Of(Entity e, long version, out float magnitude)
        {
            var parent = e.Parent;
            Frame f;
            if (parent == null)
            {
                f = new Frame { Position = e.LocalPosition, Rotation = e.LocalRotation, Scale = e.LocalScale };
                magnitude = 0f;
            }
            else
            {
                var p = Parent(parent);
                // The same steps as the entity's own world placement.
                f = new Frame
                {
                    Position = p.Position + Vector3.Transform(e.LocalPosition * p.Scale, p.Rotation),
                    Rotation = p.Rotation * e.LocalRotation,
                    Scale = p.Scale * e.LocalScale,
                };
                magnitude = L1(p.Position);
            }
            last = e;
            lastVersion = version;
            lastFrame = f;
            return f;
        }

        private Frame Parent(Entity parent)
        {
            long version = parent.PlacementVersion;
            if (parent == last && version == lastVersion) return lastFrame;
            if (parent == lastParent && version == lastParentVersion) return lastParentFrame;
            lastParent = parent;
            lastParentVersion = version;
            lastParentFrame = new Frame { Position = parent.Position, Rotation = parent.Rotation, Scale = parent.LossyScale };
            return lastParentFrame;
        }
    }

    private static float L1(Vector3 v) => MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z);

    /// <summary>
    /// What a pass learnt of one listed renderer: where its entity stood (at which placement
    /// version, with which offset of the shape) and how far from that point the centre of the
    /// shape can lie. While neither changes, the next pass tests the same point against the moved
    /// camera without reading the entity's placement again.
    /// </summary>
    private struct Anchor
    {
        public MeshRenderer? Renderer;
        public long Version;
        public Vector3 Offset;
        public Vector3 Point;
        /// <summary>The reach of the centre from <see cref="Point"/> plus a margin for rounding: whatever lies farther than this from an edge of the view is decided without the exact projection.</summary>
        public float Slack;

        public static Anchor Of(MeshRenderer r, long version, Vector3 offset, ref Frames frames)
        {
            var world = frames.Of(r.Entity, version, out float magnitude);
            float reach = 0f;
            if (offset != Vector3.Zero)
            {
                // The centre is the offset carried by the entity's rotation and scale: no farther from
                // the entity's origin than the scaled offset times the largest stretch of the rotation's
                // matrix, which for a quaternion of squared length n is at most 1 + 2n.
                reach = (offset * world.Scale).Length() * (1f + 2f * world.Rotation.LengthSquared());
            }
            // Rounding: the exact test works in single precision on coordinates of this size; a margin
            // of a ten-thousandth of them is a hundred times more than its error can be.
            float slack = reach + RelativeMargin * (L1(world.Position) + magnitude + reach) + AbsoluteMargin;
            return new Anchor { Renderer = r, Version = version, Offset = offset, Point = world.Position, Slack = slack };
        }
    }

    private const float RelativeMargin = 1e-4f;
    private const float AbsoluteMargin = 1e-3f;

    /// <summary>
    /// The camera's viewport projection with its placement and view size read once for a whole
    /// pass: the same arithmetic, in the same order, as <see cref="Camera.WorldToViewportPoint"/>,
    /// so every renderer gets the very same answer. A perspective view asks the camera.
    /// </summary>
    /// <remarks>
    /// Before that, <see cref="Decide"/> places a renderer's anchor against the view's box in the
    /// camera's axes (the margin included): one whose centre lies, with its slack, wholly inside or
    /// wholly outside needs no exact projection; only those near an edge are projected.
    /// </remarks>
    private readonly struct Projection
    {
        private readonly Camera camera;
        private readonly bool orthographic;
        private readonly Vector3 position;
        private readonly Quaternion toCamera;
        private readonly float width, height;
        private readonly Vector3 right, up, forward;
        private readonly float left, rightEdge, bottom, top, cameraSlack;

        public Projection(Camera camera)
        {
            this.camera = camera;
            orthographic = camera.Orthographic;
            position = camera.Entity.Position;
            var rotation = Quaternion.Normalize(camera.Entity.Rotation);
            toCamera = Quaternion.Conjugate(rotation);
            float halfHeight = camera.OrthographicSize;
            width = 2f * (halfHeight * camera.Aspect);
            height = 2f * halfHeight;

            right = Vector3.Transform(Vector3.UnitX, rotation);
            up = Vector3.Transform(Vector3.UnitY, rotation);
            forward = Vector3.Transform(Vector3.UnitZ, rotation);
            left = (-Margin - 0.5f) * width;
            rightEdge = (0.5f + Margin) * width;
            bottom = (-Margin - 0.5f) * height;
            top = (0.5f + Margin) * height;
            cameraSlack = RelativeMargin * (MathF.Abs(position.X) + MathF.Abs(position.Y) + MathF.Abs(position.Z) + width + height);
        }

        public Side Decide(in Anchor anchor)
        {
            if (!orthographic) return Side.Near;
            var d = anchor.Point - position;
            float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up), z = Vector3.Dot(d, forward);
            float slack = anchor.Slack + cameraSlack;
            if (z - slack > 0f && x - slack >= left && x + slack <= rightEdge && y - slack >= bottom && y + slack <= top) return Side.In;
            if (z + slack <= 0f || x + slack < left || x - slack > rightEdge || y + slack < bottom || y - slack > top) return Side.Out;
            return Side.Near;
        }

        public bool Orthographic => orthographic;

        /// <summary>
        /// Where every point within <paramref name="reach"/> of the box lies: wholly in the view with
        /// its margin, wholly out, or near an edge. The rounding margin covers coordinates of the
        /// box's size and of <paramref name="baseMagnitude"/> (what the points were worked out from).
        /// </summary>
        public Side DecideBox(Vector3 min, Vector3 max, float reach, float baseMagnitude)
        {
            if (!orthographic) return Side.Near;
            var centre = (min + max) * 0.5f;
            var half = (max - min) * 0.5f;
            var d = centre - position;
            float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up), z = Vector3.Dot(d, forward);
            float ex = Vector3.Dot(Vector3.Abs(right), half), ey = Vector3.Dot(Vector3.Abs(up), half), ez = Vector3.Dot(Vector3.Abs(forward), half);
            var far = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
            float slack = reach + RelativeMargin * (far.X + far.Y + far.Z + baseMagnitude + reach) + AbsoluteMargin + cameraSlack;
            if (z - ez - slack > 0f && x - ex - slack >= left && x + ex + slack <= rightEdge && y - ey - slack >= bottom && y + ey + slack <= top) return Side.In;
            if (z + ez + slack <= 0f || x + ex + slack < left || x - ex - slack > rightEdge || y + ey + slack < bottom || y - ey - slack > top) return Side.Out;
            return Side.Near;
        }

        public Vector3 ToViewport(Vector3 world)
        {
            if (!orthographic) return camera.WorldToViewportPoint(world);
            Vector3 c = Vector3.Transform(world - position, toCamera);
            return new Vector3(0.5f + c.X / width, 0.5f + c.Y / height, c.Z);
        }
    }

    private static IEnumerator Every(int frames, Action pass)
    {
        while (true)
        {
            pass();
            for (int i = 0; i < frames; i++) yield return null;
        }
    }

    private IEnumerator ParticleCycle()
    {
        while (true)
        {
            Evaluate(particlesToStop, particlesToDestroy);
            yield return null;
            PoolAll(particlesToDestroy);
            yield return null;
            StopAll(particlesToStop);
            yield return null;
            yield return null;
        }
    }

    // A destroyed effect has nothing left to test or stop: every pass skips it, the one-off pass
    // included; so does a parked or hidden one, which draws nothing wherever it is. Only an effect
    // this manager stopped is played again: a one-shot burst that ended by itself in view stays
    // ended, and a lasting effect its owner switched off stays off.
    private void Evaluate(List<ParticleSystem> stop, List<ParticleSystem> destroy)
    {
        stop.Clear();
        destroy.Clear();
        if (camera == null) return;
        for (int i = 0; i < particleSystems.Count; i++)
        {
            var effect = particleSystems[i];
            if (effect.IsDestroyed || !effect.Entity.ActiveInHierarchy) continue;
            bool seen = IsVisibleInCamera(effect.Bounds);
            bool fx = effect.CompareTag("FX");
            if (!seen && !fx)
            {
                if (AllocationSites.Enabled && destroy.Count == destroy.Capacity) AllocationSites.NewHigh("culling: effects to pool");
                destroy.Add(effect);
            }
            else if (!seen && effect.IsPlaying)
            {
                effect.Stop();
                if (AllocationSites.Enabled && (stop.Count == stop.Capacity || (!stoppedOutOfView.Contains(effect) && stoppedOutOfView.Count == stoppedOutOfView.EnsureCapacity(0))))
                    AllocationSites.NewHigh("culling: effects stopped out of view");
                stop.Add(effect);
                stoppedOutOfView.Add(effect);
            }
            else if (seen && fx && !effect.IsPlaying && stoppedOutOfView.Remove(effect)) effect.Play();
        }
    }

    private void PoolAll(List<ParticleSystem> effects)
    {
        foreach (var effect in effects)
        {
            particleSystems.Remove(effect);
            if (effect.IsDestroyed) continue;
            PoolMgr.Instance.Push(effect.Entity);
        }
    }

    private static void StopAll(List<ParticleSystem> effects)
    {
        foreach (var effect in effects)
            if (!effect.IsDestroyed) effect.Stop();
    }

    /// <summary>
    /// Where each entry of a renderer list stands, so that one occurrence is removed in constant
    /// time: the last entry takes its place. A renderer listed more than once has its places
    /// chained, newest first; chains are short (two controllers on one path), so renumbering
    /// the moved entry walks at most its own few places. Beside each place lies what the passes
    /// learnt of its renderer, and it moves with it.
    /// </summary>
    /// <remarks>
    /// With <paramref name="noted"/>, a renderer's newest place is noted on the renderer itself, which
    /// costs no look-up in a table as large as the list: effects and food come and go by the hundred
    /// a frame. Otherwise, and for a renderer whose note another list holds (one listed by two
    /// managers at once), the newest place is kept in a table.
    /// </remarks>
    private sealed class Slots<T>(List<T> items, bool anchored, bool noted) where T : MeshRenderer
    {
        // The lists that note places on renderers, each by its own number (the note's upper half; the
        // lower half is the place).
        private static int listsNoting;
        private readonly long name = noted ? (long)Interlocked.Increment(ref listsNoting) << 32 : 0;
        private readonly Dictionary<T, int> elsewhere = new(ReferenceEqualityComparer.Instance);
        private readonly List<int> older = new(); // per place: the next older place of the same renderer, or -1
        private Anchor[] anchors = new Anchor[anchored ? 16 : 0];

        public List<T> Items => items;

        /// <summary>Room for <paramref name="count"/> places without growing.</summary>
        public void EnsureRoom(int count)
        {
            items.EnsureCapacity(count);
            older.EnsureCapacity(count);
            if (!noted) elsewhere.EnsureCapacity(count);
            if (anchored && anchors.Length < count) Array.Resize(ref anchors, count);
        }

        /// <summary>The anchors by place, room for <paramref name="count"/> of them.</summary>
        /// <remarks>The list is public: an entry put there directly has no anchor yet (one that names another renderer counts as none) and gets one at its first pass.</remarks>
        public Anchor[] Seen(int count)
        {
            if (anchored && anchors.Length < count) Array.Resize(ref anchors, Math.Max(count, 2 * anchors.Length));
            return anchors;
        }

        // Whether the renderer's note is this list's.
        private bool NotedHere(T item) => noted && (item.ListNote & ~0xFFFF_FFFFL) == name;

        // The renderer's newest place here, or -1 when it has none.
        private int Newest(T item)
        {
            if (NotedHere(item)) return (int)item.ListNote;
            if (elsewhere.Count == 0) return -1;
            return elsewhere.TryGetValue(item, out int place) ? place : -1;
        }

        // Moves a listed renderer's newest place.
        private void SetNewest(T item, int place)
        {
            if (NotedHere(item)) item.ListNote = name | (uint)place;
            else elsewhere[item] = place;
        }

        public void Add(T item)
        {
            int place = items.Count;
            int newest = Newest(item);
            bool noteFree = noted && item.ListNote == 0;
            if (AllocationSites.Enabled && (items.Count == items.Capacity || (newest < 0 && !noteFree && elsewhere.Count == elsewhere.EnsureCapacity(0)) || (anchored && anchors.Length <= place)))
                AllocationSites.NewHigh("culling: renderers");
            items.Add(item);
            older.Add(newest);
            if (newest >= 0) SetNewest(item, place);
            else if (noteFree) item.ListNote = name | (uint)place;
            else elsewhere.Add(item, place);
            if (anchored) Seen(items.Count)[place] = default;
        }

        /// <summary>Takes one occurrence off; false when there is none.</summary>
        public bool Remove(T item)
        {
            int place = Newest(item);
            if (place < 0) return false;
            int next = older[place];
            if (next >= 0) SetNewest(item, next);
            else if (NotedHere(item)) item.ListNote = 0;
            else elsewhere.Remove(item);

            int last = items.Count - 1;
            if (place != last)
            {
                T moved = items[last];
                items[place] = moved;
                older[place] = older[last];
                if (last < anchors.Length) anchors[place] = anchors[last];
                int head = Newest(moved);
                if (head == last) SetNewest(moved, place);
                else
                {
                    int k = head;
                    while (older[k] != last) k = older[k];
                    older[k] = place;
                }
            }
            if (last < anchors.Length) anchors[last] = default;
            items.RemoveAt(last);
            older.RemoveAt(last);
            return true;
        }

        /// <summary>The list is given up (its manager goes): every renderer's note of it is cleared, so a renderer that outlives it is free to be noted again.</summary>
        public void GiveUp()
        {
            if (!noted) return;
            foreach (var item in items)
                if (NotedHere(item)) item.ListNote = 0;
        }
    }
}
