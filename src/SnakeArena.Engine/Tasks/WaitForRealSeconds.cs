namespace SnakeArena.Engine;

/// <summary>Yielded by a task: resume once this many seconds of real time have passed (time scale ignored).</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
