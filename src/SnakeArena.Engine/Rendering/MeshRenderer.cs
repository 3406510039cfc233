using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// Draws one <see cref="PrimitiveShape"/>: the unit shape scaled by <see cref="LocalSize"/>,
/// turned by <see cref="LocalRotationOffset"/>, moved by <see cref="LocalOffset"/>, then
/// placed by the entity's world placement. A snake head, say, is a sphere whose offset and
/// size shape it without touching the entity's own scale, which the game's rules own.
/// </summary>
public class MeshRenderer : Renderer, IRenderMember
{
    private PrimitiveShape shape = PrimitiveShape.Cube;
    private Vector3 localOffset;
    private Vector3 localSize = Vector3.One;
    private Quaternion localRotationOffset = Quaternion.Identity;
    private float emissive;
    private int renderIndex = -1;

    // The world matrix is cached against the entity's placement version and a version of
    // the renderer's own local settings, so reading it every frame costs a comparison.
    private int localVersion;
    private long cachedPlacementVersion = -1;
    private int cachedLocalVersion = -1;
    private Entity? cachedEntity;
    private Matrix4x4 cachedWorld;
    private Matrix4x4 cachedLocal;

    int IRenderMember.RenderIndex { get => renderIndex; set => renderIndex = value; }

    /// <summary>
    /// A note a list of renderers kept outside the engine (the culling's) may keep on the renderer,
    /// such as which list holds it and where, so that finding it there costs no look-up in a table
    /// of tens of thousands; 0 while no list keeps one. The engine neither reads nor writes it.
    /// </summary>
    public ref long ListNote => ref listNote;
    private long listNote;

    public PrimitiveShape Shape
    {
        get => shape;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not one of the primitive shapes.");
            shape = value;
            Reshaped();
        }
    }

    public Vector3 LocalOffset
    {
        get => localOffset;
        set { localOffset = RequireFinite(value, nameof(LocalOffset)); Reshaped(); }
    }

    public Vector3 LocalSize
    {
        get => localSize;
        set { localSize = RequireFinite(value, nameof(LocalSize)); Reshaped(); }
    }

    public Quaternion LocalRotationOffset
    {
        get => localRotationOffset;
        set
        {
            if (!(value.LengthSquared() > 1e-12f) || !float.IsFinite(value.LengthSquared()))
                throw new ArgumentException("The rotation offset must be a rotation (a quaternion of non-zero, finite length).", nameof(value));
            localRotationOffset = Quaternion.Normalize(value);
            Reshaped();
        }
    }

    /// <summary>How much the shape glows in its own colour, 0 (not at all) to 1.</summary>
    public float Emissive
    {
        get => emissive;
        set => emissive = value is >= 0f and <= 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Emissive strength runs from 0 to 1.");
    }

    /// <summary>Unit shape to world, row-vector convention: world = p · WorldMatrix.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var e = Entity;
            long placement = e.PlacementVersion;
            if (placement != cachedPlacementVersion || localVersion != cachedLocalVersion || e != cachedEntity)
            {
                // The shape's own part changes seldom and is kept; the entity's part is built from
                // its placement directly, the same numbers as its LocalToWorldMatrix.
                if (localVersion != cachedLocalVersion)
                    cachedLocal = Matrix4x4.CreateScale(localSize)
                        * Matrix4x4.CreateFromQuaternion(localRotationOffset)
                        * Matrix4x4.CreateTranslation(localOffset);
                e.GetWorld(placement, out var position, out var rotation, out var scale);
                cachedWorld = cachedLocal * Entity.PlacementMatrix(position, rotation, scale);
                cachedPlacementVersion = placement;
                cachedLocalVersion = localVersion;
                cachedEntity = e;
            }
            return cachedWorld;
        }
    }

    /// <summary>The box around the placed shape: the unit shape's box with its corners carried to world space.</summary>
    public override Bounds Bounds => new Bounds(Vector3.Zero, UnitHalfExtents(shape) * 2f).TransformedBy(WorldMatrix);

    /// <summary>Half the size of the box around a unit shape, centred on its origin.</summary>
    public static Vector3 UnitHalfExtents(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveShape.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f, 0.5f, 0.5f),
    };

    // Sealed: a subclass that forgot the base call would silently never be drawn.
    protected internal sealed override void OnEnable()
    {
        RenderWorld.Of(Host).Add(this);
        Changed();
    }

    protected internal sealed override void OnDisable()
    {
        RenderWorld.Of(Host).Remove(this);
        Changed();
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        Changed();
    }

    // The shape's own placement or kind changed: its world shape is worked out again, and the watch told.
    private void Reshaped()
    {
        localVersion++;
        Changed();
    }

    // What the shape shows changed: its entity's watch is told.
    private void Changed()
    {
        if (entity is { Watch: { } watch } e) watch.Note(e);
    }

    private static Vector3 RequireFinite(Vector3 v, string what) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            ? v
            : throw new ArgumentException($"{what} must be finite, not {v}.", what);
}
