namespace SnakeArena.Engine;

/// <summary>
/// Where a tick's bytes go, exactly, for the benchmarks: the frame loop marks its parts (each phase
/// of the tick, every component call, task step, invocation and contact call) and the bytes the
/// thread allocates are charged to the innermost part running, read from the runtime's own count.
/// The marking itself allocates nothing that is charged.
/// </summary>
/// <remarks>
/// Off unless the process switches it on before the first tick, with
/// <c>AppContext.SetSwitch(AllocationSites.SwitchName, true)</c>: off, every mark is a test of a
/// read-only field the runtime folds away. One thread's frame loop only.
/// </remarks>
public static class AllocationSites
{
    /// <summary>The switch that turns the marking on (<see cref="AppContext.SetSwitch"/>).</summary>
    public const string SwitchName = "SnakeArena.AllocationSites";

    /// <summary>Whether the frame loop marks its parts; fixed when the engine first asks.</summary>
    public static readonly bool Enabled;

    private static readonly Site[] stack = new Site[256];
    private static int depth;
    private static long mark;
    private static bool counting;
    private static readonly Dictionary<Site, long> tick = new(1024);
    private static readonly Dictionary<Site, (long Bytes, int Ticks)> totals = new(1024), growthTotals = new(1024);

    // Its own constructor, so that the switch is read at the first use and not earlier.
    static AllocationSites() => Enabled = AppContext.TryGetSwitch(SwitchName, out bool on) && on;

    /// <summary>A part of the tick: what runs (a phase, "Update", a task…), of which kind, and a detail such as a name or a tag.</summary>
    public readonly record struct Site(string What, Type? Kind, string? Detail)
    {
        public override string ToString() => Kind == null ? (Detail == null ? What : $"{What} {Detail}") : $"{What} {Kind.Name}{(Detail == null ? "" : " " + Detail)}";
    }

    /// <summary>Starts a part inside the current one; its bytes are its own until <see cref="Exit"/>.</summary>
    public static void Enter(string what, Type? kind = null, string? detail = null)
    {
        if (!counting) return;
        Charge(GC.GetAllocatedBytesForCurrentThread());
        if (depth < stack.Length) stack[depth] = new Site(what, kind, detail);
        depth++;
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the innermost part.</summary>
    public static void Exit()
    {
        if (!counting) return;
        Charge(GC.GetAllocatedBytesForCurrentThread());
        if (depth > 0) depth--;
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Moves the tick on to its next phase: what no inner part claims is charged to it.</summary>
    public static void Phase(string name)
    {
        if (!counting) return;
        Charge(GC.GetAllocatedBytesForCurrentThread());
        stack[0] = new Site(name, null, null);
        depth = 1;
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    private static bool tickReachedNewHigh;
    private static readonly Dictionary<string, int> newHighs = new(64);

    /// <summary>
    /// A store is about to make room because it holds more than it ever did at once (a new most of
    /// cells that full, of colliders, of a list's items): the tick makes the world larger than it was,
    /// and what it allocates is growth. Callers test <see cref="Enabled"/> first, so that the test of
    /// the store's fullness is folded away with it.
    /// </summary>
    public static void NewHigh(string store)
    {
        if (!counting) return;
        Charge(GC.GetAllocatedBytesForCurrentThread());
        tickReachedNewHigh = true;
        newHighs[store] = newHighs.GetValueOrDefault(store) + 1;
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Whether a store reported a <see cref="NewHigh"/> in the tick being counted.</summary>
    public static bool TickReachedNewHigh => tickReachedNewHigh;

    /// <summary>How often each store reported a <see cref="NewHigh"/> since counting began, most first.</summary>
    public static IReadOnlyList<(string Store, int Times)> NewHighs() =>
        newHighs.Select(kv => (kv.Key, kv.Value)).OrderByDescending(t => t.Value).ToArray();

    /// <summary>Starts counting with the next tick; what was counted before is dropped.</summary>
    public static void Begin()
    {
        if (!Enabled) return;
        tick.Clear();
        totals.Clear();
        growthTotals.Clear();
        newHighs.Clear();
        tickReachedNewHigh = false;
        depth = 0;
        counting = true;
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Ends a tick: its bytes go into the totals when <paramref name="keep"/>, into the growth totals when
    /// <paramref name="growth"/> (a tick that made the world larger), and are dropped otherwise.
    /// </summary>
    public static void EndTick(bool keep, bool growth = false)
    {
        if (!counting) return;
        Charge(GC.GetAllocatedBytesForCurrentThread());
        if (keep || growth)
        {
            var into = keep ? totals : growthTotals;
            foreach (var (site, bytes) in tick)
            {
                var t = into.GetValueOrDefault(site);
                into[site] = (t.Bytes + bytes, t.Ticks + 1);
            }
        }
        tick.Clear();
        tickReachedNewHigh = false;
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Stops counting; the totals stay to be read.</summary>
    public static void End() => counting = false;

    /// <summary>The bytes of each part over the kept ticks, and in how many of them it allocated, most first.</summary>
    public static IReadOnlyList<(Site Site, long Bytes, int Ticks)> Totals(bool growth = false) =>
        (growth ? growthTotals : totals).Select(kv => (kv.Key, kv.Value.Bytes, kv.Value.Ticks)).OrderByDescending(t => t.Bytes).ToArray();

    private static readonly Site Outside = new("outside the tick's parts", null, null);

    private static void Charge(long now)
    {
        long bytes = now - mark;
        if (bytes <= 0) return;
        var site = depth == 0 ? Outside : stack[Math.Min(depth, stack.Length) - 1];
        tick[site] = tick.GetValueOrDefault(site) + bytes;
    }
}
