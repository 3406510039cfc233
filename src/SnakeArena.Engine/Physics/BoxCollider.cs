/*
 * Holds a box's local size and, when the base class finds the measured shape stale, derives its
 * world centre, axes, half extents and enclosing axis-aligned bounds from the entity's placement.
 */
using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>A box around <see cref="Collider.Center"/>, turned with the entity's world rotation and scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>
    /// Current only once EnsureShape or UpdateShape has run for the entity's latest placement;
    /// scale goes in here, while the axes below carry rotation alone.
    /// </summary>
    internal Vector3 worldHalfExtents;
    internal Vector3 axisX = Vector3.UnitX, axisY = Vector3.UnitY, axisZ = Vector3.UnitZ;

    public BoxCollider() : base(ShapeKind.Box) { }

    /// <summary>Full size along the entity's local axes, in local units.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) ||
                value.X < 0 || value.Y < 0 || value.Z < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box collider's size must be finite and not negative on any axis.");
            size = value;
            ShapeChanged();
        }
    }

    private protected override void ComputeWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        worldCenter = WorldPoint(position, rotation, scale);
        axisX = Vector3.Transform(Vector3.UnitX, rotation);
        axisY = Vector3.Transform(Vector3.UnitY, rotation);
        axisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // The absolute value keeps half extents from going negative under a mirroring scale.
        var h = size * 0.5f * Vector3.Abs(scale);
        worldHalfExtents = h;
        // Sums the reach of the three turned axes: a 2x2x2 box turned 45 degrees about Y reaches
        // 0.71 + 0.71 = 1.41 along X.
        var extents = Vector3.Abs(axisX) * h.X + Vector3.Abs(axisY) * h.Y + Vector3.Abs(axisZ) * h.Z;
        worldBounds = new Bounds(worldCenter, extents * 2f);
    }
}
