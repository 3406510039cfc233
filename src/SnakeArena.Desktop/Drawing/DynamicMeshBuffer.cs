using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// A vertex buffer and an index buffer refilled every frame, drawn in ranges. rlgl draws
/// indices as 16-bit, so a range addresses at most 65 536 vertices from its own start;
/// the attribute pointers are moved to that start before each range is drawn.
/// </summary>
internal sealed unsafe class DynamicMeshBuffer<TVertex> : IDisposable where TVertex : unmanaged
{
    public const int MaxVerticesPerRange = 65536;

    private readonly VertexAttribute[] layout;
    private readonly uint vertexArray;
    private uint vertexBuffer;
    private uint indexBuffer;
    private int vertexCapacity;
    private int indexCapacity;

    public DynamicMeshBuffer(VertexAttribute[] layout, int initialVertices, int initialIndices)
    {
        this.layout = layout;
        vertexArray = Rlgl.LoadVertexArray();
        if (vertexArray == 0)
            throw new InvalidOperationException("Vertex arrays are not available; the drawing layer needs OpenGL 3.3.");
        Rlgl.EnableVertexArray(vertexArray);
        CreateVertexBuffer(initialVertices);
        CreateIndexBuffer(initialIndices);
        foreach (VertexAttribute attribute in layout)
            Rlgl.EnableVertexAttribute(attribute.Location);
        Rlgl.DisableVertexArray();
    }

    public void Bind() => Rlgl.EnableVertexArray(vertexArray);

    /// <summary>Replaces the buffers' content, growing them when needed. Leaves the vertex array bound.</summary>
    public void Upload(ReadOnlySpan<TVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        Rlgl.EnableVertexArray(vertexArray);
        if (vertices.Length > vertexCapacity)
        {
            Rlgl.UnloadVertexBuffer(vertexBuffer);
            CreateVertexBuffer(Math.Max(vertices.Length, vertexCapacity * 2));
        }

        if (indices.Length > indexCapacity)
        {
            Rlgl.UnloadVertexBuffer(indexBuffer);
            CreateIndexBuffer(Math.Max(indices.Length, indexCapacity * 2));
        }

        fixed (TVertex* v = vertices)
            Rlgl.UpdateVertexBuffer(vertexBuffer, v, vertices.Length * sizeof(TVertex), 0);
        // Binding the element buffer while this vertex array is bound keeps it attached to it.
        fixed (ushort* i = indices)
            Rlgl.UpdateVertexBufferElements(indexBuffer, i, indices.Length * sizeof(ushort), 0);
    }

    /// <summary>Draws one range; indices in it count from <paramref name="firstVertex"/>. Needs the vertex array bound.</summary>
    public void DrawRange(int firstVertex, int firstIndex, int indexCount)
    {
        int offset = firstVertex * sizeof(TVertex);
        Rlgl.EnableVertexBuffer(vertexBuffer);
        foreach (VertexAttribute a in layout)
            Rlgl.SetVertexAttribute(a.Location, a.Components, a.GlType, a.Normalized, sizeof(TVertex), offset + a.Offset);
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
    }

    public void Unbind() => Rlgl.DisableVertexArray();

    private void CreateVertexBuffer(int capacity)
    {
        vertexCapacity = capacity;
        vertexBuffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(TVertex), true);
    }

    private void CreateIndexBuffer(int capacity)
    {
        indexCapacity = capacity;
        indexBuffer = Rlgl.LoadVertexBufferElement(null, capacity * sizeof(ushort), true);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexArray(vertexArray);
    }
}
