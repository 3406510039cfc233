using System.Diagnostics;
using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;

namespace SnakeArena.Bench;

/// <summary>
/// A crowded arena through the real scene, components and contact dispatch: N computer snakes
/// of S segments steering and eating among 10 000 food items, growth steps happening. After the
/// set-up and its swells have settled and the code has warmed up, ticks are timed one by one;
/// the median, the 99th percentile, the bytes a tick allocates and the collections of each
/// generation are reported. Without arguments the judged arena (100 × 200) is run, then the
/// doubling series in N and in S; <c>scale N S</c> runs one arena.
/// </summary>
public static class ScaleBench
{
    private static readonly int[] SnakeCounts = [25, 50, 100, 200];
    private static readonly int[] SegmentCounts = [50, 100, 200, 400];

    private const int Items = 10_000;
    private const int DefaultTimedTicks = 600;
    private static int TimedTicks = DefaultTimedTicks;
    private const int JudgedSnakes = 100, JudgedSegments = 200;
    private const double TargetMedianMs = 3, TargetP99Ms = 5, TargetStep = 2.1;

    // A fixed number of ticks, so that every build runs the same simulation before the timed
    // ticks; long enough for the runtime to finish recompiling the hot paths with full
    // optimisation (the methods compiled during the timed ticks are reported to show it).
    // --warm-up gives a longer one, to see whether the crowd's world reaches a steady size.
    private const int DefaultWarmUpTicks = 480;
    private static int WarmUpTicks = DefaultWarmUpTicks;

    // The camera's culling switched off (a measuring aid, to see its share).
    private static bool noCulling;

    // Every byte of the ticks without a new copy charged to the part of the tick that allocated it.
    private static bool sites;

    // A wall radius given on the command line in place of the crowd-sized one.
    private static float? arenaRadius;

    // What the slow ticks are (see TickTail), and where to write it tick by tick.
    private static bool tail;
    private static string? tailDump;

    public sealed record Result(int Snakes, int Segments, double SetUpMs, long SetUpBytes, int WarmUpTicks,
        long[] Samples, long Bytes, int Gen0, int Gen1, int Gen2, int GrowthSteps, int SegmentsAtEnd, int Entities, int Colliders, int Tasks, bool MatchRunning, float ArenaRadius, int MethodsCompiled,
        int PoolCopies, int TicksWithCopies, long BytesWithoutCopies, int EntitiesBefore)
    {
        public double MedianMs => Bench.Samples.Ms(Bench.Samples.Percentile(Samples, 0.5));
        public double P99Ms => Bench.Samples.Ms(Bench.Samples.Percentile(Samples, 0.99));
        public double MaxMs => Bench.Samples.Ms(Samples.Max());
        public double BytesPerTick => (double)Bytes / Samples.Length;
        /// <summary>Bytes a tick over the ticks in which the pool made no new copy (a new most of a kind out at once).</summary>
        public double? BytesPerQuietTick => Samples.Length == TicksWithCopies ? null : (double)BytesWithoutCopies / (Samples.Length - TicksWithCopies);
    }

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        bool allocations = args.Contains("--allocations");
        sites = AllocationSitesReport.Take(ref args);
        noCulling = args.Contains("--no-culling");
        tail = args.Contains("--tail");
        int dumpAt = Array.IndexOf(args, "--tail-dump");
        if (dumpAt >= 0)
        {
            if (dumpAt + 1 >= args.Length)
            {
                Console.Error.WriteLine("--tail-dump takes a file to write the ticks to.");
                return 2;
            }
            tail = true;
            tailDump = args[dumpAt + 1];
            args = args.Where((_, i) => i != dumpAt && i != dumpAt + 1).ToArray();
        }
        int arenaAt = Array.IndexOf(args, "--arena");
        if (arenaAt >= 0)
        {
            if (arenaAt + 1 >= args.Length || !float.TryParse(args[arenaAt + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float r) ||
                !float.IsFinite(r) || r < ArenaBounds.MinRadius)
            {
                Console.Error.WriteLine($"--arena takes a wall radius of at least {ArenaBounds.MinRadius}.");
                return 2;
            }
            arenaRadius = r;
            args = args.Where((_, i) => i != arenaAt && i != arenaAt + 1).ToArray();
        }
        int ticksAt = Array.IndexOf(args, "--ticks");
        if (ticksAt >= 0)
        {
            if (ticksAt + 1 >= args.Length || !int.TryParse(args[ticksAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int t) || t < 100)
            {
                Console.Error.WriteLine("--ticks takes a number of timed ticks of at least 100.");
                return 2;
            }
            TimedTicks = t;
            args = args.Where((_, i) => i != ticksAt && i != ticksAt + 1).ToArray();
        }
        int warmAt = Array.IndexOf(args, "--warm-up");
        if (warmAt >= 0)
        {
            if (warmAt + 1 >= args.Length || !int.TryParse(args[warmAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w < DefaultWarmUpTicks)
            {
                Console.Error.WriteLine($"--warm-up takes a number of ticks of at least {DefaultWarmUpTicks}.");
                return 2;
            }
            WarmUpTicks = w;
            args = args.Where((_, i) => i != warmAt && i != warmAt + 1).ToArray();
        }
        args = args.Where(a => a is not "--allocations" and not "--no-culling" and not "--tail").ToArray();
        if (args.Length >= 2 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) &&
            int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && n > 0 && s >= 4)
        {
            Print(Measure(n, s, allocations));
            return 0;
        }
        if (args.Length > 0)
        {
            Console.Error.WriteLine("Usage: scale [SNAKES SEGMENTS] [--arena RADIUS] [--ticks TIMED] [--warm-up TICKS] [--allocations] [--allocation-sites] [--no-culling] [--tail] [--tail-dump FILE]  (SNAKES ≥ 1, SEGMENTS ≥ 4; the arena is sized for the crowd unless RADIUS is given)");
            return 2;
        }

        Console.WriteLine($"Crowded arena: N computer snakes of S segments among {Items} food items in an arena sized for the crowd, {TimedTicks} timed ticks after the set-up settled and {WarmUpTicks} ticks of warm-up");
        var judged = Measure(JudgedSnakes, JudgedSegments);
        Print(judged);

        Console.WriteLine("Doubling N at S = 200:");
        var byN = SnakeCounts.Select(k => k == JudgedSnakes ? judged : Measure(k, JudgedSegments)).ToArray();
        foreach (var r in byN) Print(r);
        bool linearN = Steps(byN, out string stepsN);
        Console.WriteLine($"  median ratios {stepsN}");

        Console.WriteLine("Doubling S at N = 100:");
        var byS = SegmentCounts.Select(k => k == JudgedSegments ? judged : Measure(JudgedSnakes, k)).ToArray();
        foreach (var r in byS) Print(r);
        bool linearS = Steps(byS, out string stepsS);
        Console.WriteLine($"  median ratios {stepsS}");

        bool met = judged.MedianMs <= TargetMedianMs && judged.P99Ms <= TargetP99Ms && judged.Bytes == 0 && judged.Gen2 == 0 &&
                   judged.MatchRunning && linearN && linearS;
        Console.WriteLine(met
            ? $"Targets met: 100 × 200 median ≤ {TargetMedianMs} ms, p99 ≤ {TargetP99Ms} ms, 0 bytes a tick, no gen-2 collection; every doubling ≤ {TargetStep}×."
            : $"Targets missed: 100 × 200 median {judged.MedianMs:0.000} ms (≤ {TargetMedianMs}), p99 {judged.P99Ms:0.000} ms (≤ {TargetP99Ms}), {judged.BytesPerTick:0.0} bytes a tick (0), gen-2 {judged.Gen2} (0), match running {judged.MatchRunning}; doublings ≤ {TargetStep}×: N {linearN}, S {linearS}.");
        return met ? 0 : 1;
    }

    private static bool Steps(Result[] series, out string text)
    {
        var ratios = new List<string>();
        bool ok = true;
        for (int i = 1; i < series.Length; i++)
        {
            double ratio = series[i].MedianMs / series[i - 1].MedianMs;
            ok &= ratio <= TargetStep;
            ratios.Add($"{ratio:0.00}×");
        }
        text = string.Join(", ", ratios);
        return ok;
    }

    private static void Print(Result r)
    {
        Console.WriteLine($"  N {r.Snakes,3} S {r.Segments,3} arena {r.ArenaRadius,5:0}: median {r.MedianMs,7:0.000} ms  p99 {r.P99Ms,7:0.000} ms  max {r.MaxMs,7:0.000} ms  " +
                          $"{r.BytesPerTick,9:0.0} B/tick  gen0/1/2 {r.Gen0}/{r.Gen1}/{r.Gen2}  segments {r.GrowthSteps:+0;-0;0}  " +
                          $"set-up {r.SetUpMs:0} ms {r.SetUpBytes / 1048576.0:0.0} MB  warm-up {r.WarmUpTicks} ticks ({r.MethodsCompiled} methods compiled in the timed ticks)  {r.Entities} entities, {r.Colliders} colliders, {r.Tasks} tasks{(noCulling ? ", culling off" : "")}{(r.MatchRunning ? "" : "  MATCH NOT RUNNING")}");
        Console.WriteLine($"      the pool made {r.PoolCopies} new copies in {r.TicksWithCopies} of the timed ticks (entities {r.EntitiesBefore} → {r.Entities}); " +
                          (r.BytesPerQuietTick is { } quiet ? $"the other ticks allocated {quiet:0.0} B/tick" : "no tick without one"));
    }

    // A long warm-up, a line every thousand ticks: whether the world stops growing, and what a tick allocates as it goes.
    private static void WarmUpLong(CrowdedArena arena)
    {
        var host = arena.Host;
        Console.WriteLine($"  warm-up of {WarmUpTicks} ticks, a line each 1000: segments, entities, colliders, pool copies, ms and bytes a tick, bytes a tick without a copy");
        for (int done = 0; done < WarmUpTicks;)
        {
            int block = Math.Min(1000, WarmUpTicks - done), made = PoolMgr.Instance.MadeInScene, madeBefore = made, quietTicks = 0;
            long bytes = GC.GetAllocatedBytesForCurrentThread(), quietBytes = 0, start = Stopwatch.GetTimestamp();
            for (int t = 0; t < block; t++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                arena.Tick();
                if (PoolMgr.Instance.MadeInScene == made) { quietTicks++; quietBytes += GC.GetAllocatedBytesForCurrentThread() - before; }
                made = PoolMgr.Instance.MadeInScene;
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / block;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            done += block;
            Console.WriteLine($"    {done,6}: {arena.SegmentCount(),7} segments {host.World.EntityCount,7} entities {host.Physics.ColliderCount,7} colliders {made - madeBefore,6} copies " +
                              $"{ms,7:0.00} ms {(double)bytes / block,10:0} B {(quietTicks > 0 ? (double)quietBytes / quietTicks : 0),9:0} B ({quietTicks} ticks)");
        }
    }

    public static Result Measure(int snakes, int segments, bool sampleAllocations = false)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var arena = new CrowdedArena(snakes, segments, Items, configure: noCulling ? h => VisibilityManager.SetCulling(h, false) : null, arenaRadius: arenaRadius);
        var host = arena.Host;

        // The set-up: the chains are built and the swells of their growth steps run down them.
        long setUpBytes = GC.GetAllocatedBytesForCurrentThread();
        var setUp = Stopwatch.StartNew();
        arena.RunTicks(arena.SettleTicks);
        double setUpMs = setUp.Elapsed.TotalMilliseconds;
        setUpBytes = GC.GetAllocatedBytesForCurrentThread() - setUpBytes;

        if (WarmUpTicks == DefaultWarmUpTicks) arena.RunTicks(WarmUpTicks);
        else WarmUpLong(arena);
        // The timed ticks start from a collected heap: where the young generation's budget runs out
        // then depends on what the ticks allocate, not on how much the set-up did before them.
        // How often collections come in a long run shows with --ticks.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        sampler?.Begin();
        var samples = new long[TimedTicks];
        var tailWatch = tail ? new TickTail(arena, TimedTicks) : null;
        int segmentsBefore = arena.SegmentCount();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        int entitiesBefore = host.World.EntityCount;
        int madeBefore = PoolMgr.Instance.MadeInScene, ticksWithCopies = 0;
        long bytesWithoutCopies = 0, highBytes = 0;
        int highTicks = 0;
        if (sites) AllocationSites.Begin();
        for (int t = 0; t < TimedTicks; t++)
        {
            if (GameManager.instance?.playerSnakeStateManager is { } player) player.isShield = true;
            int made = PoolMgr.Instance.MadeInScene;
            tailWatch?.Before();
            long tickBytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            if (tailWatch != null) tailWatch.RunTick();
            else host.Tick();
            samples[t] = Stopwatch.GetTimestamp() - start;
            tickBytes = GC.GetAllocatedBytesForCurrentThread() - tickBytes;
            tailWatch?.After(samples[t], tickBytes);
            if (PoolMgr.Instance.MadeInScene != made) ticksWithCopies++;
            else bytesWithoutCopies += tickBytes;
            if (sites)
            {
                // Bytes of a tick that made the world larger (a new copy, a store at a new most) are its growth.
                bool grew = AllocationSites.TickReachedNewHigh;
                if (grew && PoolMgr.Instance.MadeInScene == made) { highTicks++; highBytes += tickBytes; }
                AllocationSites.EndTick(keep: PoolMgr.Instance.MadeInScene == made && !grew, growth: PoolMgr.Instance.MadeInScene == made && grew);
            }
        }
        if (sites)
        {
            AllocationSites.End();
            AllocationSitesReport.Print("the timed ticks in which the pool made no copy and no store reached a new most", TimedTicks - ticksWithCopies - highTicks);
            AllocationSitesReport.PrintNewHighs(highTicks, highBytes);
        }
        int poolCopies = PoolMgr.Instance.MadeInScene - madeBefore;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int compiled = (int)(System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore);
        sampler?.End();
        tailWatch?.Report(tailDump);
        if (sampler != null)
        {
            Console.WriteLine("  allocations sampled in the timed ticks (one sample about every 100 KB), by type:");
            foreach (var (type, n) in sampler.Top(15)) Console.WriteLine($"    {n,5}  {type}");
        }
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        int growth = arena.SegmentCount() - segmentsBefore;
        bool running = GameManager.instance is { isGameStart: true, isGameOver: false };
        return new Result(snakes, segments, setUpMs, setUpBytes, WarmUpTicks, samples, bytes, gen0, gen1, gen2,
            growth, arena.SegmentCount(), host.World.EntityCount, host.Physics.ColliderCount, host.Tasks.Count, running, arena.ArenaRadius, compiled,
            poolCopies, ticksWithCopies, bytesWithoutCopies, entitiesBefore);
    }

}
