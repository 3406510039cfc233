using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Content.Snakes;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>
/// A headless game with the real snake looks, a match controller whose flags and player's
/// head the test sets (it is switched off, so it spawns nothing and runs no clock), and the
/// player's head where the test puts it. Computer snakes are added with their steering.
/// </summary>
internal sealed class AISnakeControllerScene : IDisposable
{
    public readonly GameHost Host;
    public readonly LogCapture Log;
    public readonly GameManager Match;
    public readonly Entity PlayerHead;

    public AISnakeControllerScene(Vector3 playerHeadAt, int seed = 1)
    {
        Engine.Log.ToConsole = false;
        Log = Engine.Log.Capture();
        Host = new GameHost(new GameHostOptions { Seed = seed });
        Host.Scenes.Register("Game", _ => { });
        Host.Start("Game");
        SnakeContent.Register(Host.Assets);
        new Entity("ResourcesManager").AddComponent<ResourcesManager>();
        new Entity("PlayerPrefsManager").AddComponent<PlayerPrefsManager>();

        Match = new Entity("GameManager").AddComponent<GameManager>();
        Match.Enabled = false;

        var root = new Entity("PlayerSnake") { Tag = "Player" };
        PlayerHead = new Entity("PlayerHead", root) { Position = playerHeadAt };
        Match.player = root;
        Match.playerHead = PlayerHead;
    }

    /// <summary>A computer snake as the spawner makes it (level and name set, then initialised), with its steering.</summary>
    public Bot AddBot(Vector3 at, float level = 10f, string name = "Nessa")
    {
        var root = new Entity(name) { Tag = "Enemy" };
        root.Position = at;
        var head = SnakeTemplates.BuildHead(SnakeLooks.All[0], root);
        var ai = head.AddComponent<AISnakeController>();
        var state = head.GetComponent<SnakeStateManager>()!;
        state.name = name;
        state.currentSnakeLevel = level;
        state.SnakeStateInit();
        return new Bot(head, state, head.GetComponent<SnakeController>()!, ai);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}

internal sealed record Bot(Entity Head, SnakeStateManager State, SnakeController Controller, AISnakeController Steering)
{
    /// <summary>Sets the steering vector as if a turn had just left it there.</summary>
    public void Steer(Vector3 direction)
    {
        Steering.moveDirection = direction;
        Controller.moveDirection = direction;
    }
}
