namespace SnakeArena.Engine;

/// <summary>
/// Where a particle system's particles start and which way they fly, in the entity's own
/// axes; the radius is the system's <see cref="ParticleSystem.ShapeRadius"/>.
/// </summary>
public enum EmitterShape
{
    /// <summary>From anywhere inside the ball, flying outward from its centre.</summary>
    Sphere,

    /// <summary>From the upper half (+y) of the ball, flying outward and upward.</summary>
    Hemisphere,

    /// <summary>From the base disc (on xz), flying up (+y) within <see cref="ParticleSystem.ConeAngle"/> of the axis, spreading outward.</summary>
    Cone,

    /// <summary>From the disc on xz, flying outward in that plane.</summary>
    Circle,
}
