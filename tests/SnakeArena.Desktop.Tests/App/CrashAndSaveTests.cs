/*
 * Runs the crash guard, the save-failure notice and the headless app against real files, and
 * checks the exit codes, reports, console text and toasts that come out. xUnit makes a new
 * instance for each test case, so each has its own temporary folder, which Dispose deletes with
 * everything in it. Saves are made to fail by placing a plain file named "blocker" where the
 * preferences path needs a folder.
 */
using SnakeArena.Desktop.App;
using SnakeArena.Desktop.Host;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.Tests.App;

/// <summary>What the player is told when the game fails outside its components, or a save fails.</summary>
public sealed class CrashAndSaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("snake-arena-crash-").FullName;

    public CrashAndSaveTests() => Log.ToConsole = false;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_escaping_exception_saves_the_progress_writes_a_report_and_says_where_in_one_line()
    {
        var prefsPath = Path.Combine(folder, "prefs.json");
        using var prefs = new PreferencesStore(prefsPath);
        var state = Path.Combine(folder, "state", "snake-arena");
        var console = new StringWriter();
        CrashGuard.Protect(prefs);
        int code;
        try
        {
            code = CrashGuard.Run(() =>
            {
                // The test itself does not save this value, so finding 953 in the file afterwards
                // shows that the guard saved it while handling the exception.
                prefs.SetInt("coin", 953);
                throw new InvalidOperationException("the overlay lost its font");
            }, state, console);
        }
        finally
        {
            // The guard is static and outlives the test, so the store is withdrawn even when an
            // assertion or the run fails, before the using disposes it.
            CrashGuard.Forget(prefs);
        }

        Assert.Equal(1, code);
        var report = Assert.Single(Directory.GetFiles(state, "crash-*.txt"));
        Assert.Equal($"The game stopped on an unexpected error; the details are in {report}.", console.ToString().TrimEnd());
        var text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: the overlay lost its font", text);
        // The throwing lambda's stack frame carries the enclosing method's name, so this match
        // shows that the report includes the stack trace.
        Assert.Contains(nameof(An_escaping_exception_saves_the_progress_writes_a_report_and_says_where_in_one_line), text);
        Assert.False(prefs.IsDirty);
        Assert.Contains("\"coin\": 953", File.ReadAllText(prefsPath));
    }

    [Fact]
    public void A_normal_run_passes_its_exit_code_through_and_writes_no_report()
    {
        var console = new StringWriter();
        // An exit code of 3 differs from both success and the crash code 1, so it can only have
        // come from the delegate.
        Assert.Equal(3, CrashGuard.Run(() => 3, folder, console));
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Equal("", console.ToString());
    }

    [Theory]
    [InlineData("zh", SaveFailureNotice.ChineseText)]
    [InlineData("en", SaveFailureNotice.EnglishText)]
    public void A_failed_save_shows_one_toast_per_kind_of_failure_in_the_players_language(string lang, string expected)
    {
        var sdk = new DesktopHostSdk();
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        using var prefs = new PreferencesStore(Path.Combine(blocker, "prefs.json"));
        prefs.SetString("lang", lang);
        _ = new SaveFailureNotice(prefs, sdk);

        // All three saves fail for the same reason, yet the list below expects a single toast.
        prefs.Save();
        prefs.Save();
        prefs.Save();

        Assert.Equal([expected], sdk.Toasts.Select(t => t.Text));
        Assert.NotNull(prefs.LastSaveFailure);
    }

    [Fact]
    public void A_run_whose_last_save_failed_exits_1()
    {
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        var options = DesktopOptions.Parse(["--headless", "--frames", "5", "--prefs", Path.Combine(blocker, "prefs.json")], out _)!;

        Assert.Equal(1, DesktopApp.RunHeadless(options));

        // The same run with a writable path exits 0, which ties the 1 above to the failed save.
        var good = DesktopOptions.Parse(["--headless", "--frames", "5", "--prefs", Path.Combine(folder, "prefs.json")], out _)!;
        Assert.Equal(0, DesktopApp.RunHeadless(good));
    }
}
