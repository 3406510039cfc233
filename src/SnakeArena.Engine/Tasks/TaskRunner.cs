using System.Collections;

namespace SnakeArena.Engine;

/// <summary>
/// Runs frame-stepped tasks and repeating invocations.
/// </summary>
/// <remarks>
/// The rules the game relies on: a task's first step runs inside the call that starts it;
/// a step that waits one frame (yields null) resumes in the next tick, after that tick's
/// every-frame updates; second-waits count game time unless they ask for real time;
/// deactivating or destroying the owner's entity ends its tasks for good. Every wait
/// resumes in a later tick than the one it was started in. Due tasks and invocations run
/// in the order they were started. A handle that has ended may carry a new task
/// (<see cref="Component.StartTask(IEnumerator, TaskHandle?)"/>): the new task runs at the place
/// of its own start, as a task in a new handle would.
/// </remarks>
public sealed class TaskRunner
{
    private const double Epsilon = 1e-6;

    private readonly FrameClock time;
    private readonly List<Entry> entries = new(); // tasks and invocations, in start order
    private readonly List<Entry> added = new();
    private long nextOrder;
    private long currentTick;
    private int endedSinceCompact;

    internal TaskRunner(FrameClock time)
    {
        this.time = time;
    }

    internal int Count => entries.Count + added.Count;

    public TaskHandle Start(Component owner, IEnumerator routine, string? operationName) => Start(owner, routine, operationName, null);

    /// <summary>
    /// Starts a task in <paramref name="reuse"/> when that handle has ended (its old place in the
    /// order no longer counts), otherwise in a new handle; the handle used is returned.
    /// </summary>
    internal TaskHandle Start(Component owner, IEnumerator routine, string? operationName, TaskHandle? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        TaskHandle handle;
        if (reuse is { IsRunning: false } && operationName == null)
        {
            handle = reuse;
            handle.Rearm(owner, routine, nextOrder++);
        }
        else handle = new TaskHandle(owner, routine, operationName, nextOrder++);
        if (owner.IsDestroyed || !owner.Entity.ActiveInHierarchy)
        {
            // A task cannot run on an inactive entity: it ends at once, as if stopped.
            Log.Warning($"Task {operationName ?? routine.GetType().Name} not started: {owner} is not active.");
            handle.IsRunning = false;
            return handle;
        }
        currentTick = time.FrameCount;
        Step(handle);
        if (handle.IsRunning)
        {
            LongLivedArray.Add(added, new Entry(handle, handle.Order)); // the lists outlive scenes: see LongLivedArray
            Link(handle);
        }
        return handle;
    }

    internal static IEnumerator? CreateByName(Component owner, string operationName)
    {
        var routine = owner.NamedTask(operationName);
        if (routine == null) Log.Error($"No task operation '{operationName}' on {owner.GetType().Name}.");
        return routine;
    }

    public void Stop(TaskHandle handle)
    {
        if (!handle.IsRunning) return;
        handle.IsRunning = false;
        Unlink(handle);
        endedSinceCompact++;
    }

    public void StopByName(Component owner, string operationName)
    {
        for (var h = owner.firstTask; h != null;)
        {
            var next = h.nextOfOwner;
            if (h.OperationName == operationName) Stop(h);
            h = next;
        }
    }

    public void StopAll(Component owner)
    {
        owner.TaskEpoch++;
        while (owner.firstTask is { } h) Stop(h);
    }

    /// <summary>Ends the tasks (not the invocations) of every component on the entity.</summary>
    internal void StopAllOn(Entity entity)
    {
        var components = entity.components;
        for (int i = 0; i < components.Count; i++) StopAll(components[i]);
    }

    /// <summary>Ends the tasks and the invocations of a destroyed component.</summary>
    internal void Forget(Component owner)
    {
        StopAll(owner);
        while (owner.firstInvocation is { } inv) Cancel(inv);
    }

    // The owner's list of running tasks: a task is listed from its start (if its first step did
    // not end it) until it ends or is stopped.
    private static void Link(TaskHandle h)
    {
        var owner = h.Owner!; // a handle being listed is running, and a running one has its owner
        h.listed = true;
        h.previousOfOwner = null;
        h.nextOfOwner = owner.firstTask;
        if (owner.firstTask != null) owner.firstTask.previousOfOwner = h;
        owner.firstTask = h;
    }

    private static void Unlink(TaskHandle h)
    {
        if (!h.listed) return;
        h.listed = false;
        if (h.previousOfOwner != null) h.previousOfOwner.nextOfOwner = h.nextOfOwner;
        else h.Owner!.firstTask = h.nextOfOwner;
        if (h.nextOfOwner != null) h.nextOfOwner.previousOfOwner = h.previousOfOwner;
        h.previousOfOwner = h.nextOfOwner = null;
    }

    public void InvokeRepeating(Component owner, string operationName, float delay, float repeatRate)
    {
        var method = owner.NamedOperation(operationName);
        if (method == null)
        {
            Log.Error($"No operation '{operationName}' on {owner.GetType().Name} to invoke.");
            return;
        }
        var invocation = new Invocation(owner, operationName, method, time.GameTimePrecise + Math.Max(0, delay), repeatRate, time.FrameCount, nextOrder++);
        LongLivedArray.Add(added, new Entry(invocation, invocation.Order));
        invocation.Next = owner.firstInvocation;
        if (owner.firstInvocation != null) owner.firstInvocation.Previous = invocation;
        owner.firstInvocation = invocation;
    }

    public void CancelInvoke(Component owner, string? operationName)
    {
        for (var inv = owner.firstInvocation; inv != null;)
        {
            var next = inv.Next;
            if (operationName == null || inv.Name == operationName) Cancel(inv);
            inv = next;
        }
    }

    public bool IsInvoking(Component owner, string operationName)
    {
        for (var inv = owner.firstInvocation; inv != null; inv = inv.Next)
            if (inv.Name == operationName) return true;
        return false;
    }

    /// <summary>Resumes every task and runs every invocation that is due this tick.</summary>
    internal void RunDue()
    {
        currentTick = time.FrameCount;
        if (added.Count > 0) { LongLivedArray.EnsureRoom(entries, entries.Count + added.Count); entries.AddRange(added); added.Clear(); }
        {
            int count = entries.Count;
            for (int i = 0; i < count; i++)
            {
                var entry = entries[i];
                switch (entry.Item)
                {
                    case TaskHandle h when h.IsRunning && h.Order == entry.Order && IsDue(h):
                        Step(h);
                        break;
                    case Invocation inv when !inv.Cancelled && inv.StartTick < currentTick && time.GameTimePrecise + Epsilon >= inv.Due:
                        Run(inv);
                        break;
                }
            }
        }
        Compact();
    }

    private bool IsDue(TaskHandle h)
    {
        if (h.resumeTick > currentTick) return false;
        if (h.awaited != null) return !h.awaited.IsRunning;
        if (h.resumeCondition != null) return h.resumeCondition();
        return time.GameTimePrecise + Epsilon >= h.resumeGameTime && time.RealTimePrecise + Epsilon >= h.resumeRealTime;
    }

    private void Run(Invocation inv)
    {
        if (inv.Owner.IsDestroyed) { Cancel(inv); return; }
        if (inv.Rate < 0) Cancel(inv);
        else inv.Due += Math.Max(inv.Rate, 1e-4);
        if (AllocationSites.Enabled) AllocationSites.Enter("invocation", inv.Owner.GetType(), inv.Name);
        try
        {
            inv.Method();
        }
        catch (Exception ex)
        {
            Log.Error($"{inv.Owner.GetType().Name}.{inv.Name} failed: {ex}");
        }
        finally
        {
            if (AllocationSites.Enabled) AllocationSites.Exit();
        }
    }

    private void Step(TaskHandle h)
    {
        h.awaited = null;
        h.resumeCondition = null;
        h.resumeGameTime = double.NegativeInfinity;
        h.resumeRealTime = double.NegativeInfinity;
        while (h.IsRunning)
        {
            var routine = h.routine;
            bool more;
            if (AllocationSites.Enabled) AllocationSites.Enter("task", routine.GetType(), h.OperationName);
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Task {h.OperationName ?? routine.GetType().Name} of {h.Owner} failed: {ex}");
                Stop(h);
                return;
            }
            finally
            {
                if (AllocationSites.Enabled) AllocationSites.Exit();
            }
            if (!more)
            {
                if (h.enclosing is not { Count: > 0 }) { Stop(h); return; }
                h.routine = h.enclosing.Pop();
                continue; // the enclosing routine goes on in the same tick
            }
            h.resumeTick = currentTick + 1;
            switch (routine.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    h.resumeGameTime = time.GameTimePrecise + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    h.resumeRealTime = time.RealTimePrecise + w.Seconds;
                    return;
                case WaitUntil w:
                    h.resumeCondition = w.Condition;
                    return;
                case TaskHandle other:
                    h.awaited = other;
                    return;
                case IEnumerator nested:
                    (h.enclosing ??= new Stack<IEnumerator>()).Push(h.routine);
                    h.routine = nested;
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
    }

    private void Compact()
    {
        if (endedSinceCompact == 0) return;
        entries.RemoveAll(Ended);
        endedSinceCompact = 0;
    }

    /// <summary>Drops the ended tasks and invocations now rather than after the next tick's run: a scene change must leave nothing of the old scene held.</summary>
    internal void ForgetEnded()
    {
        if (endedSinceCompact == 0) return;
        added.RemoveAll(Ended);
        Compact();
    }

    private static bool Ended(Entry e) => e.Item is TaskHandle h ? !h.IsRunning || h.Order != e.Order : e.Item is Invocation { Cancelled: true };

    // A task or an invocation at its place in the run order. A handle started again has a new
    // order: the entry of its earlier start is skipped and compacted away.
    private readonly record struct Entry(object Item, long Order);

    private void Cancel(Invocation inv)
    {
        if (inv.Cancelled) return;
        inv.Cancelled = true;
        if (inv.Previous != null) inv.Previous.Next = inv.Next;
        else inv.Owner.firstInvocation = inv.Next;
        if (inv.Next != null) inv.Next.Previous = inv.Previous;
        inv.Previous = inv.Next = null;
        endedSinceCompact++;
    }

    internal sealed class Invocation
    {
        public Invocation(Component owner, string name, Action method, double due, float rate, long startTick, long order)
        {
            Owner = owner; Name = name; Method = method; Due = due; Rate = rate; StartTick = startTick; Order = order;
        }
        public Component Owner { get; }
        public string Name { get; }
        public Action Method { get; }
        public double Due { get; set; }
        public float Rate { get; }
        public long StartTick { get; }
        public long Order { get; }
        public bool Cancelled { get; set; }
        // The owner's pending invocations, in a list of their own.
        public Invocation? Previous { get; set; }
        public Invocation? Next { get; set; }
    }
}
