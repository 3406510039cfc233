namespace SnakeArena.Engine;

/// <summary>What becomes of a component that claims a kind whose singleton is live already.</summary>
public enum SingletonDuplicate
{
    /// <summary>The duplicate's entity is destroyed at the end of the tick; it gets no first frame and no updates.</summary>
    RemoveOwnEntity,

    /// <summary>The duplicate stays as an ordinary component; the first one stays published.</summary>
    Keep,
}
