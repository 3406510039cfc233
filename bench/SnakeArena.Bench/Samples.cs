using System.Diagnostics;

namespace SnakeArena.Bench;

/// <summary>Figures of timed samples (stopwatch ticks), shared by the benchmarks.</summary>
internal static class Samples
{
    /// <summary>The nearest-rank percentile: the smallest sample with at least q of all at or below it.</summary>
    public static long Percentile(long[] samples, double q)
    {
        var sorted = (long[])samples.Clone();
        Array.Sort(sorted);
        int index = (int)Math.Min(sorted.Length - 1, Math.Ceiling(q * sorted.Length) - 1);
        return sorted[Math.Max(0, index)];
    }

    public static double Micro(long stopwatchTicks) => stopwatchTicks * 1e6 / Stopwatch.Frequency;

    public static double Ms(long stopwatchTicks) => stopwatchTicks * 1e3 / Stopwatch.Frequency;
}
