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
    public readonly RecordingHostSdk Sdk = new();
    public readonly RecordingAudio Audio = new();

    public ArenaMatch(int seed = 11, Action<PreferencesStore>? storedPrefs = null)
    {
        Engine.Log.ToConsole = false;
        Log = Engine.Log.Capture();
        Host = new GameHost(new GameHostOptions { Seed = seed, HostSdk = Sdk });
        Host.Audio.SetBackend(Audio);
        storedPrefs?.Invoke(Host.Prefs);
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

    public SnakeCollisionManager PlayerContacts => PlayerHead.GetComponent<SnakeCollisionManager>()!;

    /// <summary>The computer snakes' roots under "Enemys" that are not being destroyed.</summary>
    public List<Entity> Enemies() => Host.Find("Enemys")!.Children.Where(e => !e.IsBeingDestroyed && !e.IsDestroyed).ToList();

    /// <summary>
    /// The match started and the player's snake held still at the arena centre, facing +z, at
    /// <paramref name="playerLevel"/>: only what the test puts on it moves it.
    /// </summary>
    public void StartStill(float playerLevel)
    {
        Match.GameStart();
        Host.Tick();
        PlayerState.currentSnakeLevel = playerLevel;
        PlayerState.currentmoveSpeed = PlayerState.currentnodeMoveSpeed = 0f;
    }

    /// <summary>
    /// One of the computer snakes, still, at <paramref name="level"/> with exactly
    /// <paramref name="entries"/> segments, its head at <paramref name="at"/> facing +x. The food
    /// its chain dropped while being trimmed is cleared away.
    /// </summary>
    public Bot Bot(float level, int entries, Vector3 at)
    {
        var root = Enemies()[0];
        var head = root.GetChild(0);
        var state = head.GetComponent<SnakeStateManager>()!;
        var chain = head.GetComponent<SnakeController>()!;
        state.currentSnakeLevel = level;
        state.currentmoveSpeed = state.currentnodeMoveSpeed = 0f;
        while (chain.bodyParts.Count < entries) chain.IncreaseLength();
        while (chain.bodyParts.Count > entries) chain.DecreaseLength();
        var steering = head.GetComponent<AISnakeController>()!;
        steering.CancelInvoke();
        steering.StopAllTasks();
        steering.moveDirection = chain.moveDirection = new Vector3(1, 0, 0);
        head.Position = at;
        head.Rotation = Rotations.LookRotation(Vector3.UnitX);
        foreach (var e in Items("Feed1.7")) if (Vector3.Distance(e.Position, at) < 60f) PoolMgr.Instance.Push(e);
        return new Bot(root, head, state, chain, head.GetComponent<SnakeCollisionManager>()!);
    }

    /// <summary>Active effect instances of the template on the entity (its direct children).</summary>
    public static List<Entity> Effects(Entity head, string template) =>
        head.Children.Where(c => c.ActiveSelf && c.Name.StartsWith(template, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}

internal sealed record Bot(Entity Root, Entity Head, SnakeStateManager State, SnakeController Chain, SnakeCollisionManager Contacts)
{
    public List<Entity> Parts => Chain.bodyParts;
}
