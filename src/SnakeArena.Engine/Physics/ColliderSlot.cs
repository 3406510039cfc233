namespace SnakeArena.Engine;

/// <summary>
/// What the step keeps of an enabled collider, in one dense array indexed by the collider's
/// place, so that looking at a moved collider needs no search.
/// </summary>
internal struct ColliderSlot
{
    public Collider Collider;
    public Entity Entity;
    /// <summary>The entity's placement version when the collider was last listed in the grid.</summary>
    public long Version;
    /// <summary>The entity's hierarchy version when its body was last looked up.</summary>
    public long Hierarchy;
    /// <summary>False when the collider must be re-measured whatever the version says.</summary>
    public bool Valid;
    /// <summary>False until <see cref="Collider.body"/> has been looked up since the hierarchy above or a body there last changed.</summary>
    public bool BodyKnown;
    /// <summary>Under a body and listed in the grid.</summary>
    public bool Mover;
}
