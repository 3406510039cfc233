/*
 * Carries the options of one draw benchmark run; Problem tests them one after another and returns
 * the message for the first that fails, so a second mistake shows only once the first is
 * corrected.
 */
using SnakeArena.Desktop.Drawing;

namespace SnakeArena.WindowBench;

/// <summary>What one run of the draw benchmark draws, checked before a window opens.</summary>
internal sealed record DrawBenchSettings(
    int Frames,
    int Shapes,
    int Particles,
    bool WholeArena,
    float OrthoSize,
    bool AllInView,
    bool Perspective,
    string Kind,
    bool Meshes,
    bool Gallery,
    string? Screenshot)
{
    public static readonly string[] Kinds = ["mixed", "sphere", "cube", "cylinder", "cone", "capsule"];

    /// <summary>A sentence saying what is wrong, or null.</summary>
    public string? Problem()
    {
        if (Frames < 1)
            return $"--frames must be at least 1, not {Frames}.";
        if (Shapes is < 0 or > 200_000)
            return $"--shapes must lie between 0 and 200000, not {Shapes}.";
        if (Particles is < 0 or > 100_000)
            return $"--particles must lie between 0 and 100000, not {Particles}.";
        // Negating the comparison also refuses NaN, for which OrthoSize <= 0 would be false.
        if (!(OrthoSize > 0f) || float.IsInfinity(OrthoSize))
            return $"--ortho-size must be a positive number, not {OrthoSize}.";
        // The match is exact, so "Cube" is refused.
        if (Array.IndexOf(Kinds, Kind) < 0)
            return $"--kind must be one of {string.Join(", ", Kinds)}, not '{Kind}'.";
        return Screenshot != null ? ScreenCapture.PathProblem(Screenshot) : null;
    }
}
