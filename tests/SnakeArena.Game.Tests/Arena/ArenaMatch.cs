using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>
/// The game as it ships: the real content and the "Game" scene on a seeded host, with the
/// player's snake at the arena centre and the item spawner beside it. Dispose it at the end.
/// </summary>
internal sealed class ArenaMatch : IDisposable
{
    public static readonly string[] FoodTags = ["Feed1.0", "Feed1.3", "Feed1.7"];
    public static readonly string[] PowerUpTags = ["Magnet", "Shield", "SpeedUp"];

    public readonly GameHost Host;
    public readonly LogCapture Log;

    public ArenaMatch(int seed = 11)
    {
        Engine.Log.ToConsole = false;
        Log = Engine.Log.Capture();
        Host = new GameHost(new GameHostOptions { Seed = seed });
        GameBootstrap.Install(Host);
        Host.Start(GameBootstrap.FirstScene);
    }

    public ItemSpawnerManager Spawner => Host.FindObjectOfType<ItemSpawnerManager>()!;
    public GameManager Match => GameManager.instance!;
    public Entity PlayerHead => Host.FindWithTag("Player")!.GetChild(0);
    public SnakeStateManager PlayerState => PlayerHead.GetComponent<SnakeStateManager>()!;
    public SnakeController PlayerChain => PlayerHead.GetComponent<SnakeController>()!;

    /// <summary>Active items with the tag, in creation order.</summary>
    public List<Entity> Items(string tag) => Host.FindAllWithTag(tag).Where(e => e.ActiveInHierarchy).ToList();

    public int FoodLying() => FoodTags.Sum(t => Items(t).Count);

    /// <summary>A copy of the item's template from the pool, put down where <paramref name="at"/> is.</summary>
    public Entity PutItem(string templateName, Vector3 at)
    {
        var template = Host.FindObjectOfType<ResourcesManager>()!.GetResource(templateName)!;
        return PoolMgr.Instance.Get(template, at, Quaternion.Identity);
    }

    public int LogCount(string text) => Log.Entries.Count(e => e.Text == text);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
