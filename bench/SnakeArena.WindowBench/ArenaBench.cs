/*
 * Measures how fast a crowded arena ticks and draws in a real window, and returns 0 if the median
 * frame reaches 60 frames a second. Run parses and checks the options, Execute builds and settles
 * the arena headless before opening the window, and Loop draws the frames and prints the figures.
 * Loop runs sixty untimed frames first, then files each timed frame's clock readings in arrays
 * that share the frame number as index. The window has to be open before Loop makes its drawing
 * resources, and they are released before it closes. Failures to start return 1, as a missed
 * target does, and option values out of range return 2.
 */
using System.CommandLine;
using System.Diagnostics;
using Raylib_cs;
using SnakeArena.Bench;
using SnakeArena.Desktop.App;
using SnakeArena.Desktop.Drawing;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Presentation;

namespace SnakeArena.WindowBench;

/// <summary>
/// The crowded arena of the scale benchmark in the game's own window: the real scene with N
/// computer snakes of S segments among the food, one tick and one frame of the game's own
/// drawing (scene, canvases) at a time, without vsync or a frame cap. The set-up and its
/// swells run before the window opens. Prints the frame time (tick and drawing) and its
/// parts, and whether the frame rate holds 60 frames a second.
/// </summary>
public static class ArenaBench
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Drawn in full but not recorded, so that first-use costs stay out of the medians.
    /// </summary>
    private const int WarmUpFrames = 60;
    private const double TargetFps = 60;

    /// <summary>
    /// The action's return value becomes the exit code through Invoke. Arguments the library cannot
    /// parse are reported by it and never reach the action.
    /// </summary>
    public static int Run(string[] args)
    {
        var frames = new Option<int>("--frames") { Description = "Frames to draw and time.", DefaultValueFactory = _ => 600 };
        var snakes = new Option<int>("--snakes") { Description = "Computer snakes.", DefaultValueFactory = _ => 100 };
        var segments = new Option<int>("--segments") { Description = "Segments of each computer snake.", DefaultValueFactory = _ => 200 };
        var items = new Option<int>("--items") { Description = "Food items of the spawner's first batch.", DefaultValueFactory = _ => 10_000 };
        var arenaRadius = new Option<float?>("--arena") { Description = "The wall's inner radius (default: sized for the crowd, as the scale benchmark does; 150 is the normal arena)." };
        var noCulling = new Option<bool>("--no-culling") { Description = "Switch the camera's culling off, to compare." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG to this path." };
        var command = new RootCommand("The crowded arena in the game's window.") { frames, snakes, segments, items, arenaRadius, noCulling, screenshot };
        command.SetAction(result =>
        {
            int f = result.GetValue(frames), n = result.GetValue(snakes), s = result.GetValue(segments), i = result.GetValue(items);
            float? radius = result.GetValue(arenaRadius);
            // && binds tighter than ||, so the radius is tested only when one was given. The test
            // is written as a negated >= so that NaN, which fails every comparison, is refused;
            // IsFinite refuses infinity.
            if (f < 1 || n < 1 || s < 4 || i < 0 || radius is { } r && !(r >= ArenaBounds.MinRadius && float.IsFinite(r)))
            {
                Console.Error.WriteLine($"--frames and --snakes must be at least 1, --segments at least 4, --items not negative, --arena (a wall radius) at least {ArenaBounds.MinRadius}.");
                return 2;
            }
            return Execute(f, n, s, i, radius, result.GetValue(noCulling), result.GetValue(screenshot));
        });
        return command.Parse(args).Invoke();
    }

    private static int Execute(int frames, int snakes, int segments, int items, float? arenaRadius, bool noCulling, string? screenshot)
    {
        // Checked before the arena is built, so a missing font is reported at once and not after
        // the long settling.
        if (!File.Exists(FontAtlas.DefaultFontPath))
        {
            Console.Error.WriteLine($"The font '{FontAtlas.DefaultFontPath}' is missing; build the project so assets/ is copied beside the executable.");
            return 1;
        }
        Log.ToConsole = false;
        // Disposed on every way out of this method, and after the finally block below has closed
        // the window. Culling is switched through the configure callback; null leaves it as the
        // arena sets it.
        using var arena = new CrowdedArena(snakes, segments, items, configure: noCulling ? host => VisibilityManager.SetCulling(host, false) : null, arenaRadius: arenaRadius);
        // Started after the constructor, so the printed seconds cover the settling ticks alone.
        var setUp = Stopwatch.StartNew();
        arena.RunTicks(arena.SettleTicks);
        Console.WriteLine($"set-up of {snakes} snakes of {segments} segments among {items} items, wall radius {arena.ArenaRadius:0}: {arena.SettleTicks} ticks headless in {setUp.Elapsed.TotalSeconds:0.0} s");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags have to be set before InitWindow to act on the window's creation; none is asked
        // for, vsync included.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "Snake Arena - arena bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened. Is a display available? (Without one: xvfb-run -a -s \"-screen 0 1280x720x24\" ...)");
            return 1;
        }
        // Loop's using declarations dispose of the textures, renderer and font when it returns,
        // before CloseWindow takes away the graphics context they need. Keep them inside Loop, or
        // they would outlive the window.
        try
        {
            return Loop(arena, frames, noCulling, screenshot);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(CrowdedArena arena, int frames, bool noCulling, string? screenshot)
    {
        var host = arena.Host;
        host.Screen.Resize(Width, Height, false);
        using var textures = new TextureCache();
        using var scene = new SceneRenderer();
        var ui = new UiRenderer(textures);
        // Seeded with the characters of every text and 3D label already in the world, hidden ones
        // included, so that showing one later needs no rebuild. Characters that first turn up
        // during the run are picked up by the rebuild at the end of a frame.
        using var font = new FontAtlas(FontAtlas.DefaultFontPath, FontAtlas.DefaultBaseSize,
            host.World.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Content)
                .Concat(host.World.FindObjectsOfType<TextLabel3D>(includeInactive: true).Select(l => l.Text)));

        var frameMs = new double[frames];
        var tickMs = new double[frames];
        var drawMs = new double[frames];
        var walkMs = new double[frames];
        var shapesMs = new double[frames];
        var buildMs = new double[frames];
        var labelsMs = new double[frames];
        var uiMs = new double[frames];
        var presentMs = new double[frames];
        // Sums over the timed frames, divided by the frame count only when printed; that is
        // whole-number division, so 1999 shapes over 600 frames print as 3.
        long shapes = 0, submitted = 0, read = 0;
        TimeSpan cpuAtStart = default;
        // Frames -60 to -1 are the warm-up: they do all the work and leave before anything is
        // stored, so the arrays are indexed from 0.
        for (int frame = -WarmUpFrames; frame < frames; frame++)
        {
            // Taken as the first timed frame starts, which keeps the settling and the warm-up out
            // of the processor time.
            if (frame == 0) cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            long start = Stopwatch.GetTimestamp();
            arena.Tick();
            long ticked = Stopwatch.GetTimestamp();
            scene.Draw(host, font, Width, Height);
            long drawn = Stopwatch.GetTimestamp();
            ui.Draw(host, font, Height);
            long canvased = Stopwatch.GetTimestamp();
            bool last = frame == frames - 1;
            // Has to come before EndDrawing, while the finished picture is still in the back
            // buffer. The time it takes lies between the canvas and presenting readings, so it
            // shows in neither, but it does count in the last frame's drawing and whole time.
            if (last && screenshot != null) ScreenCapture.TakeScreenshot(screenshot);
            long presenting = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            // Done after the end reading and outside the drawing, so a rebuild lengthens no
            // frame's wall-clock time, though it does count in the processor time.
            if (font.HasPendingCodepoints) font.Rebuild();
            if (frame < 0) continue;
            walkMs[frame] = scene.LastWalkMilliseconds;
            shapesMs[frame] = scene.LastShapesMilliseconds;
            buildMs[frame] = scene.LastBuildMilliseconds;
            labelsMs[frame] = scene.LastLabelsMilliseconds;
            uiMs[frame] = Stopwatch.GetElapsedTime(drawn, canvased).TotalMilliseconds;
            presentMs[frame] = Stopwatch.GetElapsedTime(presenting, end).TotalMilliseconds;
            tickMs[frame] = Stopwatch.GetElapsedTime(start, ticked).TotalMilliseconds;
            // From the end of the tick to the end of presenting, so tick and drawing together make
            // up the whole frame time stored below.
            drawMs[frame] = Stopwatch.GetElapsedTime(ticked, end).TotalMilliseconds;
            frameMs[frame] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            shapes += scene.LastShapes;
            submitted += scene.LastSubmittedShapes;
            read += scene.LastRenderersRead;
        }

        // Covers the whole process between the first timed frame and here, so it can exceed the
        // wall-clock frame time when several threads work at once.
        double cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / frames;
        double median = Median(frameMs);
        Console.WriteLine($"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, culling {(noCulling ? "off" : "on")}, {host.World.EntityCount} entities, {host.Physics.ColliderCount} colliders");
        Console.WriteLine($"shapes a frame: {submitted / frames} enabled, {read / frames} of them read, {shapes / frames} drawn; at the end {scene.MovingRenderers} read every frame, {scene.SettledRenderers} filed still");
        Console.WriteLine($"frames {frames}: median {median:F2} ms ({1000.0 / median:F1} fps), p95 {Percentile(frameMs, 0.95):F2} ms; tick median {Median(tickMs):F2} ms, drawing median {Median(drawMs):F2} ms");
        Console.WriteLine($"drawing medians: renderers read {Median(walkMs):F2} ms, shapes built and sent {Median(shapesMs):F2} ms (built {Median(buildMs):F2}), labels {Median(labelsMs):F2} ms, canvases {Median(uiMs):F2} ms, presenting (the rasteriser finishing) {Median(presentMs):F2} ms");
        // On a shared machine the wall-clock figures wander with the load; the processor time the
        // whole process spent (the rasteriser's threads included) is steadier for comparing two builds.
        Console.WriteLine($"processor time a frame, all threads: {cpuPerFrame:F2} ms");
        if (screenshot != null) Console.WriteLine($"screenshot: {Path.GetFullPath(screenshot)}");
        // Judged on the median alone; the 95th percentile is only printed. Sixty frames a second
        // allows about 16.67 ms: a median of 16 ms gives 62.5 and passes, 17 ms gives 58.8 and
        // misses.
        bool met = 1000.0 / median >= TargetFps;
        Console.WriteLine(met ? $"Target met: at least {TargetFps} frames a second." : $"Target missed: {1000.0 / median:F1} frames a second (at least {TargetFps}).");
        return met ? 0 : 1;
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>
    /// Takes the nearest rank without interpolating: of 600 values, 0.95 picks the 570th smallest
    /// (index 569) and 0.5 the 300th. It sorts a copy, so the caller's array keeps its frame order.
    /// The values must not be empty, which the check on --frames ensures; the clamp turns the index
    /// -1 of q = 0 into 0.
    /// </summary>
    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
