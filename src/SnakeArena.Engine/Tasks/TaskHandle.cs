using System.Collections;

namespace SnakeArena.Engine;

/// <summary>A running task; its owner keeps the handle to stop it.</summary>
public sealed class TaskHandle
{
    // The routine being stepped and, only once a routine has yielded another, the ones it was nested in.
    internal IEnumerator routine;
    internal Stack<IEnumerator>? enclosing;
    internal long resumeTick;
    internal double resumeGameTime = double.NegativeInfinity;
    internal double resumeRealTime = double.NegativeInfinity;
    internal Func<bool>? resumeCondition;
    internal TaskHandle? awaited;

    // The owner's running tasks form a list through these, so that stopping one owner's tasks
    // touches those alone, however many tasks the runner holds.
    internal bool listed;
    internal TaskHandle? previousOfOwner;
    internal TaskHandle? nextOfOwner;

    // Held in the runner's lists: from its start until the runner drops it, after it ended.
    internal bool inRunner;

    internal TaskHandle(Component owner, IEnumerator routine, string? operationName, long order)
    {
        Owner = owner;
        OperationName = operationName;
        Order = order;
        this.routine = routine;
    }

    /// <summary>Makes an ended handle that the runner has let go of a new task with <paramref name="routine"/>.</summary>
    internal void Restart(IEnumerator routine, string? operationName, long order)
    {
        this.routine = routine;
        enclosing?.Clear();
        resumeTick = 0;
        resumeGameTime = double.NegativeInfinity;
        resumeRealTime = double.NegativeInfinity;
        resumeCondition = null;
        awaited = null;
        listed = false;
        previousOfOwner = nextOfOwner = null;
        OperationName = operationName;
        Order = order;
        IsRunning = true;
    }

    public Component Owner { get; }

    /// <summary>The operation that produced the task, when it was started by name.</summary>
    public string? OperationName { get; private set; }

    internal long Order { get; private set; }

    /// <summary>False once the task has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
