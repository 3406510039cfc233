namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// The unit shapes the engine's mesh renderers name. Sizes, before the entity's scale:
/// sphere diameter 1; cube edge 1; cylinder diameter 1 and height 1, centred; cone base
/// diameter 1 and height 1, centred, tip at +y; capsule diameter 1 and total height 2
/// along y; plane a 1 × 1 quad on xz facing +y (one-sided).
/// </summary>
public enum PrimitiveShape
{
    Sphere,
    Cube,
    Cylinder,
    Cone,
    Capsule,
    Plane,
}
