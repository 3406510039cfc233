using SnakeArena.Engine;

namespace SnakeArena.Bench;

/// <summary>
/// The <c>--allocation-sites</c> option of the benchmarks: every byte of the counted ticks charged to
/// the part of the tick that allocated it (see <see cref="AllocationSites"/>), exactly, where the
/// sampler (<c>--allocations</c>) sees one allocation in about 100 KB.
/// </summary>
internal static class AllocationSitesReport
{
    public const string Option = "--allocation-sites";

    /// <summary>Takes the option out of <paramref name="args"/>; when it was there the frame loop marks its parts from now on.</summary>
    public static bool Take(ref string[] args)
    {
        if (!args.Contains(Option)) return false;
        args = args.Where(a => a != Option).ToArray();
        AppContext.SetSwitch(AllocationSites.SwitchName, true);
        if (!AllocationSites.Enabled) throw new InvalidOperationException("The allocation sites were read before the benchmark could switch them on.");
        return true;
    }

    public static void Print(string title, int ticks, int top = 40, bool growth = false)
    {
        var totals = AllocationSites.Totals(growth);
        long all = totals.Sum(t => t.Bytes);
        Console.WriteLine($"  {title}: {all} B in {ticks} ticks ({(ticks > 0 ? (double)all / ticks : 0):0.0} B/tick), by the part of the tick that allocated them:");
        foreach (var (site, bytes, inTicks) in totals.Take(top))
            Console.WriteLine($"    {bytes,10} B {100.0 * bytes / Math.Max(1, all),5:0.0} %  in {inTicks,4} ticks  {site}");
        if (totals.Count > top) Console.WriteLine($"    … and {totals.Count - top} more parts, {totals.Skip(top).Sum(t => t.Bytes)} B together");
    }

    /// <summary>
    /// Ends a tick by what it did to the world's size: one in which the pool made a copy is left out,
    /// one in which a store reached a new most is growth, any other is kept (all left out unless
    /// <paramref name="counted"/>). True for growth.
    /// </summary>
    public static bool EndTick(bool copied, bool counted = true)
    {
        bool grew = !copied && AllocationSites.TickReachedNewHigh;
        AllocationSites.EndTick(keep: counted && !copied && !grew, growth: counted && grew);
        return grew;
    }

    /// <summary>The ticks left out because a store reached a new most in them (and the pool made no copy): their bytes, and the stores.</summary>
    public static void PrintNewHighs(int ticks)
    {
        Print("the timed ticks in which the pool made no copy but a store reached a new most", ticks, top: 12, growth: true);
        Console.WriteLine("    the stores that reached a new most (in any tick), by how often:");
        foreach (var (store, times) in AllocationSites.NewHighs()) Console.WriteLine($"    {times,6}×  {store}");
    }
}
