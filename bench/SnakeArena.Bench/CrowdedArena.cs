using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;
using SnakeArena.Desktop.Host;

namespace SnakeArena.Bench;

/// <summary>
/// The "Game" scene with a crowd: <see cref="Snakes"/> computer snakes of
/// <see cref="Segments"/> segments each and one batch of <see cref="Items"/> food items, set
/// up through the scene's own values (the arena's size, the match controller's snake count,
/// the spawner's batch size) and the snakes' own level rules, then started by the autoplay
/// pilot like any match.
/// </summary>
/// <remarks>
/// The arena is sized for its crowd unless told otherwise: as many segments on each unit of
/// floor as in a normal match, where about ten snakes of about twenty segments share a wall of
/// radius 150 (<see cref="CrowdRadius"/>). A hundred snakes of 200 segments do not fit in the
/// normal arena at all: their bodies would cover more than its whole floor.
/// </remarks>
public sealed class CrowdedArena : IDisposable
{
    private readonly string prefsPath;

    /// <param name="configure">Called on the host before the scene starts (a measuring switch, for instance).</param>
    /// <param name="arenaRadius">The wall's inner radius; <see cref="CrowdRadius"/> when not given.</param>
    public CrowdedArena(int snakes, int segments, int items, int seed = 1, Action<GameHost>? configure = null, float? arenaRadius = null)
    {
        Snakes = snakes;
        Segments = segments;
        Items = items;
        ArenaRadius = arenaRadius ?? CrowdRadius(snakes, segments);
        prefsPath = Path.Combine(Path.GetTempPath(), $"snakearena-crowd-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        Host = new GameHost(new GameHostOptions { Seed = seed, PrefsPath = prefsPath, HostSdk = new DesktopHostSdk() });
        ArenaBounds.Of(Host).InnerRadius = ArenaRadius;
        GameBootstrap.Install(Host);
        AutoPilot.EnableAutoplay(Host);
        configure?.Invoke(Host);
        Host.Start(GameBootstrap.FirstScene);

        // Scene values, set before the first frame reads them. The match runs long enough for any
        // warm-up; the snakes come after the first frame, so that each gets its length first.
        var match = Host.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("The scene has no match controller.");
        match.initialNumberOfEnemies = 0;
        match.gameDuration = 3600f;
        var spawner = Host.FindObjectOfType<ItemSpawnerManager>() ?? throw new InvalidOperationException("The scene has no item spawner.");
        spawner.feedItemCount = items;
        Host.Tick();

        // The match controller's own spawn; the level is set before the snake's first frame builds
        // its chain: a level of 5 × (S − 4) makes S segments, body and tail.
        var enemys = Host.Find(GameManager.EnemysName) ?? throw new InvalidOperationException("The scene has no \"Enemys\".");
        float level = (segments - 4) * 5f;
        for (int i = 0; i < snakes; i++)
        {
            match.SpawnEnemy(1f);
            var root = enemys.GetChild(enemys.ChildCount - 1);
            var state = root.GetChild(0).GetComponent<SnakeStateManager>() ?? throw new InvalidOperationException("A computer snake has no state.");
            state.currentSnakeLevel = level;
        }
    }

    public GameHost Host { get; }

    /// <summary>The radius of the arena's wall.</summary>
    public float ArenaRadius { get; }

    /// <summary>
    /// A wall radius that gives <paramref name="snakes"/> × <paramref name="segments"/> segments the
    /// floor a normal match gives its 10 × 20: 150 × √(N·S / 200), never less than the normal 150.
    /// </summary>
    public static float CrowdRadius(int snakes, int segments) =>
        ArenaWall.InnerRadius * MathF.Sqrt(MathF.Max(1f, snakes * (float)segments / (NormalSnakes * NormalSegments)));

    private const int NormalSnakes = 10, NormalSegments = 20;

    /// <summary>
    /// One tick with the player's snake shielded first: in a crowd this dense the player would
    /// soon be eaten and the match end; the crowd, not the player's fate, is what is measured.
    /// </summary>
    public void Tick()
    {
        ShieldPlayer();
        Host.Tick();
    }

    /// <summary>
    /// Shields the player's snake before a tick. Read through this arena's own host, which need not
    /// be the one that ticked last when several arenas are run in turn.
    /// </summary>
    public void ShieldPlayer()
    {
        if (Host.Singletons.Get<GameManager>()?.playerSnakeStateManager is { } player) player.isShield = true;
    }

    public void RunTicks(int count)
    {
        for (int i = 0; i < count; i++) Tick();
    }
    public int Snakes { get; }
    public int Segments { get; }
    public int Items { get; }

    /// <summary>Ticks after the chains are built until the last segment's swell of the set-up has ended.</summary>
    public int SettleTicks => (int)MathF.Ceiling((Segments * SnakeController.SegmentScaleDelayStep + 2 * SnakeController.SegmentScaleDuration) / FrameClock.TickLength) + 10;

    public IEnumerable<SnakeStateManager> ComputerSnakes()
    {
        var parent = Host.Find(GameManager.EnemysName);
        if (parent == null) yield break;
        foreach (var root in parent.Children)
            if (root.ChildCount > 0 && root.GetChild(0).GetComponent<SnakeStateManager>() is { } state)
                yield return state;
    }

    /// <summary>Segments of every computer snake.</summary>
    public int SegmentCount()
    {
        int total = 0;
        foreach (var state in ComputerSnakes())
            if (state.GetComponent<SnakeController>() is { } chain) total += chain.bodyParts.Count;
        return total;
    }

    public void Dispose()
    {
        Host.Dispose();
        File.Delete(prefsPath);
    }
}
