using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content.Effects;
using SnakeArena.Game.Content.Sounds;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;
using GameManager = SnakeArena.Game.Match.GameManager;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>
/// A headless game with one snake look ("Test_head", "Test_body", "Test_tail"), the food
/// "Feed1.7", the catalogue, the preferences manager and a match controller that is switched
/// off (it spawns nothing and runs no clock; the test sets its flags); the test adds the snakes it needs. Dispose it at the end of the test.
/// </summary>
internal sealed class SnakeScene : IDisposable
{
    public const string HeadName = "Test_head";
    public const string BodyName = "Test_body";
    public const string TailName = "Test_tail";
    public const float Spacing = 0.6f;

    public readonly GameHost Host;
    public readonly LogCapture Log;
    public readonly GameManager Match;

    public SnakeScene(Action<PreferencesStore>? storedPrefs = null, bool withTail = true, bool withCatalogue = true, bool withEffectsAndSounds = false)
    {
        Engine.Log.ToConsole = false;
        Log = Engine.Log.Capture();
        Host = new GameHost(new GameHostOptions { Seed = 1 });
        Host.Scenes.Register("Game", _ => { });
        Host.Start("Game");

        Host.Assets.AddTemplate("head", new Template(HeadName, () => Tagged(new Entity(HeadName), "SnakeHead")));
        Host.Assets.AddTemplate("body", new Template(BodyName, () => Segment(BodyName)));
        if (withTail) Host.Assets.AddTemplate("tail", new Template(TailName, () => Segment(TailName)));
        Host.Assets.AddTemplate("prop", new Template(SnakeBodyManager.FoodName, () => Tagged(new Entity(SnakeBodyManager.FoodName), SnakeBodyManager.FoodName)));

        if (withEffectsAndSounds)
        {
            EffectTemplates.Register(Host.Assets);
            GameSounds.Register(Host.Assets);
        }

        storedPrefs?.Invoke(Host.Prefs);
        if (withCatalogue) new Entity("ResourcesManager").AddComponent<ResourcesManager>();
        new Entity("PlayerPrefsManager").AddComponent<PlayerPrefsManager>();
        Match = new Entity("GameManager").AddComponent<GameManager>();
        Match.Enabled = false;
    }

    private static Entity Segment(string name)
    {
        var e = Tagged(new Entity(name), "SnakeBody");
        e.AddComponent<SnakeBodyManager>();
        return e;
    }

    private static Entity Tagged(Entity e, string tag)
    {
        e.Tag = tag;
        return e;
    }

    /// <summary>The player's snake as the scene places it: a root tagged "Player" whose first child is the head.</summary>
    public TestSnake AddPlayer(Vector3 position = default, bool controllerFirst = false) =>
        AddSnake("PlayerSnake", "Player", SnakeType.Player, position, Quaternion.Identity, controllerFirst);

    /// <summary>A computer snake as the spawner makes it: level and name set, then initialised, before its first frame.</summary>
    public TestSnake AddEnemy(float level, Vector3 position = default, Quaternion? rotation = null, string name = "Bot")
    {
        var snake = AddSnake(name, "Enemy", SnakeType.Enemy, position, rotation ?? Quaternion.Identity, controllerFirst: false);
        snake.State.name = name;
        snake.State.currentSnakeLevel = level;
        snake.State.SnakeStateInit();
        return snake;
    }

    private TestSnake AddSnake(string rootName, string tag, SnakeType type, Vector3 position, Quaternion rotation, bool controllerFirst)
    {
        var root = new Entity(rootName) { Tag = tag };
        root.Position = position;
        var head = new Entity(HeadName, root) { Tag = "SnakeHead" };
        head.Rotation = rotation;
        SnakeController controller;
        SnakeStateManager state;
        if (controllerFirst)
        {
            controller = head.AddComponent<SnakeController>();
            state = head.AddComponent<SnakeStateManager>();
        }
        else
        {
            state = head.AddComponent<SnakeStateManager>();
            controller = head.AddComponent<SnakeController>();
        }
        state.snakeType = type;
        return new TestSnake(root, head, state, controller);
    }

    /// <summary>Active food items in the scene, oldest first.</summary>
    public List<Entity> Food() => Host.FindAllWithTag(SnakeBodyManager.FoodName);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}

internal sealed record TestSnake(Entity Root, Entity Head, SnakeStateManager State, SnakeController Controller)
{
    public List<Entity> Parts => Controller.bodyParts;
}
