/*
 * Dispatches on the first argument: a benchmark gets the remaining arguments and its result
 * becomes the exit code. What no case accepts falls through to the usage text on standard error
 * and exit code 2.
 */
using SnakeArena.WindowBench;

// Benchmarks that need the game's window: the first argument picks one, the rest are its own options.
const string Usage = """
    Usage: SnakeArena.WindowBench MODE [options]

      --bench-draw [options]   draw benchmark: time a view of many shapes and particles (--help lists its options)
      --bench-arena [options]  the crowded arena (100 snakes of 200 segments) in the game's window (--help lists its options)
      --audio-probe            open the sound device once and say whether it is there
    """;

switch (args.Length > 0 ? args[0] : null)
{
    case "--bench-draw":
        return DrawBench.Run(args[1..]);
    case "--bench-arena":
        return ArenaBench.Run(args[1..]);
    case "--audio-probe":
        // Leaves the switch, so a probe with extra arguments is refused before the device is
        // touched.
        if (args.Length > 1) break;
        // A missing device is an answer, not a failure: the exit code stays 0.
        Console.WriteLine($"audio device ready: {AudioProbe.TryOpen()}");
        AudioProbe.Close();
        return 0;
    case "--help" or "-h":
        Console.WriteLine(Usage);
        return 0;
}
Console.Error.WriteLine(args.Length == 0 ? "Name a benchmark." : $"Unknown benchmark or option '{string.Join(' ', args)}'.");
Console.Error.WriteLine();
Console.Error.WriteLine(Usage);
return 2;
