namespace SnakeArena.Engine;

/// <summary>Told when a mesh renderer joins or leaves a <see cref="RenderWorld"/>'s list (see <see cref="RenderWorld.ListenToMeshRenderers"/>).</summary>
public interface IMeshRendererListener
{
    void Joined(MeshRenderer renderer);

    void Left(MeshRenderer renderer);
}
