using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// Keeps off-screen objects from costing drawing and effect time. On the camera's entity it
/// switches each registered renderer on exactly when the centre of its bounds lies in front of
/// the camera and within 15 % of the view beyond its edges: mesh and skinned renderers every
/// third frame, effects every fourth. An effect tagged "FX" that leaves the view is stopped
/// and played again when it comes back; any other effect that leaves the view goes back to
/// the object pool (and leaves the list for good).
/// </summary>
/// <remarks>
/// The lists hold references without owning them and allow duplicates: an entity registered
/// by two controllers on its path is listed twice, and each removal takes one occurrence.
/// A renderer destroyed without its controller is skipped by the passes.
/// </remarks>
public sealed class VisibilityManager : Component
{
    /// <summary>How far beyond each edge of the view, as a fraction of its width or height, a centre still counts as seen.</summary>
    public const float Margin = 0.15f;

    public Camera? camera;
    public readonly List<MeshRenderer> meshRenderers = new();
    public readonly List<SkinnedMeshRenderer> skinnedMeshRenderers = new();
    private readonly Slots<MeshRenderer> meshSlots;
    private readonly Slots<SkinnedMeshRenderer> skinnedSlots;
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<ParticleSystem> particlesToStop = new();
    public readonly List<ParticleSystem> particlesToDestroy = new();

    private readonly HashSet<ParticleSystem> stoppedOutOfView = new(ReferenceEqualityComparer.Instance);


    public VisibilityManager()
    {
        meshSlots = new Slots<MeshRenderer>(meshRenderers);
        skinnedSlots = new Slots<SkinnedMeshRenderer>(skinnedMeshRenderers);
    }

    // Renderers come and go by the hundred when a long snake dies, in lists of tens of
    // thousands: each is found by its slot and its place taken by the last entry. The passes
    // decide each renderer on its own placement alone, so the order of the list means nothing.
    public void AddMeshRenderer(MeshRenderer meshRenderer) => meshSlots.Add(meshRenderer);
    public void RemoveMeshRenderer(MeshRenderer meshRenderer) => meshSlots.Remove(meshRenderer);
    public void AddSkinnedMeshRenderer(SkinnedMeshRenderer skinnedMeshRenderer) => skinnedSlots.Add(skinnedMeshRenderer);
    public void RemoveSkinnedMeshRenderer(SkinnedMeshRenderer skinnedMeshRenderer) => skinnedSlots.Remove(skinnedMeshRenderer);
    public void AddParticleSystem(ParticleSystem particleSystem) => particleSystems.Add(particleSystem);
    public void RemoveParticleSystem(ParticleSystem particleSystem)
    {
        // Effects keep their order (it is the order they go back to the pool in), so removal
        // stays a search; a second occurrence can only lie after the first.
        int first = particleSystems.IndexOf(particleSystem);
        if (first >= 0) particleSystems.RemoveAt(first);
        if (first < 0 || particleSystems.IndexOf(particleSystem, first) < 0) stoppedOutOfView.Remove(particleSystem);
    }

    /// <summary>True when the centre of the world box lies in front of the camera and within the margin around the view. The box's extent is not considered.</summary>
    public bool IsVisibleInCamera(Bounds bounds)
    {
        if (camera == null || camera.IsDestroyed) return true;
        return InView(camera.WorldToViewportPoint(bounds.Center));
    }

    private static bool InView(Vector3 v) =>
        v.Z > 0f && v.X >= -Margin && v.X <= 1f + Margin && v.Y >= -Margin && v.Y <= 1f + Margin;

    // The controllers of the scene find the manager here rather than by searching every entity.
    protected override void Awake() => Host.Singletons.Claim(this, duplicate: SingletonDuplicate.Keep);

    /// <summary>The manager of the loaded scene (the first one woken), or null.</summary>
    internal static VisibilityManager? Of(GameHost host) => host.Singletons.Get<VisibilityManager>();

    /// <summary>Switches the culling of the host's scenes on or off (a measuring aid); a manager reads it on its first frame.</summary>
    public static void SetCulling(GameHost host, bool on) => host.SetService(on ? null : new CullingOff());

    private sealed class CullingOff;

    protected override void Start()
    {
        if (Host.TryGetService<CullingOff>() != null)
        {
            Log.Info("Culling is off: every renderer is drawn.");
            return;
        }
        camera = GetComponent<Camera>();
        if (camera == null) Log.Warning($"VisibilityManager on '{Name}' has no camera on its entity; nothing is culled.");
        StartTask(Every(3, MeshEnable));
        StartTask(Every(3, SkinnedMeshEnable));
        StartTask(ParticleCycle());
    }

    /// <summary>One pass over the mesh renderers.</summary>
    public void MeshEnable() => Pass(meshRenderers);

    /// <summary>One pass over the skinned mesh renderers.</summary>
    public void SkinnedMeshEnable() => Pass(skinnedMeshRenderers);

    /// <summary>The evaluation, the pooling and the second stop of the effects, at once, with lists of its own.</summary>
    public void ParticleSystemEnable()
    {
        var stop = new List<ParticleSystem>();
        var destroy = new List<ParticleSystem>();
        Evaluate(stop, destroy);
        PoolAll(destroy);
        StopAll(stop);
    }

    // How far ahead a pass asks for renderers' memory.
    private const int PrefetchAhead = 8;

    private void Pass<T>(List<T> renderers) where T : MeshRenderer
    {
        if (camera == null || camera.IsDestroyed) return;
        var view = new Projection(camera);
        int count = renderers.Count;
        for (int i = 0; i < count; i++)
        {
            // The renderers lie all over the heap, and each is decided in a few steps once its memory
            // and its entity's have arrived: their loads are started ahead, the renderer's first, its
            // entity's when the renderer has arrived.
            if (i + PrefetchAhead < count) CacheHint.Prefetch(renderers[i + PrefetchAhead], CacheHint.ObjectHead);
            if (i + PrefetchAhead / 2 < count) CacheHint.Prefetch(renderers[i + PrefetchAhead / 2].Entity, CacheHint.ObjectHead);
            var r = renderers[i];
            // A parked or hidden object is not drawn whatever its flag says; the first pass after it comes back decides.
            if (r.IsDestroyed || !r.Entity.ActiveInHierarchy) continue;
            // Every unit shape is centred on its origin, so the centre of its world box is where
            // the placement carries the origin: the same point as the bounds' centre, without the box.
            bool seen = InView(view.ToViewport(r.WorldMatrix.Translation));
            if (r.Enabled != seen) r.Enabled = seen;
        }
    }

    /// <summary>
    /// The camera's viewport projection with its placement and view size read once for a whole
    /// pass: the same arithmetic, in the same order, as <see cref="Camera.WorldToViewportPoint"/>,
    /// so every renderer gets the very same answer. A perspective view asks the camera.
    /// </summary>
    private readonly struct Projection
    {
        private readonly Camera camera;
        private readonly bool orthographic;
        private readonly Vector3 position;
        private readonly Quaternion toCamera;
        private readonly float width, height;

        public Projection(Camera camera)
        {
            this.camera = camera;
            orthographic = camera.Orthographic;
            position = camera.Entity.Position;
            toCamera = Quaternion.Conjugate(Quaternion.Normalize(camera.Entity.Rotation));
            float halfHeight = camera.OrthographicSize;
            width = 2f * (halfHeight * camera.Aspect);
            height = 2f * halfHeight;
        }

        public Vector3 ToViewport(Vector3 world)
        {
            if (!orthographic) return camera.WorldToViewportPoint(world);
            Vector3 c = Vector3.Transform(world - position, toCamera);
            return new Vector3(0.5f + c.X / width, 0.5f + c.Y / height, c.Z);
        }
    }

    private static IEnumerator Every(int frames, Action pass)
    {
        while (true)
        {
            pass();
            for (int i = 0; i < frames; i++) yield return null;
        }
    }

    private IEnumerator ParticleCycle()
    {
        while (true)
        {
            Evaluate(particlesToStop, particlesToDestroy);
            yield return null;
            PoolAll(particlesToDestroy);
            yield return null;
            StopAll(particlesToStop);
            yield return null;
            yield return null;
        }
    }

    // A destroyed effect has nothing left to test or stop: every pass skips it, the one-off pass
    // included; so does a parked or hidden one, which draws nothing wherever it is. Only an effect
    // this manager stopped is played again: a one-shot burst that ended by itself in view stays
    // ended, and a lasting effect its owner switched off stays off.
    private void Evaluate(List<ParticleSystem> stop, List<ParticleSystem> destroy)
    {
        stop.Clear();
        destroy.Clear();
        if (camera == null) return;
        for (int i = 0; i < particleSystems.Count; i++)
        {
            var effect = particleSystems[i];
            if (effect.IsDestroyed || !effect.Entity.ActiveInHierarchy) continue;
            bool seen = IsVisibleInCamera(effect.Bounds);
            bool fx = effect.CompareTag("FX");
            if (!seen && !fx) destroy.Add(effect);
            else if (!seen && effect.IsPlaying)
            {
                effect.Stop();
                stop.Add(effect);
                stoppedOutOfView.Add(effect);
            }
            else if (seen && fx && !effect.IsPlaying && stoppedOutOfView.Remove(effect)) effect.Play();
        }
    }

    private void PoolAll(List<ParticleSystem> effects)
    {
        foreach (var effect in effects)
        {
            particleSystems.Remove(effect);
            if (effect.IsDestroyed) continue;
            PoolMgr.Instance.Push(effect.Entity);
        }
    }

    private static void StopAll(List<ParticleSystem> effects)
    {
        foreach (var effect in effects)
            if (!effect.IsDestroyed) effect.Stop();
    }

    /// <summary>
    /// Where each entry of a renderer list stands, so that one occurrence is removed in constant
    /// time: the last entry takes its place. A renderer listed more than once has its places
    /// chained, newest first; chains are short (two controllers on one path), so renumbering
    /// the moved entry walks at most its own few places.
    /// </summary>
    private sealed class Slots<T>(List<T> items) where T : class
    {
        private readonly Dictionary<T, int> newest = new(ReferenceEqualityComparer.Instance);
        private readonly List<int> older = new(); // per place: the next older place of the same renderer, or -1

        public void Add(T item)
        {
            int place = items.Count;
            items.Add(item);
            older.Add(newest.TryGetValue(item, out int previous) ? previous : -1);
            newest[item] = place;
        }

        public void Remove(T item)
        {
            if (!newest.TryGetValue(item, out int place)) return;
            int next = older[place];
            if (next < 0) newest.Remove(item);
            else newest[item] = next;

            int last = items.Count - 1;
            if (place != last)
            {
                T moved = items[last];
                items[place] = moved;
                older[place] = older[last];
                ref int head = ref CollectionsMarshal.GetValueRefOrNullRef(newest, moved);
                if (head == last) head = place;
                else
                {
                    int k = head;
                    while (older[k] != last) k = older[k];
                    older[k] = place;
                }
            }
            items.RemoveAt(last);
            older.RemoveAt(last);
        }
    }
}
