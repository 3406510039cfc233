namespace SnakeArena.Engine;

// Placeholder: the physics engineer replaces this file.
public abstract class Collider : Component
{
}
