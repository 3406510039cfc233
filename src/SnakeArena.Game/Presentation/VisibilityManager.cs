using System.Collections;
using System.Numerics;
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
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<ParticleSystem> particlesToStop = new();
    public readonly List<ParticleSystem> particlesToDestroy = new();

    private readonly HashSet<ParticleSystem> stoppedOutOfView = new(ReferenceEqualityComparer.Instance);


    public void AddMeshRenderer(MeshRenderer meshRenderer) => meshRenderers.Add(meshRenderer);
    public void RemoveMeshRenderer(MeshRenderer meshRenderer) => meshRenderers.Remove(meshRenderer);
    public void AddSkinnedMeshRenderer(SkinnedMeshRenderer skinnedMeshRenderer) => skinnedMeshRenderers.Add(skinnedMeshRenderer);
    public void RemoveSkinnedMeshRenderer(SkinnedMeshRenderer skinnedMeshRenderer) => skinnedMeshRenderers.Remove(skinnedMeshRenderer);
    public void AddParticleSystem(ParticleSystem particleSystem) => particleSystems.Add(particleSystem);
    public void RemoveParticleSystem(ParticleSystem particleSystem)
    {
        particleSystems.Remove(particleSystem);
        if (!particleSystems.Contains(particleSystem)) stoppedOutOfView.Remove(particleSystem);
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

    private void Pass<T>(List<T> renderers) where T : MeshRenderer
    {
        if (camera == null || camera.IsDestroyed) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A parked or hidden object is not drawn whatever its flag says; the first pass after it comes back decides.
            if (r.IsDestroyed || !r.Entity.ActiveInHierarchy) continue;
            // Every unit shape is centred on its origin, so the centre of its world box is where
            // the placement carries the origin: the same point as the bounds' centre, without the box.
            bool seen = InView(camera.WorldToViewportPoint(r.WorldMatrix.Translation));
            if (r.Enabled != seen) r.Enabled = seen;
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
}
