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
    private IMeshRendererListener? meshListener;

    /// <summary>The render world of a host, created on first use.</summary>
    public static RenderWorld Of(GameHost host) => host.GetService(static () => new RenderWorld());

    public IReadOnlyList<Camera> Cameras => cameras.Items;

    /// <summary>Mesh renderers, skinned ones included.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers.Items;

    /// <summary>
    /// Where a listed mesh renderer stands in <see cref="MeshRenderers"/> (−1 when not listed):
    /// a drawing layer that finds renderers its own way can put them back in the list's order.
    /// </summary>
    public static int IndexOf(MeshRenderer renderer) => ((IRenderMember)renderer).RenderIndex;

    /// <summary>
    /// Tells <paramref name="listener"/> of every mesh renderer that joins or leaves the list from
    /// now on (one listener at a time; null stops it), so that a drawing layer can keep an index
    /// of its own without walking the list each frame.
    /// </summary>
    public void ListenToMeshRenderers(IMeshRendererListener? listener) => meshListener = listener;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.Items;
    public IReadOnlyList<TextLabel3D> TextLabels => textLabels.Items;

    /// <summary>
    /// Fills <paramref name="into"/> with the labels in the order to draw them: a higher
    /// <see cref="TextLabel3D.SortingOrder"/> later, so on top; equal orders as listed.
    /// </summary>
    public void LabelsInDrawOrder(List<TextLabel3D> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var labels = textLabels.Items;
        int lowest = int.MaxValue, highest = int.MinValue;
        for (int i = 0; i < labels.Count; i++)
        {
            lowest = Math.Min(lowest, labels[i].SortingOrder);
            highest = Math.Max(highest, labels[i].SortingOrder);
        }
        if (lowest == highest)
        {
            into.AddRange(labels);
            return;
        }
        // Nearly every label has the one order; the few above it are put after in order.
        for (int i = 0; i < labels.Count; i++)
            if (labels[i].SortingOrder == lowest) into.Add(labels[i]);
        int start = into.Count;
        for (int i = 0; i < labels.Count; i++)
            if (labels[i].SortingOrder != lowest) into.Add(labels[i]);
        int count = into.Count - start;
        if (count > 1)
        {
            // Insertion sort: stable, and the tail is a handful of labels.
            for (int i = start + 1; i < into.Count; i++)
            {
                var label = into[i];
                int j = i - 1;
                while (j >= start && into[j].SortingOrder > label.SortingOrder)
                {
                    into[j + 1] = into[j];
                    j--;
                }
                into[j + 1] = label;
            }
        }
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(MeshRenderer r)
    {
        if (meshRenderers.Add(r)) meshListener?.Joined(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (meshRenderers.Remove(r)) meshListener?.Left(r);
    }
    internal void Add(ParticleSystem p) => particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(TextLabel3D t) => textLabels.Add(t);
    internal void Remove(TextLabel3D t) => textLabels.Remove(t);

    private sealed class Membership<T> where T : class, IRenderMember
    {
        public readonly List<T> Items = new();

        public bool Add(T item)
        {
            if (item.RenderIndex >= 0) return false;
            item.RenderIndex = Items.Count;
            LongLivedArray.Add(Items, item); // the lists outlive scenes: see LongLivedArray
            return true;
        }

        public bool Remove(T item)
        {
            int index = item.RenderIndex;
            if (index < 0) return false;
            int last = Items.Count - 1;
            if (index != last)
            {
                T moved = Items[last];
                Items[index] = moved;
                moved.RenderIndex = index;
            }
            Items.RemoveAt(last);
            item.RenderIndex = -1;
            return true;
        }
    }
}
