/*
 * Starts the built game as a child process and judges it by its exit code, its console output and
 * the files it leaves behind. Run launches the process and collects the result. Tests that need a
 * real window go through xvfb-run, which XvfbRun looks up, and end early where it is missing
 * unless CI is set; the rest start dotnet directly. Where timing matters, a small shell script
 * runs the game in the background, polls its log for a scene change and then acts on it.
 * Preferences, logs and screenshots go into one temporary folder per test, which Dispose removes.
 */
using System.Diagnostics;
using Raylib_cs;

namespace SnakeArena.Desktop.Tests;

/// <summary>Runs the real executable in a virtual display and looks at what it drew.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps cases from sharing a
    /// preferences file, which a running game holds for itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "snake-arena-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that is busy or already gone raises an IOException and must not fail a test
        // that has passed; other exceptions still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "SnakeArena.dll");

    /// <summary>
    /// Walks PATH in order and returns the first match, or null. The colon is the Unix separator.
    /// An unset PATH becomes one empty entry, which makes the candidate a name relative to the
    /// current directory.
    /// </summary>
    private static string? XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>
    /// Waits for the process to end and returns its exit code with both outputs. Entries in env go
    /// on top of the inherited environment, and a null value removes that variable from the child.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string fileName, IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var start = new ProcessStartInfo(fileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList keeps each entry a single argument, so a path with spaces needs no quoting
        // here.
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Both streams are drained while the child runs. Read only after the exit, a child that
        // fills a pipe's buffer would block on its write and never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // xvfb-run and sh have children of their own; killing just the process started here
            // would leave the game and the display running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{fileName} did not exit within 3 minutes.");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_window_draws_the_game_scene_into_a_screenshot()
    {
        var xvfb = XvfbRun();
        if (xvfb == null)
        {
            // CI installs xvfb; anywhere else without it the window cannot be tried.
            Assert.True(Environment.GetEnvironmentVariable("CI") == null, "xvfb-run is missing on the CI machine.");
            // An early return counts as passed, not skipped, so a green run without xvfb says
            // nothing about the window.
            return;
        }
        var shot = Path.Combine(folder, "game.png");
        // With -a xvfb-run picks a free display number, and -s hands the next string to the X
        // server. Its 1280x720 screen matches the picture size asserted below; what follows is the
        // command to run.
        var (code, stdout, stderr) = Run(xvfb, new[]
        {
            "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll,
            "--screenshot", shot, "--frames", "20", "--seed", "1", "--prefs", Path.Combine(folder, "prefs.json"),
        });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // One pixel in 16 is taken each way: 80 columns by 45 rows, 3600 samples.
            var colours = new HashSet<uint>();
            for (int y = 0; y < image.Height; y += 16)
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs red, green and blue into one number, so (255, 128, 0) becomes
                    // 0xFF8000. Alpha is left out, and pixels that differ only there count as one
                    // colour.
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            Assert.True(colours.Count > 8, $"the screenshot is nearly one flat colour ({colours.Count} colours)");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Exit code 0 needs the game to handle the signal itself: a process that SIGTERM kills shows
    /// up in the shell as 128 + 15 = 143.
    /// </summary>
    [Fact]
    public void A_terminate_signal_ends_the_game_cleanly_and_keeps_the_preferences()
    {
        var xvfb = XvfbRun();
        if (xvfb == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") == null, "xvfb-run is missing on the CI machine.");
            return;
        }
        var prefs = Path.Combine(folder, "prefs.json");
        var log = Path.Combine(folder, "game.log");
        // The shell waits until the game reports its first scene, then asks it to stop as a desktop session would.
        var script = $"dotnet '{GameDll}' --seed 1 --prefs '{prefs}' > '{log}' 2>&1 & pid=$!; "
                   + $"for i in $(seq 1 600); do grep -q 'changeState(1)' '{log}' && break; sleep 0.1; done; "
                   + "kill -TERM $pid; wait $pid";
        // The script ends in wait, so the exit code is the game's. The polling loop gives up after
        // about 60 seconds and sends the signal anyway, well inside the three minutes Run allows.
        // The game's output goes to the log, which is why a failure prints that too.
        var (code, stdout, stderr) = Run(xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}\n{File.ReadAllText(log)}");
        Assert.True(File.Exists(prefs), "the preferences were not saved when the game was asked to stop");
    }

    /// <summary>
    /// The arguments are split at spaces, so a case cannot hold a value with a space in it. No
    /// virtual display is started: the refusal has to come before a window is needed.
    /// </summary>
    [Theory]
    [InlineData("--frames nine", 2, "--frames needs a whole number")]
    [InlineData("--what", 2, "Unknown option")]
    public void A_wrong_option_prints_the_usage_and_exits_2(string args, int expected, string message)
    {
        var (code, _, stderr) = Run("dotnet", new[] { GameDll }.Concat(args.Split(' ')));
        Assert.Equal(expected, code);
        Assert.Contains(message, stderr);
        Assert.Contains("Usage: SnakeArena", stderr);
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_1()
    {
        // Both variables are removed, or on a desktop the game would find the developer's own
        // display and open a window.
        var (code, stdout, stderr) = Run("dotnet", new[] { GameDll, "--frames", "5", "--prefs", Path.Combine(folder, "p.json") },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, code);
        Assert.StartsWith("No display found", stderr.Trim());
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void A_headless_run_ticks_and_exits_0()
    {
        var (code, stdout, stderr) = Run("dotnet", new[] { GameDll, "--headless", "--frames", "120", "--prefs", Path.Combine(folder, "p.json") });
        Assert.True(code == 0, stderr);
        Assert.Contains("Ran 120 ticks headless", stdout);
    }

    /// <summary>
    /// Trimming drops the final line break and empty lines are left out, so Assert.Single on the
    /// result means exactly one line of output; it also returns that line for a closer check.
    /// </summary>
    private static string[] Lines(string text) => text.Trim().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_second_copy_on_the_same_progress_file_says_so_in_one_line_and_exits_1()
    {
        var prefs = Path.Combine(folder, "prefs.json");
        // Stays open until the method ends, so the child meets a file held by another process, and
        // is closed before Dispose deletes the folder.
        using var running = new SnakeArena.Engine.PreferencesStore(prefs); // the first copy, holding the file

        var (code, stdout, stderr) = Run("dotnet", new[] { GameDll, "--frames", "5", "--prefs", prefs });

        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Equal($"The progress file {prefs} is in use by another running game; close that one first.", Assert.Single(Lines(stderr)));
    }

    [Fact]
    public void A_display_that_does_not_answer_is_one_line_and_exit_1_not_a_crash()
    {
        // Relies on no X server listening at :77. The Wayland variable is removed so that the game
        // cannot turn to another display.
        var (code, stdout, stderr) = Run("dotnet", new[] { GameDll, "--frames", "5", "--prefs", Path.Combine(folder, "p.json") },
            new Dictionary<string, string?> { ["DISPLAY"] = ":77", ["WAYLAND_DISPLAY"] = null });

        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.StartsWith("The display :77 does not answer", Assert.Single(Lines(stderr)));
    }

    [Theory]
    [InlineData("/dev/null", 2, "The progress path /dev/null is a device")]
    public void A_progress_path_that_is_not_a_file_is_refused_and_left_alone(string path, int expected, string message)
    {
        var (code, stdout, stderr) = Run("dotnet", new[] { GameDll, "--headless", "--frames", "5", "--prefs", path });

        Assert.True(code == expected, $"exit {code}\n{stdout}\n{stderr}");
        Assert.StartsWith(message, Assert.Single(Lines(stderr)));
        Assert.Equal(SnakeArena.Engine.FileKind.Device, KindOf(path));
    }

    private static SnakeArena.Engine.FileKind KindOf(string path) =>
        new FileInfo(path).Attributes.HasFlag(FileAttributes.Device) || path.StartsWith("/dev/", StringComparison.Ordinal)
            ? SnakeArena.Engine.FileKind.Device : SnakeArena.Engine.FileKind.Regular;

    [Fact]
    public void Without_a_home_folder_the_game_names_its_way_out_and_exits_1()
    {
        var missing = Path.Combine(folder, "no-such-home");
        // HOME names a folder that does not exist and the other place for settings is unset.
        // DOTNET_CLI_HOME gives the dotnet command itself a folder to use, so its own needs do not
        // disturb the result.
        var (code, stdout, stderr) = Run("dotnet", new[] { GameDll, "--headless", "--frames", "5" },
            new Dictionary<string, string?> { ["HOME"] = missing, ["XDG_CONFIG_HOME"] = null, ["DOTNET_CLI_HOME"] = folder });

        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        var line = Assert.Single(Lines(stderr));
        Assert.Contains("--prefs PATH", line);
        Assert.Contains("XDG_CONFIG_HOME", line);
        // The game must not quietly settle for a settings folder beside the program.
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, ".config")));
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DroidSansFallbackFull.ttf")]
    public void A_damaged_font_is_one_line_naming_the_file_and_exit_1(string damaged)
    {
        // A copy of the game whose font has been cut short, as a failed download leaves it.
        var game = Path.Combine(folder, "game");
        var fonts = Path.Combine(game, "assets", "fonts");
        Directory.CreateDirectory(fonts);
        // What dotnet needs to start the copy. An assembly the game comes to depend on must be
        // added here, or the copy fails before it reaches the font.
        foreach (var file in new[] { "SnakeArena.dll", "SnakeArena.deps.json", "SnakeArena.runtimeconfig.json", "SnakeArena.Engine.dll", "SnakeArena.Game.dll", "Raylib-cs.dll" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, file), Path.Combine(game, file));
        foreach (var font in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")))
            File.Copy(font, Path.Combine(fonts, Path.GetFileName(font)));
        var bytes = File.ReadAllBytes(Path.Combine(fonts, damaged));
        // Keeps the first third: a font of 300,000 bytes is cut to 100,000, so its beginning is
        // intact and the rest is missing.
        File.WriteAllBytes(Path.Combine(fonts, damaged), bytes[..(bytes.Length / 3)]);

        var (code, stdout, stderr) = Run("dotnet", new[] { Path.Combine(game, "SnakeArena.dll"), "--frames", "5", "--prefs", Path.Combine(folder, "p.json") });

        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.StartsWith($"The font '{Path.Combine(fonts, damaged)}' is damaged: ", Assert.Single(Lines(stderr)));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_the_start_button()
    {
        var xvfb = XvfbRun();
        if (xvfb == null || !OnPath("xdotool"))
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") == null, "xvfb-run or xdotool is missing on the CI machine.");
            return;
        }
        // The waits add up to at most about 60 + 2.5 + 10 seconds, which stays under the limit in
        // Run.
        var log = Path.Combine(folder, "game.log");
        // xdotool's click sends the press and the release at once: both land inside one frame.
        // The loading overlay covers the menu for about 1.4 s after the scene loads; the click comes after it.
        var script = $"dotnet '{GameDll}' --seed 1 --prefs '{Path.Combine(folder, "prefs.json")}' > '{log}' 2>&1 & pid=$!; "
                   + $"for i in $(seq 1 600); do grep -q 'changeState(1)' '{log}' && break; sleep 0.1; done; sleep 2.5; "
                   + "xdotool mousemove 640 560 click 1; "
                   + $"for i in $(seq 1 100); do grep -q 'changeState(2)' '{log}' && break; sleep 0.1; done; "
                   + "kill -TERM $pid; wait $pid";
        var (code, stdout, stderr) = Run(xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script });

        var output = File.ReadAllText(log);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}\n{output}");
        // The second polling loop ends quietly after some 10 seconds, so this line is what catches
        // a click that did not start the game.
        Assert.Contains("Constant: changeState(2)", output);
    }

    [Fact]
    public void A_failure_outside_the_components_saves_the_progress_and_leaves_a_crash_report()
    {
        var xvfb = XvfbRun();
        if (xvfb == null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") == null, "xvfb-run is missing on the CI machine.");
            return;
        }
        var shots = Path.Combine(folder, "shots");
        Directory.CreateDirectory(shots);
        var prefs = Path.Combine(folder, "prefs.json");
        // Passed as XDG_STATE_HOME, so the crash report lands where the test can find it and not
        // in the user's own folder.
        var state = Path.Combine(folder, "state");
        var log = Path.Combine(folder, "game.log");
        // The screenshot's folder is fine when the run starts and a file by the time the picture is due.
        var script = $"XDG_STATE_HOME='{state}' dotnet '{GameDll}' --seed 1 --autoplay --prefs '{prefs}' --screenshot '{shots}/end.png' --frames 400 > '{log}' 2>&1 & pid=$!; "
                   + $"for i in $(seq 1 600); do grep -q 'changeState(1)' '{log}' && break; sleep 0.05; done; "
                   + $"rmdir '{shots}' && touch '{shots}'; wait $pid";
        // The swap must come before frame 400, when the picture is written. rmdir succeeds only on
        // an empty folder, and the plain file put in its place makes the path to end.png
        // impossible to write.
        var (code, stdout, stderr) = Run(xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script });

        var output = File.ReadAllText(log);
        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}\n{output}");
        var report = Assert.Single(Directory.GetFiles(Path.Combine(state, "snake-arena"), "crash-*.txt"));
        Assert.Contains($"The game stopped on an unexpected error; the details are in {report}.", output);
        Assert.DoesNotContain("   at ", output); // no stack dump on the console
        Assert.Contains("Exception", File.ReadAllText(report));
        Assert.True(File.Exists(prefs), "the progress was not saved on the way out");
    }
}
