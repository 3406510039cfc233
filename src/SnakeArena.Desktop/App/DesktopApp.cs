using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using SnakeArena.Desktop.Drawing;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Shell;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;
using SnakeArena.Desktop.Host;

namespace SnakeArena.Desktop.App;

/// <summary>
/// The game in a window: the engine ticks at a fixed 60 per second of real time (several
/// ticks between two draws when drawing is slow), mouse and keyboard become the engine's
/// input, and the scene, the canvases and the host's overlay are drawn after the ticks.
/// </summary>
public sealed class DesktopApp
{
    private const int MaxTicksPerDraw = 5;
    private const string Title = "蛇蛇竞技场 Snake Arena";

    private readonly DesktopOptions options;

    public DesktopApp(DesktopOptions options) => this.options = options;

    /// <summary>Creates the host with the game installed, as the window and the headless run both need it; the host takes over <paramref name="prefs"/>.</summary>
    public static GameHost CreateHost(DesktopOptions options, IHostSdk sdk, int width, int height, PreferencesStore? prefs = null)
    {
        return new(new GameHostOptions
        {
            Seed = options.Seed,
            TestMode = options.TestMode,
            Prefs = prefs,
            PrefsPath = prefs == null ? options.PrefsPath ?? PreferencesStore.DefaultPath() : null,
            HostSdk = sdk,
            ScreenWidth = width,
            ScreenHeight = height,
        });
    }

    /// <summary>
    /// Opens the progress file before anything is drawn: another running game holding it, a
    /// device or FIFO in its place, or no home folder ends the run with one line (exit 1, or 2
    /// for a path that is not a file, like any other wrong option).
    /// </summary>
    public static PreferencesStore? OpenProgress(DesktopOptions options, TextWriter console, out int exitCode)
    {
        exitCode = 0;
        try
        {
            return new PreferencesStore(options.PrefsPath ?? PreferencesStore.DefaultPath());
        }
        catch (PreferencesUnavailableException e)
        {
            console.WriteLine(e.Message);
            exitCode = e.Problem == PreferencesProblem.NotAFile ? 2 : 1;
            return null;
        }
    }

    public static int RunHeadless(DesktopOptions options)
    {
        var prefs = OpenProgress(options, Console.Error, out int refused);
        if (prefs == null) return refused;
        var sdk = new DesktopHostSdk(options.ResolveChannel(Environment.GetEnvironmentVariable), options.Age);
        _ = new SaveFailureNotice(prefs, sdk);
        CrashGuard.Protect(prefs);
        try
        {
            using (var host = CreateHost(options, sdk, options.Width, options.Height, prefs))
            {
                GameBootstrap.Install(host);
                if (options.Autoplay) AutoPilot.EnableAutoplay(host);
                if (options.NoCulling) VisibilityManager.SetCulling(host, false);
                GameBootstrap.StartLaunch(host);
                int frames = options.Frames!.Value;
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < frames && !host.QuitRequested; i++) host.Tick();
                Console.WriteLine($"Ran {host.Time.FrameCount} ticks headless in {watch.Elapsed.TotalSeconds:0.00} s (game time {host.Time.GameTime:0.00} s, {host.World.EntityCount} entities).");
            }
            return LastSaveExitCode(prefs, 0);
        }
        finally
        {
            CrashGuard.Forget(prefs);
        }
    }

    /// <summary>1 with one line when the last save failed (the progress since the last good one is lost), else <paramref name="exitCode"/>.</summary>
    private static int LastSaveExitCode(PreferencesStore prefs, int exitCode)
    {
        if (prefs.LastSaveFailure == null) return exitCode;
        Console.Error.WriteLine($"Progress could not be saved to {prefs.FilePath}; the changes since the last save are lost.");
        return 1;
    }

    public int Run()
    {
        foreach (var font in new[] { FontAtlas.DefaultFontPath, FontAtlas.DefaultLatinFontPath })
        {
            if (FontFileCheck.FileProblem(font) is { } fontProblem)
            {
                Console.Error.WriteLine(fontProblem);
                return 1;
            }
        }
        var prefs = OpenProgress(options, Console.Error, out int refused);
        if (prefs == null) return refused;
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            prefs.Dispose();
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("RLLOG") == "info" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var wanted = FramePacing.For(options, 0);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (wanted.VSync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(options.Width, options.Height, Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            prefs.Dispose();
            Console.Error.WriteLine("No window could be opened on this display.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var pacing = FramePacing.For(options, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Raylib.SetTargetFPS(pacing.TargetFps);

        bool quit = false;
        var sdk = new DesktopHostSdk(options.ResolveChannel(Environment.GetEnvironmentVariable), options.Age, () => quit = true);
        _ = new SaveFailureNotice(prefs, sdk);
        CrashGuard.Protect(prefs);
        // Ctrl+C in the terminal or a polite kill ends the loop like closing the window, so the
        // preferences are saved; the handlers only raise a flag the frame loop reads.
        var stopRequested = new StrongBox<bool>();
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Volatile.Write(ref stopRequested.Value, true); });
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref stopRequested.Value, true); });
        GameHost? host = null;
        int exitCode;
        try
        {
            host = CreateHost(options, sdk, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), prefs);
            // Without a sound card the audio library only fills the console with complaints.
            if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) host.Audio.SetBackend(new RaylibAudioBackend());
            else Log.Warning("No sound device could be opened; the game runs silent.");

            GameBootstrap.Install(host);
            if (options.Autoplay) AutoPilot.EnableAutoplay(host);
            if (options.NoCulling) VisibilityManager.SetCulling(host, false);
            GameBootstrap.StartLaunch(host);
            exitCode = Loop(host, sdk, () => quit || Volatile.Read(ref stopRequested.Value));
        }
        finally
        {
            if (host != null) host.Dispose(); // saves the preferences
            else prefs.Dispose();
            CrashGuard.Forget(prefs);
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        return LastSaveExitCode(prefs, exitCode);
    }

    private int Loop(GameHost host, DesktopHostSdk sdk, Func<bool> quit)
    {
        using var textures = new TextureCache();
        using var scene = new SceneRenderer();
        var ui = new UiRenderer(textures);
        using var font = new FontAtlas(FontAtlas.DefaultFontPath, FontAtlas.DefaultBaseSize, InitialTexts(host));
        var input = new InputBridge(host, sdk);
        bool stats = false;
        double accumulator = 0;
        int? fixedFrames = options.Frames;
        var figures = new FrameFigures(culling: !options.NoCulling);

        while (!Raylib.WindowShouldClose() && !quit() && !host.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) stats = !stats;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            host.Screen.Resize(width, height, Raylib.IsWindowFullscreen());
            if (host.Screen.TakeRequestedResolution() is { } wanted)
                Log.Info($"The window keeps its size; a resolution of {wanted.Width} x {wanted.Height} was asked for.");

            input.Poll(width, height);

            if (fixedFrames != null)
            {
                host.Tick(); // one tick a frame: the run is the same on every machine
            }
            else
            {
                accumulator += Math.Min(Raylib.GetFrameTime(), 0.25f);
                int ticks = 0;
                while (accumulator >= FrameClock.TickLength && ticks < MaxTicksPerDraw)
                {
                    host.Tick();
                    accumulator -= FrameClock.TickLength;
                    ticks++;
                }
                if (ticks == MaxTicksPerDraw) accumulator = 0; // too slow to catch up: let the game slow down instead
            }

            bool last = fixedFrames != null && host.Time.FrameCount >= fixedFrames.Value;
            if (last && font.HasPendingCodepoints) font.Rebuild();
            figures.BeginDraw();
            DrawFrameOf(host, sdk, scene, ui, font, width, height, stats);
            figures.EndDraw(scene.LastSubmittedShapes, scene.LastShapes, scene.LastParticles);
            if (last) figures.Report();
            if (last && options.ScreenshotPath != null)
            {
                // Glyphs met for the first time in this frame are drawn properly once the atlas is rebuilt.
                if (font.HasPendingCodepoints)
                {
                    Raylib.EndDrawing();
                    font.Rebuild();
                    DrawFrameOf(host, sdk, scene, ui, font, width, height, stats);
                }
                ScreenCapture.TakeScreenshot(options.ScreenshotPath);
                Raylib.EndDrawing();
                Console.WriteLine($"Saved {Path.GetFullPath(options.ScreenshotPath)} after {host.Time.FrameCount} ticks.");
                return 0;
            }
            Raylib.EndDrawing();
            if (font.HasPendingCodepoints) font.Rebuild();
            if (last) return 0;
        }
        return 0;
    }

    private static void DrawFrameOf(GameHost host, DesktopHostSdk sdk, SceneRenderer scene, UiRenderer ui, FontAtlas font,
        int width, int height, bool stats)
    {
        scene.Draw(host, font, width, height);
        ui.Draw(host, font, height);
        OverlayRenderer.Draw(sdk, font, width, height);
        if (stats)
            OverlayRenderer.DrawStats(font, Raylib.GetFPS(), Raylib.GetFrameTime() * 1000f, host.World.EntityCount,
                scene.LastShapes, scene.LastParticles, host.Time.FrameCount);
    }

    /// <summary>Every text already in the scene and the overlay, so the first frame needs no second atlas.</summary>
    private static IEnumerable<string> InitialTexts(GameHost host)
    {
        foreach (var t in OverlayRenderer.Texts) yield return t;
        foreach (var text in host.World.FindObjectsOfType<Text>(includeInactive: true)) yield return text.Content;
        foreach (var label in host.World.FindObjectsOfType<TextLabel3D>(includeInactive: true)) yield return label.Text;
    }

    // The window's place and size before it went full screen, to come back to.
    private (int X, int Y, int Width, int Height)? windowed;

    private void ToggleFullScreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            // Leaving full screen keeps the monitor's size by itself; the window goes back where it was.
            if (windowed is { } w)
            {
                Raylib.SetWindowSize(w.Width, w.Height);
                Raylib.SetWindowPosition(w.X, w.Y);
            }
            windowed = null;
            return;
        }
        var position = Raylib.GetWindowPosition();
        windowed = ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

}
