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
/// <para>A collider knows its place in each of its cells and each cell entry knows which of
/// the collider's cells it is, so taking a collider out of a cell is a swap with the cell's
/// last entry, and a collider that moves into new cells leaves the cells it keeps alone.</para>
/// </remarks>
internal sealed class SpatialGrid
{
    internal const int LargeCellLimit = 128;

    // Keeps cell indexes far from the int range so that index arithmetic cannot overflow.
    private const float CoordinateLimit = 1 << 28;

    private readonly Dictionary<long, Cell> cells = new(CellKeyComparer.Instance);
    private readonly Stack<Cell> spare = new();
    private readonly List<Collider> large = new();
    private float inverseCellSize;

    // Scratch for a collider's new cells while its old ones are still listed.
    private Cell?[] newCells = new Cell?[16];
    private int[] newSlots = new int[16];

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize { get; private set; }

    public int OccupiedCellCount => cells.Count;

    /// <summary>Colliders looked at by searches since the counter was last cleared.</summary>
    public int Visited { get; set; }

    /// <summary>Forgets every placement; the caller places the colliders again.</summary>
    public void SetCellSize(float cellSize)
    {
        foreach (var cell in cells.Values)
        {
            for (int i = 0; i < cell.Count; i++)
            {
                var c = cell.Entries[i].Collider;
                c.inGrid = false;
                if (c.cells != null) Array.Clear(c.cells);
            }
            cell.Clear();
            spare.Push(cell);
        }
        cells.Clear();
        foreach (var c in large) { c.inGrid = false; c.inLarge = false; }
        large.Clear();
        CellSize = cellSize;
        inverseCellSize = 1f / cellSize;
    }

    /// <summary>Lists the collider under its current world bounds; true when its cells changed.</summary>
    public bool Place(Collider c)
    {
        var b = c.worldBounds;
        if (!b.IsFinite)
        {
            Remove(c);
            return false;
        }
        Range(b, out int x0, out int z0, out int x1, out int z1);
        if (c.inGrid && x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1) return false;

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
            int n = (int)span;
            EnsureCapacity(c, n);
            int k = 0;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++, k++) Add(c, k, CellAt(x, z));
            return true;
        }
        Move(c, x0, z0, x1, z1, (int)span);
        return true;
    }

    /// <summary>From the listed cells to the new range: cells left are let go, cells kept are renumbered, new ones joined.</summary>
    private void Move(Collider c, int x0, int z0, int x1, int z1, int n)
    {
        if (newCells.Length < n)
        {
            newCells = new Cell?[Math.Max(n, newCells.Length * 2)];
            newSlots = new int[newCells.Length];
        }
        // Cells outside the new range go; cells inside it keep their entry, moved to its new place.
        int oldN = (c.cellX1 - c.cellX0 + 1) * (c.cellZ1 - c.cellZ0 + 1);
        int oldWidthZ = c.cellZ1 - c.cellZ0 + 1, widthZ = z1 - z0 + 1;
        for (int k = 0; k < oldN; k++)
        {
            int x = c.cellX0 + k / oldWidthZ, z = c.cellZ0 + k % oldWidthZ;
            var cell = c.cells![k]!;
            int slot = c.cellSlots![k];
            if (x >= x0 && x <= x1 && z >= z0 && z <= z1)
            {
                int nk = (x - x0) * widthZ + (z - z0);
                newCells[nk] = cell;
                newSlots[nk] = slot;
                cell.Entries[slot].Index = nk;
            }
            else Take(cell, slot, x, z);
        }
        EnsureCapacity(c, n);
        Array.Clear(c.cells!, 0, c.cells!.Length);
        SetRange(c, x0, z0, x1, z1);
        int j = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++, j++)
            {
                if (newCells[j] is { } kept)
                {
                    c.cells[j] = kept;
                    c.cellSlots![j] = newSlots[j];
                    newCells[j] = null;
                }
                else Add(c, j, CellAt(x, z));
            }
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
        int widthZ = c.cellZ1 - c.cellZ0 + 1;
        int n = (c.cellX1 - c.cellX0 + 1) * widthZ;
        var own = c.cells!;
        for (int k = 0; k < n; k++)
        {
            var cell = own[k];
            own[k] = null;
            if (cell != null) Take(cell, c.cellSlots![k], c.cellX0 + k / widthZ, c.cellZ0 + k % widthZ);
        }
    }

    private static void SetRange(Collider c, int x0, int z0, int x1, int z1)
    {
        c.cellX0 = x0; c.cellZ0 = z0; c.cellX1 = x1; c.cellZ1 = z1;
    }

    private static void EnsureCapacity(Collider c, int n)
    {
        if (c.cells != null && c.cells.Length >= n) return;
        c.cells = new Cell?[n];
        c.cellSlots = new int[n];
    }

    private Cell CellAt(int x, int z)
    {
        long key = Key(x, z);
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = spare.Count > 0 ? spare.Pop() : new Cell();
            cells.Add(key, cell);
        }
        return cell;
    }

    private static void Add(Collider c, int index, Cell cell)
    {
        c.cells![index] = cell;
        c.cellSlots![index] = cell.Add(c, index);
    }

    /// <summary>Takes the entry at <paramref name="slot"/> out of the cell; the cell's last entry fills the gap and is told its new place.</summary>
    private void Take(Cell cell, int slot, int x, int z)
    {
        int last = --cell.Count;
        if (slot != last)
        {
            var moved = cell.Entries[last];
            cell.Entries[slot] = moved;
            moved.Collider.cellSlots![moved.Index] = slot;
        }
        cell.Entries[last] = default;
        if (last == 0)
        {
            // Empty cells go back to the spare stack so that wandering shapes do not grow the table.
            cells.Remove(Key(x, z));
            spare.Push(cell);
        }
    }

    /// <summary>As <see cref="Gather"/> over the listed collider's own bounds, through the cells it already knows.</summary>
    public void GatherAround(Collider c, long stamp, List<Collider> into)
    {
        if (!c.inGrid) return;
        var area = c.worldBounds;
        if (c.inLarge)
        {
            Gather(area, stamp, into);
            return;
        }
        var own = c.cells!;
        int n = (c.cellX1 - c.cellX0 + 1) * (c.cellZ1 - c.cellZ0 + 1);
        for (int k = 0; k < n; k++) Collect(own[k]!, area, stamp, into);
        Collect(large, area, stamp, into);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every listed collider whose world bounds meet
    /// <paramref name="area"/>, each once: a collider already carrying <paramref name="stamp"/> is skipped.
    /// </summary>
    public void Gather(Bounds area, long stamp, List<Collider> into)
    {
        if (!area.IsFinite) return;
        Range(area, out int x0, out int z0, out int x1, out int z1);
        long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (span > cells.Count)
        {
            // A search wider than the occupied cells: walking the table is cheaper than the area.
            foreach (var cell in cells.Values) Collect(cell, area, stamp, into);
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (cells.TryGetValue(Key(x, z), out var cell)) Collect(cell, area, stamp, into);
        }
        Collect(large, area, stamp, into);
    }

    private void Collect(Cell cell, Bounds area, long stamp, List<Collider> into)
    {
        Visited += cell.Count;
        var entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            var c = entries[i].Collider;
            if (c.stamp == stamp) continue;
            c.stamp = stamp;
            if (c.worldBounds.Intersects(area)) LongLivedArray.Add(into, c);
        }
    }

    private void Collect(List<Collider> list, Bounds area, long stamp, List<Collider> into)
    {
        Visited += list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.stamp == stamp) continue;
            c.stamp = stamp;
            if (c.worldBounds.Intersects(area)) LongLivedArray.Add(into, c);
        }
    }

    private void Range(Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var min = b.Min;
        var max = b.Max;
        x0 = CellOf(min.X);
        z0 = CellOf(min.Z);
        x1 = CellOf(max.X);
        z1 = CellOf(max.Z);
    }

    private int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v * inverseCellSize), -CoordinateLimit, CoordinateLimit);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>The colliders listed in one cell, each with the index of this cell among the collider's own.</summary>
    internal sealed class Cell
    {
        public Entry[] Entries = new Entry[4];
        public int Count;

        public int Add(Collider c, int index)
        {
            // Cells outlive scenes: the array given up is emptied (see LongLivedArray).
            if (Count == Entries.Length) LongLivedArray.Grow(ref Entries, Count * 2);
            Entries[Count] = new Entry { Collider = c, Index = index };
            return Count++;
        }

        public void Clear()
        {
            Array.Clear(Entries, 0, Count);
            Count = 0;
        }
    }

    internal struct Entry
    {
        public Collider Collider;
        public int Index;
    }

    private sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public static readonly CellKeyComparer Instance = new();

        public bool Equals(long a, long b) => a == b;

        // Neighbouring cells differ in a few low bits of each half; mixing spreads them over the buckets.
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
