namespace SnakeArena.Engine;

/// <summary>A scene load in progress; it completes at the end of a later tick.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, long requestedTick)
    {
        SceneName = sceneName;
        RequestedTick = requestedTick;
    }

    public string SceneName { get; }
    internal long RequestedTick { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 until the scene is loaded, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
