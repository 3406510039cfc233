using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>The one player test of the game.</summary>
public static class PlayerSnake
{
    /// <summary>A snake is the player's exactly when its root entity (the parent of its head) carries the tag "Player".</summary>
    public static bool IsPlayerSnake(this Entity head) => head?.Parent is { } root && root.CompareTag(Tags.Player);

    /// <summary>The player test for the snake whose head carries <paramref name="onHead"/>.</summary>
    public static bool IsPlayerSnake(this Component onHead) => onHead?.Entity.IsPlayerSnake() ?? false;
}
