using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>Everything the game puts into a host before its first scene: templates, scenes, start-up hooks.</summary>
public static class GameBootstrap
{
    public const string FirstScene = GameScene.Name;

    public static void Install(GameHost host)
    {
        SnakeContent.Register(host.Assets, GameContent.CompleteHead);
        ArenaContent.Register(host.Assets);
        LeaderboardContent.Register(host.Assets);
        host.Scenes.Register(GameScene.Name, GameScene.Build);
    }
}
