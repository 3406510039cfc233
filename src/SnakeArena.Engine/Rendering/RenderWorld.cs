namespace SnakeArena.Engine;

/// <summary>
/// Everything a frame may draw: the cameras, mesh renderers, particle systems and 3D
/// labels that are enabled on active entities. Components join when enabled and leave
/// when disabled, so a renderer switched off by the visibility culling is simply absent,
/// and the desktop walks these lists each frame without searching the scene.
/// </summary>
/// <remarks>
/// The lists have no meaningful order: a leaving component's place is taken by the last
/// one, which keeps joining and leaving constant-time however many renderers the arena holds.
/// Index them with a for loop; they change only when components are enabled or disabled.
/// </remarks>
public sealed class RenderWorld
{
    private readonly Membership<Camera> cameras = new();
    private readonly Membership<MeshRenderer> meshRenderers = new();
    private readonly Membership<ParticleSystem> particleSystems = new();
    private readonly Membership<TextLabel3D> textLabels = new();

    /// <summary>The render world of a host, created on first use.</summary>
    public static RenderWorld Of(GameHost host) => host.GetService(static () => new RenderWorld());

    public IReadOnlyList<Camera> Cameras => cameras.Items;

    /// <summary>Mesh renderers, skinned ones included.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers.Items;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.Items;
    public IReadOnlyList<TextLabel3D> TextLabels => textLabels.Items;

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(MeshRenderer r) => meshRenderers.Add(r);
    internal void Remove(MeshRenderer r) => meshRenderers.Remove(r);
    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(TextLabel3D t) => textLabels.Add(t);
    internal void Remove(TextLabel3D t) => textLabels.Remove(t);

    private sealed class Membership<T> where T : class, IRenderMember
    {
        public readonly List<T> Items = new();

        public void Add(T item)
        {
            if (item.RenderIndex >= 0) return;
            item.RenderIndex = Items.Count;
            Items.Add(item);
        }

        public void Remove(T item)
        {
            int index = item.RenderIndex;
            if (index < 0) return;
            int last = Items.Count - 1;
            if (index != last)
            {
                T moved = Items[last];
                Items[index] = moved;
                moved.RenderIndex = index;
            }
            Items.RemoveAt(last);
            item.RenderIndex = -1;
        }
    }
}

/// <summary>A component that knows its place in a <see cref="RenderWorld"/> list (−1: not listed).</summary>
internal interface IRenderMember
{
    int RenderIndex { get; set; }
}
