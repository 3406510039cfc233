namespace SnakeArena.Engine;

/// <summary>
/// The host's pause: while it holds, a tick runs nothing of the game — the clock, the
/// first-frame and every-frame calls, physics, tasks, repeating invocations, audio timing
/// and the host SDK's timers all stand still, and the frame count does not move — so that
/// after <see cref="Resume"/> the next tick is the very one that would have come next.
/// </summary>
/// <remarks>
/// Freezing the time scale would not do: the snakes move by the fixed step whatever the
/// time scale is. Pointer presses still reach the interface between ticks, so the panel of
/// a paused game works; what must run on paused ticks (keys that resume) subscribes to
/// <see cref="PausedTick"/>.
/// </remarks>
public sealed class HostPause
{
    internal HostPause() { }

    public bool IsPaused { get; private set; }

    /// <summary>Ticks that were asked for while paused and ran nothing.</summary>
    public long SkippedTicks { get; private set; }

    /// <summary>Raised on each tick asked for while paused, in place of the tick.</summary>
    public event Action? PausedTick;

    /// <summary>Raised when the window reports it has lost the keyboard focus.</summary>
    public event Action? FocusLost;

    public event Action<bool>? Changed;

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        Changed?.Invoke(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Changed?.Invoke(false);
    }

    /// <summary>The desktop calls this when its window stops being the focused one.</summary>
    public void ReportFocusLost() => FocusLost?.Invoke();

    internal void RunPausedTick()
    {
        SkippedTicks++;
        PausedTick?.Invoke();
    }
}
