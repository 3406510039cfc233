namespace SnakeArena.Engine;

/// <summary>
/// Counts the changes of what a set of entities shows, for an owner that keeps facts about them
/// between frames (where they stand, which of their renderers are on) and must know when those
/// facts may have gone stale. Entities point to it through <see cref="Entity.Watch"/>; a change
/// counts when it is made to one of them directly: a placement written (not an ancestor's), the
/// entity activated or deactivated in the hierarchy, and on their mesh renderers a switch turned,
/// a shape's offset, size, turn or kind set, or the renderer destroyed.
/// </summary>
/// <remarks>
/// An owner that makes such changes itself reads <see cref="Changes"/> before and after them and,
/// when nothing else came in between, takes the new count as the one its facts stand at. An entity
/// without a watch pays one null test for each change.
/// </remarks>
public class ChangeWatch
{
    /// <summary>How many changes the watched entities have seen since the watch was made.</summary>
    public long Changes { get; private set; }

    /// <summary>The entity the latest change was made to (null before the first).</summary>
    public Entity? LastChanged { get; private set; }

    /// <summary>
    /// The count of changes when <see cref="LastChanged"/>'s latest run of changes began: every change
    /// counted from there on was made to it. An owner whose facts stand at a count at least this
    /// knows that only that one entity has changed since.
    /// </summary>
    public long LastChangedFrom { get; private set; }

    /// <summary>
    /// Counts one change for a run of writes the owner is about to make itself (with
    /// <see cref="Entity.SetLocalPositionAndRotation(System.Numerics.Vector3, System.Numerics.Quaternion, ChangeWatch)"/>),
    /// made to no one entity: its facts stand at the new count only once it has taken those writes
    /// in, and if it never gets there, they count as changed.
    /// </summary>
    protected void CountOwnChange()
    {
        LastChanged = null;
        LastChangedFrom = Changes;
        Changes++;
    }

    internal void Note(Entity changed)
    {
        if (changed != LastChanged)
        {
            LastChanged = changed;
            LastChangedFrom = Changes;
        }
        Changes++;
    }
}
