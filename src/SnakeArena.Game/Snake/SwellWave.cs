using System.Collections;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;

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
/// <para>Growth steps of one snake that start their swells in the same tick, down the same
/// chain, share one wave (<see cref="TryJoin"/>): every segment begins all of their swells in the
/// same frame and steps them with the same timer, so from the second frame on the last step's
/// write is the one that stays; only the first frame reads a chain of starting scales, one per
/// step, each the one before it left. The wave keeps the earlier steps' swollen scales for that
/// first frame and steps the last one alone.</para>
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

    private Part[] parts;
    private int count;
    private int firstLive;   // parts before it are done
    private int firstWaiting; // parts from it on have not begun
    private FrameClock? clock;
    private long startTick;
    private Vector3 target, swollen;
    private float duration;
    private double startTime;
    private float delayStep;
    // The swollen scales of the steps that joined before the latest, in the order they began.
    private readonly List<Vector3> earlierSwollen = new();
    private Spares? spares;
    private TaskHandle? handle;
    // The handle of the wave's latest run, started again for the next: a wave allocates nothing once made.
    private TaskHandle? lastHandle;
    private List<SwellWave>? live;

    private SwellWave(int capacity) => parts = new Part[capacity];

    /// <summary>
    /// A wave with room for <paramref name="chainLength"/> segments from the host's spares (kept
    /// across snakes, which come and go), or a new one: the spares are sorted by room, in powers
    /// of two, so a long chain takes a wave that long chains used before and a short one does not
    /// hold on to a long one's room.
    /// </summary>
    public static SwellWave Rent(GameHost host, int chainLength)
    {
        var spares = host.TryGetService<Spares>();
        if (spares == null)
        {
            host.SetService(spares = new Spares());
            host.Scenes.SceneUnloaded += spares.LetGoOfScene;
        }
        int bucket = Spares.BucketOf(chainLength);
        SwellWave? wave = null;
        for (int b = bucket; b < spares.Waves.Length && wave == null; b++)
            if (spares.Waves[b].Count > 0) wave = spares.Waves[b].Pop();
        if (AllocationSites.Enabled && wave == null) AllocationSites.NewHigh("swell waves");
        wave ??= new SwellWave(1 << bucket);
        wave.spares = spares;
        return wave;
    }

    /// <summary>Counts the wave's runs: a wave kept and used again is told apart from its earlier run.</summary>
    public long Run { get; private set; }

    /// <summary>The task of the run under way; null once the wave is free.</summary>
    public TaskHandle? Handle => handle;

    /// <summary>
    /// Starts the wave as a task of <paramref name="owner"/>, listed in <paramref name="running"/>
    /// until it ends; null when it ended at once (it had nothing to swell, or the owner is inactive).
    /// </summary>
    public TaskHandle? Start(Component owner, List<SwellWave> running)
    {
        live = running;
        if (AllocationSites.Enabled && running.Count == running.Capacity) AllocationSites.NewHigh("swell waves");
        running.Add(this);
        Run++;
        handle = lastHandle = owner.StartTask(this, lastHandle);
        if (!handle.IsRunning) Recycle();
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
        spares?.Keep(this);
        spares = null;
    }

    /// <summary>Waves that have run their course, with the room they grew for long chains.</summary>
    private sealed class Spares
    {
        private const int MinBucket = 4;
        public readonly Stack<SwellWave>[] Waves = Enumerable.Range(0, 31).Select(_ => new Stack<SwellWave>()).ToArray();

        /// <summary>The power of two at or above the length, at least 16.</summary>
        public static int BucketOf(int length) => Math.Max(MinBucket, 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)Math.Max(1, length) - 1));

        public void Keep(SwellWave wave)
        {
            var spares = Waves[System.Numerics.BitOperations.Log2((uint)wave.parts.Length)];
            if (AllocationSites.Enabled && spares.Count == spares.EnsureCapacity(0)) AllocationSites.NewHigh("swell waves");
            spares.Push(wave);
        }

        // A spare's last handle names the snake it last swelled: once that snake's scene is gone,
        // kept here it would keep the whole old scene alive.
        public void LetGoOfScene(Scene _)
        {
            foreach (var stack in Waves)
                foreach (var wave in stack)
                    if (wave.lastHandle is { Owner.IsDestroyed: true }) wave.lastHandle = null;
        }
    }

    public object? Current => null;

    /// <summary>Fills the wave from the chain: the delay grows by <paramref name="delayStepPerPlace"/> per place, counting places without a segment component.</summary>
    /// <param name="segments">Each place's segment component (null where it has none), as the place's entity gives it.</param>
    public void Set(FrameClock time, ReadOnlySpan<SnakeBodyManager?> segments, Vector3 targetScale, float swellDuration, float delayStepPerPlace)
    {
        clock = time;
        target = targetScale;
        swollen = targetScale * SnakeBodyManager.Swell;
        duration = swellDuration;
        delayStep = delayStepPerPlace;
        startTick = time.FrameCount;
        startTime = time.GameTimePrecise;
        earlierSwollen.Clear();
        if (AllocationSites.Enabled && parts.Length < segments.Length) AllocationSites.NewHigh("swell waves");
        if (parts.Length < segments.Length) parts = new Part[1 << Spares.BucketOf(segments.Length)];
        count = 0;
        double now = time.GameTimePrecise;
        float delay = 0f;
        for (int i = 0; i < segments.Length; i++)
        {
            if (segments[i] is { } segment && segment.Entity.ActiveInHierarchy && !segment.IsDestroyed)
            {
                ref var p = ref parts[count++];
                p.Segment = segment;
                p.TaskEpoch = segment.TaskEpoch;
                p.ResumeGameTime = now + delay;
                p.Phase = Phase.Waiting;
                p.Timer = 0f;
                p.Initial = default;
            }
            delay += delayStepPerPlace;
        }
        firstLive = firstWaiting = 0;
    }

    /// <summary>
    /// Takes a later growth step's swell into this wave, which <paramref name="started"/> runs,
    /// if the wave would run the same course as the step's own: started in this tick, with the
    /// same timing, over the same segments at the same places, none of them begun. Otherwise
    /// nothing changes and the step needs a wave of its own.
    /// </summary>
    /// <param name="run">The <see cref="Run"/> the wave was on when the snake started it: a wave that has ended since (and may be another snake's by now) is not joined.</param>
    public bool TryJoin(long run, FrameClock time, ReadOnlySpan<SnakeBodyManager?> segments, Vector3 targetScale, float swellDuration, float step)
    {
        if (Run != run || handle is not { IsRunning: true } || clock != time || startTick != time.FrameCount
            || startTime != time.GameTimePrecise || duration != swellDuration || delayStep != step || firstWaiting != 0)
            return false;
        double now = time.GameTimePrecise;
        float delay = 0f;
        int at = 0;
        for (int i = 0; i < segments.Length; i++)
        {
            if (segments[i] is { } segment && segment.Entity.ActiveInHierarchy && !segment.IsDestroyed)
            {
                if (at == count) return false;
                ref var p = ref parts[at++];
                if (p.Segment != segment || p.TaskEpoch != segment.TaskEpoch || p.ResumeGameTime != now + delay) return false;
            }
            delay += step;
        }
        if (at != count) return false;
        if (AllocationSites.Enabled && earlierSwollen.Count == earlierSwollen.Capacity) AllocationSites.NewHigh("swell waves");
        earlierSwollen.Add(swollen);
        target = targetScale;
        swollen = targetScale * SnakeBodyManager.Swell;
        return true;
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
            for (int i = 0; i < span.Length; i++)
            {
                // The segments lie all over the heap: the next ones' components, and the entity of the
                // one after this, are asked for while this one swells.
                if (i + 2 < span.Length) CacheHint.Prefetch(span[i + 2].Segment, CacheHint.ObjectHead / 2);
                if (i + 1 < span.Length && span[i + 1].Segment is { IsDestroyed: false } next) CacheHint.PrefetchEntity(next.Entity);
                Step(ref span[i], dt);
            }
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
            var initial = entity.LocalScale;
            // Each earlier step's first frame leaves the scale the next one starts from.
            if (earlierSwollen.Count > 0 && 0f < duration)
            {
                float t = dt / duration;
                foreach (var earlier in earlierSwollen) initial = SnakeBodyManager.Ease(initial, earlier, t);
            }
            p.Initial = initial;
            p.Timer = 0f;
            p.Phase = Phase.Swelling;
        }
        if (p.Phase == Phase.Swelling)
        {
            if (p.Timer < duration)
            {
                p.Timer += dt;
                RenderGroup.SetScale(entity, SnakeBodyManager.Ease(p.Initial, swollen, p.Timer / duration));
                return;
            }
            p.Timer = 0f;
            p.Phase = Phase.Settling;
        }
        if (p.Timer < duration)
        {
            p.Timer += dt;
            RenderGroup.SetScale(entity, SnakeBodyManager.Ease(swollen, target, p.Timer / duration));
            return;
        }
        p.Phase = Phase.Done;
    }

    /// <summary>Lets go of the segments, so that a wave kept for later holds no entity alive.</summary>
    private void Clear()
    {
        Array.Clear(parts, 0, count);
        earlierSwollen.Clear();
        count = firstLive = firstWaiting = 0;
    }

    public void Reset() => throw new NotSupportedException();
}
