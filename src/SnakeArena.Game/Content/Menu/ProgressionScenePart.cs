/*
 * Fills GameScene's partial hook with ProgressionContent.Build, which needs an existing UIManager.
 */
using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

public static partial class GameScene
{
    static partial void AddProgression(GameHost host, GameSceneParts scene) => ProgressionContent.Build(host, scene);
}
