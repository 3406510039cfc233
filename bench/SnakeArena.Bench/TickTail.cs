using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;

namespace SnakeArena.Bench;

/// <summary>
/// What the crowd's slow ticks are (<c>scale N S --tail</c>): each timed tick is run part by part
/// (first-frame calls, physics, updates, tasks, after-updates, the end of the frame) and what
/// happened in it is noted: a culling pass, deaths, snakes that built their chains, growth and
/// shrink steps, food refills, new pool copies, collections. Then the slowest ticks are listed
/// and the ticks are grouped by what happened in them.
/// </summary>
/// <remarks>
/// The tick is the host's own, step by step in the same order (<see cref="GameHost.Tick"/>); only
/// clock reads are added between the steps. What happened is read before and after the timed part.
/// <c>--tail-dump FILE</c> writes one line per tick with its start on the monotonic clock, to line
/// up with a sampling profile recorded with <c>perf record -k CLOCK_MONOTONIC</c>.
/// </remarks>
internal sealed class TickTail
{
    private static readonly string[] PartNames = ["starts", "physics", "updates", "tasks", "late", "end"];
    private const int Parts = 6;

    private struct Tick
    {
        public long Start, Total, Bytes;
        public long P0, P1, P2, P3, P4, P5;
        public bool Culled;
        // The culling pass's own clock reads (its groups and cells, and the renderers outside them).
        public long PassGroups, PassLoose;
        public int Deaths, Built, BuiltSegments, Grown, Shrunk, Copies, Food, Entities, Gen0, Gen1, Gen2;

        public readonly long PartTicks(int p) => p switch { 0 => P0, 1 => P1, 2 => P2, 3 => P3, 4 => P4, _ => P5 };
    }

    private readonly CrowdedArena arena;
    private readonly GameHost host;
    private readonly Action endOfFrame;
    private readonly Tick[] ticks;
    private int at;
    private readonly Dictionary<SnakeController, int> lengths = new(ReferenceEqualityComparer.Instance);
    private readonly List<SnakeController> seen = new();
    private int deaths;
    private readonly VisibilityManager? culling;
    private readonly ItemSpawnerManager? spawner;

    // Read before the tick.
    private long lastPassTicks;
    private int copies, food, entities, gen0, gen1, gen2;

    public TickTail(CrowdedArena arena, int timedTicks)
    {
        this.arena = arena;
        host = arena.Host;
        endOfFrame = typeof(GameHost).GetMethod("EndOfFrame", BindingFlags.Instance | BindingFlags.NonPublic)?.CreateDelegate<Action>(host)
                     ?? throw new InvalidOperationException("The host has no end-of-frame step to call.");
        ticks = new Tick[timedTicks];
        SnakeEvents.Of(host).Died += _ => deaths++;
        culling = host.FindObjectOfType<VisibilityManager>();
        spawner = host.FindObjectOfType<ItemSpawnerManager>();
        Measure(null);
    }

    /// <summary>Notes what stands before the tick.</summary>
    public void Before()
    {
        deaths = 0;
        lastPassTicks = PassStamp();
        copies = PoolMgr.Instance.MadeInScene;
        food = spawner?.feedCount ?? 0;
        entities = host.World.EntityCount;
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
    }

    /// <summary>One tick of the host, step by step as <see cref="GameHost.Tick"/> runs it, with a clock read between the steps.</summary>
    public void RunTick()
    {
        ref var tick = ref ticks[at];
        long t0 = Stopwatch.GetTimestamp();
        tick.Start = t0;
        host.Time.Advance();
        host.HostSdk.Tick(host.Time.UnscaledDeltaTime);
        host.Lifecycle.RunStarts();
        long t1 = Stopwatch.GetTimestamp();
        host.Physics.Step();
        long t2 = Stopwatch.GetTimestamp();
        host.Lifecycle.RunUpdates();
        long t3 = Stopwatch.GetTimestamp();
        host.Tasks.RunDue();
        long t4 = Stopwatch.GetTimestamp();
        host.Lifecycle.RunLateUpdates();
        long t5 = Stopwatch.GetTimestamp();
        host.Audio.Tick(host.Time);
        endOfFrame();
        long t6 = Stopwatch.GetTimestamp();
        tick.P0 = t1 - t0; tick.P1 = t2 - t1; tick.P2 = t3 - t2; tick.P3 = t4 - t3; tick.P4 = t5 - t4; tick.P5 = t6 - t5;
    }

    /// <summary>Notes what the tick did.</summary>
    public void After(long total, long bytes)
    {
        ref var tick = ref ticks[at++];
        tick.Total = total;
        tick.Bytes = bytes;
        tick.Culled = PassStamp() != lastPassTicks;
        if (tick.Culled && culling != null)
        {
            tick.PassGroups = culling.LastPass.GroupTicks;
            tick.PassLoose = culling.LastPass.LooseTicks;
        }
        tick.Deaths = deaths;
        tick.Copies = PoolMgr.Instance.MadeInScene - copies;
        tick.Food = (spawner?.feedCount ?? 0) - food;
        tick.Entities = host.World.EntityCount - entities;
        tick.Gen0 = GC.CollectionCount(0) - gen0;
        tick.Gen1 = GC.CollectionCount(1) - gen1;
        tick.Gen2 = GC.CollectionCount(2) - gen2;
        Measure(ticks.AsSpan(at - 1, 1));
    }

    // Each pass writes its own clock reads into its figures: a new value is a new pass.
    private long PassStamp() => culling is { } c ? c.LastPass.GroupTicks ^ (c.LastPass.LooseTicks << 20) : 0;

    // The chains' lengths now against before: new snakes, growth and shrink steps (a chain's change
    // in one tick, counted as steps of one segment).
    private void Measure(Span<Tick> into)
    {
        int built = 0, builtSegments = 0, grown = 0, shrunk = 0;
        seen.Clear();
        var enemys = host.Find(GameManager.EnemysName);
        if (enemys != null)
        {
            for (int i = 0; i < enemys.ChildCount; i++)
            {
                var root = enemys.GetChild(i);
                if (root.ChildCount == 0 || root.GetChild(0).GetComponent<SnakeController>() is not { } chain) continue;
                seen.Add(chain);
                int now = chain.bodyParts.Count;
                if (!lengths.TryGetValue(chain, out int before))
                {
                    built++;
                    builtSegments += now;
                }
                else if (now > before) grown += now - before;
                else if (now < before) shrunk += before - now;
                lengths[chain] = now;
            }
        }
        if (lengths.Count != seen.Count)
        {
            var gone = lengths.Keys.Where(k => !seen.Contains(k)).ToList();
            foreach (var k in gone) lengths.Remove(k);
        }
        if (into.Length == 0) return;
        ref var tick = ref into[0];
        tick.Built = built;
        tick.BuiltSegments = builtSegments;
        tick.Grown = grown;
        tick.Shrunk = shrunk;
    }

    private static double Ms(long stopwatchTicks) => stopwatchTicks * 1000.0 / Stopwatch.Frequency;

    private static double Percentile(IEnumerable<long> values, double p)
    {
        var sorted = values.ToArray();
        if (sorted.Length == 0) return double.NaN;
        Array.Sort(sorted);
        return Ms(sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)]);
    }

    /// <summary>The slowest ticks one by one, the parts' figures, and the ticks grouped by what happened in them.</summary>
    public void Report(string? dumpPath)
    {
        var all = ticks.AsSpan(0, at).ToArray();
        Console.WriteLine($"  The tail of {all.Length} timed ticks (each run part by part, with a clock read between the parts):");
        Console.WriteLine("    part        median    p99      max   (ms)   mean in the slowest 1 %   mean in all");
        var slow = all.OrderByDescending(t => t.Total).Take(Math.Max(1, all.Length / 100)).ToArray();
        for (int p = 0; p < Parts; p++)
        {
            var values = all.Select(t => t.PartTicks(p));
            Console.WriteLine($"    {PartNames[p],-9} {Percentile(values, 0.5),8:0.000} {Percentile(values, 0.99),8:0.000} {Ms(values.Max()),8:0.000}        " +
                              $"{slow.Average(t => Ms(t.PartTicks(p))),8:0.000}            {all.Average(t => Ms(t.PartTicks(p))),8:0.000}");
        }
        Console.WriteLine($"    whole     {Percentile(all.Select(t => t.Total), 0.5),8:0.000} {Percentile(all.Select(t => t.Total), 0.99),8:0.000} {Ms(all.Max(t => t.Total)),8:0.000}");
        var passes = all.Where(t => t.Culled).ToArray();
        if (passes.Length > 0)
            Console.WriteLine($"    the culling passes by their own clock: groups and cells median {Percentile(passes.Select(t => t.PassGroups), 0.5):0.000} p99 {Percentile(passes.Select(t => t.PassGroups), 0.99):0.000}, " +
                              $"renderers outside them median {Percentile(passes.Select(t => t.PassLoose), 0.5):0.000} p99 {Percentile(passes.Select(t => t.PassLoose), 0.99):0.000}, " +
                              $"whole median {Percentile(passes.Select(t => t.PassGroups + t.PassLoose), 0.5):0.000} ms ({passes.Length} passes)");

        Console.WriteLine("  The slowest ticks (ms; what happened in them):");
        foreach (var (t, i) in all.Select((t, i) => (t, i)).OrderByDescending(x => x.t.Total).Take(Math.Max(12, all.Length / 50)))
            Console.WriteLine($"    #{i,4} {Ms(t.Total),7:0.000}  " + string.Join(" ", Enumerable.Range(0, Parts).Select(p => $"{PartNames[p]} {Ms(t.PartTicks(p)):0.00}")) + "  " + Describe(t));

        Console.WriteLine("  Ticks by what happened in them (count, median, p99, max in ms; the rest of the ticks beside):");
        Group(all, "culling pass", t => t.Culled);
        Group(all, "a death", t => t.Deaths > 0);
        Group(all, "a chain built", t => t.Built > 0);
        Group(all, "new pool copies", t => t.Copies > 0);
        Group(all, "growth steps ≥ 1", t => t.Grown > 0);
        Group(all, "growth steps ≥ 3", t => t.Grown >= 3);
        Group(all, "shrink steps", t => t.Shrunk > 0);
        Group(all, "food refilled", t => t.Food > 1000);
        Group(all, "a collection", t => t.Gen0 + t.Gen1 + t.Gen2 > 0);
        Group(all, "none of these, culling", t => t.Culled && Plain(t));
        Group(all, "none of these, no culling", t => !t.Culled && Plain(t));
        var byPlace = Enumerable.Range(0, 3).Select(k => Percentile(all.Where((_, i) => i % 3 == k).Select(t => t.Total), 0.5)).ToArray();
        Console.WriteLine($"    medians by place in the cycle of three: {byPlace[0]:0.000} / {byPlace[1]:0.000} / {byPlace[2]:0.000} ms");
        var byHundred = all.Chunk(100).Select(c => $"{Percentile(c.Select(t => t.Total), 0.5):0.00}");
        Console.WriteLine($"    medians by hundred ticks: {string.Join(" ", byHundred)} ms");

        if (dumpPath != null) Dump(all, dumpPath);
    }

    private static bool Plain(Tick t) => t.Deaths == 0 && t.Built == 0 && t.Copies == 0 && t.Grown == 0 && t.Shrunk == 0 && t.Food <= 1000 && t.Gen0 + t.Gen1 + t.Gen2 == 0;

    private static void Group(Tick[] all, string what, Func<Tick, bool> which)
    {
        var with = all.Where(which).Select(t => t.Total).ToArray();
        var without = all.Where(t => !which(t)).Select(t => t.Total).ToArray();
        Console.WriteLine($"    {what,-26} {with.Length,4}: {Percentile(with, 0.5),7:0.000} {Percentile(with, 0.99),7:0.000} {(with.Length > 0 ? Ms(with.Max()) : double.NaN),7:0.000}" +
                          $"    rest {without.Length,4}: {Percentile(without, 0.5),7:0.000} {Percentile(without, 0.99),7:0.000}");
    }

    private static string Describe(Tick t)
    {
        var parts = new List<string>();
        if (t.Culled) parts.Add("culling");
        if (t.Deaths > 0) parts.Add($"{t.Deaths} died");
        if (t.Built > 0) parts.Add($"{t.Built} built ({t.BuiltSegments} segments)");
        if (t.Grown > 0) parts.Add($"+{t.Grown} segments");
        if (t.Shrunk > 0) parts.Add($"-{t.Shrunk} segments");
        if (t.Copies > 0) parts.Add($"{t.Copies} new copies");
        if (t.Food != 0) parts.Add($"food {t.Food:+0;-0}");
        if (t.Entities != 0) parts.Add($"entities {t.Entities:+0;-0}");
        if (t.Gen0 + t.Gen1 + t.Gen2 > 0) parts.Add($"gc {t.Gen0}/{t.Gen1}/{t.Gen2}");
        parts.Add($"{t.Bytes} B");
        return string.Join(", ", parts);
    }

    private static void Dump(Tick[] all, string path)
    {
        var text = new StringBuilder();
        text.AppendLine("tick\tstart_ns\ttotal_ms\t" + string.Join("\t", PartNames) + "\tculled\tdeaths\tbuilt\tgrown\tshrunk\tcopies\tfood\tentities\tgc\tbytes");
        double nsPerTick = 1e9 / Stopwatch.Frequency;
        for (int i = 0; i < all.Length; i++)
        {
            var t = all[i];
            text.Append(CultureInfo.InvariantCulture, $"{i}\t{(long)(t.Start * nsPerTick)}\t{Ms(t.Total):0.0000}\t");
            for (int p = 0; p < Parts; p++) text.Append(CultureInfo.InvariantCulture, $"{Ms(t.PartTicks(p)):0.0000}\t");
            text.AppendLine(CultureInfo.InvariantCulture, $"{(t.Culled ? 1 : 0)}\t{t.Deaths}\t{t.Built}\t{t.Grown}\t{t.Shrunk}\t{t.Copies}\t{t.Food}\t{t.Entities}\t{t.Gen0 + t.Gen1 + t.Gen2}\t{t.Bytes}");
        }
        File.WriteAllText(path, text.ToString());
        Console.WriteLine($"  One line a tick written to {path}.");
    }
}
