namespace SnakeArena.Engine;

/// <summary>
/// The host's clock. It advances by exactly one fixed tick of real time per frame,
/// whatever the wall clock does, so a test or a headless run plays a match in no time.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Real seconds per tick.</summary>
    public const float TickLength = 1f / 60f;

    private float timeScale = 1f;

    /// <summary>Scale of game time against real time; 0 freezes game time but not ticks.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of zero or more.");
    }

    /// <summary>Game seconds of the current tick: tick length × time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current tick.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The fixed step length by which per-tick snake and magnet movement is multiplied.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game seconds since the host started (sum of <see cref="DeltaTime"/>).</summary>
    public float GameTime => (float)GameTimePrecise;
    public double GameTimePrecise { get; private set; }

    /// <summary>Real seconds since the host started (sum of <see cref="UnscaledDeltaTime"/>).</summary>
    public float RealTime => (float)RealTimePrecise;
    public double RealTimePrecise { get; private set; }

    /// <summary>Ticks run so far; the tick in progress counts.</summary>
    public long FrameCount { get; private set; }

    internal void Advance()
    {
        FrameCount++;
        UnscaledDeltaTime = TickLength;
        DeltaTime = TickLength * timeScale;
        GameTimePrecise += (double)TickLength * timeScale;
        RealTimePrecise += TickLength;
    }
}
