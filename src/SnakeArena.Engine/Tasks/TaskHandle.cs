using System.Collections;

namespace SnakeArena.Engine;

/// <summary>A running task; its owner keeps the handle to stop it.</summary>
public sealed class TaskHandle
{
    internal readonly Stack<IEnumerator> stack = new();
    internal long resumeTick;
    internal double resumeGameTime = double.NegativeInfinity;
    internal double resumeRealTime = double.NegativeInfinity;
    internal Func<bool>? resumeCondition;
    internal TaskHandle? awaited;
    internal bool counted;

    internal TaskHandle(Component owner, IEnumerator routine, string? operationName, long order)
    {
        Owner = owner;
        OperationName = operationName;
        Order = order;
        stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>The operation that produced the task, when it was started by name.</summary>
    public string? OperationName { get; }

    internal long Order { get; }

    /// <summary>False once the task has finished or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
