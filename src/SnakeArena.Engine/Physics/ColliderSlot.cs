namespace SnakeArena.Engine;

/// <summary>
/// What the step reads of an enabled collider every tick, kept in one dense array so that
/// looking for moved entities walks memory in order instead of visiting every collider object.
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
    /// <summary>The rigidbody epoch at which <see cref="Collider.body"/> was last looked up; -1 forces a look.</summary>
    public int BodyEpoch;
    /// <summary>Under a body and listed in the grid.</summary>
    public bool Mover;
}
