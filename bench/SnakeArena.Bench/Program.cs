/*
 * Dispatches on the first argument to one benchmark's Run, hands it the remaining arguments, and
 * returns its result as the process exit code.
 */
namespace SnakeArena.Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release --project bench/SnakeArena.Bench -- contacts</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        switch (name)
        {
            case "contacts":
                // The slice drops the benchmark's own name, so Run sees only its options:
                // "replacement --kills 4" passes on "--kills" and "4".
                return ContactBench.Run(args[1..]);
            case "snake":
                return SnakeFollowBench.Run(args[1..]);
            case "match":
                return MatchBench.Run(args[1..]);
            case "recorder":
                // Gives 1 when a timing or allocation target is missed, so a calling script can
                // tell that from success.
                return RecorderBench.Run(args[1..]);
            case "scale":
                return ScaleBench.Run(args[1..]);
            case "cull":
                return CullBench.Run(args[1..]);
            case "soak":
                return SoakBench.Run(args[1..]);
            case "replacement":
                return ReplacementBench.Run(args[1..]);
            default:
                Console.Error.WriteLine(name.Length == 0 ? "Name a benchmark to run." : $"There is no benchmark '{name}'.");
                Console.Error.WriteLine("Usage: dotnet run -c Release --project bench/SnakeArena.Bench -- <benchmark>");
                // Kept by hand: a new case must be added here too.
                Console.Error.WriteLine("Benchmarks: contacts, snake, match, scale, cull, soak, recorder, replacement");
                return 2;
        }
    }
}
