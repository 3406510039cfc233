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

    // One routine and one handle serve every activation: an effect shown a thousand times a
    // match allocates nothing after its first.
    private Watch? routine;

    protected override void Awake()
    {
        particleSystems = Entity.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
    }

    protected override void OnEnable()
    {
        foreach (var p in particleSystems) p.Play();
        watch = StartTask(IsOver(), watch);
    }

    protected override void OnDisable()
    {
        // The ended handle is kept to be started again at the next activation.
        StopTask(watch);
    }

    /// <summary>
    /// The watch: looks at the emitters at once and then every third frame; when all have
    /// stopped, clears them and parks the effect. The component's one routine, from its start.
    /// </summary>
    public IEnumerator IsOver()
    {
        routine ??= new Watch(this);
        routine.Rewind();
        return routine;
    }

    private sealed class Watch(ParticleAutoDestruction owner) : IEnumerator
    {
        // 0: look at the emitters; 1 and 2: the second and third frame of the wait.
        private int step;

        public object? Current => null;

        public void Rewind() => step = 0;

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (owner.AllStopped())
                    {
                        owner.Park();
                        return false;
                    }
                    step = 1;
                    return true;
                case 1:
                    step = 2;
                    return true;
                default:
                    step = 0;
                    return true;
            }
        }

        public void Reset() => Rewind();
    }

    private void Park()
    {
        // An effect whose head goes in this tick goes with it (or is spared by the death); it is not parked twice.
        if (Entity.IsBeingDestroyed) return;
        foreach (var p in particleSystems)
        {
            p.Stop();
            p.Clear();
        }
        PoolMgr.Instance.Push(Entity);
    }

    private bool AllStopped()
    {
        foreach (var p in particleSystems)
            if (!p.IsStopped) return false;
        return true;
    }
}
