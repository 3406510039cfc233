using System.Diagnostics;
using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Bench;

/// <summary>
/// Cost of the camera's culling in a crowded arena: N computer snakes of S segments among
/// 10 000 food items (<see cref="CrowdedArena"/>). After the set-up has settled and the code
/// has warmed up:
/// <list type="number">
/// <item>whole ticks are timed with only the manager's own passes (one tick in three carries
/// them), reported by their place in the cycle of three;</item>
/// <item>after each further tick, the manager's pass over the mesh renderers is timed beside the
/// plain rule it must agree with (each renderer's centre carried by its world matrix and
/// projected by the camera), the two taking turns to go first so that neither finds the
/// other's data in the cache; every renderer's switch is then checked against the plain rule.</item>
/// </list>
/// The passes called here come on top of the manager's own: a pass only brings the switches up
/// to date, so an extra one changes no decision of the next.
/// </summary>
public static class CullBench
{
    private const int Items = 10_000;
    private const int WarmUpTicks = 240;
    private const int TimedTicks = 600;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        // The culling switched off: whole ticks without its passes, for comparison.
        bool off = args.Contains("--no-culling");
        args = args.Where(a => a != "--no-culling").ToArray();
        int snakes = 100, segments = 200;
        if (args.Length == 2 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) &&
            int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && n > 0 && s >= 4)
            (snakes, segments) = (n, s);
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("Usage: cull [SNAKES SEGMENTS] [--no-culling]  (SNAKES ≥ 1, SEGMENTS ≥ 4; 100 200 without them)");
            return 2;
        }

        using var arena = new CrowdedArena(snakes, segments, Items, configure: off ? h => VisibilityManager.SetCulling(h, false) : null);
        var host = arena.Host;
        var manager = host.FindObjectOfType<VisibilityManager>() ?? throw new InvalidOperationException("The scene has no culling manager.");
        var camera = manager.GetComponent<Camera>() ?? throw new InvalidOperationException("The culling manager has no camera.");
        arena.RunTicks(arena.SettleTicks + WarmUpTicks);

        var ticks = new long[TimedTicks];
        for (int t = 0; t < TimedTicks; t++)
        {
            long start = Stopwatch.GetTimestamp();
            arena.Tick();
            ticks[t] = Stopwatch.GetTimestamp() - start;
        }
        Console.WriteLine($"Culling: {snakes} computer snakes of {segments} segments among {Items} food items, after {arena.SettleTicks + WarmUpTicks} ticks{(off ? "; culling off" : "")}");
        var phases = Enumerable.Range(0, 3).Select(k => ticks.Where((_, t) => t % 3 == k).ToArray()).ToArray();
        Console.WriteLine($"  {TimedTicks} whole ticks: median {Samples.Ms(Samples.Percentile(ticks, 0.5)),7:0.000} ms  p99 {Samples.Ms(Samples.Percentile(ticks, 0.99)),7:0.000} ms  mean {Samples.Ms((long)ticks.Average()),7:0.000} ms;  " +
                          $"medians by place in the cycle of three {string.Join(" / ", phases.Select(p => $"{Samples.Ms(Samples.Percentile(p, 0.5)):0.000}"))} ms");
        if (off) return 0;

        var pass = new List<long>();
        var figures = new List<VisibilityManager.PassFigures>();
        var plain = new List<long>();
        long allocated = 0, disagreements = 0, decided = 0;
        for (int t = 0; t < TimedTicks; t++)
        {
            arena.Tick();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            bool passFirst = t % 2 == 0;
            long start = Stopwatch.GetTimestamp();
            if (passFirst) manager.MeshEnable();
            else PlainRule(manager.meshRenderers, camera, null);
            long time = Stopwatch.GetTimestamp() - start;
            (passFirst ? pass : plain).Add(time);
            if (passFirst) allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (passFirst) figures.Add(manager.LastPass);
            else manager.MeshEnable();
            var count = new int[2];
            PlainRule(manager.meshRenderers, camera, count);
            disagreements += count[0];
            decided += count[1];
        }

        Console.WriteLine($"  after each of {TimedTicks} more ticks, one pass over {manager.meshRenderers.Count} mesh renderers ({OnCount(manager.meshRenderers)} on), first in every other tick:");
        Print("the manager's pass", pass);
        Print("the plain rule    ", plain);
        if (figures.Count > 0)
        {
            double Mean(Func<VisibilityManager.PassFigures, double> f) => figures.Average(f);
            Console.WriteLine($"    the manager's pass, mean of its timed runs: {Mean(f => f.Groups - f.Cells):0} snakes' groups ({Mean(f => f.GroupsRefreshed - f.CellsRefreshed):0.0} decided afresh) and {Mean(f => f.Cells):0} cells of still things ({Mean(f => f.CellsRefreshed):0.0} afresh, {Mean(f => f.CellsTakenInAgain):0.0} with one thing taken in again), " +
                              $"stretches {Mean(f => f.StretchesLeft):0} left / {Mean(f => f.StretchesSwitched):0.0} switched whole / {Mean(f => f.StretchesEach):0.0} one by one, " +
                              $"{Samples.Ms((long)Mean(f => f.GroupTicks)):0.000} ms; {Mean(f => f.Loose):0} renderers outside the groups, {Samples.Ms((long)Mean(f => f.LooseTicks)):0.000} ms");
        }
        Console.WriteLine($"  {disagreements} of {decided} switches differ from the plain rule; {allocated} bytes allocated by the manager's passes; the match {(GameManager.instance is { isGameStart: true, isGameOver: false } ? "running" : "NOT RUNNING")}");
        return disagreements == 0 ? 0 : 1;
    }

    /// <summary>
    /// Each listed renderer that is not destroyed and is active: whether its centre, carried by its
    /// world matrix and projected by the camera, lies in front of it and within the margin round
    /// the view. With <paramref name="count"/>, counts the switches that differ [0] and those tested [1].
    /// </summary>
    private static int PlainRule(List<MeshRenderer> renderers, Camera camera, int[]? count)
    {
        const float m = VisibilityManager.Margin;
        int seen = 0;
        foreach (var r in renderers)
        {
            if (r.IsDestroyed || !r.Entity.ActiveInHierarchy) continue;
            var v = camera.WorldToViewportPoint(r.WorldMatrix.Translation);
            bool inView = v.Z > 0f && v.X >= -m && v.X <= 1f + m && v.Y >= -m && v.Y <= 1f + m;
            if (inView) seen++;
            if (count == null) continue;
            if (r.Enabled != inView) count[0]++;
            count[1]++;
        }
        return seen;
    }

    private static int OnCount(List<MeshRenderer> renderers) => renderers.Count(r => r.Enabled);

    private static void Print(string what, List<long> samples)
    {
        var a = samples.ToArray();
        Console.WriteLine($"    {what}: median {Samples.Ms(Samples.Percentile(a, 0.5)),7:0.000} ms  p99 {Samples.Ms(Samples.Percentile(a, 0.99)),7:0.000} ms  ({a.Length} timed)");
    }

}
