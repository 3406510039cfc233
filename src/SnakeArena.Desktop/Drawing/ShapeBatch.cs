using System.Numerics;
using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// Collects a frame's shapes and particles, drops what the camera cannot see, and draws the
/// rest in a few draw calls per shape kind. Drawing goes through Mesa's llvmpipe on these
/// machines, where triangles are the cost that counts: its vertex and set-up stages run on
/// the calling thread at roughly a microsecond per triangle, its rasteriser adds more, and
/// instancing saves nothing (it reruns the vertex pipeline once per instance, about 4–5 µs
/// each). So:
/// <list type="bullet">
/// <item>every shape but the plane is an impostor: a camera-facing quad of two triangles whose
/// pixels ray-trace the exact shape, in its own space, and write its true depth;</item>
/// <item>planes, and shapes that reach a perspective camera's near plane, are meshes,
/// transformed, lit and back-face culled on the CPU into one world-space vertex buffer;</item>
/// <item>particles are discs on camera-facing quads.</item>
/// </list>
/// Arrays only grow, so a steady frame allocates nothing. Needs an open window (an OpenGL
/// context) to be created and used.
/// </summary>
public sealed class ShapeBatch : IDisposable
{
    private const int ShapeKinds = 6;
    private const int Plane = (int)PrimitiveShape.Plane;

    // Passes: opaque shapes by kind, translucent shapes by kind, then particles.
    private const int ParticlePass = 2 * ShapeKinds;
    private const int PassCount = ParticlePass + 1;

    private readonly ShapeShader meshShader;
    private readonly ImpostorShaders impostorShaders;
    private readonly DynamicMeshBuffer<MeshVertex> meshBuffer;
    private readonly DynamicMeshBuffer<ImpostorVertex> impostorBuffer;
    private readonly GeometryList<MeshVertex> meshGeometry = new(PassCount, 16384, 32768);
    private readonly GeometryList<ImpostorVertex> impostorGeometry = new(PassCount, 8192, 12288);
    private readonly MeshData[] meshes = new MeshData[ShapeKinds];
    private readonly float[] boundingRadius = new float[ShapeKinds];

    // One list per pass, so each pass's geometry is contiguous.
    private readonly PendingShape[][] shapes = new PendingShape[ParticlePass][];
    private readonly int[] shapeCounts = new int[ParticlePass];
    private Vector4[] particles = new Vector4[64];
    private uint[] particleColors = new uint[64];
    private int particleCount;

    // The camera of the frame being built.
    private ViewTransform view;
    private Vector3 sunRightHanded;
    private bool disposed;

    public ShapeBatch()
    {
        for (int kind = 0; kind < ShapeKinds; kind++)
        {
            var shape = (PrimitiveShape)kind;
            meshes[kind] = PrimitiveMeshes.Create(shape);
            boundingRadius[kind] = PrimitiveMeshes.BoundingRadius(shape);
        }

        for (int pass = 0; pass < shapes.Length; pass++)
            shapes[pass] = new PendingShape[16];
        meshShader = new ShapeShader();
        impostorShaders = new ImpostorShaders();
        meshBuffer = new DynamicMeshBuffer<MeshVertex>(MeshVertex.Layout, 16384, 32768);
        impostorBuffer = new DynamicMeshBuffer<ImpostorVertex>(ImpostorVertex.Layout, 8192, 12288);
    }

    /// <summary>
    /// False draws every shape as a mesh: for comparing the two, and for a renderer with a
    /// real GPU, where triangles are cheap and per-pixel tracing is not needed.
    /// </summary>
    public bool UseImpostors { get; set; } = true;

    /// <summary>Direction towards the sun, left-handed world space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f));

    public int ShapeCount { get; private set; }
    public int ParticleCount => particleCount;

    /// <summary>Shapes and particles that passed culling in the last draw.</summary>
    public int DrawnShapes { get; private set; }
    public int DrawnParticles { get; private set; }

    /// <summary>Triangles sent to OpenGL by the last draw, after culling.</summary>
    public int DrawnTriangles => (meshGeometry.IndexCount + impostorGeometry.IndexCount) / 3;

    /// <summary>Draw calls issued by the last draw.</summary>
    public int DrawCalls => meshGeometry.RangeCount + impostorGeometry.RangeCount;

    /// <summary>CPU time the last draw spent culling and building geometry, before OpenGL.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>
    /// Queues a shape for this frame. <paramref name="worldLeftHanded"/> is the entity's
    /// world matrix in the engine's convention (scale · rotation · translation, row vectors);
    /// <paramref name="rgba"/> is 0..1, and an alpha below 1 draws it translucent (after the
    /// opaque shapes, unsorted, without writing depth).
    /// </summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 worldLeftHanded, Vector4 rgba)
    {
        int kind = (int)shape;
        if ((uint)kind >= ShapeKinds)
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive shape.");
        if (rgba.W <= 0f)
            return;

        var stretch = PrimitiveMeshes.AxisStretchSquared(worldLeftHanded);
        float s1 = stretch.X, s2 = stretch.Y, s3 = stretch.Z;
        float longest = PrimitiveMeshes.LongestStretchSquared(stretch);
        if (!(longest > 0f) || !float.IsFinite(longest))
            return;

        int pass = (rgba.W < 0.999f ? ShapeKinds : 0) + kind;
        ref PendingShape[] list = ref shapes[pass];
        if (shapeCounts[pass] == list.Length)
            Array.Resize(ref list, list.Length * 2);
        list[shapeCounts[pass]++] = new PendingShape
        {
            World = Handedness.ToRightHanded(worldLeftHanded),
            // The bounding sphere must hold the shape stretched along its longest axis.
            Bounds = new Vector4(worldLeftHanded.M41, worldLeftHanded.M42, worldLeftHanded.M43, boundingRadius[kind] * MathF.Sqrt(longest)),
            Color = rgba,
            UniformScale = MathF.Abs(s1 - s2) <= 1e-4f * longest && MathF.Abs(s1 - s3) <= 1e-4f * longest,
        };
        ShapeCount++;
    }

    /// <summary>Queues a camera-facing disc of diameter <paramref name="size"/> at a left-handed position.</summary>
    public void AddParticle(Vector3 position, float size, Vector4 rgba)
    {
        if (!(size > 0f) || !float.IsFinite(size) || rgba.W <= 0f)
            return;
        if (particleCount == particles.Length)
        {
            Array.Resize(ref particles, particles.Length * 2);
            Array.Resize(ref particleColors, particleColors.Length * 2);
        }

        particles[particleCount] = new Vector4(position, size);
        particleColors[particleCount] = PackColor(rgba);
        particleCount++;
    }

    /// <summary>Forgets the queued shapes and particles; call once a frame after drawing.</summary>
    public void Clear()
    {
        Array.Clear(shapeCounts);
        ShapeCount = 0;
        particleCount = 0;
    }

    /// <summary>
    /// Draws everything queued, depth-tested, from the given camera into the current frame
    /// (between BeginDrawing and EndDrawing; it does not clear the screen).
    /// </summary>
    public void Draw(in CameraView camera)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Draw(ViewTransform.Create(camera, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
    }

    public void Draw(in ViewTransform transform)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        view = transform;
        sunRightHanded = Vector3.Normalize(Handedness.ToRightHanded(SunDirection));
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Build();
        LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (DrawCalls == 0)
            return;

        // Whatever raylib has queued in its own batch goes first, so it keeps its place.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Opaque shapes skip blending: reading back every covered pixel is a large share of
        // a software rasteriser's work.
        Rlgl.DisableColorBlend();

        meshGeometry.Upload(meshBuffer);
        impostorGeometry.Upload(impostorBuffer);

        for (int pass = 0; pass < PassCount; pass++)
        {
            if (pass == ShapeKinds)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
            }

            if (!meshGeometry.PassIsEmpty(pass))
            {
                meshShader.Begin(view.ViewProjection);
                meshBuffer.Bind();
                meshGeometry.DrawPass(meshBuffer, pass);
            }

            if (!impostorGeometry.PassIsEmpty(pass))
            {
                impostorShaders.Begin(pass == ParticlePass ? ImpostorShaders.Disc : pass % ShapeKinds, view, sunRightHanded);
                impostorBuffer.Bind();
                impostorGeometry.DrawPass(impostorBuffer, pass);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private void Build()
    {
        meshGeometry.Clear();
        impostorGeometry.Clear();
        DrawnShapes = DrawnParticles = 0;
        for (int pass = 0; pass < ParticlePass; pass++)
        {
            int kind = pass % ShapeKinds;
            PendingShape[] list = shapes[pass];
            for (int i = 0; i < shapeCounts[pass]; i++)
            {
                ref readonly PendingShape shape = ref list[i];
                if (!view.SphereVisible(new Vector3(shape.Bounds.X, shape.Bounds.Y, shape.Bounds.Z), shape.Bounds.W))
                    continue;
                if (kind == Plane || !UseImpostors || !TryEmitImpostor(shape, kind))
                    EmitMesh(shape, kind);
                DrawnShapes++;
            }

            meshGeometry.EndPass();
            impostorGeometry.EndPass();
        }

        EmitParticles();
        meshGeometry.EndPass();
        impostorGeometry.EndPass();
    }

    /// <summary>
    /// Emits a quad facing the camera that covers the shape's whole silhouette and lies in
    /// front of it. False when the shape reaches the camera's near plane (a quad in front of
    /// it would be clipped away) or its matrix cannot be inverted; the mesh draws it then.
    /// </summary>
    private bool TryEmitImpostor(in PendingShape shape, int kind)
    {
        ref readonly Matrix4x4 m = ref shape.World;
        if (!Matrix4x4.Invert(m, out Matrix4x4 inverse))
            return false;
        Vector3 right = view.RightRightHanded, up = view.UpRightHanded, back = view.BackRightHanded;
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        var centre = new Vector3(m.M41, m.M42, m.M43);
        // Half extents of the unit shape's box along its own axes.
        float halfY = kind == (int)PrimitiveShape.Capsule ? 1f : 0.5f;
        Span<Vector3> corners = stackalloc Vector3[4];

        if (view.Orthographic)
        {
            var outline = new Outline(kind, centre, r1 * 0.5f, r2 * halfY, r3 * 0.5f, shape.UniformScale);
            // The quad touches the shape's frontmost point: rays start there.
            float front = outline.Support(back);
            if (front >= Vector3.Dot(view.PositionRightHanded, back) - view.NearClip)
                return false;
            outline.Rectangle(corners, right, up, back, front);
        }
        else if (!PerspectiveQuad(corners, centre, r1 * 0.5f, r2 * halfY, r3 * 0.5f))
        {
            return false;
        }

        int first = impostorGeometry.Reserve(4, 6);
        Span<ImpostorVertex> target = impostorGeometry.Vertices.AsSpan(impostorGeometry.VertexCount, 4);
        // Row-vector inverse: local.x = p.x·I11 + p.y·I21 + p.z·I31 + I41, and so on.
        var toLocal0 = new Vector4(inverse.M11, inverse.M21, inverse.M31, inverse.M41);
        var toLocal1 = new Vector4(inverse.M12, inverse.M22, inverse.M32, inverse.M42);
        var toLocal2 = new Vector4(inverse.M13, inverse.M23, inverse.M33, inverse.M43);
        uint color = PackColor(shape.Color);
        for (int k = 0; k < 4; k++)
            target[k] = new ImpostorVertex { Position = corners[k], Color = color, ToLocal0 = toLocal0, ToLocal1 = toLocal1, ToLocal2 = toLocal2 };
        WriteQuadIndices(impostorGeometry, first);
        return true;
    }

    /// <summary>
    /// The box's eight corners, seen from the eye, projected onto a plane through the nearest
    /// one: their bounding rectangle there holds the shape's silhouette (the shape lies in
    /// the box, whose projection is the hull of its corners'). False if a corner is not
    /// clearly in front of the near plane.
    /// </summary>
    private bool PerspectiveQuad(Span<Vector3> corners, Vector3 centre, Vector3 ax, Vector3 ay, Vector3 az)
    {
        Vector3 right = view.RightRightHanded, up = view.UpRightHanded, back = view.BackRightHanded, eye = view.PositionRightHanded;
        Span<Vector3> cam = stackalloc Vector3[8];
        float nearest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            Vector3 p = centre + ((i & 1) != 0 ? ax : -ax) + ((i & 2) != 0 ? ay : -ay) + ((i & 4) != 0 ? az : -az) - eye;
            cam[i] = new Vector3(Vector3.Dot(p, right), Vector3.Dot(p, up), -Vector3.Dot(p, back));
            nearest = MathF.Min(nearest, cam[i].Z);
        }

        if (nearest <= view.NearClip * 1.01f)
            return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            float s = nearest / cam[i].Z;
            minX = MathF.Min(minX, cam[i].X * s);
            maxX = MathF.Max(maxX, cam[i].X * s);
            minY = MathF.Min(minY, cam[i].Y * s);
            maxY = MathF.Max(maxY, cam[i].Y * s);
        }

        Vector3 plane = eye - nearest * back;
        corners[0] = plane + minX * right + minY * up;
        corners[1] = plane + maxX * right + minY * up;
        corners[2] = plane + maxX * right + maxY * up;
        corners[3] = plane + minX * right + maxY * up;
        return true;
    }

    private static void WriteQuadIndices(GeometryList<ImpostorVertex> geometry, int first)
    {
        // Corners run counter-clockwise as the camera sees them.
        Span<ushort> target = geometry.Indices.AsSpan(geometry.IndexCount, 6);
        target[0] = (ushort)first;
        target[1] = (ushort)(first + 1);
        target[2] = (ushort)(first + 2);
        target[3] = (ushort)first;
        target[4] = (ushort)(first + 2);
        target[5] = (ushort)(first + 3);
        geometry.Commit(4, 6);
    }

    private void EmitMesh(in PendingShape shape, int kind)
    {
        MeshData mesh = meshes[kind];
        Vector3[] positions = mesh.Positions, normals = mesh.Normals;
        int first = meshGeometry.Reserve(positions.Length, mesh.Indices.Length);
        ref readonly Matrix4x4 m = ref shape.World;
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        var t = new Vector3(m.M41, m.M42, m.M43);
        // Rows of the cofactor matrix: a local normal n maps to n.X·c1 + n.Y·c2 + n.Z·c3,
        // which stays perpendicular to the surface under non-uniform scale.
        Vector3 c1 = Vector3.Cross(r2, r3), c2 = Vector3.Cross(r3, r1), c3 = Vector3.Cross(r1, r2);
        // A mirroring scale turns the mesh inside out: flip normals and winding back.
        bool mirrored = Vector3.Dot(r1, c1) < 0f;
        if (mirrored)
        {
            c1 = -c1;
            c2 = -c2;
            c3 = -c3;
        }

        var baseColor = new Vector3(shape.Color.X, shape.Color.Y, shape.Color.Z);
        uint alpha = PackColor(shape.Color) & 0xFF000000u;
        Span<MeshVertex> target = meshGeometry.Vertices.AsSpan(meshGeometry.VertexCount, positions.Length);
        for (int v = 0; v < target.Length; v++)
        {
            Vector3 p = positions[v], n = normals[v];
            target[v].Position = p.X * r1 + p.Y * r2 + p.Z * r3 + t;
            Vector3 normal = Vector3.Normalize(n.X * c1 + n.Y * c2 + n.Z * c3);
            target[v].Color = PackRgb(baseColor * SceneLight.At(normal, sunRightHanded), alpha);
        }

        int written = CopyFrontFacing(mesh, target, first, mirrored, c1, c2, c3);
        meshGeometry.Commit(positions.Length, written);
    }

    // Back faces are dropped here rather than by OpenGL: llvmpipe shades and sets up every
    // triangle it is given on one thread, and about half of a closed mesh faces away.
    private int CopyFrontFacing(MeshData mesh, ReadOnlySpan<MeshVertex> transformed, int first, bool mirrored,
        Vector3 c1, Vector3 c2, Vector3 c3)
    {
        ushort[] source = mesh.Indices;
        Vector3[] faces = mesh.FaceNormals;
        Span<ushort> target = meshGeometry.Indices.AsSpan(meshGeometry.IndexCount, source.Length);
        Vector3 back = view.BackRightHanded, eye = view.PositionRightHanded;
        // Against the fixed direction of an orthographic view the test folds into one local vector.
        var towardsViewer = new Vector3(Vector3.Dot(c1, back), Vector3.Dot(c2, back), Vector3.Dot(c3, back));
        bool orthographic = view.Orthographic;
        int written = 0;
        for (int k = 0, f = 0; k < source.Length; k += 3, f++)
        {
            Vector3 n = faces[f];
            float facing = orthographic
                ? Vector3.Dot(n, towardsViewer)
                : Vector3.Dot(n.X * c1 + n.Y * c2 + n.Z * c3, eye - transformed[source[k]].Position);
            if (facing <= 0f)
                continue;
            target[written] = (ushort)(source[k] + first);
            target[written + 1] = (ushort)(source[mirrored ? k + 2 : k + 1] + first);
            target[written + 2] = (ushort)(source[mirrored ? k + 1 : k + 2] + first);
            written += 3;
        }

        return written;
    }

    private void EmitParticles()
    {
        Vector3 right = view.RightRightHanded, up = view.UpRightHanded, back = view.BackRightHanded;
        float cameraDepth = Vector3.Dot(view.PositionRightHanded, back);
        for (int i = 0; i < particleCount; i++)
        {
            Vector4 p = particles[i];
            var centre = new Vector3(p.X, p.Y, p.Z);
            float half = p.W * 0.5f;
            if (!view.SphereVisible(centre, half))
                continue;
            Vector3 c = Handedness.ToRightHanded(centre);
            // A disc reaching the near plane would be cut; a particle that close is skipped.
            if (Vector3.Dot(c, back) + half >= cameraDepth - view.NearClip)
                continue;
            Vector3 x = right * half, y = up * half;
            float inverseHalf = 1f / half;
            // Maps the disc onto the unit circle: local = (p − c) / half.
            var toLocal0 = new Vector4(inverseHalf, 0f, 0f, -c.X * inverseHalf);
            var toLocal1 = new Vector4(0f, inverseHalf, 0f, -c.Y * inverseHalf);
            var toLocal2 = new Vector4(0f, 0f, inverseHalf, -c.Z * inverseHalf);
            uint color = particleColors[i];
            int first = impostorGeometry.Reserve(4, 6);
            Span<ImpostorVertex> target = impostorGeometry.Vertices.AsSpan(impostorGeometry.VertexCount, 4);
            target[0] = new ImpostorVertex { Position = c - x - y, Color = color, ToLocal0 = toLocal0, ToLocal1 = toLocal1, ToLocal2 = toLocal2 };
            target[1] = new ImpostorVertex { Position = c + x - y, Color = color, ToLocal0 = toLocal0, ToLocal1 = toLocal1, ToLocal2 = toLocal2 };
            target[2] = new ImpostorVertex { Position = c + x + y, Color = color, ToLocal0 = toLocal0, ToLocal1 = toLocal1, ToLocal2 = toLocal2 };
            target[3] = new ImpostorVertex { Position = c - x + y, Color = color, ToLocal0 = toLocal0, ToLocal1 = toLocal1, ToLocal2 = toLocal2 };
            WriteQuadIndices(impostorGeometry, first);
            DrawnParticles++;
        }
    }

    private static uint PackColor(Vector4 rgba) =>
        PackRgb(new Vector3(rgba.X, rgba.Y, rgba.Z), (uint)Math.Clamp((int)(rgba.W * 255f + 0.5f), 0, 255) << 24);

    private static uint PackRgb(Vector3 rgb, uint alphaBits)
    {
        Vector3 c = Vector3.Clamp(rgb * 255f + new Vector3(0.5f), Vector3.Zero, new Vector3(255f));
        return (uint)c.X | (uint)c.Y << 8 | (uint)c.Z << 16 | alphaBits;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        meshBuffer.Dispose();
        impostorBuffer.Dispose();
        meshShader.Dispose();
        impostorShaders.Dispose();
    }

    private struct PendingShape
    {
        public Matrix4x4 World;
        public Vector4 Bounds;
        public Vector4 Color;
        public bool UniformScale;
    }
}
