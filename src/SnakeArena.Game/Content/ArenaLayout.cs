using System.Numerics;
using SnakeArena.Game.Arena;

namespace SnakeArena.Game.Content;

/// <summary>Sizes of the arena; the item spawner's disc (radius 130) lies well inside the wall.</summary>
public static class ArenaLayout
{
    public static readonly Vector3 Centre = ArenaWall.Centre;
    public const float WallRadius = ArenaWall.InnerRadius;
    public const float WallHeight = 3f;
    public const float WallThickness = 3f;
    public const int WallSegments = 56;
    public const float TileSize = 10f;

    /// <summary>
    /// Floor tile side for a wall of <paramref name="wallRadius"/>: the normal tile up to 500, then
    /// a whole multiple of it, so that a large arena has about as many tiles as one of radius 500.
    /// </summary>
    public static float TileSizeFor(float wallRadius) => TileSize * MathF.Max(1f, MathF.Ceiling(wallRadius / 500f));

    /// <summary>Wall blocks for a wall of <paramref name="wallRadius"/>: blocks as long as the normal wall's.</summary>
    public static int WallSegmentsFor(float wallRadius) => Math.Max(WallSegments, (int)MathF.Round(WallSegments * wallRadius / WallRadius));

    /// <summary>The floor reaches a little past the wall so no gap shows at its foot.</summary>
    public const float FloorRadius = WallRadius + 12f;

    /// <summary>Camera offset from the point it follows, its downward tilt and its view size.</summary>
    public static readonly Vector3 CameraOffset = new(0, 20, -7);
    public const float CameraPitch = 70f;
    public const float CameraSize = 20f;
}
