namespace SnakeArena.Engine;

/// <summary>
/// A uniform hash grid of square cells over the ground plane (x and z): each collider is
/// listed in every cell its world bounds touch, so finding what is near a shape costs
/// the few cells under it, however many colliders lie elsewhere.
/// </summary>
/// <remarks>
/// Height is left out because the arena is flat: splitting by y would only make every
/// shape that straddles y = 0 sit in two cells. Shapes spanning very many cells (long
/// walls, a floor) go to a short list that every search looks at instead.
/// </remarks>
internal sealed class SpatialGrid
{
    internal const int LargeCellLimit = 128;

    // Keeps cell indexes far from the int range so that index arithmetic cannot overflow.
    private const float CoordinateLimit = 1 << 28;

    private readonly Dictionary<long, List<Collider>> cells = new(CellKeyComparer.Instance);
    private readonly Stack<List<Collider>> spare = new();
    private readonly List<Collider> large = new();
    private float inverseCellSize;

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize { get; private set; }

    public int OccupiedCellCount => cells.Count;

    /// <summary>Colliders looked at by searches since the counter was last cleared.</summary>
    public int Visited { get; set; }

    /// <summary>Forgets every placement; the caller places the colliders again.</summary>
    public void SetCellSize(float cellSize)
    {
        foreach (var list in cells.Values)
        {
            foreach (var c in list) { c.inGrid = false; if (c.cellLists != null) Array.Clear(c.cellLists); }
            list.Clear();
            spare.Push(list);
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
        Remove(c);
        c.cellX0 = x0; c.cellZ0 = z0; c.cellX1 = x1; c.cellZ1 = z1;
        c.inGrid = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellLimit)
        {
            c.inLarge = true;
            large.Add(c);
            return true;
        }
        int needed = (x1 - x0 + 1) * (z1 - z0 + 1);
        if (c.cellLists == null || c.cellLists.Length < needed) c.cellLists = new List<Collider>?[needed];
        int k = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = spare.Count > 0 ? spare.Pop() : new List<Collider>(4);
                    cells.Add(key, list);
                }
                list.Add(c);
                c.cellLists[k++] = list;
            }
        return true;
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
        var lists = c.cellLists!;
        int k = 0;
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                var list = lists[k];
                lists[k++] = null;
                if (list == null) continue;
                int i = list.IndexOf(c);
                if (i < 0) continue;
                int last = list.Count - 1;
                list[i] = list[last];
                list.RemoveAt(last);
                if (last == 0)
                {
                    // Empty cells go back to the spare stack so that wandering shapes do not grow the table.
                    cells.Remove(Key(x, z));
                    spare.Push(list);
                }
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
        var lists = c.cellLists!;
        int n = (c.cellX1 - c.cellX0 + 1) * (c.cellZ1 - c.cellZ0 + 1);
        for (int k = 0; k < n; k++) Collect(lists[k]!, area, stamp, into);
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
            foreach (var list in cells.Values) Collect(list, area, stamp, into);
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (cells.TryGetValue(Key(x, z), out var list)) Collect(list, area, stamp, into);
        }
        Collect(large, area, stamp, into);
    }

    private void Collect(List<Collider> list, Bounds area, long stamp, List<Collider> into)
    {
        Visited += list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.stamp == stamp) continue;
            c.stamp = stamp;
            if (c.worldBounds.Intersects(area)) into.Add(c);
        }
    }

    private void Range(Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var min = b.Min;
        var max = b.Max;
        x0 = Cell(min.X);
        z0 = Cell(min.Z);
        x1 = Cell(max.X);
        z1 = Cell(max.Z);
    }

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * inverseCellSize), -CoordinateLimit, CoordinateLimit);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private sealed class CellKeyComparer : IEqualityComparer<long>
    {
        public static readonly CellKeyComparer Instance = new();

        public bool Equals(long a, long b) => a == b;

        // Neighbouring cells differ in a few low bits of each half; mixing spreads them over the buckets.
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
