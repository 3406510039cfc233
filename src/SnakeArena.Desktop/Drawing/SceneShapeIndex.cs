using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// Finds the mesh renderers a view can see without reading every renderer each frame. An
/// arena of a hundred snakes has some 70 000 floor tiles and thousands of still food items
/// listed, of which the camera sees a few hundred; reading them all cost more than drawing.
/// <list type="bullet">
/// <item>A renderer that moves (or has just joined the render world) is read every frame.</item>
/// <item>One that has kept its place and size for <see cref="StillFramesToSettle"/> frames is
/// filed in a grid of <see cref="CellSize"/>-unit squares on the ground by its centre and read
/// only when its sphere may reach into view from that square; if it has moved by then it goes back to being read every frame.</item>
/// <item>Settled renderers out of view are still read in turn, all of them every
/// <see cref="CheckRounds"/> frames, so one that moves while out of sight is not left behind
/// (it shows at most that many frames late, if it moved straight into view).</item>
/// </list>
/// The renderers handed back are exactly those whose bounding sphere the view may see, in the
/// order of the render world's list, so the picture is the one a walk over the list would draw.
/// </summary>
public sealed class SceneShapeIndex : IMeshRendererListener, IDisposable
{
    public const float CellSize = 32f;

    /// <summary>Shapes larger than this (a sky-wide ground) are read every frame: they are few.</summary>
    public const float LargestSettledRadius = 4 * CellSize;
    public const int StillFramesToSettle = 30;
    public const int CheckRounds = 16;

    private const int NotListed = -1;

    private readonly Dictionary<MeshRenderer, int> slots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Cell> cells = new();
    private readonly float[] unitRadius = new float[6];
    private Entry[] entries = new Entry[1024];
    private int[] freeSlots = new int[64];
    private int freeCount, usedSlots;
    private int[] moving = new int[1024];
    private int movingCount;
    private int[] settled = new int[1024];
    private int settledCount, checkCursor;
    private float settledMinY = float.PositiveInfinity, settledMaxY = float.NegativeInfinity, settledRadius;
    private RenderWorld? world;
    private int frame;

    // The frame's finds, sorted into list order before they are handed back.
    private int[] foundKeys = new int[256];
    private MeshRenderer[] found = new MeshRenderer[256];
    private int foundCount;

    public SceneShapeIndex()
    {
        for (int kind = 0; kind < unitRadius.Length; kind++)
            unitRadius[kind] = PrimitiveMeshes.BoundingRadius((PrimitiveShape)kind);
    }

    /// <summary>Renderers read every frame.</summary>
    public int MovingCount => movingCount;

    /// <summary>Renderers filed in the ground grid.</summary>
    public int SettledCount => settledCount;

    /// <summary>Renderers whose place was read in the last <see cref="Collect"/>.</summary>
    public int LastRead { get; private set; }

    /// <summary>
    /// Fills <paramref name="into"/> with the listed mesh renderers whose bounding sphere
    /// <paramref name="view"/> may see (the test <see cref="ViewTransform.SphereVisible"/>
    /// makes), in the order of <see cref="RenderWorld.MeshRenderers"/>.
    /// </summary>
    public void Collect(RenderWorld renderWorld, in ViewTransform view, List<MeshRenderer> into)
    {
        ArgumentNullException.ThrowIfNull(renderWorld);
        ArgumentNullException.ThrowIfNull(into);
        if (!ReferenceEquals(renderWorld, world)) Attach(renderWorld);
        frame++;
        foundCount = 0;
        int read = 0;

        // Settled renderers out of view, a share of them each frame.
        int checks = Math.Min(settledCount, (settledCount + CheckRounds - 1) / CheckRounds);
        for (int i = 0; i < checks && settledCount > 0; i++)
        {
            if (checkCursor >= settledCount) checkCursor = 0;
            int slot = settled[checkCursor];
            read++;
            if (Reread(slot)) Unsettle(slot); // the one moved to this place is checked next
            else checkCursor++;
        }

        for (int i = 0; i < movingCount; i++)
        {
            int slot = moving[i];
            ref Entry e = ref entries[slot];
            read++;
            if (Reread(slot)) e.Still = 0;
            else e.Still++;
            if (view.SphereVisible(new Vector3(e.Sphere.X, e.Sphere.Y, e.Sphere.Z), e.Sphere.W)) Found(slot);
            if (e.Still >= StillFramesToSettle && e.Sphere.W <= LargestSettledRadius)
            {
                Settle(slot);
                i--; // the last moving entry took this place
            }
        }

        if (settledCount > 0) read += CollectSettled(view);
        LastRead = read;

        Array.Sort(foundKeys, found, 0, foundCount);
        into.Clear();
        for (int i = 0; i < foundCount; i++) into.Add(found[i]);
        Array.Clear(found, 0, foundCount);
    }

    private int CollectSettled(in ViewTransform view)
    {
        // A settled sphere that reaches into view has its centre in this box on the ground.
        float reach = settledRadius;
        if (!view.FootprintBetween(settledMinY - reach, settledMaxY + reach, out Vector2 min, out Vector2 max))
            return 0;
        min -= new Vector2(reach);
        max += new Vector2(reach);
        double spanX = Math.Floor(max.X / CellSize) - Math.Floor(min.X / CellSize) + 1;
        double spanZ = Math.Floor(max.Y / CellSize) - Math.Floor(min.Y / CellSize) + 1;
        int read = 0;
        // A view wider than the grid (or without bounds) is quicker served by every cell in turn.
        if (!(spanX * spanZ <= cells.Count))
        {
            foreach (var cell in cells.Values) read += CollectCell(cell, view);
            return read;
        }
        long x0 = (long)MathF.Floor(min.X / CellSize), x1 = (long)MathF.Floor(max.X / CellSize);
        long z0 = (long)MathF.Floor(min.Y / CellSize), z1 = (long)MathF.Floor(max.Y / CellSize);
        for (long x = x0; x <= x1; x++)
            for (long z = z0; z <= z1; z++)
                if (cells.TryGetValue(Key(x, z), out var cell)) read += CollectCell(cell, view);
        return read;
    }

    private int CollectCell(Cell cell, in ViewTransform view)
    {
        int read = cell.Count;
        // Backwards: one that moved leaves the cell, and the last entry takes its place.
        for (int i = cell.Count - 1; i >= 0; i--)
        {
            int slot = cell.Items[i];
            if (Reread(slot)) Unsettle(slot);
            ref Entry e = ref entries[slot];
            if (view.SphereVisible(new Vector3(e.Sphere.X, e.Sphere.Y, e.Sphere.Z), e.Sphere.W)) Found(slot);
        }
        return read;
    }

    private void Found(int slot)
    {
        ref Entry e = ref entries[slot];
        if (e.FoundInFrame == frame) return;
        e.FoundInFrame = frame;
        if (foundCount == found.Length)
        {
            Array.Resize(ref found, found.Length * 2);
            Array.Resize(ref foundKeys, foundKeys.Length * 2);
        }
        found[foundCount] = e.Renderer!;
        foundKeys[foundCount] = RenderWorld.IndexOf(e.Renderer!);
        foundCount++;
    }

    /// <summary>Reads the renderer's bounding sphere again; true when it differs from the one kept.</summary>
    private bool Reread(int slot)
    {
        ref Entry e = ref entries[slot];
        Vector4 sphere = SphereOf(e.Renderer!);
        if (sphere == e.Sphere) return false;
        e.Sphere = sphere;
        return true;
    }

    /// <summary>The sphere the drawing layer culls a shape by: the unit shape's, stretched along its longest axis.</summary>
    private Vector4 SphereOf(MeshRenderer r)
    {
        Matrix4x4 m = r.WorldMatrix;
        float longest = PrimitiveMeshes.LongestStretchSquared(PrimitiveMeshes.AxisStretchSquared(m));
        float radius = unitRadius[(int)r.Shape] * MathF.Sqrt(longest);
        // A shape too odd to cull is always handed on; the batch drops what it cannot draw.
        if (!float.IsFinite(radius) || !float.IsFinite(m.M41 + m.M42 + m.M43)) return new Vector4(0, 0, 0, float.PositiveInfinity);
        return new Vector4(m.M41, m.M42, m.M43, radius);
    }

    private void Settle(int slot)
    {
        ref Entry e = ref entries[slot];
        RemoveMoving(slot);
        long key = Key((long)MathF.Floor(e.Sphere.X / CellSize), (long)MathF.Floor(e.Sphere.Z / CellSize));
        if (!cells.TryGetValue(key, out var cell)) cells.Add(key, cell = new Cell());
        e.Cell = cell;
        e.CellPos = cell.Add(slot);
        e.SettledPos = settledCount;
        Push(ref settled, ref settledCount, slot);
        settledMinY = MathF.Min(settledMinY, e.Sphere.Y);
        settledMaxY = MathF.Max(settledMaxY, e.Sphere.Y);
        settledRadius = MathF.Max(settledRadius, e.Sphere.W);
    }

    private void Unsettle(int slot)
    {
        RemoveSettled(slot);
        ref Entry e = ref entries[slot];
        e.Still = 0;
        e.MovingPos = movingCount;
        Push(ref moving, ref movingCount, slot);
    }

    private void RemoveSettled(int slot)
    {
        ref Entry e = ref entries[slot];
        var cell = e.Cell!;
        int movedSlot = cell.RemoveAt(e.CellPos);
        if (movedSlot >= 0) entries[movedSlot].CellPos = e.CellPos;
        e.Cell = null;
        int last = --settledCount;
        if (e.SettledPos != last)
        {
            int other = settled[last];
            settled[e.SettledPos] = other;
            entries[other].SettledPos = e.SettledPos;
        }
        e.SettledPos = NotListed;
    }

    private void RemoveMoving(int slot)
    {
        ref Entry e = ref entries[slot];
        int last = --movingCount;
        if (e.MovingPos != last)
        {
            int other = moving[last];
            moving[e.MovingPos] = other;
            entries[other].MovingPos = e.MovingPos;
        }
        e.MovingPos = NotListed;
    }

    void IMeshRendererListener.Joined(MeshRenderer renderer)
    {
        if (slots.ContainsKey(renderer)) return;
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (usedSlots == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            slot = usedSlots++;
        }
        slots.Add(renderer, slot);
        entries[slot] = new Entry
        {
            Renderer = renderer,
            Sphere = SphereOf(renderer),
            MovingPos = movingCount,
            SettledPos = NotListed,
        };
        Push(ref moving, ref movingCount, slot);
    }

    void IMeshRendererListener.Left(MeshRenderer renderer)
    {
        if (!slots.Remove(renderer, out int slot)) return;
        if (entries[slot].Cell != null) RemoveSettled(slot);
        else RemoveMoving(slot);
        entries[slot] = default;
        Push(ref freeSlots, ref freeCount, slot);
    }

    private void Attach(RenderWorld renderWorld)
    {
        Detach();
        world = renderWorld;
        renderWorld.ListenToMeshRenderers(this);
        var listed = renderWorld.MeshRenderers;
        for (int i = 0; i < listed.Count; i++) ((IMeshRendererListener)this).Joined(listed[i]);
    }

    private void Detach()
    {
        world?.ListenToMeshRenderers(null);
        world = null;
        slots.Clear();
        cells.Clear();
        Array.Clear(entries, 0, usedSlots);
        usedSlots = freeCount = movingCount = settledCount = checkCursor = 0;
        settledMinY = float.PositiveInfinity;
        settledMaxY = float.NegativeInfinity;
        settledRadius = 0f;
    }

    public void Dispose() => Detach();

    private static long Key(long x, long z) => (x << 32) ^ (z & 0xFFFFFFFFL);

    private static void Push(ref int[] list, ref int count, int value)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = value;
    }

    private struct Entry
    {
        public MeshRenderer? Renderer;
        public Vector4 Sphere;
        public Cell? Cell;
        public int CellPos;
        public int MovingPos;
        public int SettledPos;
        public int Still;
        public int FoundInFrame;
    }

    private sealed class Cell
    {
        public int[] Items = new int[8];
        public int Count;

        public int Add(int slot)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count] = slot;
            return Count++;
        }

        /// <summary>Removes the entry at <paramref name="position"/>; returns the slot moved into its place, or −1.</summary>
        public int RemoveAt(int position)
        {
            int last = --Count;
            if (position == last) return -1;
            Items[position] = Items[last];
            return Items[position];
        }
    }
}
