using System.Diagnostics;
using System.Globalization;
using System.Text;
using SnakeArena.Engine;
using SnakeArena.Game;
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

    // The series' arenas are timed in turn, a block of ticks each; the first ticks of a block run
    // untimed (see MeasureSeries).
    private static int BlockTicks = 50;
    private static int DiscardedTicks = 4;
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

    // A sampling profiler's control pipe (perf record --control fifo:PATH): told to start at the
    // first timed tick and to stop after the last, so that a profile holds the timed ticks alone.
    private static string? profilerControl;

    // Where to write each series block's arena and its start and end on the monotonic clock, to
    // share out a sampling profile of the whole series (perf record -k CLOCK_MONOTONIC) by arena.
    private static string? blocksDump;

    // Each series arena's ticks by their place in the block: with --discard 0 the first ones start
    // with the caches holding another arena, so they show what a tick costs with nothing of its own
    // last tick cached.
    private static bool blockPositions;

    // What the slow ticks are (see TickTail), and where to write it tick by tick.
    private static bool tail;
    private static string? tailDump;

    public sealed record Result(int Snakes, int Segments, double SetUpMs, long SetUpBytes, int WarmUpTicks,
        long[] Samples, long Bytes, int Gen0, int Gen1, int Gen2, int GrowthSteps, int SegmentsAtEnd, int Entities, int Colliders, int Tasks, bool MatchRunning, float ArenaRadius, int MethodsCompiled,
        int PoolCopies, int TicksWithCopies, long BytesWithoutCopies, int EntitiesBefore, int Deaths, int LevelChanges, int Food, PhysicsWork Work)
    {
        public double MedianMs => Bench.Samples.Ms(Bench.Samples.Percentile(Samples, 0.5));
        public double P99Ms => Bench.Samples.Ms(Bench.Samples.Percentile(Samples, 0.99));
        public double MaxMs => Bench.Samples.Ms(Samples.Max());
        public double BytesPerTick => (double)Bytes / Samples.Length;
        /// <summary>Bytes a tick over the ticks in which the pool made no new copy (a new most of a kind out at once).</summary>
        public double? BytesPerQuietTick => Samples.Length == TicksWithCopies ? null : (double)BytesWithoutCopies / (Samples.Length - TicksWithCopies);
    }

    /// <summary>What the physics did over the timed ticks, in sums: the work, told apart from its time.</summary>
    public readonly record struct PhysicsWork(long QuickLooks, long Relistings, long Candidates, long EntitiesLookedAt);

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        bool allocations = args.Contains("--allocations");
        sites = AllocationSitesReport.Take(ref args);
        noCulling = args.Contains("--no-culling");
        tail = args.Contains("--tail");
        if (!TakeText(ref args, "--tail-dump", "a file to write the ticks to", ref tailDump) ||
            !TakeText(ref args, "--profiler-control", "the profiler's control pipe (perf record -D -1 --control fifo:PATH)", ref profilerControl) ||
            !TakeText(ref args, "--blocks-dump", "a file to write the series' blocks to", ref blocksDump))
            return 2;
        tail |= tailDump != null;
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
        if (!TakeCount(ref args, "--ticks", 100, "a number of timed ticks", ref TimedTicks) ||
            !TakeCount(ref args, "--block", 10, "the ticks of each series block", ref BlockTicks) ||
            !TakeCount(ref args, "--discard", 0, "the untimed ticks at each series block's start", ref DiscardedTicks) ||
            !TakeCount(ref args, "--warm-up", DefaultWarmUpTicks, "a number of warm-up ticks", ref WarmUpTicks))
            return 2;
        if (TimedTicks < 2 * BlockTicks)
        {
            Console.Error.WriteLine($"--ticks {TimedTicks} gives the series fewer than two rounds of {BlockTicks} ticks.");
            return 2;
        }
        bool seriesOnly = args.Contains("--series");
        blockPositions = args.Contains("--block-positions");
        args = args.Where(a => a is not "--allocations" and not "--no-culling" and not "--tail" and not "--series" and not "--block-positions").ToArray();
        if (args.Length >= 2 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) &&
            int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && n > 0 && s >= 4)
        {
            Print(Measure(n, s, allocations));
            return 0;
        }
        if (args.Length > 0)
        {
            Console.Error.WriteLine("Usage: scale [SNAKES SEGMENTS] [--arena RADIUS] [--ticks TIMED] [--series] [--block TICKS] [--discard TICKS] [--block-positions] [--profiler-control FIFO] [--blocks-dump FILE] [--warm-up TICKS] [--allocations] [--allocation-sites] [--no-culling] [--tail] [--tail-dump FILE]  (SNAKES ≥ 1, SEGMENTS ≥ 4; the arena is sized for the crowd unless RADIUS is given)");
            return 2;
        }

        Console.WriteLine($"Crowded arena: N computer snakes of S segments among {Items} food items in an arena sized for the crowd, {TimedTicks} timed ticks after the set-up settled and {WarmUpTicks} ticks of warm-up");
        Result? judged = null;
        if (!seriesOnly)
        {
            judged = Measure(JudgedSnakes, JudgedSegments);
            Print(judged);
        }

        var (byN, byS) = MeasureSeries();
        Console.WriteLine("Doubling N at S = 200:");
        foreach (var p in byN) Print(p.Result);
        bool linearN = Steps(byN, out string stepsN);
        Console.WriteLine($"  median ratios {stepsN}");

        Console.WriteLine("Doubling S at N = 100:");
        foreach (var p in byS) Print(p.Result);
        bool linearS = Steps(byS, out string stepsS);
        Console.WriteLine($"  median ratios {stepsS}");

        if (judged == null)
        {
            Console.WriteLine(linearN && linearS ? $"Every doubling ≤ {TargetStep}×." : $"Doublings ≤ {TargetStep}×: N {linearN}, S {linearS}.");
            return linearN && linearS ? 0 : 1;
        }
        bool met = judged.MedianMs <= TargetMedianMs && judged.P99Ms <= TargetP99Ms && judged.Bytes == 0 && judged.Gen2 == 0 &&
                   judged.MatchRunning && linearN && linearS;
        Console.WriteLine(met
            ? $"Targets met: 100 × 200 median ≤ {TargetMedianMs} ms, p99 ≤ {TargetP99Ms} ms, 0 bytes a tick, no gen-2 collection; every doubling ≤ {TargetStep}×."
            : $"Targets missed: 100 × 200 median {judged.MedianMs:0.000} ms (≤ {TargetMedianMs}), p99 {judged.P99Ms:0.000} ms (≤ {TargetP99Ms}), {judged.BytesPerTick:0.0} bytes a tick (0), gen-2 {judged.Gen2} (0), match running {judged.MatchRunning}; doublings ≤ {TargetStep}×: N {linearN}, S {linearS}.");
        return met ? 0 : 1;
    }

    /// <summary>One point of a doubling series: its pooled figures and the median of each of its blocks, round by round.</summary>
    private sealed record SeriesPoint(Result Result, double[] BlockMedians);

    /// <summary>
    /// The doubling series, measured so that the machine's slow minutes fall on all points alike:
    /// every arena of both series is built and warmed up first, then the arenas are timed in turn,
    /// a block of ticks each, round after round (each round starting one arena further on), and
    /// each arena's samples are pooled. The first ticks of each block run untimed: they find the
    /// caches holding the arena timed before, which a tick of one long run never does.
    /// </summary>
    private static (SeriesPoint[] ByN, SeriesPoint[] ByS) MeasureSeries()
    {
        var sizes = SnakeCounts.Select(n => (n, JudgedSegments)).Concat(SegmentCounts.Select(s => (JudgedSnakes, s))).Distinct().ToArray();
        int rounds = TimedTicks / BlockTicks;
        Console.WriteLine($"The series: {sizes.Length} arenas built and warmed up together, then timed in turn in {rounds} rounds of {BlockTicks} ticks each, " +
                          $"the first {DiscardedTicks} ticks of each block untimed; each ratio is of the pooled medians, then the rounds' ratios (of their blocks' medians): their median, middle half and range");
        var runs = new List<TimedArena>();
        try
        {
            foreach (var (n, s) in sizes) runs.Add(TimedArena.Prepare(n, s));
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Console.WriteLine($"  all {runs.Count} arenas at once: {GC.GetTotalMemory(false) / 1048576.0:0} MB live on the heap, a working set of {Environment.WorkingSet / 1048576.0:0} MB");

            var blocks = blocksDump != null ? new StringBuilder("# snakes segments round start end (monotonic clock, stopwatch ticks of 1/" + Stopwatch.Frequency + " s)\n") : null;
            TellProfiler("enable");
            var blockMedians = new double[runs.Count][];
            for (int i = 0; i < runs.Count; i++) blockMedians[i] = new double[rounds];
            for (int round = 0; round < rounds; round++)
            {
                for (int k = 0; k < runs.Count; k++)
                {
                    int i = (round + k) % runs.Count;
                    runs[i].RunUntimed(DiscardedTicks);
                    long start = Stopwatch.GetTimestamp();
                    blockMedians[i][round] = Bench.Samples.Ms(runs[i].TimeBlock(BlockTicks));
                    blocks?.Append(CultureInfo.InvariantCulture, $"{runs[i].Arena.Snakes} {runs[i].Arena.Segments} {round} {start} {Stopwatch.GetTimestamp()}\n");
                }
            }
            TellProfiler("disable");
            if (blocks != null) File.WriteAllText(blocksDump!, blocks.ToString());

            var points = runs.Select((r, i) => new SeriesPoint(r.Result(), blockMedians[i])).ToArray();
            if (blockPositions) PrintBlockPositions(points);
            SeriesPoint At(int n, int s) => points[Array.IndexOf(sizes, (n, s))];
            return (SnakeCounts.Select(n => At(n, JudgedSegments)).ToArray(), SegmentCounts.Select(s => At(JudgedSnakes, s)).ToArray());
        }
        finally
        {
            foreach (var r in runs) r.Dispose();
        }
    }

    /// <summary>Takes "<paramref name="option"/> TEXT" out of the arguments if it is there; false (with a message) if its text is missing.</summary>
    private static bool TakeText(ref string[] args, string option, string what, ref string? value)
    {
        int at = Array.IndexOf(args, option);
        if (at < 0) return true;
        if (at + 1 >= args.Length)
        {
            Console.Error.WriteLine($"{option} takes {what}.");
            return false;
        }
        value = args[at + 1];
        args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        return true;
    }

    /// <summary>Takes "<paramref name="option"/> COUNT" out of the arguments if it is there; false (with a message) if its count is missing or below <paramref name="least"/>.</summary>
    private static bool TakeCount(ref string[] args, string option, int least, string what, ref int value)
    {
        int at = Array.IndexOf(args, option);
        if (at < 0) return true;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < least)
        {
            Console.Error.WriteLine($"{option} takes {what} of at least {least}.");
            return false;
        }
        value = count;
        args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        return true;
    }

    /// <summary>The median of each of a block's first five timed ticks and of the rest, over the rounds, in ms and in µs a snake.</summary>
    private static void PrintBlockPositions(SeriesPoint[] points)
    {
        const int First = 5;
        Console.WriteLine($"  ticks by their place in the block (the first {DiscardedTicks} of each untimed), median over the rounds, ms (µs a snake):");
        foreach (var p in points)
        {
            var all = p.Result.Samples;
            string At(Func<int, bool> place)
            {
                var picked = all.Where((_, i) => place(i % BlockTicks)).ToArray();
                double ms = Bench.Samples.Ms(Bench.Samples.Percentile(picked, 0.5));
                return string.Create(CultureInfo.InvariantCulture, $"{ms:0.000} ({ms * 1000 / p.Result.Snakes:0.0})");
            }
            var first = Enumerable.Range(0, Math.Min(First, BlockTicks)).Select(k => At(i => i == k));
            Console.WriteLine($"    N {p.Result.Snakes,3} S {p.Result.Segments,3}: {string.Join("  ", first)}  the rest {At(i => i >= First)}");
        }
    }

    private static bool Steps(SeriesPoint[] series, out string text)
    {
        var ratios = new List<string>();
        bool ok = true;
        for (int i = 1; i < series.Length; i++)
        {
            double ratio = series[i].Result.MedianMs / series[i - 1].Result.MedianMs;
            ok &= ratio <= TargetStep;
            var byRound = series[i].BlockMedians.Zip(series[i - 1].BlockMedians, (b, a) => b / a).Order().ToArray();
            double Quartile(double q) => byRound[Math.Clamp((int)Math.Round(q * (byRound.Length - 1)), 0, byRound.Length - 1)];
            ratios.Add($"{ratio:0.00}× (rounds {Quartile(0.5):0.00}, {Quartile(0.25):0.00}–{Quartile(0.75):0.00}, {byRound[0]:0.00}–{byRound[^1]:0.00})");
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
        // What each snake did, which is not the same at every size: the food is the same in every
        // arena, so a snake of a larger crowd finds less of it.
        double perSnake = 1000.0 / r.Samples.Length / r.Snakes;
        Console.WriteLine($"      a snake's share of the timed ticks: {r.Deaths * perSnake:0.00} deaths, {r.LevelChanges * perSnake:0} level changes a thousand ticks; " +
                          $"{(double)r.Food / r.Snakes:0} food items lying a snake at the end ({r.Food})");
        double perSnakeTick = 1.0 / r.Samples.Length / r.Snakes;
        Console.WriteLine($"      a snake's physics a tick: {r.Work.QuickLooks * perSnakeTick:0.0} quick looks, {r.Work.Relistings * perSnakeTick:0.00} re-listings, " +
                          $"{r.Work.Candidates * perSnakeTick:0.0} candidates searched, {r.Work.EntitiesLookedAt * perSnakeTick:0.0} entities looked at; the median tick {r.MedianMs * 1000 / r.Snakes:0.00} µs a snake");
    }

    public static Result Measure(int snakes, int segments, bool sampleAllocations = false)
    {
        using var run = TimedArena.Prepare(snakes, segments);
        var host = run.Arena.Host;
        GC.Collect();
        GC.WaitForPendingFinalizers();

        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        sampler?.Begin();
        var tailWatch = tail ? new TickTail(run.Arena, TimedTicks) : null;
        if (sites) AllocationSites.Begin();
        TellProfiler("enable");
        run.TimeTicks(TimedTicks, tailWatch, sites);
        TellProfiler("disable");
        if (sites)
        {
            AllocationSites.End();
            AllocationSitesReport.Print("the timed ticks in which the pool made no copy and no store reached a new most", TimedTicks - run.TicksWithCopies - run.TicksAtNewMost);
            AllocationSitesReport.PrintNewHighs(run.TicksAtNewMost);
        }
        sampler?.End();
        tailWatch?.Report(tailDump);
        if (sampler != null)
        {
            Console.WriteLine("  allocations sampled in the timed ticks (one sample about every 100 KB), by type:");
            foreach (var (type, n) in sampler.Top(15)) Console.WriteLine($"    {n,5}  {type}");
        }
        return run.Result();
    }

    private static void TellProfiler(string command)
    {
        if (profilerControl == null) return;
        // The pipe is opened for each command, as perf reads one command at a time from it.
        using var pipe = new StreamWriter(profilerControl, append: true);
        pipe.Write(command + "\n");
    }

    /// <summary>
    /// One crowded arena, set up, settled and warmed up, whose ticks are then timed in one run or
    /// in blocks; what its timed ticks did is summed over all of them.
    /// </summary>
    private sealed class TimedArena : IDisposable
    {
        public readonly CrowdedArena Arena;
        private readonly double setUpMs;
        private readonly long setUpBytes;
        private readonly List<long> samples = new();
        private readonly int segmentsBefore, entitiesBefore;
        private long bytes, bytesWithoutCopies, compiled;
        private int gen0, gen1, gen2, poolCopies, deaths, levelChanges;
        private long quickLooks, relistings, candidates, lookedAt;
        private bool timing;

        public int TicksWithCopies { get; private set; }

        /// <summary>With the allocation sites on: the ticks without a copy in which a store reached a new most.</summary>
        public int TicksAtNewMost { get; private set; }

        private TimedArena(CrowdedArena arena, double setUpMs, long setUpBytes)
        {
            Arena = arena;
            this.setUpMs = setUpMs;
            this.setUpBytes = setUpBytes;
            segmentsBefore = arena.SegmentCount();
            entitiesBefore = arena.Host.World.EntityCount;
            var events = SnakeEvents.Of(arena.Host);
            events.Died += _ => { if (timing) deaths++; };
            events.LevelChanged += _ => { if (timing) levelChanges++; };
        }

        /// <summary>Builds the arena, runs the set-up until its swells have settled, then the warm-up.</summary>
        public static TimedArena Prepare(int snakes, int segments)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var arena = new CrowdedArena(snakes, segments, Items, configure: noCulling ? h => VisibilityManager.SetCulling(h, false) : null, arenaRadius: arenaRadius);
            try
            {
                // The set-up: the chains are built and the swells of their growth steps run down them.
                long setUpBytes = GC.GetAllocatedBytesForCurrentThread();
                var setUp = Stopwatch.StartNew();
                arena.RunTicks(arena.SettleTicks);
                double setUpMs = setUp.Elapsed.TotalMilliseconds;
                setUpBytes = GC.GetAllocatedBytesForCurrentThread() - setUpBytes;
                if (WarmUpTicks == DefaultWarmUpTicks) arena.RunTicks(WarmUpTicks);
                else WarmUpLong(arena);
                return new TimedArena(arena, setUpMs, setUpBytes);
            }
            catch
            {
                arena.Dispose();
                throw;
            }
        }

        // A long warm-up, a line every thousand ticks: whether the world stops growing, and what a tick allocates as it goes.
        private static void WarmUpLong(CrowdedArena arena)
        {
            var host = arena.Host;
            var pool = host.TryGetService<PoolMgr>() ?? throw new InvalidOperationException("The arena has no pool.");
            Console.WriteLine($"  warm-up of {WarmUpTicks} ticks, a line each 1000: segments, lying food, entities, colliders, pool copies, ms and bytes a tick, bytes a tick without a copy");
            for (int done = 0; done < WarmUpTicks;)
            {
                int block = Math.Min(1000, WarmUpTicks - done), made = pool.MadeInScene, madeBefore = made, quietTicks = 0;
                long bytes = GC.GetAllocatedBytesForCurrentThread(), quietBytes = 0, start = Stopwatch.GetTimestamp();
                for (int t = 0; t < block; t++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    arena.Tick();
                    if (pool.MadeInScene == made) { quietTicks++; quietBytes += GC.GetAllocatedBytesForCurrentThread() - before; }
                    made = pool.MadeInScene;
                }
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / block;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                done += block;
                Console.WriteLine($"    {done,6}: {arena.SegmentCount(),7} segments {LyingFood(host),7} food {host.World.EntityCount,7} entities {host.Physics.ColliderCount,7} colliders {made - madeBefore,6} copies " +
                                  $"{ms,7:0.00} ms {(double)bytes / block,10:0} B {(quietTicks > 0 ? (double)quietBytes / quietTicks : 0),9:0} B ({quietTicks} ticks)");
            }
        }

        private PoolMgr Pool => Arena.Host.TryGetService<PoolMgr>() ?? throw new InvalidOperationException("The arena has no pool.");

        /// <summary>Runs <paramref name="count"/> ticks, each timed alone, and adds them to the arena's figures.</summary>
        public void TimeTicks(int count, TickTail? tailWatch = null, bool charge = false)
        {
            var host = Arena.Host;
            var pool = Pool;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            int madeBefore = pool.MadeInScene;
            var physics = host.Physics;
            long quickBefore = physics.QuickLookCount, lookedBefore = physics.EntitiesLookedAt;
            int relistsBefore = physics.RelistCount;
            // Room for the samples first: growing the list inside the loop would count as the ticks' own bytes.
            samples.EnsureCapacity(samples.Count + count);
            timing = true;
            for (int t = 0; t < count; t++)
            {
                Arena.ShieldPlayer();
                int made = pool.MadeInScene;
                tailWatch?.Before();
                long tickBytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                if (tailWatch != null) tailWatch.RunTick();
                else host.Tick();
                long sample = Stopwatch.GetTimestamp() - start;
                tickBytes = GC.GetAllocatedBytesForCurrentThread() - tickBytes;
                samples.Add(sample);
                candidates += physics.CandidatesVisitedLastStep;
                tailWatch?.After(sample, tickBytes);
                if (pool.MadeInScene != made) TicksWithCopies++;
                else bytesWithoutCopies += tickBytes;
                if (charge)
                {
                    // Bytes of a tick that made the world larger (a new copy, a store at a new most) are its growth.
                    if (AllocationSitesReport.EndTick(copied: pool.MadeInScene != made)) TicksAtNewMost++;
                }
            }
            timing = false;
            quickLooks += physics.QuickLookCount - quickBefore;
            lookedAt += physics.EntitiesLookedAt - lookedBefore;
            relistings += physics.RelistCount - relistsBefore;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            compiled += System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
            poolCopies += pool.MadeInScene - madeBefore;
            gen0 += GC.CollectionCount(0) - g0;
            gen1 += GC.CollectionCount(1) - g1;
            gen2 += GC.CollectionCount(2) - g2;
        }

        /// <summary>Times one block of <paramref name="count"/> ticks; returns the block's median (stopwatch ticks).</summary>
        public long TimeBlock(int count)
        {
            int from = samples.Count;
            TimeTicks(count);
            return Bench.Samples.Percentile(samples.GetRange(from, count).ToArray(), 0.5);
        }

        /// <summary>Runs ticks that are not timed (the first ticks of a block, which find the caches holding another arena).</summary>
        public void RunUntimed(int count) => Arena.RunTicks(count);

        public Result Result()
        {
            var host = Arena.Host;
            bool running = host.Singletons.Get<GameManager>() is { isGameStart: true, isGameOver: false };
            int segmentsNow = Arena.SegmentCount();
            return new Result(Arena.Snakes, Arena.Segments, setUpMs, setUpBytes, WarmUpTicks, samples.ToArray(), bytes, gen0, gen1, gen2,
                segmentsNow - segmentsBefore, segmentsNow, host.World.EntityCount, host.Physics.ColliderCount, host.Tasks.Count, running, Arena.ArenaRadius, (int)compiled,
                poolCopies, TicksWithCopies, bytesWithoutCopies, entitiesBefore, deaths, levelChanges,
                LyingFood(host), new PhysicsWork(quickLooks, relistings, candidates, lookedAt));
        }

        private static int LyingFood(GameHost host)
        {
            var found = new List<Entity>();
            foreach (var tag in (string[])[Tags.SmallFeed, Tags.MediumFeed, Tags.LargeFeed]) host.World.FindAllWithTag(tag, found);
            return found.Count;
        }

        public void Dispose() => Arena.Dispose();
    }
}
