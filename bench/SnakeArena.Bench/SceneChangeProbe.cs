using System.Diagnostics;
using System.Runtime.InteropServices;
using SnakeArena.Engine;

namespace SnakeArena.Bench;

/// <summary>
/// Watches the collection the engine makes at each scene change: how long it takes, whether it
/// had to go as far as the oldest generation, and how many of the old scene's entities are
/// still alive after it (weak handles taken on them at the game over). None should be: the old
/// scene is gone at that point, and whatever survives there is promoted and dies old.
/// </summary>
internal sealed class SceneChangeProbe : IDisposable
{
    private readonly GameHost host;
    private readonly Action? collect;
    private GCHandle[] handles = new GCHandle[8192];
    private int held;

    public SceneChangeProbe(GameHost host)
    {
        this.host = host;
        collect = host.Scenes.BetweenScenes;
        host.Scenes.BetweenScenes = Collect;
        host.Scenes.SceneUnloaded += StartClock;
        host.Scenes.SceneLoaded += StopClock;
    }

    private readonly Stopwatch load = new();

    /// <summary>Milliseconds of each scene load from the old scene gone to the new one built and woken, the collection included.</summary>
    public List<double> LoadMs { get; } = new();

    private void StartClock(Scene _) => load.Restart();

    private void StopClock(Scene _) => LoadMs.Add(load.Elapsed.TotalMilliseconds);

    /// <summary>One entry per scene change: the collection's time, whether it was a full one, the old scene's entities watched and those alive after it, the bytes left in generation 1.</summary>
    public List<(double Ms, bool Full, int Watched, int Alive, long SurvivorBytes)> Changes { get; } = new();

    /// <summary>Takes a weak handle on every entity of the loaded scene (not those kept across loads).</summary>
    public void WatchScene()
    {
        Release();
        foreach (var e in host.World.Entities)
        {
            if (e.Scene.IsPersistent) continue;
            if (held == handles.Length) Array.Resize(ref handles, held * 2);
            handles[held++] = GCHandle.Alloc(e, GCHandleType.Weak);
        }
    }

    private void Collect()
    {
        int full = GC.CollectionCount(2);
        var clock = Stopwatch.StartNew();
        collect?.Invoke();
        double ms = clock.Elapsed.TotalMilliseconds;
        int alive = 0;
        for (int i = 0; i < held; i++)
            if (handles[i].Target != null) alive++;
        // What outlived the young collection: it is promoted to the oldest generation at the next one.
        long survivors = GC.GetGCMemoryInfo(GCKind.Ephemeral).GenerationInfo[1].SizeAfterBytes;
        Changes.Add((ms, GC.CollectionCount(2) > full, held, alive, survivors));
        Release();
    }

    private void Release()
    {
        for (int i = 0; i < held; i++) handles[i].Free();
        held = 0;
    }

    public void Dispose()
    {
        Release();
        host.Scenes.BetweenScenes = collect;
        host.Scenes.SceneUnloaded -= StartClock;
        host.Scenes.SceneLoaded -= StopClock;
    }
}
