/*
 * Picks the overlap test and collider cast, so it must match the class.
 */
namespace SnakeArena.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
}
