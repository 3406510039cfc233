using System.Numerics;
using System.Runtime.Intrinsics;

namespace SnakeArena.Engine;

/// <summary>
/// A uniform hash grid of square cells over the ground plane (x and z): each collider is
/// listed in every cell its world bounds touch, so finding what is near a shape costs
/// the few cells under it, however many colliders lie elsewhere.
/// </summary>
/// <remarks>
/// <para>Height is left out because the arena is flat: splitting by y would only make every
/// shape that straddles y = 0 sit in two cells. Shapes spanning very many cells (long
/// walls, a floor) go to a short list that every search looks at instead.</para>
/// <para>Cells are kept in square chunks of <see cref="ChunkSide"/> × <see cref="ChunkSide"/>, found
/// through a small table of chunks: a look-up is an array index in a chunk that is nearly always
/// the one looked at last, and the table stays small enough to stay in the cache.</para>
/// <para>A collider knows its cells (with their coordinates) and its place in each, so taking a
/// collider out of a cell touches that cell alone: it leaves a gap there that the next collider
/// listed fills, and no other entry moves. A collider that moves into new cells leaves the cells it
/// keeps untouched: a new cell takes the link of a cell left.</para>
/// <para>What a search and the physics step read of a collider (its measured bounds, its cells, the
/// last search that saw it) sits in one small record in <see cref="Listings"/>, not in the collider:
/// a search reads the records of a cell's colliders, and the step brings a moved sphere up to date
/// from its entity and its record alone (see <see cref="Listing"/>).</para>
/// <para>A listing is kept while the collider's cells still cover its bounds and span at most one
/// more cell than they need along each axis: a shape that crosses into a neighbouring cell and
/// back, or whose far side has just left a cell, is not listed again. Searches test the bounds
/// themselves, so results do not depend on which cells hold a collider.</para>
/// </remarks>
internal sealed class SpatialGrid
{
    internal const int LargeCellLimit = 128;
    internal const int ChunkShift = 4;
    internal const int ChunkSide = 1 << ChunkShift;
    private const int ChunkMask = ChunkSide - 1;

    // Keeps cell indexes far from the int range so that index arithmetic cannot overflow.
    private const float CoordinateLimit = 1 << 28;

    private readonly Dictionary<long, Chunk> chunks = new(CellKeyComparer.Instance);
    private readonly Stack<Chunk> spareChunks = new();
    private readonly Stack<Cell> spare = new();
    private readonly EntryArrays entryArrays = new();
    private readonly List<Collider> large = new();
    private float inverseCellSize;
    private int occupiedCells;

    // One record a collider, by the collider's slot; free slots are reused first.
    private Listing[] listings = new Listing[256];
    private int[] freeSlots = new int[64];
    private int freeCount, slotCount;

    // The chunk looked up last: neighbouring look-ups nearly always land in it.
    private long lastChunkKey;
    private Chunk? lastChunk;

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    /// <summary>The colliders' records, by <see cref="Collider.slot"/>; the array is replaced when it grows.</summary>
    public Listing[] Listings => listings;

    /// <summary>A record for a collider joining the physics world; it is listed nowhere until placed.</summary>
    public int Claim()
    {
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (slotCount == listings.Length)
            {
                if (AllocationSites.Enabled) AllocationSites.NewHigh("contact grid: colliders' records");
                LongLivedArray.Grow(ref listings, slotCount * 2);
            }
            slot = slotCount++;
        }
        listings[slot] = new Listing { Version = Listing.NotListed };
        return slot;
    }

    /// <summary>Gives back the record of a collider that has left the world (and the grid).</summary>
    public void Release(int slot)
    {
        listings[slot] = default;
        if (freeCount == freeSlots.Length)
        {
            if (AllocationSites.Enabled) AllocationSites.NewHigh("contact grid: free records");
            Array.Resize(ref freeSlots, freeCount * 2);
        }
        freeSlots[freeCount++] = slot;
    }

    public float CellSize { get; private set; }

    public int OccupiedCellCount => occupiedCells;

    /// <summary>Colliders looked at by searches since the counter was last cleared.</summary>
    public int Visited { get; set; }

    /// <summary>Forgets every placement; the caller places the colliders again.</summary>
    public void SetCellSize(float cellSize)
    {
        foreach (var chunk in chunks.Values)
        {
            var cellsOfChunk = chunk.Cells;
            for (int i = 0; i < cellsOfChunk.Length; i++)
            {
                if (cellsOfChunk[i] is not { } cell) continue;
                for (int k = 0; k < cell.Count; k++)
                {
                    if (cell.Entries[k].Slot == Entry.Gap) continue;
                    var c = cell.Entries[k].Collider;
                    c.inGrid = false;
                    if (c.links != null) Array.Clear(c.links, 0, c.linkCount);
                    c.linkCount = 0;
                }
                cell.Clear();
                entryArrays.Shrink(cell);
                spare.Push(cell);
                cellsOfChunk[i] = null;
            }
            chunk.Occupied = 0;
            spareChunks.Push(chunk);
        }
        chunks.Clear();
        lastChunk = null;
        occupiedCells = 0;
        foreach (var c in large) { c.inGrid = false; c.inLarge = false; }
        large.Clear();
        CellSize = cellSize;
        inverseCellSize = 1f / cellSize;
    }

    /// <summary>Lists the collider under its current world bounds; true when its cells changed.</summary>
    public bool Place(Collider c)
    {
        var b = c.worldBounds;
        ref var listing = ref listings[c.slot];
        listing.Bounds = b;
        if (!b.IsFinite)
        {
            Remove(c);
            return false;
        }
        Range(b, out int x0, out int z0, out int x1, out int z1);
        if (c.inGrid && (c.inLarge ? x0 == listing.X0 && z0 == listing.Z0 && x1 == listing.X1 && z1 == listing.Z1 : Keeps(listing, x0, z0, x1, z1)))
            return false;

        long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (span > LargeCellLimit)
        {
            Remove(c);
            SetRange(c, x0, z0, x1, z1);
            c.inGrid = true;
            c.inLarge = true;
            LongLivedArray.Add(large, c);
            return true;
        }
        if (!c.inGrid || c.inLarge)
        {
            Remove(c);
            SetRange(c, x0, z0, x1, z1);
            c.inGrid = true;
            EnsureCapacity(c, (int)span);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++) Join(c, c.linkCount++, x, z);
            return true;
        }
        Move(c, x0, z0, x1, z1, (int)span);
        return true;
    }

    /// <summary>
    /// Whether a sphere listed in cells (not in the list of large shapes) stays where it is at a new centre and
    /// world radius: its box (as <see cref="SphereCollider.BoundsAround"/> measures it) is finite, its cells
    /// cover the box, and span at most one more cell along each axis. Only the box's ground-plane ends are
    /// worked out, each with the sums the box's Min and Max use.
    /// </summary>
    public bool StillHoldsSphere(in Listing listing, Vector3 centre, float radius)
    {
        // The box's half size, as Bounds measures it from the size: half the size of twice the radius.
        float half = MathF.Abs(radius * 2f) * 0.5f;
        var c = centre.AsVector128();
        // Finite when the centre and the half size are: v - v is 0 for those alone.
        if (!Vector128.EqualsAll((c - c).WithElement(3, half - half), Vector128<float>.Zero)) return false;
        // The box's least and greatest x and z, each as the box's Min and Max work them out.
        var ends = Vector128.Shuffle(c, Vector128.Create(0, 2, 0, 2)) + Vector128.Create(-half, -half, half, half);
        var cells = Cells(ends);
        var kept = Vector128.LoadUnsafe(ref System.Runtime.CompilerServices.Unsafe.AsRef(in listing.X0));
        // Inside the kept cells: x0 and z0 no lower, x1 and z1 no higher.
        var inside = Vector128.GreaterThanOrEqual((cells - kept) * Vector128.Create(1, 1, -1, -1), Vector128<int>.Zero);
        // At most one more cell than needed along each axis.
        var need = Vector128.Shuffle(cells, Vector128.Create(2, 3, 2, 3)) - cells + Vector128<int>.One;
        var have = Vector128.Shuffle(kept, Vector128.Create(2, 3, 2, 3)) - kept;
        var small = Vector128.LessThanOrEqual(have, need);
        return (inside & Vector128.Shuffle(small, Vector128.Create(0, 1, 0, 1))) == Vector128<int>.AllBitsSet;
    }

    private static bool Keeps(in Listing l, int x0, int z0, int x1, int z1) =>
        x0 >= l.X0 && z0 >= l.Z0 && x1 <= l.X1 && z1 <= l.Z1 &&
        l.X1 - l.X0 <= x1 - x0 + 1 && l.Z1 - l.Z0 <= z1 - z0 + 1;

    /// <summary>From the listed cells to the new range: cells left are let go, cells kept are not touched, new ones take the links of those left.</summary>
    private void Move(Collider c, int x0, int z0, int x1, int z1, int n)
    {
        ref var listing = ref listings[c.slot];
        int ox0 = listing.X0, oz0 = listing.Z0, ox1 = listing.X1, oz1 = listing.Z1;
        var links = c.links!;
        int count = c.linkCount;
        // Links of cells outside the new range are let go and marked free (no cell).
        int free = 0;
        for (int k = 0; k < count; k++)
        {
            ref var link = ref links[k];
            if (link.X >= x0 && link.X <= x1 && link.Z >= z0 && link.Z <= z1) continue;
            Take(link.Cell!, link.Slot, link.X, link.Z);
            link.Cell = null;
            free++;
        }
        if (n > count)
        {
            EnsureCapacity(c, n);
            links = c.links!;
        }
        SetRange(c, x0, z0, x1, z1);
        // Cells of the new range that the old one did not hold take the free links first, then new ones.
        int search = 0;
        for (int x = x0; x <= x1; x++)
        {
            bool oldColumn = x >= ox0 && x <= ox1;
            for (int z = z0; z <= z1; z++)
            {
                if (oldColumn && z >= oz0 && z <= oz1) continue;
                int k;
                if (free > 0)
                {
                    while (links[search].Cell != null) search++;
                    k = search++;
                    free--;
                }
                else k = count++;
                Join(c, k, x, z);
            }
        }
        // A shrunk range leaves free links: the links after them close up, and their cells are told.
        if (free > 0)
        {
            int kept = 0;
            for (int k = 0; k < count; k++)
            {
                if (links[k].Cell is not { } cell) continue;
                if (k != kept)
                {
                    links[kept] = links[k];
                    links[k] = default;
                }
                kept++;
            }
            count = kept;
        }
        c.linkCount = count;
    }

    public void Remove(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.inLarge)
        {
            c.inLarge = false;
            large.Remove(c);
            return;
        }
        var links = c.links!;
        for (int k = 0; k < c.linkCount; k++)
        {
            ref var link = ref links[k];
            Take(link.Cell!, link.Slot, link.X, link.Z);
            link = default;
        }
        c.linkCount = 0;
    }

    private void SetRange(Collider c, int x0, int z0, int x1, int z1)
    {
        ref var l = ref listings[c.slot];
        l.X0 = x0; l.Z0 = z0; l.X1 = x1; l.Z1 = z1;
    }

    private static void EnsureCapacity(Collider c, int n)
    {
        if (c.links != null && c.links.Length >= n) return;
        if (AllocationSites.Enabled) AllocationSites.NewHigh("contact grid: a collider's cells");
        var links = new CellLink[Math.Max(n, 4)];
        if (c.links != null) Array.Copy(c.links, links, c.linkCount);
        c.links = links;
    }

    /// <summary>Lists the collider in cell (x, z) as its link <paramref name="k"/>.</summary>
    private void Join(Collider c, int k, int x, int z)
    {
        var cell = CellAt(x, z);
        ref var link = ref c.links![k];
        link.Cell = cell;
        link.X = x;
        link.Z = z;
        link.Slot = cell.Add(c, c.slot, entryArrays);
    }

    private Chunk? ChunkAt(int x, int z, bool create)
    {
        long key = Key(x >> ChunkShift, z >> ChunkShift);
        if (lastChunk != null && key == lastChunkKey) return lastChunk;
        if (!chunks.TryGetValue(key, out var chunk))
        {
            if (!create) return null;
            if (AllocationSites.Enabled && (spareChunks.Count == 0 || chunks.Count == chunks.EnsureCapacity(0))) AllocationSites.NewHigh("contact grid: chunks");
            chunk = spareChunks.Count > 0 ? spareChunks.Pop() : new Chunk();
            chunks.Add(key, chunk);
        }
        lastChunkKey = key;
        lastChunk = chunk;
        return chunk;
    }

    private static int IndexInChunk(int x, int z) => ((x & ChunkMask) << ChunkShift) | (z & ChunkMask);

    private Cell CellAt(int x, int z)
    {
        var chunk = ChunkAt(x, z, create: true)!;
        int i = IndexInChunk(x, z);
        var cell = chunk.Cells[i];
        if (cell == null)
        {
            if (AllocationSites.Enabled && spare.Count == 0) AllocationSites.NewHigh("contact grid: cells");
            cell = spare.Count > 0 ? spare.Pop() : new Cell();
            chunk.Cells[i] = cell;
            chunk.Occupied++;
            occupiedCells++;
        }
        return cell;
    }

    /// <summary>Takes the entry at <paramref name="slot"/> out of cell (x, z), leaving a gap there (see <see cref="Cell"/>).</summary>
    private void Take(Cell cell, int slot, int x, int z)
    {
        bool stays = cell.Remove(slot);
        // Thinned to a quarter, a cell takes an array half the size and gives its own back.
        if (stays && cell.Live <= cell.Entries.Length / 4 && cell.Entries.Length > EntryArrays.Smallest) entryArrays.Halve(cell);
        if (!stays)
        {
            // Empty cells (and chunks) go back to the spare stacks so that wandering shapes do not grow the table.
            var chunk = ChunkAt(x, z, create: false)!;
            chunk.Cells[IndexInChunk(x, z)] = null;
            entryArrays.Shrink(cell);
            if (AllocationSites.Enabled && spare.Count == spare.EnsureCapacity(0)) AllocationSites.NewHigh("contact grid: spare cells");
            spare.Push(cell);
            occupiedCells--;
            if (--chunk.Occupied == 0)
            {
                chunks.Remove(Key(x >> ChunkShift, z >> ChunkShift));
                if (AllocationSites.Enabled && spareChunks.Count == spareChunks.EnsureCapacity(0)) AllocationSites.NewHigh("contact grid: spare chunks");
                spareChunks.Push(chunk);
                lastChunk = null;
            }
        }
    }

    /// <summary>As <see cref="Gather"/> over the listed collider's own bounds, through the cells it already knows.</summary>
    public void GatherAround(Collider c, long stamp, List<Collider> into, List<int> slots)
    {
        if (!c.inGrid) return;
        var area = c.worldBounds;
        if (c.inLarge)
        {
            Gather(area, stamp, into, slots);
            return;
        }
        var links = c.links!;
        // Only the cells the bounds touch: a kept listing may hold a cell more.
        Range(area, out int x0, out int z0, out int x1, out int z1);
        // Every record of these cells is read at once: their loads are started together first.
        for (int k = 0; k < c.linkCount; k++)
        {
            ref var link = ref links[k];
            if (link.X < x0 || link.X > x1 || link.Z < z0 || link.Z > z1) continue;
            var entries = link.Cell!.Entries;
            for (int i = 0; i < link.Cell.Count; i++) PrefetchListing(entries[i].Slot);
        }
        for (int k = 0; k < c.linkCount; k++)
        {
            ref var link = ref links[k];
            if (link.X < x0 || link.X > x1 || link.Z < z0 || link.Z > z1) continue;
            Collect(link.Cell!, area, stamp, into, slots);
        }
        Collect(large, area, stamp, into, slots);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every listed collider whose world bounds meet
    /// <paramref name="area"/>, each once: a collider already carrying <paramref name="stamp"/> is skipped.
    /// Given <paramref name="slots"/>, each one's record goes there, in the same order.
    /// </summary>
    public void Gather(Bounds area, long stamp, List<Collider> into, List<int>? slots = null)
    {
        if (!area.IsFinite) return;
        Range(area, out int x0, out int z0, out int x1, out int z1);
        long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (span > (long)chunks.Count * ChunkSide * ChunkSide)
        {
            // A search wider than all the chunks: walking them is cheaper than the area.
            foreach (var chunk in chunks.Values)
            {
                var cellsOfChunk = chunk.Cells;
                for (int i = 0; i < cellsOfChunk.Length; i++)
                    if (cellsOfChunk[i] is { } cell) Collect(cell, area, stamp, into, slots);
            }
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (ChunkAt(x, z, create: false) is { } chunk && chunk.Cells[IndexInChunk(x, z)] is { } cell)
                        Collect(cell, area, stamp, into, slots);
        }
        Collect(large, area, stamp, into, slots);
    }

    private void Collect(Cell cell, Bounds area, long stamp, List<Collider> into, List<int>? slots)
    {
        Visited += cell.Live;
        var entries = cell.Entries;
        var records = listings;
        for (int i = 0; i < cell.Count; i++)
        {
            if (entries[i].Slot == Entry.Gap) continue;
            ref var l = ref records[entries[i].Slot];
            if (l.Stamp == stamp) continue;
            l.Stamp = stamp;
            if (!l.Bounds.Intersects(area)) continue;
            LongLivedArray.Add(into, entries[i].Collider);
            if (slots != null) LongLivedArray.Add(slots, entries[i].Slot);
        }
    }

    private void Collect(List<Collider> list, Bounds area, long stamp, List<Collider> into, List<int>? slots)
    {
        Visited += list.Count;
        var records = listings;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            ref var l = ref records[c.slot];
            if (l.Stamp == stamp) continue;
            l.Stamp = stamp;
            if (!l.Bounds.Intersects(area)) continue;
            LongLivedArray.Add(into, c);
            if (slots != null) LongLivedArray.Add(slots, c.slot);
        }
    }

    /// <summary>Starts loading the record of <paramref name="slot"/> (a hint only, see <see cref="CacheHint"/>).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void PrefetchListing(int slot)
    {
        // A record is a line long but need not start on one: every line it touches.
        if ((uint)slot < (uint)listings.Length) CacheHint.Prefetch(ref listings[slot], System.Runtime.CompilerServices.Unsafe.SizeOf<Listing>());
    }

    private void Range(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var min = b.Min;
        var max = b.Max;
        var cells = Cells(Vector128.Create(min.X, min.Z, max.X, max.Z));
        x0 = cells.GetElement(0);
        z0 = cells.GetElement(1);
        x1 = cells.GetElement(2);
        z1 = cells.GetElement(3);
    }

    /// <summary>The cells of the least x and z and the greatest x and z at once: floor(v / size), clamped far inside the int range.</summary>
    private Vector128<int> Cells(Vector128<float> ends)
    {
        var v = Vector128.Floor(ends * inverseCellSize);
        return Vector128.ConvertToInt32(Vector128.Min(Vector128.Max(v, Vector128.Create(-CoordinateLimit)), Vector128.Create(CoordinateLimit)));
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>
    /// The colliders listed in one cell. An entry taken out leaves a gap that the next one added fills, so
    /// no other entry moves and no collider has to be told of a new place; gaps at the end close up.
    /// </summary>
    internal sealed class Cell
    {
        public Entry[] Entries = new Entry[EntryArrays.Smallest];
        /// <summary>Entries in use or gaps: everything after them is empty.</summary>
        public int Count;
        /// <summary>Entries in use.</summary>
        public int Live;

        /// <summary>Lists a collider (with its record's slot) in the first gap or at the end; returns its place.</summary>
        public int Add(Collider c, int slot, EntryArrays arrays)
        {
            int at = Count;
            if (Live < Count)
            {
                at = 0;
                while (Entries[at].Slot != Entry.Gap) at++;
            }
            else
            {
                if (Count == Entries.Length) arrays.Grow(this);
                Count++;
            }
            Entries[at] = new Entry { Collider = c, Slot = slot };
            Live++;
            return at;
        }

        /// <summary>Takes out the entry at <paramref name="at"/>; false when the cell is left empty.</summary>
        public bool Remove(int at)
        {
            Entries[at] = new Entry { Slot = Entry.Gap };
            if (--Live == 0)
            {
                Array.Clear(Entries, 0, Count);
                Count = 0;
                return false;
            }
            if (at == Count - 1)
            {
                while (Entries[Count - 1].Slot == Entry.Gap) Count--;
                Array.Clear(Entries, Count, at + 1 - Count);
            }
            return true;
        }

        public void Clear()
        {
            Array.Clear(Entries, 0, Count);
            Count = 0;
            Live = 0;
        }
    }

    /// <summary>
    /// The cells' entry arrays, handed from cell to cell by size (powers of two): a cell that fills
    /// up takes a larger one and gives its own back, one that thins to a quarter takes one half the
    /// size, a cell that empties gives back a large one and takes the smallest. Cells outlive scenes, and a dense spot lands on a different cell
    /// each match: growing each cell's own array would leave arrays behind in every match, to
    /// die old; handed round, the arrays stop being made once the busiest moment has been seen.
    /// An array given back is empty (see <see cref="LongLivedArray"/>).
    /// </summary>
    internal sealed class EntryArrays
    {
        public const int Smallest = 4;
        private readonly Stack<Entry[]>?[] free = new Stack<Entry[]>?[31];

        /// <summary>Moves the full cell's entries into an array twice the size.</summary>
        public void Grow(Cell cell)
        {
            var old = cell.Entries;
            var grown = Take(old.Length * 2);
            Array.Copy(old, grown, cell.Count);
            Array.Clear(old);
            Give(old);
            cell.Entries = grown;
        }

        /// <summary>
        /// Moves the cell's entries into an array half the size, which holds them all: closed up, in their
        /// order, each collider told of its entry's new place (rare, unlike taking one out).
        /// </summary>
        public void Halve(Cell cell)
        {
            var old = cell.Entries;
            var half = Take(old.Length / 2);
            int n = 0;
            for (int i = 0; i < cell.Count; i++)
            {
                if (old[i].Slot == Entry.Gap) continue;
                half[n] = old[i];
                if (n != i)
                {
                    var c = old[i].Collider;
                    var links = c.links!;
                    for (int k = 0; k < c.linkCount; k++)
                        if (links[k].Cell == cell)
                        {
                            links[k].Slot = n;
                            break;
                        }
                }
                n++;
            }
            Array.Clear(old);
            Give(old);
            cell.Entries = half;
            cell.Count = n;
        }

        /// <summary>An empty cell gives back a larger array than the smallest and takes the smallest.</summary>
        public void Shrink(Cell cell)
        {
            if (cell.Entries.Length <= Smallest) return;
            Give(cell.Entries); // empty: a cell empties entry by entry
            cell.Entries = Take(Smallest);
        }

        private Entry[] Take(int length)
        {
            var stack = free[System.Numerics.BitOperations.Log2((uint)length)];
            if (stack is { Count: > 0 }) return stack.Pop();
            if (AllocationSites.Enabled) AllocationSites.NewHigh("contact grid: cells' entries");
            return new Entry[length];
        }

        private void Give(Entry[] array)
        {
            var stack = free[System.Numerics.BitOperations.Log2((uint)array.Length)] ??= new Stack<Entry[]>();
            if (AllocationSites.Enabled && stack.Count == stack.EnsureCapacity(0)) AllocationSites.NewHigh("contact grid: spare entries");
            stack.Push(array);
        }
    }

    internal struct Entry
    {
        /// <summary>The <see cref="Slot"/> of a gap left by an entry taken out.</summary>
        public const int Gap = -1;

        public Collider Collider;
        /// <summary>The collider's record in <see cref="Listings"/>, or <see cref="Gap"/>.</summary>
        public int Slot;
    }

    /// <summary>
    /// What searches and the step read of one collider, together in one cache line: its world bounds as
    /// last measured (exact, not enlarged), the placement version they were measured for, its cells,
    /// the last search that saw it, and what a quick look at a moved sphere needs.
    /// </summary>
    internal struct Listing
    {
        /// <summary>A <see cref="Version"/> no placement has: the collider is looked at in full next time.</summary>
        public const long NotListed = long.MinValue;

        public Bounds Bounds;
        public long Version;
        public long Stamp;
        // Side by side in this order: the quick look reads the four as one vector.
        public int X0, Z0, X1, Z1;
        /// <summary>The sphere's own radius, for <see cref="Quick"/> looks.</summary>
        public float Radius;
        /// <summary>
        /// A sphere around its entity's origin, on an entity with no other collider, under no body, listed
        /// in cells: a move of its entity alone (no new parent) can be looked at from the entity's world
        /// placement and this record, without the collider.
        /// </summary>
        public bool Quick;
    }

    /// <summary>One of a collider's cells, where it lies, and the collider's place among the cell's entries.</summary>
    internal struct CellLink
    {
        public Cell? Cell;
        public int Slot;
        public int X, Z;
    }

    /// <summary>A square of cells; the ones no collider is listed in are null.</summary>
    private sealed class Chunk
    {
        public readonly Cell?[] Cells = new Cell?[ChunkSide * ChunkSide];
        public int Occupied;
    }

    private sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public static readonly CellKeyComparer Instance = new();

        public bool Equals(long a, long b) => a == b;

        // Neighbouring cells differ in a few low bits of each half; mixing spreads them over the buckets.
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
