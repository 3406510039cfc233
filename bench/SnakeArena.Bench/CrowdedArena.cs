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
/// up through the scene's own values (the match controller's snake count, the spawner's batch
/// size) and the snakes' own level rules, then started by the autoplay pilot like any match.
/// </summary>
public sealed class CrowdedArena : IDisposable
{
    private readonly string prefsPath;

    /// <param name="configure">Called on the host before the scene starts (a measuring switch, for instance).</param>
    public CrowdedArena(int snakes, int segments, int items, int seed = 1, Action<GameHost>? configure = null)
    {
        Snakes = snakes;
        Segments = segments;
        Items = items;
        prefsPath = Path.Combine(Path.GetTempPath(), $"snakearena-crowd-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        Host = new GameHost(new GameHostOptions { Seed = seed, PrefsPath = prefsPath, HostSdk = new DesktopHostSdk() });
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

    /// <summary>
    /// One tick with the player's snake shielded first: in a crowd this dense the player would
    /// soon be eaten and the match end; the crowd, not the player's fate, is what is measured.
    /// </summary>
    public void Tick()
    {
        if (GameManager.instance?.playerSnakeStateManager is { } player) player.isShield = true;
        Host.Tick();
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
