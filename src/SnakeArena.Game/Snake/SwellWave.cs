using System.Collections;
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// The swell of one growth step down a whole chain, as one task: every segment waits its own
/// delay, swells to 1.25 times the target and settles on it, frame by frame exactly as a
/// segment's own scale task (<see cref="SnakeBodyManager.Eat"/>) would.
/// </summary>
/// <remarks>
/// <para>A growth step used to start one task per segment, one after another with nothing in
/// between; this task takes their place in the run order, and steps the segments in the same
/// order, so every scale written and every scale read comes out the same. A segment whose own
/// tasks the engine ends (parked in the pool, deactivated, destroyed) drops out at that moment,
/// as its own task would have, and is not taken up again.</para>
/// <para>The delays grow down the chain, so the segments still waiting are always the tail end
/// and those done are mostly the head end: a tick touches only the few segments in between.
/// Waves are kept by the host and used again, so a growth step allocates no per-segment work.</para>
/// </remarks>
internal sealed class SwellWave : IEnumerator
{
    private enum Phase : byte { Waiting, Swelling, Settling, Done }

    private struct Part
    {
        public SnakeBodyManager Segment;
        public int TaskEpoch;
        public double ResumeGameTime;
        public Vector3 Initial;
        public float Timer;
        public Phase Phase;
    }

    // Within this much game time a wait counts as over, as the engine's own waits do.
    private const double Epsilon = 1e-6;

    private Part[] parts = new Part[16];
    private int count;
    private int firstLive;   // parts before it are done
    private int firstWaiting; // parts from it on have not begun
    private FrameClock? clock;
    private long startTick;
    private Vector3 target, swollen;
    private float duration;
    private Spares? spares;
    private TaskHandle? handle;
    private List<SwellWave>? live;

    /// <summary>A wave from the host's spares (kept across snakes, which come and go), or a new one.</summary>
    public static SwellWave Rent(GameHost host)
    {
        var spares = host.TryGetService<Spares>();
        if (spares == null) host.SetService(spares = new Spares());
        var wave = spares.Waves.Count > 0 ? spares.Waves.Pop() : new SwellWave();
        wave.spares = spares;
        return wave;
    }

    /// <summary>Starts the wave as a task of <paramref name="owner"/>, listed in <paramref name="running"/> until it ends.</summary>
    public TaskHandle Start(Component owner, List<SwellWave> running)
    {
        live = running;
        running.Add(this);
        handle = owner.StartTask(this);
        if (!handle.IsRunning) Recycle(); // it had nothing to swell, or the owner is inactive
        return handle;
    }

    /// <summary>Puts back the waves of the list whose tasks the engine has ended (their snake was parked or destroyed).</summary>
    public static void KeepStopped(List<SwellWave> running)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].handle is { IsRunning: false }) running[i].Recycle();
    }

    private void Recycle()
    {
        if (live != null)
        {
            int at = live.IndexOf(this);
            if (at >= 0)
            {
                live[at] = live[^1];
                live.RemoveAt(live.Count - 1);
            }
            live = null;
        }
        handle = null;
        Clear();
        spares?.Waves.Push(this);
        spares = null;
    }

    /// <summary>Waves that have run their course, with the room they grew for long chains.</summary>
    private sealed class Spares
    {
        public readonly Stack<SwellWave> Waves = new();
    }

    public object? Current => null;

    /// <summary>Fills the wave from the chain: the delay grows by <paramref name="delayStep"/> per place, counting places without a segment component.</summary>
    public void Set(FrameClock time, List<Entity> chain, Vector3 targetScale, float swellDuration, float delayStep)
    {
        clock = time;
        target = targetScale;
        swollen = targetScale * SnakeBodyManager.Swell;
        duration = swellDuration;
        startTick = time.FrameCount;
        if (parts.Length < chain.Count) parts = new Part[Math.Max(chain.Count, parts.Length * 2)];
        count = 0;
        double now = time.GameTimePrecise;
        float delay = 0f;
        for (int i = 0; i < chain.Count; i++)
        {
            if (chain[i].GetComponent<SnakeBodyManager>() is { } segment && segment.Entity.ActiveInHierarchy && !segment.IsDestroyed)
            {
                ref var p = ref parts[count++];
                p.Segment = segment;
                p.TaskEpoch = segment.TaskEpoch;
                p.ResumeGameTime = now + delay;
                p.Phase = Phase.Waiting;
                p.Timer = 0f;
                p.Initial = default;
            }
            delay += delayStep;
        }
        firstLive = firstWaiting = 0;
    }

    /// <summary>One tick of the wave; the first call (the task's start) only begins the waits.</summary>
    public bool MoveNext()
    {
        var time = clock!;
        if (time.FrameCount > startTick)
        {
            double now = time.GameTimePrecise + Epsilon;
            while (firstWaiting < count && parts[firstWaiting].ResumeGameTime <= now) firstWaiting++;
            float dt = time.DeltaTime;
            var span = parts.AsSpan(firstLive, firstWaiting - firstLive);
            for (int i = 0; i < span.Length; i++) Step(ref span[i], dt);
            while (firstLive < firstWaiting && parts[firstLive].Phase == Phase.Done) firstLive++;
        }
        // Segments still waiting may have left the chain in the meantime; they end at their turn.
        if (firstLive < count) return true;
        // The engine ends the task when this returns; the wave is free from here on.
        if (handle != null) Recycle();
        return false;
    }

    private void Step(ref Part p, float dt)
    {
        if (p.Phase == Phase.Done) return;
        var segment = p.Segment;
        if (segment.TaskEpoch != p.TaskEpoch || segment.IsDestroyed)
        {
            p.Phase = Phase.Done;
            return;
        }
        var entity = segment.Entity;
        if (p.Phase == Phase.Waiting)
        {
            p.Initial = entity.LocalScale;
            p.Timer = 0f;
            p.Phase = Phase.Swelling;
        }
        if (p.Phase == Phase.Swelling)
        {
            if (p.Timer < duration)
            {
                p.Timer += dt;
                entity.LocalScale = SnakeBodyManager.Ease(p.Initial, swollen, p.Timer / duration);
                return;
            }
            p.Timer = 0f;
            p.Phase = Phase.Settling;
        }
        if (p.Timer < duration)
        {
            p.Timer += dt;
            entity.LocalScale = SnakeBodyManager.Ease(swollen, target, p.Timer / duration);
            return;
        }
        p.Phase = Phase.Done;
    }

    /// <summary>Lets go of the segments, so that a wave kept for later holds no entity alive.</summary>
    private void Clear()
    {
        Array.Clear(parts, 0, count);
        count = firstLive = firstWaiting = 0;
    }

    public void Reset() => throw new NotSupportedException();
}
