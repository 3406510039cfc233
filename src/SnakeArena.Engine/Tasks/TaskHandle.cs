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

    internal TaskHandle(Component owner, IEnumerator routine, string? operationName, long order)
    {
        Owner = owner;
        OperationName = operationName;
        Order = order;
        this.routine = routine;
    }

    public Component Owner { get; }

    /// <summary>The operation that produced the task, when it was started by name.</summary>
    public string? OperationName { get; }

    internal long Order { get; }

    /// <summary>False once the task has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
