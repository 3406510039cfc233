using System.Diagnostics;
using System.Globalization;

namespace SnakeArena.Desktop.App;

/// <summary>
/// Shapes and particles drawn and the time spent drawing, frame by frame, for the line a run
/// of a fixed number of frames prints at its end: how the culling shows in a match.
/// </summary>
public sealed class FrameFigures
{
    private readonly bool culling;
    private readonly Stopwatch watch = new();
    private readonly Stopwatch between = new();
    private readonly List<double> drawMs = new();
    private readonly List<double> frameMs = new();
    private long submitted, shapes, particles;
    private int mostSubmitted;

    public FrameFigures(bool culling) => this.culling = culling;

    public void BeginDraw()
    {
        if (between.IsRunning) frameMs.Add(between.Elapsed.TotalMilliseconds);
        between.Restart();
        watch.Restart();
    }

    /// <param name="shapesSubmitted">Shapes of enabled renderers handed to the drawing layer.</param>
    /// <param name="shapesDrawn">Those the drawing layer found in view and drew.</param>
    public void EndDraw(int shapesSubmitted, int shapesDrawn, int particlesDrawn)
    {
        drawMs.Add(watch.Elapsed.TotalMilliseconds);
        submitted += shapesSubmitted;
        shapes += shapesDrawn;
        particles += particlesDrawn;
        mostSubmitted = Math.Max(mostSubmitted, shapesSubmitted);
    }

    public string Summary()
    {
        int n = Math.Max(1, drawMs.Count);
        return string.Create(CultureInfo.InvariantCulture,
            $"Culling {(culling ? "on" : "off")}: {drawMs.Count} frames, {submitted / (double)n:0} shapes handed to the drawing layer a frame on average (at most {mostSubmitted}), {shapes / (double)n:0} of them in view and drawn, {particles / (double)n:0} particles; building the picture {drawMs.DefaultIfEmpty().Average():0.00} ms a frame (95th percentile {P95(drawMs):0.00} ms), whole frame {frameMs.DefaultIfEmpty().Average():0.00} ms (95th percentile {P95(frameMs):0.00} ms).");
    }

    private static double P95(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
    }

    public void Report() => Console.WriteLine(Summary());
}
