using System.Numerics;
using System.Runtime.Intrinsics;

namespace SnakeArena.Engine;

/// <summary>A ball around <see cref="Collider.Center"/>, scaled by the largest axis of the entity's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    internal float worldRadius;

    public SphereCollider() : base(ShapeKind.Sphere) { }

    /// <summary>Radius in the entity's local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere collider's radius must be a finite number of zero or more.");
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius in world units where the entity is now.</summary>
    public float WorldRadius { get { EnsureShape(); return worldRadius; } }

    private protected override void ComputeWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        worldCenter = WorldPoint(position, rotation, scale);
        worldRadius = WorldRadiusFor(radius, scale);
        worldBounds = BoundsAround(worldCenter, worldRadius);
    }

    /// <summary>The radius in world units under a world scale (the physics step's quick look measures with the same sums).</summary>
    internal static float WorldRadiusFor(float radius, Vector3 scale)
    {
        // The largest of the three sizes, compared as whole numbers: with the sign cleared, a float's bits
        // order as the float does, and any bits that are not a number order above every number, so this
        // is the float maximum (not a number when any size is not one) without its ordered tests.
        var bits = Vector128.AsInt32(Vector128.Abs(scale.AsVector128()));
        int largest = Math.Max(bits.GetElement(0), Math.Max(bits.GetElement(1), bits.GetElement(2)));
        return radius * BitConverter.Int32BitsToSingle(largest);
    }

    internal static Bounds BoundsAround(Vector3 worldCenter, float worldRadius) => new(worldCenter, new Vector3(worldRadius * 2f));
}
