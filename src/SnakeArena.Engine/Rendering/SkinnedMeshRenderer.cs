namespace SnakeArena.Engine;

/// <summary>
/// A mesh renderer for animated models (the snakes' heads and segments). It draws like a
/// <see cref="MeshRenderer"/>; it is its own kind because the visibility culling keeps
/// skinned renderers in a list of their own.
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer
{
}
