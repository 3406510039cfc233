namespace SnakeArena.Engine;

/// <summary>
/// Whether live particles stay where they were emitted when the entity moves (World) or
/// travel with it (Local), like the glow that clings to a speeding head.
/// </summary>
public enum ParticleSimulationSpace
{
    World,
    Local,
}
