/*
 * Plays a long run of matches in one game and judges from the exit code whether memory, entity
 * counts and gen-2 collections stay put. Run drives a MatchLoop match by match, storing per-match
 * counts in arrays indexed by match, and prints a window of them every hundred matches. The first
 * ten matches only warm the game up: the verdict, the optional event log and the optional
 * allocation split all start after them. GrowthSplit hangs on the loop's after-tick callback and
 * has to be begun before the eleventh match and reported after the last. The result is 0 when the
 * targets are met, 1 when they are missed or a match fails, and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Bench;

/// <summary>
/// Many normal matches in a row in one game, each played to its end by the autoplay pilot and
/// restarted through the restart control (<see cref="MatchLoop"/>). Reports the collections
/// of each generation per match, the entities in the scene at each game over, and the live
/// memory after a full collection once warm and at the end: all must stay flat, and no
/// gen-2 collection may happen.
/// </summary>
public static class SoakBench
{
    private const int DefaultMatches = 1000;
    /// <summary>
    /// The tenth match closes the warm-up: the memory baseline is taken at its end, and the entity
    /// means, gen-2 sum and scene-change figures skip the first ten entries.
    /// </summary>
    private const int WarmMatches = 10;
    private const int ReportEvery = 100;

    // Memory may wander by the odd buffer that grew; a leak of one match's entities is far more.
    private const double MemoryToleranceMb = 4;

    // Matches differ in how much food lies about and how long the snakes are; a leak grows without end.
    private const double EntityTolerance = 0.05;

    public static int Run(string[] args)
    {
        int matches = DefaultMatches;
        bool gcEvents = args.Contains("--gc-events");
        // Runs before the numbers are picked out, because args is passed by ref and can come back
        // changed; whatever is left besides --gc-events is read as the match count.
        bool sites = AllocationSitesReport.Take(ref args);
        var numbers = args.Where(a => a != "--gc-events").ToArray();
        // NumberStyles.None takes bare digits, so "+50", " 50" and "1,000" all end in the usage
        // text, as does 10, which is not above the warm-up. With no number the parse is skipped
        // and the default stands.
        if (numbers.Length > 1 || (numbers.Length == 1 && (!int.TryParse(numbers[0], NumberStyles.None, CultureInfo.InvariantCulture, out matches) || matches <= WarmMatches)))
        {
            Console.Error.WriteLine($"Usage: soak [MATCHES] [--gc-events] [--allocation-sites]  (more than {WarmMatches} matches; default {DefaultMatches})");
            return 2;
        }
        Log.ToConsole = false;
        using var events = gcEvents ? new GcEventLog() : null;
        using var loop = new MatchLoop(seed: 1);
        var clock = Stopwatch.StartNew();

        // Declared after the loop, so it is disposed before the loop whose host it watches.
        using var probe = new SceneChangeProbe(loop.Host);
        var growth = sites ? new GrowthSplit(loop.Host) : null;
        if (growth != null) loop.AfterTick = growth.AfterTick;

        var entities = new int[matches];
        var allocated = new long[matches];
        // Indexed by generation first and match second, so that one generation's matches can be
        // sliced with a Range or skipped over as a single array.
        var gen = new int[3][];
        for (int g = 0; g < 3; g++) gen[g] = new int[matches];
        double warmMb = 0;
        int wins = 0;
        long ticks = 0;
        Console.WriteLine($"Soak: {matches} autoplay matches in one game, each restarted through the restart control");
        var settings = GC.GetConfigurationVariables();
        Console.WriteLine($"  collector: {(GCSettings.IsServerGC ? "server" : "workstation")}, concurrent {settings.GetValueOrDefault("ConcurrentGC")}, " +
                          $"large objects from {settings.GetValueOrDefault("LOHThreshold")} B, largest gen-0 budget {settings.GetValueOrDefault("GCGen0MaxBudget")} B");
        for (int m = 0; m < matches; m++)
        {
            // m counts from zero, so this is the start of the eleventh match, after the forced
            // collection of the warm memory reading, which therefore stays out of the event log.
            if (m == WarmMatches) events?.Begin();
            if (m == WarmMatches) growth?.Begin();
            // The counters run for the whole process, so each match takes a difference. Collecting
            // a generation also collects the younger ones: one gen-1 collection raises both the
            // gen-0 and the gen-1 count.
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long bytes = GC.GetTotalAllocatedBytes();
            var outcome = loop.PlayOne(atGameOver: probe.WatchScene);
            if (outcome == null)
            {
                Console.WriteLine($"Match {m + 1} did not end or could not be restarted within {MatchLoop.MaxTicksPerMatch} ticks.");
                return 1;
            }
            gen[0][m] = GC.CollectionCount(0) - g0;
            gen[1][m] = GC.CollectionCount(1) - g1;
            gen[2][m] = GC.CollectionCount(2) - g2;
            entities[m] = outcome.Entities;
            allocated[m] = GC.GetTotalAllocatedBytes() - bytes;
            ticks += outcome.Ticks;
            if (outcome.Won) wins++;
            // Read only once this match's collection counts are stored and before the next match
            // takes its baselines, so the full collection forced here lands in no match's gen-2
            // figure.
            if (m + 1 == WarmMatches) warmMb = LiveMb();
            if ((m + 1) % ReportEvery == 0 || m + 1 == matches)
            {
                // The window is the last hundred matches, or fewer near the start. With 250
                // matches the lines cover 1-100, 101-200 and 151-250, so the last one can overlap
                // the one before it.
                int from = Math.Max(0, m + 1 - ReportEvery);
                var window = new Range(from, m + 1);
                Console.WriteLine($"  matches {from + 1,4}-{m + 1,4}: collections a match gen0 {gen[0][window].Average(),5:0.00} gen1 {gen[1][window].Average(),5:0.00} gen2 {gen[2][window].Sum()} in all; " +
                                  $"entities at game over {entities[window].Min()}-{entities[window].Max()} ({entities[window].Average():0} on average); {allocated[window].Average() / 1048576.0:0.0} MB allocated a match; heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB; {clock.Elapsed.TotalSeconds:0} s");
            }
        }
        // Both recorders are closed before LiveMb forces its collection, which would otherwise
        // appear among the logged ones.
        events?.End();
        growth?.Report(matches - WarmMatches);
        double endMb = LiveMb();
        int gen2 = gen[2].Skip(WarmMatches).Sum();
        // Half the warm matches at most, so the first and last spans do not share a match: 1000
        // matches give 100 each, 110 give 50 each.
        int span = Math.Min(ReportEvery, (matches - WarmMatches) / 2);
        double firstMean = entities.Skip(WarmMatches).Take(span).Average(), lastMean = entities.TakeLast(span).Average();
        Console.WriteLine($"  {wins} won on the clock, {matches - wins} lost; {ticks / (double)matches:0} ticks a match; {clock.Elapsed.TotalSeconds:0} s in all");
        // One change a match, at its restart: the probe is made after the start-up's load.
        var warm = probe.Changes.Skip(WarmMatches).ToArray();
        if (warm.Length > 0)
        {
            // Sorted so that the middle element is the median and the last the maximum; with an
            // even count it is the upper of the two middle values (index 495 of 990).
            var ms = warm.Select(c => c.Ms).Order().ToArray();
            Console.WriteLine($"  collection at the scene change, {warm.Length} after match {WarmMatches}: {ms[ms.Length / 2]:0.00} ms median, {ms[^1]:0.00} ms at most; " +
                              $"{warm.Count(c => c.Full)} went to the oldest generation; old scene's entities alive after it: {warm.Average(c => c.Alive):0.0} of {warm.Average(c => c.Watched):0} on average, " +
                              $"{warm.Max(c => c.Alive)} at most, in {warm.Count(c => c.Alive > 0)} changes");
            var survivors = warm.Select(c => c.SurvivorBytes / 1024.0).Order().ToArray();
            Console.WriteLine($"  left in generation 1 after it (promoted at the next change): {survivors[survivors.Length / 2]:0} KB median, {survivors[^1]:0} KB at most");
            var loads = probe.LoadMs.Skip(WarmMatches).Order().ToArray();
            Console.WriteLine($"  the new scene built after it: {loads[loads.Length / 2]:0.0} ms median, {loads[^1]:0.0} ms at most (collection included)");
            // Counts one collection for each recorded scene change and takes those from the gen-0
            // total, which includes collections of older generations. For example, 3000
            // collections with 990 changes leave 2010 in play.
            long inPlay = gen[0].Skip(WarmMatches).Sum() - warm.Length;
            Console.WriteLine($"  collections in play (not at the scene change) after match {WarmMatches}: {inPlay} in {matches - WarmMatches} matches");
        }
        Console.WriteLine($"  live memory after a full collection: {warmMb:0.0} MB after match {WarmMatches}, {endMb:0.0} MB after match {matches}");
        Console.WriteLine($"  entities at game over: {firstMean:0} on average over the first {span} warm matches, {lastMean:0} over the last {span}");

        if (events != null)
        {
            Console.WriteLine($"  collections after match {WarmMatches} by generation and reason:");
            foreach (var (depth, reason, count) in events.Collections()) Console.WriteLine($"    gen{depth} {reason}: {count}");
            Console.WriteLine($"  large-object allocations after match {WarmMatches} by type:");
            foreach (var (type, bytes) in events.LargeAllocations().Take(10)) Console.WriteLine($"    {type}: {bytes / 1048576.0:0.0} MB");
        }

        // Only growth fails the check; a fall passes. From 60 MB warm, up to 64 MB is accepted at
        // the end, and from a mean of 2000 entities, up to 2100.
        bool flat = endMb <= warmMb + MemoryToleranceMb && lastMean <= firstMean * (1 + EntityTolerance);
        bool met = gen2 == 0 && flat;
        Console.WriteLine(met
            ? $"Targets met: no gen-2 collection after the first {WarmMatches} matches; entities and live memory flat."
            : $"Targets missed: {gen2} gen-2 collections after the first {WarmMatches} matches; memory {warmMb:0.0} → {endMb:0.0} MB, entities {firstMean:0} → {lastMean:0}.");
        return met ? 0 : 1;
    }

    /// <summary>
    /// With --allocation-sites: the warm matches' ticks split by what they did to the world's size: the pool
    /// made a copy (a scene's world is built anew each match), a store reached a new most, or neither.
    /// </summary>
    private sealed class GrowthSplit(GameHost host)
    {
        /// <summary>
        /// The pool's count and the thread's allocated bytes as they stood when the previous tick's
        /// bookkeeping ended; AfterTick compares against them and then moves them on.
        /// </summary>
        private int made;
        private long before;
        private long copyBytes;
        private int copyTicks, highTicks, ticks;

        /// <summary>
        /// Has to run on the thread that runs the ticks, since the byte counter belongs to the
        /// current thread. The counter is read last so that the set-up here is not charged to the
        /// first tick.
        /// </summary>
        public void Begin()
        {
            AllocationSites.Begin();
            made = host.TryGetService<PoolMgr>()?.MadeInScene ?? 0;
            before = GC.GetAllocatedBytesForCurrentThread();
        }

        public void AfterTick()
        {
            // The callback is attached before the first match, so ticks that arrive while
            // recording is off are left out here.
            if (!AllocationSites.Enabled) return;
            // Read before the pool lookup and EndTick, so that what they allocate is not counted
            // as the tick's.
            long now = GC.GetAllocatedBytesForCurrentThread(), bytes = now - before;
            int madeNow = host.TryGetService<PoolMgr>()?.MadeInScene ?? 0;
            // Any difference counts as a copy, a drop included, as when a new scene's pool stands
            // at a lower count. EndTick is called for every recorded tick, whichever group it
            // falls in.
            bool copied = madeNow != made, grew = AllocationSitesReport.EndTick(copied);
            made = madeNow;
            ticks++;
            // A tick that both copied and reached a new most counts only as a copy tick. The
            // groups therefore never overlap, and Report gets the remaining ticks by subtraction.
            if (copied) { copyTicks++; copyBytes += bytes; }
            else if (grew) highTicks++;
            // Read afresh instead of reusing now, which leaves this method's own allocations out
            // of the next tick.
            before = GC.GetAllocatedBytesForCurrentThread();
        }

        /// <summary>
        /// Ends the recording first, so the report's own strings are not recorded. The caller
        /// passes the number of matches after the warm-up as the divisor.
        /// </summary>
        public void Report(int matches)
        {
            AllocationSites.End();
            Console.WriteLine($"  the {matches} matches after match {WarmMatches}, {ticks} ticks: {copyBytes / (double)matches / 1048576.0:0.00} MB a match in the {copyTicks / (double)matches:0} ticks a match in which the pool made a copy (or a scene was built)");
            AllocationSitesReport.PrintNewHighs(highTicks);
            AllocationSitesReport.Print("the ticks in which the pool made no copy and no store reached a new most", ticks - copyTicks - highTicks);
        }
    }

    /// <summary>
    /// Forces a full collection and so raises the gen-2 counter itself; call it only outside the
    /// span between a match's two counter reads.
    /// </summary>
    private static double LiveMb() => GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
}
