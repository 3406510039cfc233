namespace SnakeArena.Engine;

/// <summary>Yielded by a task: resume in the first tick in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
