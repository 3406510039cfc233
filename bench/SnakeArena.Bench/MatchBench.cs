using System.Diagnostics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;
using SnakeArena.Desktop.Host;

namespace SnakeArena.Bench;

/// <summary>
/// A whole match as the autoplay pilot plays it, headless with a fixed seed: the menu, the
/// start, 80 seconds of play, the game over. Times every tick and counts the bytes every
/// tick allocates; the first second (the scene's first frames, the spawner's fill, the
/// computer snakes' set-up) is left out of the allocation figure.
/// </summary>
/// <remarks>
/// The match is played four times with the same seed in one process and the last is judged:
/// the first pays for compiling every code path once, and the runtime goes on recompiling hot
/// paths at a higher tier for a while, which a player meets once per run and not once per
/// match. The methods compiled during each match are printed: they fall from about two thousand
/// in the first to about a hundred, and the figures of the later matches agree.
/// </remarks>
public static class MatchBench
{
    private const int Seed = 1;
    private const int TicksPerSecond = 60;
    private const int MaxTicks = 120 * TicksPerSecond;
    private const int TicksAfterOver = TicksPerSecond;

    private const double TargetP99Ms = 1.0;
    private const double TargetMedianMs = 0.3;
    private const double TargetBytesPerTick = 1024;

    private const int Matches = 4;

    private sealed record MatchRun(long[] Samples, long AllocatedAfterFirstSecond, int TicksAfterFirstSecond,
        int Gen0, int Gen1, int Gen2, bool Over, bool Won, int StartTick, int OverTick, int Entities, float PlayerLevel,
        long MethodsCompiled, double CompileMs);

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        bool sites = AllocationSitesReport.Take(ref args);
        // The same match again, four times in all: tiering up goes on for a while after the first
        // match; the compile counts printed for each match show it tailing off, and the last is judged.
        var runs = new List<MatchRun>();
        for (int i = 0; i < Matches; i++) runs.Add(Play());
        var warm = runs[^1];

        Console.WriteLine($"Autoplay match, seed {Seed}, headless: menu, start at tick {warm.StartTick}, game over at tick {warm.OverTick}, then {TicksAfterOver} ticks of the game-over panel");
        for (int i = 0; i < runs.Count - 1; i++)
            Report(i == 0 ? "match 1 (cold: compiles every path)" : $"match {i + 1} (warming up)", runs[i]);
        Report($"match {runs.Count} (judged)", warm);
        if (sites)
        {
            Console.WriteLine($"  the judged match after its first second: {growth.CopyBytes} B in the {growth.CopyTicks} ticks in which the pool made a copy");
            AllocationSitesReport.PrintNewHighs(growth.HighTicks);
            AllocationSitesReport.Print("the judged match after its first second, the ticks in which the pool made no copy and no store reached a new most",
                warm.TicksAfterFirstSecond - growth.CopyTicks - growth.HighTicks, top: 60);
        }

        double median = Samples.Ms(Samples.Percentile(warm.Samples, 0.5)), p99 = Samples.Ms(Samples.Percentile(warm.Samples, 0.99));
        double perTick = (double)warm.AllocatedAfterFirstSecond / Math.Max(1, warm.TicksAfterFirstSecond);
        bool met = warm.Over && p99 <= TargetP99Ms && median <= TargetMedianMs && perTick <= TargetBytesPerTick;
        Console.WriteLine(met
            ? $"Targets met: p99 ≤ {TargetP99Ms} ms, median ≤ {TargetMedianMs} ms, ≤ {TargetBytesPerTick} bytes a tick after the first second."
            : $"Targets missed: p99 {p99:0.000} ms (≤ {TargetP99Ms}), median {median:0.000} ms (≤ {TargetMedianMs}), {perTick:0} bytes a tick (≤ {TargetBytesPerTick}), match over: {warm.Over}.");
        return met ? 0 : 1;
    }

    private static void Report(string title, MatchRun run)
    {
        double perTick = (double)run.AllocatedAfterFirstSecond / Math.Max(1, run.TicksAfterFirstSecond);
        Console.WriteLine($"  {title}:");
        Console.WriteLine($"    tick median {Samples.Ms(Samples.Percentile(run.Samples, 0.5)):0.000} ms, p90 {Samples.Ms(Samples.Percentile(run.Samples, 0.9)):0.000} ms, p99 {Samples.Ms(Samples.Percentile(run.Samples, 0.99)):0.000} ms, max {Samples.Ms(run.Samples.Max()):0.000} ms over {run.Samples.Length} ticks");
        Console.WriteLine($"    allocated after the first second {perTick:0} bytes a tick on average ({run.AllocatedAfterFirstSecond / 1024.0:0} KB in {run.TicksAfterFirstSecond} ticks); collections gen0 {run.Gen0}, gen1 {run.Gen1}, gen2 {run.Gen2}");
        Console.WriteLine($"    match over: {run.Over} ({(run.Won ? "clock ran out" : "player lost")}), player level {run.PlayerLevel:0.0}, {run.Entities} entities at the end");
        Console.WriteLine($"    methods compiled during the match {run.MethodsCompiled} ({run.CompileMs:0} ms of compiling)");
    }

    // The last match's ticks that made the world larger, after its first second (with --allocation-sites).
    private static (int CopyTicks, long CopyBytes, int HighTicks) growth;

    private static MatchRun Play()
    {
        string prefs = Path.Combine(Path.GetTempPath(), $"snakearena-matchbench-{Environment.ProcessId}.json");
        File.Delete(prefs);
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = Seed, PrefsPath = prefs, HostSdk = new DesktopHostSdk() });
            GameBootstrap.Install(host);
            AutoPilot.EnableAutoplay(host);
            host.Start(GameBootstrap.FirstScene);

            // Methods the runtime compiled (first compiles and recompiles at a higher tier) during the
            // match: near none in a warm run, which is how the judged run is known to be warm.
            long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            var compileBefore = System.Runtime.JitInfo.GetCompilationTime();
            var samples = new List<long>(MaxTicks);
            long allocated = 0;
            int counted = 0, afterOver = 0, startTick = -1, overTick = -1;
            // Each match counts afresh: the last one's are printed.
            AllocationSites.Begin();
            growth = default;
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            while (samples.Count < MaxTicks && afterOver < TicksAfterOver)
            {
                int made = host.TryGetService<PoolMgr>()?.MadeInScene ?? 0;
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Tick();
                long elapsed = Stopwatch.GetTimestamp() - start;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                samples.Add(elapsed);
                if (samples.Count > TicksPerSecond)
                {
                    allocated += bytes;
                    counted++;
                }
                // A tick in which the pool made a copy or a store reached a new most made the world larger: its bytes are growth.
                bool copied = (host.TryGetService<PoolMgr>()?.MadeInScene ?? 0) != made, judged = samples.Count > TicksPerSecond;
                bool grew = AllocationSitesReport.EndTick(copied, judged);
                if (judged && AllocationSites.Enabled)
                {
                    if (copied) { growth.CopyTicks++; growth.CopyBytes += bytes; }
                    else if (grew) growth.HighTicks++;
                }
                if (startTick < 0 && GameManager.instance is { isGameStart: true }) startTick = samples.Count;
                if (GameManager.instance is { isGameOver: true } && afterOver++ == 0) overTick = samples.Count;
            }
            AllocationSites.End();
            var match = GameManager.instance;
            float level = match?.playerSnakeStateManager?.currentSnakeLevel ?? 0f;
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
            double compileMs = (System.Runtime.JitInfo.GetCompilationTime() - compileBefore).TotalMilliseconds;
            return new MatchRun(samples.ToArray(), allocated, counted,
                GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
                match is { isGameOver: true }, match is { isWin: true }, startTick, overTick, host.World.EntityCount, level,
                compiled, compileMs);
        }
        finally
        {
            File.Delete(prefs);
        }
    }


}
