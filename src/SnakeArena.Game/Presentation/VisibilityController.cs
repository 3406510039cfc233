using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// Registers the renderers and effects of its entity and of all its descendants with the
/// scene's <see cref="VisibilityManager"/> when it is created, and removes them when the
/// entity is destroyed. Without a manager in the scene it does nothing.
/// </summary>
public sealed class VisibilityController : Component
{
    public MeshRenderer? meshRenderer;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public ParticleSystem? particleSystem;
    public VisibilityManager? visibilityManager;

    // The plain mesh renderers this controller registered, in the order it registered them: up to
    // four (a food item's, a segment's) beside it, more in an array of their own.
    [System.Runtime.CompilerServices.InlineArray(Few)]
    private struct FewMeshes
    {
        private MeshRenderer first;
    }

    private const int Few = 4;
    private FewMeshes few;
    private MeshRenderer[]? many;
    private int meshCount;

    internal ReadOnlySpan<MeshRenderer> Meshes => many ?? ((ReadOnlySpan<MeshRenderer>)few)[..meshCount];

    /// <summary>Whether this controller registered <paramref name="renderer"/>.</summary>
    internal bool Registered(MeshRenderer renderer)
    {
        foreach (var r in Meshes) if (r == renderer) return true;
        return false;
    }

    [ThreadStatic] private static List<MeshRenderer>? registering;
    // The snake whose culling group decides them, and this controller's place in it; null while
    // they are decided one by one.
    internal RenderGroup? group;
    internal int groupIndex = -1;
    // Its place in the manager's list of controllers no group holds, and the placement clock when the
    // manager last saw it moved, with the tick (one that keeps still from then on is taken into a cell).
    internal int looseIndex = -1;
    internal long stillAt = -1, stillSince;
    // Out of the active hierarchy: in no cell and off the loose lists (see VisibilityManager.Park).
    internal bool parked;

    protected override void Awake()
    {
        visibilityManager = VisibilityManager.Of(Host);
        if (visibilityManager == null) return;
        meshRenderer = PlainMeshRenderer(Entity);
        skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();
        particleSystem = GetComponent<ParticleSystem>();
        var found = registering ??= new List<MeshRenderer>();
        found.Clear();
        Walk(Entity, add: true);
        meshCount = found.Count;
        if (meshCount > Few) many = found.ToArray();
        else for (int i = 0; i < meshCount; i++) few[i] = found[i];
        found.Clear();
        visibilityManager.AddUnit(this);
    }

    // Parked in the pool or hidden with its entity (not this controller switched off on its own):
    // the passes have nothing to decide for it until it is back.
    protected override void OnDisable()
    {
        if (visibilityManager is { IsDestroyed: false } manager && !Entity.ActiveInHierarchy) manager.Park(this);
    }

    protected override void OnEnable()
    {
        if (parked && visibilityManager is { IsDestroyed: false } manager) manager.Unpark(this);
    }

    protected override void OnDestroy()
    {
        group?.Evict(this);
        if (visibilityManager == null || visibilityManager.IsDestroyed) return;
        visibilityManager.RemoveUnit(this);
        // The mesh renderers it registered go, wherever they stand by now.
        foreach (var mesh in Meshes)
        {
            if (parked) visibilityManager.RemoveParkedMeshRenderer(mesh);
            else visibilityManager.RemoveMeshRenderer(mesh);
        }
        few = default;
        many = null;
        meshCount = 0;
        Walk(Entity, add: false);
    }

    private void Walk(Entity e, bool add)
    {
        // An entity may carry several shapes; each is tested on its own bounds. Indexed, not
        // enumerated: the read-only lists' enumerators are boxed, and a pool building copies in
        // play registers every one of them.
        var components = e.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is SkinnedMeshRenderer skinned) { if (add) visibilityManager!.AddSkinnedMeshRenderer(skinned); else visibilityManager!.RemoveSkinnedMeshRenderer(skinned); }
            else if (c is MeshRenderer mesh)
            {
                if (add)
                {
                    visibilityManager!.AddMeshRenderer(mesh);
                    registering!.Add(mesh);
                }
            }
            else if (c is ParticleSystem effect) { if (add) visibilityManager!.AddParticleSystem(effect); else visibilityManager!.RemoveParticleSystem(effect); }
        }
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], add);
    }

    private static MeshRenderer? PlainMeshRenderer(Entity e)
    {
        var components = e.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer m and not SkinnedMeshRenderer) return m;
        return null;
    }
}
