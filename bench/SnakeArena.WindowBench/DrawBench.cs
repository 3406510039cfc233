/*
 * Times the drawing layer frame by frame in a real window and prints what a frame costs. Run turns
 * the command line into settings and turns down unusable ones, Execute owns the window, and Loop
 * draws the frames and reports. Every frame keeps one order: begin, fill the batch, draw it, draw
 * labels and 2D pieces over it, end, clear the batch, rebuild the font. GPU objects live inside
 * Loop, so they are disposed before Execute closes the window. The action returns 0 for a full
 * run, 1 for a failure on the way and 2 for refused settings.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SnakeArena.Desktop.Drawing;

namespace SnakeArena.WindowBench;

/// <summary>
/// Measures the drawing layer in a real window: a floor, a field of shapes, particles,
/// labels and UI pieces, drawn for a number of frames without vsync or a frame cap.
/// Prints the median and 95th-percentile frame time. <c>--gallery</c> draws a still
/// scene of every shape under awkward transforms instead, to look at.
/// </summary>
public static class DrawBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float PitchDegrees = 70f;
    /// <summary>
    /// Together with the 70° pitch this aims at the middle of the arena: the view axis drops 20
    /// units while moving 20 / tan 70° ≈ 7.28 forward, so it meets the ground at z ≈ 0.28. Changing
    /// the offset or the pitch alone shifts the picture off centre.
    /// </summary>
    private static readonly Vector3 CameraOffset = new(0f, 20f, -7f);

    // Frames left out of the figures: the first ones compile shaders and fill buffers.
    private const int WarmUpFrames = 5;

    public static int Run(string[] args)
    {
        var frames = new Option<int>("--frames") { Description = "Frames to draw and time.", DefaultValueFactory = _ => 600 };
        var shapes = new Option<int>("--shapes") { Description = "Shapes in the field (the floor and walls come on top).", DefaultValueFactory = _ => 1500 };
        var particles = new Option<int>("--particles") { Description = "Particles.", DefaultValueFactory = _ => 300 };
        var area = new Option<string>("--area")
        {
            Description = "Where the shapes are spread: 'view' (the ground the camera sees, so all are drawn) or 'arena' (the whole 100 × 100 arena).",
            DefaultValueFactory = _ => "view",
        };
        // Other words are refused while parsing, so the comparison with "arena" below is enough to
        // tell the two apart.
        area.AcceptOnlyFromAmong("view", "arena");
        var orthoSize = new Option<float>("--ortho-size") { Description = "Orthographic size (half the view height, world units).", DefaultValueFactory = _ => 20f };
        var allInView = new Option<bool>("--all-in-view") { Description = "Fit the orthographic size so the whole arena is in view." };
        var perspective = new Option<bool>("--perspective") { Description = "Use a 60° perspective camera instead of the orthographic one." };
        var kind = new Option<string>("--kind") { Description = "Shapes of one kind only, or 'mixed'.", DefaultValueFactory = _ => "mixed" };
        kind.AcceptOnlyFromAmong(DrawBenchSettings.Kinds);
        var meshes = new Option<bool>("--meshes") { Description = "Draw every shape as a mesh rather than an impostor, to compare." };
        var gallery = new Option<bool>("--gallery") { Description = "Draw a still scene of every shape under awkward transforms instead of the field." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG to this path." };

        var command = new RootCommand("Draw benchmark of the desktop drawing layer.")
        {
            frames, shapes, particles, area, orthoSize, allInView, perspective, kind, meshes, gallery, screenshot,
        };
        command.SetAction(result =>
        {
            // These go by position and several neighbours share a type, so two swapped arguments
            // would still compile. Keep the order in step with DrawBenchSettings.
            var settings = new DrawBenchSettings(
                result.GetValue(frames),
                result.GetValue(shapes),
                result.GetValue(particles),
                result.GetValue(area) == "arena",
                result.GetValue(orthoSize),
                result.GetValue(allInView),
                result.GetValue(perspective),
                result.GetValue(kind) ?? "mixed",
                result.GetValue(meshes),
                result.GetValue(gallery),
                result.GetValue(screenshot));
            // Null means the settings can be used; a text ends the run before a window opens.
            string? problem = settings.Problem();
            if (problem != null)
            {
                Console.Error.WriteLine(problem);
                return 2;
            }

            return Execute(settings);
        });

        return command.Parse(args).Invoke();
    }

    private static int Execute(DrawBenchSettings settings)
    {
        // Checked up front because the atlas is loaded only in Loop, once the window is open.
        if (!File.Exists(FontAtlas.DefaultFontPath))
        {
            Console.Error.WriteLine($"The font '{FontAtlas.DefaultFontPath}' is missing; build the project so assets/ is copied beside the executable.");
            return 1;
        }

        // Log level and flags go before InitWindow: the level then covers raylib's start-up
        // messages, and the flags are read when the window is created. RLLOG=info shows the
        // informational messages too.
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("RLLOG") == "info" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // No vsync, no multisampling (4× costs about a third of the frame rate on llvmpipe).
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "Snake Arena - draw bench");
        // This return stands outside the try, so CloseWindow is called only for a window that did
        // open.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened. Is a display available? (Without one: xvfb-run -a -s \"-screen 0 1280x720x24\" ...)");
            return 1;
        }

        try
        {
            // Reports whether a device exists, then closes it at once so that no audio device runs
            // beside the timed frames.
            Console.WriteLine($"audio device ready: {AudioProbe.TryOpen()}");
            AudioProbe.Close();
            return Loop(settings);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(DrawBenchSettings settings)
    {
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchDegrees * MathF.PI / 180f);
        // A positive turn about X tips the z axis downwards: at 70° forward is about (0, -0.94,
        // 0.34).
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector4 sky = Rgba.FromBytes(120, 190, 240);

        float orthoSize = settings.OrthoSize;
        Vector3 position = CameraOffset;
        // Replaces the requested orthographic size. For an arena 100 units deep the half height
        // becomes 50 × 0.94 + 4 ≈ 51, and at 16:9 the half width is then about 90.6, so the depth
        // decides the fit and the width has room to spare.
        if (settings.AllInView)
        {
            // Half the arena's depth as seen at this pitch, plus a margin; moving back along the
            // view axis changes nothing in an orthographic picture but keeps the near edge in front.
            orthoSize = DrawBenchScene.ArenaSize * 0.5f * MathF.Sin(PitchDegrees * MathF.PI / 180f) + 4f;
            position -= forward * 60f;
        }

        CameraView view = settings.Perspective
            ? CameraView.CreatePerspective(position, rotation, 60f, 0.3f, 400f, sky)
            : CameraView.CreateOrthographic(position, rotation, orthoSize, 0.3f, 400f, sky);

        (Vector2 areaMin, Vector2 areaMax) = settings.WholeArena
            ? (new Vector2(-DrawBenchScene.ArenaSize * 0.5f + 2f), new Vector2(DrawBenchScene.ArenaSize * 0.5f - 2f))
            : GroundInView(position, forward, rotation, orthoSize, (float)Width / Height);
        // Null leaves the scene free to mix kinds; a name is matched without regard to case.
        PrimitiveShape? only = settings.Kind == "mixed" ? null : Enum.Parse<PrimitiveShape>(settings.Kind, ignoreCase: true);
        var scene = new DrawBenchScene(settings.Shapes, settings.Particles, areaMin, areaMax, only);
        scene.GatherLabelledShapesNear(Vector2.Zero);
        DrawBenchGallery? gallery = settings.Gallery ? new DrawBenchGallery() : null;
        // The gallery's own camera replaces the one built above, so the orthographic size and
        // position worked out there have no effect on it.
        if (gallery != null)
            view = DrawBenchGallery.Camera(settings.Perspective, sky);

        // This, the font and the overlay are disposed in reverse order on every return below, the
        // early ones included.
        using var batch = new ShapeBatch { UseImpostors = !settings.Meshes };
        // "开始游戏" is left out on purpose: the atlas must pick it up when it is first drawn.
        using var font = new FontAtlas(FontAtlas.DefaultFontPath, FontAtlas.DefaultBaseSize, DrawBenchScene.LabelTexts);
        using var overlay = new DrawBenchOverlay();

        // With 600 frames asked for, 605 are drawn: 0 to 4 are the warm-up and frame 5 fills
        // frameMs[0].
        int total = settings.Frames + WarmUpFrames;
        double[] frameMs = new double[settings.Frames];
        long allocatedBefore = 0, shapesDrawn = 0, particlesDrawn = 0, triangles = 0;
        double threadCpuBefore = 0, processCpuBefore = 0;
        int drawCalls = 0;
        long last = Stopwatch.GetTimestamp();

        for (int frame = 0; frame < total; frame++)
        {
            if (Raylib.WindowShouldClose())
            {
                Console.Error.WriteLine($"The window was closed after {frame} frames; no figures.");
                return 1;
            }

            // The baselines are read as the first timed frame starts, so the differences taken
            // after the loop cover the same frames as frameMs.
            if (frame == WarmUpFrames)
            {
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                threadCpuBefore = ThreadCpuMilliseconds();
                processCpuBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            }

            // Animation time follows the frame number, not the clock: frame 90 is at 1.5 s on a
            // fast or a slow machine, so runs with equal settings animate alike.
            float time = frame / 60f;
            DrawFrame.Begin(view);
            ViewTransform transform = ViewTransform.Create(view, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (gallery != null)
            {
                gallery.Submit(batch);
                batch.Draw(transform);
                gallery.DrawLabels(font, transform);
                DrawBenchGallery.DrawFills(Height);
            }
            else
            {
                scene.Submit(batch, time);
                batch.Draw(transform);
                scene.DrawLabels(font, transform, time);
                // Comes after batch.Draw because it prints the batch's drawn counts and has to lie
                // over the 3D picture.
                overlay.Draw(font, batch, time, Width, Height);
            }

            string? screenshotProblem = null;
            // Captured when everything is drawn but the frame is still open. A file error is kept
            // as text rather than returned here, so that DrawFrame.End still closes the frame
            // first.
            if (frame == total - 1 && settings.Screenshot != null)
            {
                try
                {
                    ScreenCapture.TakeScreenshot(settings.Screenshot);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    screenshotProblem = e.Message;
                }
            }

            DrawFrame.End();
            if (screenshotProblem != null)
            {
                Console.Error.WriteLine($"The screenshot could not be saved: {screenshotProblem}");
                return 1;
            }

            if (frame >= WarmUpFrames)
            {
                // Read before batch.Clear below. Shapes, particles and triangles are summed for an
                // average, while drawCalls keeps only the last frame's value.
                shapesDrawn += batch.DrawnShapes;
                particlesDrawn += batch.DrawnParticles;
                triangles += batch.DrawnTriangles;
                drawCalls = batch.DrawCalls;
            }

            batch.Clear();
            // Between frames, as the game's loop will do it.
            font.Rebuild();

            long now = Stopwatch.GetTimestamp();
            // A sample runs from the end of one frame to the end of the next, so clearing the
            // batch and rebuilding the font count as part of the frame.
            double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            if (frame >= WarmUpFrames)
                frameMs[frame - WarmUpFrames] = ms;
            overlay.FrameTime(ms);
        }

        // Taken before the report is written, so the strings built for it are not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // If either reading is NaN the difference is NaN as well, which the report prints as n/a.
        double threadCpu = ThreadCpuMilliseconds() - threadCpuBefore;
        // Adds up all threads of the process, so it can be larger than the frame time itself.
        double processCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - processCpuBefore;
        if (settings.Screenshot != null)
            Console.WriteLine($"screenshot: {Path.GetFullPath(settings.Screenshot)}");

        // Percentile needs ascending order, and the report takes the best and worst frames from
        // the two ends. The order in which the frames ran is lost here.
        Array.Sort(frameMs);
        double median = Percentile(frameMs, 0.5), p95 = Percentile(frameMs, 0.95);
        double n = settings.Frames;
        string camera = settings.Perspective ? "perspective 60°" : $"orthographic size {view.OrthographicSize:F1}";
        string what = gallery != null ? "gallery" : $"{scene.ShapeCount} {settings.Kind} shapes over {(settings.WholeArena ? "the whole arena" : "the ground in view")} (+404 floor tiles and walls), {scene.ParticleCount} particles";
        Console.WriteLine($"window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {camera}, {what}, {(settings.Meshes ? "meshes" : "impostors")}");
        Console.WriteLine($"drawn per frame: {shapesDrawn / n:F0} shapes, {particlesDrawn / n:F0} particles, {triangles / n:F0} triangles, {drawCalls} draw calls");
        Console.WriteLine($"font: {font.CodepointCount} code points, loaded {font.LoadCount} times");
        Console.WriteLine($"cpu per frame: main thread {(double.IsNaN(threadCpu) ? "n/a" : (threadCpu / n).ToString("F2", CultureInfo.InvariantCulture))} ms, whole process (llvmpipe's threads included) {processCpu / n:F2} ms");
        Console.WriteLine($"managed allocation over the timed frames: {allocated} bytes ({allocated / n:F1} per frame)");
        Console.WriteLine($"frames {settings.Frames}: median {median:F2} ms ({1000.0 / median:F1} fps), p95 {p95:F2} ms ({1000.0 / p95:F1} fps), best {frameMs[0]:F2} ms, worst {frameMs[^1]:F2} ms");
        return 0;
    }

    /// <summary>The rectangle of ground (y = 0) an orthographic view sees, as x/z bounds, one unit inside.</summary>
    private static (Vector2 Min, Vector2 Max) GroundInView(Vector3 position, Vector3 forward, Quaternion rotation, float orthoSize, float aspect)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        // Follows the view ray that starts offset units up the picture until y = 0. Solving
        // origin.Y + t × forward.Y = 0 gives t = -origin.Y / forward.Y, so forward must not be
        // level.
        float GroundZ(float offset)
        {
            Vector3 origin = position + up * offset;
            return origin.Z - origin.Y / forward.Y * forward.Z;
        }

        float halfWidth = orthoSize * aspect;
        // The camera only pitches, so x needs no projection. With the default camera, size 20 and
        // 16:9, x runs from -34.6 to 34.6, and z from -20.0 to 20.6 once the one-unit margin is
        // taken off.
        return (new Vector2(position.X - halfWidth + 1f, GroundZ(-orthoSize) + 1f), new Vector2(position.X + halfWidth - 1f, GroundZ(orthoSize) - 1f));
    }

    /// <summary>
    /// Interpolates between the two nearest ranks of an ascending array with at least one item. For
    /// 600 samples and q = 0.95 the rank is 569.05, so the result is item 569 plus 5% of the step
    /// to item 570.
    /// </summary>
    private static double Percentile(double[] sorted, double q)
    {
        double rank = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    // The main thread's own CPU time shows how much of a frame is serial (llvmpipe sets up
    // triangles on the calling thread); Linux only, NaN elsewhere.
    private static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux())
            return double.NaN;
        try
        {
            // Linux's RUSAGE_THREAD, which limits the figures to the calling thread; call this
            // from the thread that draws.
            const int rusageThread = 1;
            // Adds user and system time in milliseconds: 1 s + 250000 µs of user time and 50000 µs
            // of system time give 1000 + 300 = 1300. A non-zero return means the call failed and
            // yields NaN.
            return getrusage(rusageThread, out ResourceUsage u) == 0
                ? (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicroseconds + u.SystemMicroseconds) / 1000.0
                : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }

    /// <summary>
    /// No entry point is named, so the method name itself must match the C function, lower case
    /// included.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out ResourceUsage usage);

    /// <summary>
    /// The native call fills the whole structure. The unused fields must stay, in this order, or it
    /// would write past the end of the managed one; on 64-bit Linux the 18 longs make up its 144
    /// bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;

        // The remaining fields of struct rusage, unused.
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }
}
