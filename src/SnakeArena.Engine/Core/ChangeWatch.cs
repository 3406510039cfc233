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

    // Set by the owner to hear of the next change (see Sleep).
    private bool asleep;

    /// <summary>
    /// Counts one change for a run of writes the owner is about to make itself (with
    /// <see cref="Entity.SetLocalPositionAndRotation(System.Numerics.Vector3, System.Numerics.Quaternion, ChangeWatch)"/>),
    /// made to no one entity: its facts stand at the new count only once it has taken those writes
    /// in, and if it never gets there, they count as changed. It wakes a sleeping owner as any change does.
    /// </summary>
    protected void CountOwnChange()
    {
        LastChanged = null;
        LastChangedFrom = Changes;
        Changes++;
        WakeIfAsleep();
    }

    internal void Note(Entity changed)
    {
        if (changed != LastChanged)
        {
            LastChanged = changed;
            LastChangedFrom = Changes;
        }
        Changes++;
        WakeIfAsleep();
    }

    private void WakeIfAsleep()
    {
        if (!asleep) return;
        asleep = false;
        Woken();
    }

    /// <summary>The owner stops looking at its facts until the next change, which calls <see cref="Woken"/> once.</summary>
    protected void Sleep() => asleep = true;

    /// <summary>The owner looks at its facts again of its own accord: the next change calls nothing.</summary>
    protected void StayAwake() => asleep = false;

    /// <summary>The first change since <see cref="Sleep"/>, made just now (it is counted already).</summary>
    protected virtual void Woken() { }
}
