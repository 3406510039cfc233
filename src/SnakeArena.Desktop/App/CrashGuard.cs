using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.App;

/// <summary>
/// The game's last line of defence: an exception that no component caught (drawing, fonts,
/// screenshots, the host overlay) ends the game with its progress saved, the details in a
/// crash report in the state folder and one line on the console naming that file; exit code 1.
/// </summary>
public static class CrashGuard
{
    private static readonly object Gate = new();
    private static readonly List<PreferencesStore> Progress = new();
    private static int reported;

    /// <summary>Saves this store's unsaved changes should the game crash, until <see cref="Forget"/>.</summary>
    public static void Protect(PreferencesStore store)
    {
        lock (Gate) Progress.Add(store);
    }

    public static void Forget(PreferencesStore store)
    {
        lock (Gate) Progress.Remove(store);
    }

    /// <summary>Runs the game; an exception escaping it is reported and becomes exit code 1.</summary>
    public static int Run(Func<int> game) => Run(game, UserFolders.StateFolder(), Console.Error);

    public static int Run(Func<int> game, string? stateFolder, TextWriter console)
    {
        ArgumentNullException.ThrowIfNull(game);
        try
        {
            return game();
        }
        catch (Exception e)
        {
            return Report(e, stateFolder, console);
        }
    }

    /// <summary>Exceptions on other threads (signal handlers, finalizers) end the game the same way.</summary>
    public static void CoverOtherThreads()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            var e = args.ExceptionObject as Exception ?? new InvalidOperationException($"A non-exception object was thrown: {args.ExceptionObject}");
            Environment.Exit(Report(e, UserFolders.StateFolder(), Console.Error));
        };
    }

    /// <summary>Saves the progress, writes the report, prints the one line; returns the exit code.</summary>
    public static int Report(Exception e, string? stateFolder, TextWriter console)
    {
        // Two threads failing at once would write two reports about one crash.
        if (Interlocked.Exchange(ref reported, 1) == 1) return 1;
        SaveProgress();
        string? file = WriteReport(e, stateFolder ?? Path.GetTempPath());
        console.WriteLine(file != null
            ? $"The game stopped on an unexpected error; the details are in {file}."
            : $"The game stopped on an unexpected error ({e.GetType().Name}: {e.Message}); no crash report could be written.");
        Interlocked.Exchange(ref reported, 0);
        return 1;
    }

    private static void SaveProgress()
    {
        PreferencesStore[] stores;
        lock (Gate) stores = Progress.ToArray();
        foreach (var store in stores)
        {
            try
            {
                store.Flush();
            }
            catch (Exception fault)
            {
                // The report matters more than a second failure; the store logs its own.
                Log.Error($"Progress could not be saved after the crash: {fault.Message}");
            }
        }
    }

    private static string? WriteReport(Exception e, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var now = DateTime.UtcNow;
            string name = string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt");
            string file = Path.Combine(folder, name);
            var version = Assembly.GetEntryAssembly()?.GetName().Version?.ToString() ?? "unknown";
            string text = string.Create(CultureInfo.InvariantCulture, $"""
                Snake Arena crash report
                time (UTC): {now:yyyy-MM-dd HH:mm:ss}
                game version: {version}
                runtime: {RuntimeInformation.FrameworkDescription} on {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})
                command line: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}

                {e}

                """);
            File.WriteAllText(file, text);
            return file;
        }
        catch (Exception fault) when (fault is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
