namespace SnakeArena.Engine;

/// <summary>
/// Plays short procedural clips fired by named triggers, such as a head's gulp when it eats.
/// </summary>
/// <remarks>
/// A trigger set during a tick is taken up by the animator's next update (the same tick
/// when the setter runs before it, as contacts do): its clip, if one was added, starts from
/// the beginning, even when it was already playing. A trigger without a clip is only
/// recorded. While a clip plays, its apply action gets the normalized time (0..1 of game
/// time, so a frozen game freezes it) every tick, and exactly once the value 1 when it ends.
/// When the entity is deactivated, playing clips jump to their end so that nothing is left
/// half-way (a pooled head comes back at its normal size) and pending triggers are dropped.
/// </remarks>
public sealed class Animator : Component
{
    private readonly Dictionary<string, TriggerState> triggers = new(StringComparer.Ordinal);
    private readonly List<TriggerState> triggerOrder = new();

    /// <summary>The name of the trigger set most recently, or null.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>Adds (or replaces) the clip that a trigger starts.</summary>
    public void AddClip(string trigger, float duration, Action<Entity, float> apply)
    {
        if (string.IsNullOrEmpty(trigger)) throw new ArgumentException("A clip needs the name of the trigger that starts it.", nameof(trigger));
        if (!(duration >= 0f) || !float.IsFinite(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A clip's duration is a finite number of seconds, zero or more.");
        ArgumentNullException.ThrowIfNull(apply);
        var state = StateOf(trigger);
        state.Duration = duration;
        state.Apply = apply;
        state.Playing = false;
    }

    public bool HasClip(string trigger) => triggers.TryGetValue(trigger, out var s) && s.Apply != null;

    public void SetTrigger(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A trigger needs a name.", nameof(name));
        var state = StateOf(name);
        state.Count++;
        state.Pending = true;
        LastTrigger = name;
    }

    /// <summary>Withdraws a trigger that has been set but not yet taken up; a clip already playing plays on.</summary>
    public void ResetTrigger(string name)
    {
        if (name != null && triggers.TryGetValue(name, out var state)) state.Pending = false;
    }

    /// <summary>Whether the trigger has been set and not yet taken up by an update.</summary>
    public bool IsTriggerSet(string name) => triggers.TryGetValue(name, out var s) && s.Pending;

    /// <summary>How many times the trigger has been set since the animator was created.</summary>
    public int GetTriggerCount(string name) => triggers.TryGetValue(name, out var s) ? s.Count : 0;

    /// <summary>Whether the trigger's clip is playing (a set trigger counts from the update that takes it up).</summary>
    public bool IsPlaying(string trigger) => triggers.TryGetValue(trigger, out var s) && s.Playing;

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        // Indexing, not foreach: a clip's action may set a new trigger and so extend the list.
        for (int i = 0; i < triggerOrder.Count; i++)
        {
            var s = triggerOrder[i];
            if (s.Pending)
            {
                s.Pending = false;
                if (s.Apply != null)
                {
                    s.Playing = true;
                    s.Elapsed = 0f;
                }
            }
            if (!s.Playing) continue;
            s.Elapsed += dt;
            float t = s.Duration <= 0f ? 1f : MathF.Min(1f, s.Elapsed / s.Duration);
            if (t >= 1f) s.Playing = false;
            Run(s, t);
        }
    }

    protected internal override void OnDisable()
    {
        for (int i = 0; i < triggerOrder.Count; i++)
        {
            var s = triggerOrder[i];
            s.Pending = false;
            if (!s.Playing) continue;
            s.Playing = false;
            Run(s, 1f);
        }
    }

    private void Run(TriggerState s, float t)
    {
        try
        {
            s.Apply!(Entity, t);
        }
        catch (Exception ex)
        {
            // A faulty clip stops; the other clips of the entity keep playing.
            s.Playing = false;
            Log.Error($"The animation clip of trigger '{s.Name}' on '{Entity.Name}' failed: {ex}");
        }
    }

    private TriggerState StateOf(string name)
    {
        if (!triggers.TryGetValue(name, out var state))
        {
            state = new TriggerState(name);
            triggers.Add(name, state);
            triggerOrder.Add(state);
        }
        return state;
    }

    private sealed class TriggerState(string name)
    {
        public readonly string Name = name;
        public int Count;
        public bool Pending;
        public Action<Entity, float>? Apply;
        public float Duration;
        public bool Playing;
        public float Elapsed;
    }
}
