namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// One frame's vertices and 16-bit indices for one vertex format, cut into draw ranges
/// that each address at most 65 536 vertices, and grouped in passes drawn with different
/// render states. Arrays only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class GeometryList<TVertex> where TVertex : unmanaged
{
    private readonly int[] passEnd;
    private DrawRange[] ranges = new DrawRange[16];
    private int rangeCount, rangeFirstVertex, rangeFirstIndex, pass;

    public GeometryList(int passCount, int initialVertices, int initialIndices)
    {
        passEnd = new int[passCount];
        Vertices = new TVertex[initialVertices];
        Indices = new ushort[initialIndices];
    }

    public TVertex[] Vertices { get; private set; }
    public ushort[] Indices { get; private set; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int RangeCount => rangeCount;

    public void Clear()
    {
        VertexCount = IndexCount = rangeCount = pass = 0;
        Array.Clear(passEnd);
        StartRange();
    }

    /// <summary>Closes the current pass; what is added next belongs to the one after it.</summary>
    public void EndPass()
    {
        EndRange();
        passEnd[pass++] = rangeCount;
        StartRange();
    }

    /// <summary>
    /// Makes room for a piece of geometry and returns the number its first vertex has in
    /// the current range, starting a new range when 16-bit indices would not reach.
    /// </summary>
    public int Reserve(int vertices, int indices)
    {
        if (VertexCount - rangeFirstVertex + vertices > DynamicMeshBuffer<TVertex>.MaxVerticesPerRange)
        {
            EndRange();
            StartRange();
        }

        if (VertexCount + vertices > Vertices.Length)
        {
            TVertex[] grown = Vertices;
            Array.Resize(ref grown, Math.Max(VertexCount + vertices, Vertices.Length * 2));
            Vertices = grown;
        }

        if (IndexCount + indices > Indices.Length)
        {
            ushort[] grown = Indices;
            Array.Resize(ref grown, Math.Max(IndexCount + indices, Indices.Length * 2));
            Indices = grown;
        }

        return VertexCount - rangeFirstVertex;
    }

    /// <summary>Accepts what was written into the reserved room.</summary>
    public void Commit(int vertices, int indices)
    {
        VertexCount += vertices;
        IndexCount += indices;
    }

    public bool PassIsEmpty(int which) => passEnd[which] == (which == 0 ? 0 : passEnd[which - 1]);

    public void Upload(DynamicMeshBuffer<TVertex> buffer) =>
        buffer.Upload(Vertices.AsSpan(0, VertexCount), Indices.AsSpan(0, IndexCount));

    /// <summary>Draws one pass's ranges; the buffer must hold this frame's upload and be bound.</summary>
    public void DrawPass(DynamicMeshBuffer<TVertex> buffer, int which)
    {
        for (int r = which == 0 ? 0 : passEnd[which - 1]; r < passEnd[which]; r++)
            buffer.DrawRange(ranges[r].FirstVertex, ranges[r].FirstIndex, ranges[r].IndexCount);
    }

    private void StartRange()
    {
        rangeFirstVertex = VertexCount;
        rangeFirstIndex = IndexCount;
    }

    private void EndRange()
    {
        if (IndexCount == rangeFirstIndex)
            return;
        if (rangeCount == ranges.Length)
            Array.Resize(ref ranges, ranges.Length * 2);
        ranges[rangeCount++] = new DrawRange(rangeFirstVertex, rangeFirstIndex, IndexCount - rangeFirstIndex);
    }

    private readonly record struct DrawRange(int FirstVertex, int FirstIndex, int IndexCount);
}
