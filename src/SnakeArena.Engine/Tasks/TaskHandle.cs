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

    /// <summary>The component the task runs for; null once an ended handle has been let go of it (<see cref="Release"/>).</summary>
    public Component? Owner { get; private set; }

    /// <summary>The operation that produced the task, when it was started by name.</summary>
    public string? OperationName { get; private set; }

    // The task's place in the run order; a handle started again takes a new one, and the
    // runner's entry at its old place no longer counts.
    internal long Order { get; private set; }

    /// <summary>Makes an ended handle carry a new task, started later than every earlier one.</summary>
    internal void Rearm(Component owner, IEnumerator routine, long order)
    {
        Owner = owner;
        OperationName = null;
        Order = order;
        this.routine = routine;
        enclosing?.Clear();
        resumeCondition = null;
        awaited = null;
        IsRunning = true;
    }

    /// <summary>
    /// Lets an ended handle go of the component it last ran for, so that a handle kept for a later
    /// task holds nothing of a component that has gone; started again, it takes its new owner. A
    /// running handle is left as it is.
    /// </summary>
    public void Release()
    {
        if (!IsRunning) Owner = null;
    }

    /// <summary>False once the task has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
