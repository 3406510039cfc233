namespace SnakeArena.Engine;

/// <summary>
/// The unit shapes a <see cref="MeshRenderer"/> draws, before its local size and the
/// entity's scale: sphere diameter 1; cube edge 1; cylinder diameter 1 and height 1,
/// centred; cone base diameter 1 and height 1, centred, tip at +y; capsule diameter 1 and
/// total height 2 along y; plane a 1 × 1 square on xz facing +y.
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
