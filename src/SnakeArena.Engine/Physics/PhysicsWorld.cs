namespace SnakeArena.Engine;

// Placeholder: the physics engineer replaces this file.
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameHost host) { }
    internal void Step() { }
}
