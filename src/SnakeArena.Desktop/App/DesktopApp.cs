using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using SnakeArena.Desktop.Drawing;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Desktop;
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

    /// <summary>Creates the host with the game installed, as the window and the headless run both need it.</summary>
    public static GameHost CreateHost(DesktopOptions options, IHostSdk? sdk, int width, int height)
    {
        return new(new GameHostOptions
        {
            Seed = options.Seed,
            TestMode = options.TestMode,
            PrefsPath = options.PrefsPath ?? PreferencesStore.DefaultPath(),
            HostSdk = sdk,
            ScreenWidth = width,
            ScreenHeight = height,
        });
    }

    /// <summary>The channel given on the command line, else the one that gives the language chosen in the settings.</summary>
    private static string LaunchChannel(DesktopOptions options, GameHost host) =>
        DesktopSettings.LaunchChannel(host.Prefs, options.ChannelGiven ? options.Channel : null);

    public static int RunHeadless(DesktopOptions options)
    {
        using var host = CreateHost(options, null, options.Width, options.Height);
        var sdk = new DesktopHostSdk(LaunchChannel(options, host), options.Age);
        host.HostSdk = sdk;
        GameBootstrap.Install(host);
        if (options.Autoplay) AutoPilot.EnableAutoplay(host);
        if (options.NoCulling) VisibilityManager.SetCulling(host, false);
        host.Start(GameBootstrap.FirstScene);
        int frames = options.Frames!.Value;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames && !host.QuitRequested; i++) host.Tick();
        Console.WriteLine($"Ran {host.Time.FrameCount} ticks headless in {watch.Elapsed.TotalSeconds:0.00} s (game time {host.Time.GameTime:0.00} s, {host.World.EntityCount} entities).");
        return 0;
    }

    public int Run()
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("No display found: set DISPLAY (or WAYLAND_DISPLAY), or run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 1;
        }
        string fontPath = FontAtlas.DefaultFontPath;
        if (!File.Exists(fontPath))
        {
            Console.Error.WriteLine($"The font '{fontPath}' is missing: the assets folder must lie beside the executable.");
            return 1;
        }

        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("RLLOG") == "info" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened on this display.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);

        bool quit = false;
        DesktopHostSdk? sdk = null;
        // Ctrl+C in the terminal or a polite kill ends the loop like closing the window, so the
        // preferences are saved; the handlers only raise a flag the frame loop reads.
        var stopRequested = new StrongBox<bool>();
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Volatile.Write(ref stopRequested.Value, true); });
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref stopRequested.Value, true); });
        GameHost? host = null;
        try
        {
            host = CreateHost(options, null, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            sdk = new DesktopHostSdk(LaunchChannel(options, host), options.Age, () => quit = true);
            host.HostSdk = sdk;
            // Without a sound card the audio library only fills the console with complaints.
            if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) host.Audio.SetBackend(new RaylibAudioBackend());
            else Log.Warning("No sound device could be opened; the game runs silent.");

            GameBootstrap.Install(host);
            if (options.Autoplay) AutoPilot.EnableAutoplay(host);
            if (options.NoCulling) VisibilityManager.SetCulling(host, false);
            host.Start(GameBootstrap.FirstScene);
            return Loop(host, sdk, () => quit || Volatile.Read(ref stopRequested.Value));
        }
        finally
        {
            host?.Dispose(); // saves the preferences
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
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
        bool wasFocused = Raylib.IsWindowFocused();

        while (!Raylib.WindowShouldClose() && !quit() && !host.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
            if (WindowRequests.Of(host).TakeFullScreen() is bool full && full != Raylib.IsWindowFullscreen()) ToggleFullScreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) stats = !stats;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            host.Screen.Resize(width, height, Raylib.IsWindowFullscreen());
            if (host.Screen.TakeRequestedResolution() is { } wanted)
                Log.Info($"The window keeps its size; a resolution of {wanted.Width} x {wanted.Height} was asked for.");

            input.Poll(width, height);
            bool focused = Raylib.IsWindowFocused();
            if (wasFocused && !focused) host.Pause.ReportFocusLost(); // a match pauses when the player switches away
            wasFocused = focused;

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

    private static void ToggleFullScreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            return;
        }
        int monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
