using SnakeArena.Engine;
using SnakeArena.Game.Presentation.Pictures;
using SnakeArena.Game.Shell;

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
        ShellPictures.Register(host.Assets);
        host.Scenes.Register(HealthScene.Name, HealthScene.Build);
    }

    /// <summary>Starts an installed game as a launch does: the splash first, then the game.</summary>
    public static void StartLaunch(GameHost host)
    {
        host.AddStartHook(Health.EnsureFirst);
        host.Start(HealthScene.Name);
    }
}
