namespace SnakeArena.Engine;

/// <summary>
/// The game's log with its three levels. Lines go to the console unless it is switched
/// off, and to every open <see cref="LogCapture"/> of the writing thread, which is how tests
/// assert that a fixed text was written.
/// </summary>
/// <remarks>
/// A capture hears only the thread that opened it: the frame loop of a host runs on one
/// thread, so tests that run side by side on other threads never see each other's lines.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();

    /// <summary>Console output; tests and benchmarks switch it off to keep their output readable.</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Log, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            int thread = Environment.CurrentManagedThreadId;
            foreach (var capture in Captures)
                if (capture.Thread == thread) capture.Add(new LogEntry(level, text));
            if (!ToConsole) return;
#pragma warning disable RS0030 // The log is the one writer to the console.
            var writer = level == LogLevel.Log ? Console.Out : Console.Error;
#pragma warning restore RS0030
            writer.WriteLine(level switch
            {
                LogLevel.Warning => "[warning] " + text,
                LogLevel.Error => "[error] " + text,
                _ => text,
            });
        }
    }

    /// <summary>Starts recording every line this thread writes until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }
}
