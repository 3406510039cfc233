using System.Diagnostics;
using System.Reflection;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Bench;

/// <summary>
/// The crowd's rarest and slowest ticks, made to happen on demand: every few ticks the largest
/// computer snake eats another one head-on, as a contact in the physics step would have it (both
/// heads' handlers, the winner's first), and the tick of the death, the replacement's first frame
/// and the two ticks after it are timed part by part. A single run of the crowd has one or two of
/// them in its window; this gives a median over many. Between two kills, one bite cuts a long chain
/// in its middle (a shed of a hundred segments).
/// </summary>
internal static class ReplacementBench
{
    private static readonly string[] PartNames = ["starts", "physics", "updates", "tasks", "late", "end"];

    public static int Run(string[] args)
    {
        int snakes = 100, segments = 200, kills = 16, gap = 100, discard = 2;
        // With it, the first frames' bytes are charged to the parts of the tick that made them.
        bool sites = AllocationSitesReport.Take(ref args);
        var numbers = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--kills" when i + 1 < args.Length && int.TryParse(args[i + 1], out kills): i++; break;
                case "--gap" when i + 1 < args.Length && int.TryParse(args[i + 1], out gap): i++; break;
                default:
                    if (int.TryParse(args[i], out int n) && n > 0) numbers.Add(n);
                    else
                    {
                        Console.Error.WriteLine($"replacement: '{args[i]}' is not an option. Usage: replacement [N S] [--kills K] [--gap TICKS] [--allocation-sites]");
                        return 2;
                    }
                    break;
            }
        }
        if (numbers.Count >= 2) (snakes, segments) = (numbers[0], numbers[1]);
        if (kills < 1 || gap < 5)
        {
            Console.Error.WriteLine("replacement: --kills must be at least 1 and --gap at least 5 ticks.");
            return 2;
        }

        Log.ToConsole = false;
        using var arena = new CrowdedArena(snakes, segments, 10_000);
        var host = arena.Host;
        var endOfFrame = typeof(GameHost).GetMethod("EndOfFrame", BindingFlags.Instance | BindingFlags.NonPublic)?.CreateDelegate<Action>(host)
                         ?? throw new InvalidOperationException("The host has no end-of-frame step to call.");
        arena.RunTicks(arena.SettleTicks + 480);
        if (sites) AllocationSites.Begin();

        // Per kill: the death tick, the first frame, the two ticks after; each part by part.
        var rows = new List<long[][]>();
        var quiet = new List<long>();
        var copies = new List<int[]>();
        for (int k = 0; k < kills + discard; k++)
        {
            var row = new long[5][];
            var made = new int[5];
            for (int t = 0; t < 4; t++)
            {
                int before = PoolMgr.Instance.MadeInScene;
                row[t] = TimedTick(arena, endOfFrame, t == 0 ? Kill : null);
                made[t] = PoolMgr.Instance.MadeInScene - before;
                if (sites) AllocationSites.EndTick(keep: t == 1 && k >= discard);
            }
            for (int t = 0; t < gap; t++)
            {
                if (t == gap / 4)
                {
                    // A quarter of the way to the next kill: a bite that cuts a long chain in its middle.
                    int before = PoolMgr.Instance.MadeInScene;
                    row[4] = TimedTick(arena, endOfFrame, Bite);
                    made[4] = PoolMgr.Instance.MadeInScene - before;
                    if (sites) AllocationSites.EndTick(keep: false);
                    continue;
                }
                long start = Stopwatch.GetTimestamp();
                arena.Tick();
                if (sites) AllocationSites.EndTick(keep: false);
                if (t >= gap / 2) quiet.Add(Stopwatch.GetTimestamp() - start);
            }
            if (k >= discard)
            {
                rows.Add(row);
                copies.Add(made);
            }
        }

        Console.WriteLine($"A computer snake eaten head-on every {gap + 4} ticks in the crowd of {snakes} × {segments}: {kills} timed (after {discard} not counted), medians and max in ms");
        // The machine's speed wanders from run to run: each row is also given in quiet ticks of the same run.
        double quietMedian = Median(quiet);
        string[] names = ["the death tick", "the first frame", "the tick after", "the second after", "a bite of half"];
        for (int t = 0; t < 5; t++)
        {
            var whole = rows.Select(r => r[t][..6].Sum()).ToArray();
            var parts = string.Join("  ", Enumerable.Range(0, 6).Select(p => $"{PartNames[p]} {Ms(Median(rows.Select(r => r[t][p])))}"));
            Console.WriteLine($"  {names[t],-17} median {Ms(Median(whole)),7} ({Median(whole) / quietMedian:0.00} quiet)  max {Ms(whole.Max()),7}   {parts}   new copies {copies.Sum(c => c[t]) / (double)copies.Count:0.#} a kill, {Median(rows.Select(r => r[t][6])) / 1024:0.0} KB{(rows.Count(r => r[t][7] > 0) is int n and > 0 ? $", a collection in {n}" : "")}");
        }
        Console.WriteLine($"  quiet ticks       median {Ms(quietMedian),7}  ({quiet.Count} ticks between the kills); gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} since the start");
        if (sites)
        {
            AllocationSites.End();
            AllocationSitesReport.Print("the first frames", kills);
        }
        return 0;
    }

    // One tick, part by part as GameHost.Tick runs it; a kill or a bite goes in where the physics step delivers its contacts.
    private static long[] TimedTick(CrowdedArena arena, Action endOfFrame, Action<CrowdedArena>? contact)
    {
        var host = arena.Host;
        if (GameManager.instance?.playerSnakeStateManager is { } player) player.isShield = true;
        var t = new long[7];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        t[0] = Stopwatch.GetTimestamp();
        host.Time.Advance();
        host.HostSdk.Tick(host.Time.UnscaledDeltaTime);
        host.Lifecycle.RunStarts();
        t[1] = Stopwatch.GetTimestamp();
        host.Physics.Step();
        contact?.Invoke(arena);
        t[2] = Stopwatch.GetTimestamp();
        host.Lifecycle.RunUpdates();
        t[3] = Stopwatch.GetTimestamp();
        host.Tasks.RunDue();
        t[4] = Stopwatch.GetTimestamp();
        host.Lifecycle.RunLateUpdates();
        t[5] = Stopwatch.GetTimestamp();
        host.Audio.Tick(host.Time);
        endOfFrame();
        t[6] = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return [t[1] - t[0], t[2] - t[1], t[3] - t[2], t[4] - t[3], t[5] - t[4], t[6] - t[5], bytes, GC.CollectionCount(0) - collections];
    }

    // The largest computer snake eats the longest of those below its level that are not shielded.
    private static void Kill(CrowdedArena arena)
    {
        var all = arena.ComputerSnakes().Where(s => s.IsAlive && !s.Entity.IsBeingDestroyed).ToList();
        var killer = all.MaxBy(s => s.currentSnakeLevel) ?? throw new InvalidOperationException("The crowd has no computer snake.");
        var victim = all.Where(s => s != killer && !s.isShield && s.currentSnakeLevel < killer.currentSnakeLevel)
                        .MaxBy(s => s.GetComponent<SnakeController>()?.bodyParts.Count ?? 0)
                     ?? throw new InvalidOperationException("No computer snake is smaller than the largest.");
        var killerHead = killer.GetComponent<Collider>() ?? throw new InvalidOperationException("A head has no collider.");
        var victimHead = victim.GetComponent<Collider>() ?? throw new InvalidOperationException("A head has no collider.");
        killer.GetComponent<SnakeCollisionManager>()?.CollisionSnakeHead(victimHead);
        victim.GetComponent<SnakeCollisionManager>()?.CollisionSnakeHead(killerHead);
    }

    // The largest computer snake bites the longest of those below its level that are not shielded, in the middle of its chain.
    private static void Bite(CrowdedArena arena)
    {
        var all = arena.ComputerSnakes().Where(s => s.IsAlive && !s.Entity.IsBeingDestroyed).ToList();
        var biter = all.MaxBy(s => s.currentSnakeLevel) ?? throw new InvalidOperationException("The crowd has no computer snake.");
        var victim = all.Where(s => s != biter && !s.isShield && s.currentSnakeLevel < biter.currentSnakeLevel)
                        .Select(s => s.GetComponent<SnakeController>()).OfType<SnakeController>()
                        .MaxBy(c => c.bodyParts.Count)
                     ?? throw new InvalidOperationException("No computer snake is smaller than the largest.");
        var segment = victim.bodyParts[victim.bodyParts.Count / 2].GetComponent<Collider>() ?? throw new InvalidOperationException("A segment has no collider.");
        biter.GetComponent<SnakeCollisionManager>()?.CollisionSnakeBody(segment);
    }

    private static double Median(IEnumerable<long> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    private static string Ms(double stopwatchTicks) => (stopwatchTicks * 1000.0 / Stopwatch.Frequency).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
}
