using System.Diagnostics;
using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Bench;

/// <summary>
/// Cost of the camera's culling in a crowded arena: N computer snakes of S segments among
/// 10 000 food items (<see cref="CrowdedArena"/>). After the set-up has settled and the code
/// has warmed up, each tick is followed by one pass over the mesh renderers and one over the
/// skinned ones, each timed on its own; the median and the 99th percentile of each, the bytes
/// the passes allocate and how many renderers each list holds (and how many are on) are
/// reported. The passes called here come on top of the manager's own every third tick: a
/// pass only brings the switches up to date, so an extra one changes no decision of the next.
/// </summary>
public static class CullBench
{
    private const int Items = 10_000;
    private const int WarmUpTicks = 240;
    private const int TimedTicks = 600;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        int snakes = 100, segments = 200;
        if (args.Length == 2 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) &&
            int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && n > 0 && s >= 4)
            (snakes, segments) = (n, s);
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("Usage: cull [SNAKES SEGMENTS]  (SNAKES ≥ 1, SEGMENTS ≥ 4; 100 200 without them)");
            return 2;
        }

        using var arena = new CrowdedArena(snakes, segments, Items);
        var host = arena.Host;
        var manager = host.FindObjectOfType<VisibilityManager>() ?? throw new InvalidOperationException("The scene has no culling manager.");
        arena.RunTicks(arena.SettleTicks + WarmUpTicks);

        var mesh = new long[TimedTicks];
        var skinned = new long[TimedTicks];
        long allocated = 0;
        for (int t = 0; t < TimedTicks; t++)
        {
            arena.Tick();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            manager.MeshEnable();
            long middle = Stopwatch.GetTimestamp();
            manager.SkinnedMeshEnable();
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            mesh[t] = middle - start;
            skinned[t] = end - middle;
        }

        Console.WriteLine($"Culling passes: {snakes} computer snakes of {segments} segments among {Items} food items, {TimedTicks} timed passes of each list after {arena.SettleTicks + WarmUpTicks} ticks");
        Print("mesh renderers   ", mesh, manager.meshRenderers);
        Print("skinned renderers", skinned, manager.skinnedMeshRenderers);
        Console.WriteLine($"  allocated by the passes: {allocated} bytes; the match {(GameManager.instance is { isGameStart: true, isGameOver: false } ? "running" : "NOT RUNNING")}");
        return 0;
    }

    private static void Print<T>(string what, long[] samples, List<T> renderers) where T : MeshRenderer
    {
        int on = 0;
        foreach (var r in renderers) if (r.Enabled) on++;
        Console.WriteLine($"  {what}: median {Samples.Micro(Samples.Percentile(samples, 0.5)),8:0.0} µs  p99 {Samples.Micro(Samples.Percentile(samples, 0.99)),8:0.0} µs  " +
                          $"max {Samples.Micro(samples.Max()),8:0.0} µs   {renderers.Count} listed, {on} on");
    }
}
