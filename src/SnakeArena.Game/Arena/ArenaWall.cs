using System.Numerics;

namespace SnakeArena.Game.Arena;

/// <summary>Where the arena's wall stands: a ring round the centre whose inner face no head may pass.</summary>
public static class ArenaWall
{
    public static readonly Vector3 Centre = Vector3.Zero;
    public const float InnerRadius = 150f;
}
