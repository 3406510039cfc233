using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// A particle effect simulated by the engine in game time, so a frozen game freezes it,
/// and drawn by the desktop from <see cref="Particles"/>.
/// </summary>
/// <remarks>
/// <para>Life of a system: <see cref="Play"/> starts a cycle of <see cref="Duration"/>
/// seconds in which particles are emitted at <see cref="RateOverTime"/> and in the
/// <see cref="Bursts"/>; a looping system starts the next cycle at the end of each, a
/// one-shot one stops emitting. Once it emits no more and its last particle has died it is
/// stopped. <see cref="Stop"/> ends the emission early and lets the live particles die out,
/// so a one-shot effect reports stopped after at most <see cref="TotalDuration"/>.</para>
/// <para>The entity's scale enlarges the effect as a whole: the emitter's radius, the
/// particles' speed, size and gravity all follow it, so an effect sized to a grown head
/// looks like the same effect, bigger.</para>
/// <para>Activating the entity plays the system when <see cref="PlayOnAwake"/> is set;
/// deactivating it stops and clears it, so a pooled effect never comes back with the
/// particles of its previous use.</para>
/// <para>Particles live in one array of <see cref="MaxParticles"/> entries, allocated at the
/// first <see cref="Play"/> (or when the limit changes), and reused after that.</para>
/// </remarks>
public sealed class ParticleSystem : Component, IRenderMember
{
    // Enough for any effect of the game; more is a slip that would allocate a huge buffer.
    private const int ParticleLimit = 100_000;

    // A cycle far shorter than a tick could spin through many cycles in one update.
    private const int MaxCyclesPerUpdate = 64;

    private float duration = 1f;
    private FloatRange startLifetime = 1f;
    private FloatRange startSpeed = 5f;
    private FloatRange startSize = 1f;
    private float sizeOverLifetime = 1f;
    private Vector3 gravity;
    private int maxParticles = 100;
    private float rateOverTime = 10f;
    private float shapeRadius = 0.5f;
    private float coneAngle = 25f;
    private EmitterShape shape = EmitterShape.Sphere;
    private readonly List<ParticleBurst> bursts = new();

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private bool emitting;
    private float time;
    private float cycleTime;
    private int nextBurst;
    private float emissionDebt;

    private bool followKnown;
    private long followPlacement;
    private Matrix4x4 followWorld;

    private int renderIndex = -1;

    private const int ParticleSeed = 0x5EED;
    private static int systemsMade;
    private RandomSource? particleRandom;

    int IRenderMember.RenderIndex { get => renderIndex; set => renderIndex = value; }

    // ---- Main settings ----------------------------------------------------------------

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system's duration is a positive number of seconds.");
    }

    public bool Loop { get; set; }

    /// <summary>Seconds each particle lives, drawn at its birth.</summary>
    public FloatRange StartLifetime
    {
        get => startLifetime;
        set => startLifetime = value.Min >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle's lifetime cannot be negative.");
    }

    /// <summary>World units per second at birth (before the entity's scale).</summary>
    public FloatRange StartSpeed { get => startSpeed; set => startSpeed = value; }

    /// <summary>Diameter at birth in world units (before the entity's scale).</summary>
    public FloatRange StartSize
    {
        get => startSize;
        set => startSize = value.Min >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle's size cannot be negative.");
    }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at death, blended from <see cref="StartColor"/> over the lifetime; null keeps the start colour.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Size at death as a multiple of the size at birth, reached linearly (0 shrinks to nothing).</summary>
    public float SizeOverLifetime
    {
        get => sizeOverLifetime;
        set => sizeOverLifetime = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The end size factor is a finite number, zero or more.");
    }

    /// <summary>World acceleration of every particle, in units per second squared (before the entity's scale).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set => gravity = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)
            ? value
            : throw new ArgumentException($"Gravity must be finite, not {value}.", nameof(value));
    }

    /// <summary>Live particles at most; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = value is >= 0 and <= ParticleLimit
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"A particle system holds from 0 to {ParticleLimit} particles.");
    }

    public bool PlayOnAwake { get; set; } = true;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    // ---- Emission ---------------------------------------------------------------------

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The emission rate is a finite number of particles per second, zero or more.");
    }

    /// <summary>The bursts of each cycle, in order of time.</summary>
    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    /// <summary>Adds a burst of <paramref name="burstCount"/> particles at <paramref name="atTime"/> seconds into each cycle (within the duration).</summary>
    public void AddBurst(float atTime, int burstCount)
    {
        if (!(atTime >= 0f) || !float.IsFinite(atTime))
            throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "A burst's time is a finite number of seconds into the cycle, zero or more.");
        if (burstCount < 0)
            throw new ArgumentOutOfRangeException(nameof(burstCount), burstCount, "A burst cannot emit a negative number of particles.");
        int at = bursts.Count;
        while (at > 0 && bursts[at - 1].Time > atTime) at--;
        bursts.Insert(at, new ParticleBurst(atTime, burstCount));
        if (at < nextBurst) nextBurst++;
    }

    public void ClearBursts()
    {
        bursts.Clear();
        nextBurst = 0;
    }

    // ---- Shape ------------------------------------------------------------------------

    public EmitterShape Shape
    {
        get => shape;
        set => shape = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not one of the emitter shapes.");
    }

    /// <summary>Radius of the emitter's ball or disc in the entity's units.</summary>
    public float ShapeRadius
    {
        get => shapeRadius;
        set => shapeRadius = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The emitter's radius is a finite length, zero or more.");
    }

    /// <summary>Half the opening of the cone shape, in degrees from its axis.</summary>
    public float ConeAngle
    {
        get => coneAngle;
        set => coneAngle = value is >= 0f and < 90f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The cone angle runs from 0 up to (not including) 90 degrees.");
    }

    // ---- State ------------------------------------------------------------------------

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    public int ParticleCount => count;

    /// <summary>From <see cref="Play"/> until it emits no more and its last particle has died.</summary>
    public bool IsPlaying => playing;

    public bool IsStopped => !playing;

    /// <summary>Within an emission cycle and not stopped.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Seconds of game time since the last <see cref="Play"/> (it keeps counting while particles die out).</summary>
    public new float Time => time;

    /// <summary>How long one cycle takes to finish completely: the duration plus the longest lifetime.</summary>
    public float TotalDuration => duration + startLifetime.Max;

    /// <summary>The world box around the live particles; with none, an empty box at the entity's position.</summary>
    public Bounds Bounds
    {
        get
        {
            if (count == 0) return new Bounds(Entity.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < count; i++)
            {
                ref readonly var p = ref particles[i];
                var half = new Vector3(p.Size * 0.5f);
                min = Vector3.Min(min, p.Position - half);
                max = Vector3.Max(max, p.Position + half);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    // ---- Control ----------------------------------------------------------------------

    /// <summary>Starts a new cycle from time 0; does nothing while the system is emitting. Particles still alive from before live on.</summary>
    public void Play()
    {
        if (emitting) return;
        // The room is made here, in the frame the effect is shown, rather than at its first
        // emission a frame later: a copy made for this showing costs its own frame alone.
        ReserveParticles();
        playing = true;
        emitting = true;
        time = 0f;
        cycleTime = 0f;
        nextBurst = 0;
        emissionDebt = 0f;
    }

    /// <summary>
    /// Makes room for <see cref="MaxParticles"/> now rather than at the first <see cref="Play"/>
    /// (or the first emission after a change of the limit), which does it otherwise.
    /// </summary>
    public void ReserveParticles()
    {
        if (particles.Length != maxParticles) ResizeBuffer();
    }

    /// <summary>Stops emitting; the live particles die out (or vanish at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
        if (count == 0) playing = false;
    }

    /// <summary>Removes every live particle; an emitting system goes on emitting.</summary>
    public void Clear()
    {
        count = 0;
        if (!emitting) playing = false;
    }

    // ---- Lifecycle --------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Host).Add(this);
        followKnown = false;
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Host).Remove(this);
        emitting = false;
        playing = false;
        count = 0;
    }

    protected internal override void Update()
    {
        var entity = Entity;
        if (SimulationSpace == ParticleSimulationSpace.Local) FollowEntity(entity);
        if (!playing) return;
        float dt = Host.Time.DeltaTime;
        if (dt <= 0f) return;

        float scale = UniformScale(entity);
        AgeParticles(dt, gravity * scale);
        if (emitting) Emit(entity, dt, scale);
        time += dt;
        if (!emitting && count == 0) playing = false;
    }

    private void AgeParticles(float dt, Vector3 acceleration)
    {
        Color? end = EndColor;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order carries no meaning, so the last particle fills the gap.
                p = particles[--count];
                continue;
            }
            p.Velocity += acceleration * dt;
            p.Position += p.Velocity * dt;
            float f = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (sizeOverLifetime - 1f) * f);
            if (end is Color endColor) p.Color = Color.Lerp(StartColor, endColor, f);
            i++;
        }
    }

    private void Emit(Entity entity, float dt, float scale)
    {
        ReserveParticles();
        float remaining = dt;
        for (int cycles = 0; cycles < MaxCyclesPerUpdate; cycles++)
        {
            float stepEnd = cycleTime + remaining;
            float reach = MathF.Min(stepEnd, duration);
            emissionDebt += rateOverTime * (reach - cycleTime);
            while (nextBurst < bursts.Count && bursts[nextBurst].Time <= reach)
            {
                EmitMany(entity, bursts[nextBurst].Count, scale);
                nextBurst++;
            }
            int due = (int)emissionDebt;
            emissionDebt -= due;
            EmitMany(entity, due, scale);

            remaining -= reach - cycleTime;
            cycleTime = reach;
            if (stepEnd < duration) return;
            if (!Loop)
            {
                emitting = false;
                return;
            }
            cycleTime = 0f;
            nextBurst = 0;
            if (remaining <= 0f) return;
        }
    }

    private void ResizeBuffer()
    {
        if (AllocationSites.Enabled && maxParticles > particles.Length) AllocationSites.NewHigh("an effect's particles' room");
        var next = maxParticles == 0 ? Array.Empty<Particle>() : new Particle[maxParticles];
        count = Math.Min(count, maxParticles);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private void EmitMany(Entity entity, int n, float scale)
    {
        for (int k = 0; k < n && count < particles.Length; k++) EmitOne(entity, scale);
    }

    private void EmitOne(Entity entity, float scale)
    {
        // Its own numbers, not the game's: whether an effect is drawn, culled or shown at all
        // must not change what a seeded match does.
        if (AllocationSites.Enabled && particleRandom == null) AllocationSites.NewHigh("an effect's random source, at its first emission");
        RandomSource random = particleRandom ??= new RandomSource(unchecked(ParticleSeed + Interlocked.Increment(ref systemsMade)));
        Vector3 local, direction;
        switch (shape)
        {
            case EmitterShape.Hemisphere:
            {
                Vector3 v = random.InsideUnitSphere;
                v.Y = MathF.Abs(v.Y);
                local = v * shapeRadius;
                direction = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
                break;
            }
            case EmitterShape.Cone:
            {
                Vector2 d = random.InsideUnitCircle;
                local = new Vector3(d.X, 0f, d.Y) * shapeRadius;
                // A particle from the disc's rim leaves at the full cone angle, one from its centre straight up.
                float spread = MathF.Tan(coneAngle * MathX.Deg2Rad);
                direction = Vector3.Normalize(new Vector3(d.X * spread, 1f, d.Y * spread));
                break;
            }
            case EmitterShape.Circle:
            {
                Vector2 d = random.InsideUnitCircle;
                local = new Vector3(d.X, 0f, d.Y) * shapeRadius;
                if (d.LengthSquared() > 1e-8f)
                {
                    d = Vector2.Normalize(d);
                    direction = new Vector3(d.X, 0f, d.Y);
                }
                else
                {
                    float angle = random.Value * MathF.Tau;
                    direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                }
                break;
            }
            default:
            {
                Vector3 v = random.InsideUnitSphere;
                local = v * shapeRadius;
                direction = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : random.OnUnitSphere;
                break;
            }
        }

        float size = startSize.Draw(random) * scale;
        particles[count++] = new Particle
        {
            Position = entity.TransformPoint(local),
            Velocity = entity.TransformDirection(direction) * (startSpeed.Draw(random) * scale),
            Age = 0f,
            Lifetime = startLifetime.Draw(random),
            StartSize = size,
            Size = size,
            Color = StartColor,
        };
    }

    // Local simulation: carry the live particles along with the entity's movement since the last update.
    private void FollowEntity(Entity entity)
    {
        long version = entity.PlacementVersion;
        if (followKnown && version == followPlacement) return;
        Matrix4x4 now = entity.LocalToWorldMatrix;
        if (followKnown && count > 0 && Matrix4x4.Invert(followWorld, out Matrix4x4 inverse))
        {
            Matrix4x4 delta = inverse * now;
            for (int i = 0; i < count; i++)
            {
                ref var p = ref particles[i];
                p.Position = Vector3.Transform(p.Position, delta);
                p.Velocity = Vector3.TransformNormal(p.Velocity, delta);
            }
        }
        followWorld = now;
        followPlacement = version;
        followKnown = true;
    }

    private static float UniformScale(Entity entity)
    {
        Vector3 s = entity.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }
}
