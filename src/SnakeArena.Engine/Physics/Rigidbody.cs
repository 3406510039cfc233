namespace SnakeArena.Engine;

/// <summary>
/// Marks a moving body: colliders on its entity and below it are movers, whose overlaps
/// the physics step looks for. The engine moves nothing itself; the game places the entity.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Kept for content that sets it; every body is moved by the game, so it changes nothing.</summary>
    public bool IsKinematic { get; set; } = true;

    protected internal override void OnEnable() => Host.Physics.BodiesChanged(Entity);

    protected internal override void OnDisable() => Host.Physics.BodiesChanged(Entity);
}
