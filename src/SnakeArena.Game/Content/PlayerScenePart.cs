/*
 * Implements GameScene's AddPlayer step by having PlayerSnakeBuilder add the joystick and snake.
 */
using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

public static partial class GameScene
{
    static partial void AddPlayer(GameHost host, GameSceneParts scene) =>
        PlayerSnakeBuilder.Build(host, scene, GameContent.CompleteHead);
}
