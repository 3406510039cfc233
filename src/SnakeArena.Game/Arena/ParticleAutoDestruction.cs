using System.Collections;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Arena;

/// <summary>
/// Returns a one-shot effect to the object pool once every particle emitter of it has
/// finished. Each activation plays the emitters again and starts a new watch, so an effect
/// taken from the pool a second time goes back again just as the first time.
/// </summary>
public sealed class ParticleAutoDestruction : Component
{
    /// <summary>Every emitter of the effect entity and its descendants, collected on creation.</summary>
    public ParticleSystem[] particleSystems = [];

    private TaskHandle? watch;

    protected override void Awake()
    {
        particleSystems = Entity.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
    }

    protected override void OnEnable()
    {
        foreach (var p in particleSystems) p.Play();
        watch = StartTask(IsOver());
    }

    protected override void OnDisable()
    {
        StopTask(watch);
        watch = null;
    }

    /// <summary>Looks at the emitters at once and then every third frame; when all have stopped, clears them and parks the effect.</summary>
    public IEnumerator IsOver()
    {
        while (true)
        {
            if (AllStopped())
            {
                foreach (var p in particleSystems)
                {
                    p.Stop();
                    p.Clear();
                }
                PoolMgr.Instance.Push(Entity);
                yield break;
            }
            yield return null;
            yield return null;
            yield return null;
        }
    }

    private bool AllStopped()
    {
        foreach (var p in particleSystems)
            if (!p.IsStopped) return false;
        return true;
    }
}
