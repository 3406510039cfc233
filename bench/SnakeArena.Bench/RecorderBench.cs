using System.Diagnostics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Match;

namespace SnakeArena.Bench;

/// <summary>
/// What the recording of the last three seconds costs a tick: the autoplay match of the match
/// benchmark, with the recorder's own pass taken out of the tick and run by the benchmark
/// after each tick of play instead, timed alone and with its allocations counted.
/// </summary>
public static class RecorderBench
{
    private const int Seed = 1;
    private const int MaxTicks = 120 * 60;
    private const double TargetMedianMs = 0.05;
    private const double TargetBytesPerFrame = 8;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        Play(out _, out _, out _, out _); // compiles every path once
        Play(out var samples, out long first, out long allocated, out int snakes);

        double median = Samples.Ms(Samples.Percentile(samples, 0.5)), p99 = Samples.Ms(Samples.Percentile(samples, 0.99));
        Console.WriteLine($"Recording the last three seconds during an autoplay match, seed {Seed}: {samples.Length} frames recorded, up to {snakes} snakes a frame");
        Console.WriteLine($"  per tick: median {median:0.0000} ms, p99 {p99:0.0000} ms, max {Samples.Ms(samples.Max()):0.0000} ms; allocated {allocated} bytes after the first frame ({first} bytes in the first)");
        // The recorder itself allocates nothing (a unit test holds a warm frame to 0 bytes); the
        // runtime's own bookkeeping now and then lands in a timed call, so the figure is judged on average.
        double perFrame = (double)allocated / Math.Max(1, samples.Length - 1);
        bool met = median <= TargetMedianMs && p99 <= TargetMedianMs && perFrame <= TargetBytesPerFrame;
        Console.WriteLine(met
            ? $"Targets met: ≤ {TargetMedianMs} ms a tick (median and p99), {perFrame:0.0} bytes a frame on average (≤ {TargetBytesPerFrame})."
            : $"Targets missed: median {median:0.0000} ms, p99 {p99:0.0000} ms (≤ {TargetMedianMs}), {perFrame:0.0} bytes a frame (≤ {TargetBytesPerFrame}).");
        return met ? 0 : 1;
    }

    private static void Play(out long[] samples, out long first, out long allocated, out int snakes)
    {
        string prefs = Path.Combine(Path.GetTempPath(), $"snakearena-recorderbench-{Environment.ProcessId}.json");
        File.Delete(prefs);
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = Seed, PrefsPath = prefs });
            GameBootstrap.Install(host);
            AutoPilot.EnableAutoplay(host);
            host.Start(GameBootstrap.FirstScene);
            var list = new List<long>(MaxTicks);
            allocated = 0;
            first = 0;
            snakes = 0;
            for (int i = 0; i < MaxTicks && GameManager.instance is not { isGameOver: true }; i++)
            {
                var recorder = host.World.FindObjectOfType<MatchRecorder>();
                if (recorder is { Enabled: true }) recorder.Enabled = false;
                host.Tick();
                if (recorder == null || !PauseMenu.InPlay) continue;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                recorder.Record();
                list.Add(Stopwatch.GetTimestamp() - start);
                long got = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (list.Count == 1) first = got; // the match's first frame sets up what the rest reuse
                else allocated += got;
                var rec = recorder.Recording;
                snakes = Math.Max(snakes, rec.SnakeCount(rec.Count - 1));
            }
            samples = list.ToArray();
        }
        finally
        {
            File.Delete(prefs);
        }
    }

}
