/*
 * Drives particle systems tick by tick through a GameHost and checks their emission, ageing,
 * motion, shapes, bounds and playback state. The tests build their systems with Effect, so
 * playback begins on activation and a burst at time 0 comes out in the first tick. Particles leave
 * that tick with age zero, so n further ticks make them n/60 s old. Expected counts and ranges are
 * worked out from this step, with slack where rounding may shift an event by a tick. xUnit creates
 * a new instance per test, so every test starts with a fresh host.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Engine.Tests.Mathematics;

namespace SnakeArena.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// The step that the expected times rest on: 100 ticks must bring ps.Time to about 1.667 s. It
    /// has to match the host's own step, or the tick counts from Ticks would no longer cover the
    /// seconds they are given.
    /// </summary>
    private const int TicksPerSecond = 60;

    private readonly GameHost host = new(new GameHostOptions { Seed = 7 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An effect built like a template: configured while inactive, then activated, which
    /// plays it. Defaults here keep the tests' arithmetic plain: no continuous emission,
    /// a point emitter and particles that outlive the test unless it says otherwise.
    /// </summary>
    private static ParticleSystem Effect(Action<ParticleSystem> configure, Entity? parent = null)
    {
        var e = new Entity("fx", parent);
        e.SetActive(false);
        var ps = e.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.ShapeRadius = 0f;
        ps.StartLifetime = 100f;
        ps.StartSpeed = 0f;
        // Runs after the defaults, so a test's own settings win, and before activation, so a burst
        // at time 0 is already in place when playback begins.
        configure(ps);
        e.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Rounds to the nearest tick, because a float product may land a hair below a whole number and
    /// a bare cast would then lose a tick. Ticks(0.2f) gives 12.
    /// </summary>
    private static int Ticks(float seconds) => (int)MathF.Round(seconds * TicksPerSecond);

    /// <summary>
    /// Each row holds the bursts as (time, count), the particle limit, the ticks to run and the
    /// expected count. In the third row 32 ticks reach 0.533 s, past the burst at 0.5 s, so 5 + 7 =
    /// 12; after a single tick the same bursts give 5.
    /// </summary>
    public static TheoryData<(float, int)[], int, int, int> BurstCases => new()
    {
        { new[] { (0f, 12) }, 100, 1, 12 },
        { new[] { (0f, 5), (0.5f, 7) }, 100, 1, 5 },
        { new[] { (0f, 5), (0.5f, 7) }, 100, 32, 12 },
        { new[] { (0.5f, 7), (0f, 5) }, 100, 1, 5 },   // added out of order
        { new[] { (0f, 25) }, 10, 1, 10 },             // capped by the particle limit
        { new[] { (0f, 6), (0f, 6) }, 100, 1, 12 },    // two bursts at one moment
        { new[] { (2f, 9) }, 100, 180, 0 },            // beyond the one-second cycle: never
    };

    /// <summary>
    /// The 100 s lifetime set by Effect outlasts even the 180-tick row, so no particle dies and the
    /// live count equals the number emitted.
    /// </summary>
    [Theory]
    [MemberData(nameof(BurstCases))]
    public void Bursts_emit_their_count_when_the_cycle_reaches_their_time(
        (float, int)[] bursts, int maxParticles, int ticks, int expected)
    {
        var ps = Effect(p =>
        {
            p.Duration = 1f;
            p.MaxParticles = maxParticles;
            foreach (var (time, count) in bursts) p.AddBurst(time, count);
        });

        host.RunTicks(ticks);

        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(expected, ps.Particles.Length);
    }

    [Fact]
    public void Particles_die_once_they_have_lived_their_lifetime()
    {
        var ps = Effect(p =>
        {
            p.Loop = true;
            p.Duration = 10f;
            p.StartLifetime = 1f;
            p.AddBurst(0f, 8);
        });

        // 58 ticks: the burst is born in the first, so its age is 57/60 = 0.95 of the lifetime.
        // Four more ticks bring it to 61/60, past the end.
        host.RunTicks(Ticks(1f) - 2);
        Assert.Equal(8, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.NormalizedAge, 0.9f, 1f));

        host.RunTicks(4);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "a looping system plays on without particles");
    }

    [Fact]
    public void A_one_shot_stops_emitting_after_its_duration_and_stops_when_its_last_particle_dies()
    {
        var ps = Effect(p =>
        {
            p.Duration = 0.5f;
            p.RateOverTime = 20f;
            p.StartLifetime = 1f;
        });
        // The emission time plus the lifetime of a particle born at its very end: 0.5 + 1 = 1.5 s.
        Assert.Equal(1.5f, ps.TotalDuration);

        // -1 stands for "not seen yet". If an event never happens within the 200 ticks, the value
        // stays -1 and fails the range checks below instead of looping forever.
        int emissionEnded = -1, stopped = -1;
        for (int tick = 1; tick <= 200 && stopped < 0; tick++)
        {
            host.Tick();
            if (emissionEnded < 0 && !ps.IsEmitting) emissionEnded = tick;
            if (ps.IsStopped) stopped = tick;
            else Assert.True(ps.IsPlaying);
        }

        // The emission should end at tick 30, give or take one. At 20 particles per second one is
        // born every third tick, so the last may be a few ticks old by then and the system may
        // stop slightly before tick 90: 86 to 92 is accepted.
        Assert.InRange(emissionEnded, Ticks(0.5f) - 1, Ticks(0.5f) + 1);
        // The last particle is born at most a few ticks before the emission ends.
        Assert.InRange(stopped, Ticks(ps.TotalDuration) - 4, Ticks(ps.TotalDuration) + 2);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_looping_system_bursts_again_in_every_cycle()
    {
        var ps = Effect(p =>
        {
            p.Loop = true;
            p.Duration = 0.5f;
            p.AddBurst(0f, 3);
        });

        host.RunTicks(100); // cycles begin at 0, 0.5, 1 and 1.5 s

        // Four cycles of 3 particles, all still alive thanks to the long default lifetime.
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        // Time runs on across the cycles instead of wrapping at the duration: 100/60 = 1.667 s,
        // although one cycle lasts 0.5 s.
        Assert.InRange(ps.Time, 1.66f, 1.67f);
    }

    /// <summary>
    /// Runs two equal systems side by side in one host, one of which calls ReserveParticles during
    /// its setup, and compares them after each tick. The first row has a burst larger than the
    /// particle limit, the second never reaches the limit.
    /// </summary>
    [Theory]
    [InlineData(25, 10)]
    [InlineData(6, 100)]
    public void Room_made_ahead_emits_as_room_made_at_the_first_emission(int burst, int maxParticles)
    {
        ParticleSystem Make(bool ahead) => Effect(p =>
        {
            p.Duration = 1f;
            p.MaxParticles = maxParticles;
            p.AddBurst(0f, burst);
            p.RateOverTime = 30f;
            if (ahead) p.ReserveParticles();
        });
        var plain = Make(ahead: false);
        var ready = Make(ahead: true);

        for (int i = 0; i < Ticks(0.5f); i++)
        {
            host.Tick();
            Assert.Equal(plain.ParticleCount, ready.ParticleCount);
        }
        // Half a second at 30 per second adds 14 or 15 to the burst. That makes 6 + 14 = 20, give
        // or take one, in the second row, while the first stays at its limit of 10.
        Assert.Equal(Math.Min(maxParticles, burst + 14), ready.ParticleCount, tolerance: 1);
    }

    [Fact]
    public void The_rate_emits_that_many_particles_per_second_of_the_cycle()
    {
        var ps = Effect(p =>
        {
            p.Duration = 1f;
            p.RateOverTime = 30f;
        });

        host.RunTicks(Ticks(0.5f));
        Assert.InRange(ps.ParticleCount, 14, 15);
        // This runs on to 1.5 s, but the system does not loop, so the emission ends with the
        // one-second cycle and the count stays at about 30 rather than 45.
        host.RunTicks(Ticks(1f));
        Assert.InRange(ps.ParticleCount, 29, 30);
    }

    [Fact]
    public void Stop_ends_the_emission_and_lets_the_live_particles_die_out()
    {
        var ps = Effect(p =>
        {
            p.Loop = true;
            p.Duration = 0.25f;
            p.StartLifetime = 1f;
            p.AddBurst(0f, 10);
        });
        host.Tick();

        // Stop without clear leaves the system playing while particles live, so IsEmitting and
        // IsPlaying differ here.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        host.RunTicks(Ticks(0.5f)); // two more cycles would have burst
        Assert.Equal(10, ps.ParticleCount);

        // The burst is half way through its 1 s lifetime by now, so another 30 ticks, plus two of
        // slack, are enough for the last particle to die and the system to stop.
        Assert.True(host.RunUntil(() => ps.IsStopped, Ticks(0.5f) + 2));
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_with_clear_and_Clear_remove_the_particles_at_once()
    {
        var ps = Effect(p =>
        {
            p.Loop = true;
            // One particle per tick, which is why a single tick after Clear gives exactly one.
            p.RateOverTime = 60f;
        });
        host.RunTicks(10);
        Assert.True(ps.ParticleCount > 0);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsEmitting, "clearing does not stop the emission");
        host.Tick();
        Assert.Equal(1, ps.ParticleCount);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        // The extra ticks show that a stopped looping system does not start emitting again by
        // itself.
        host.RunTicks(10);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_simulation()
    {
        var ps = Effect(p =>
        {
            p.Duration = 1f;
            p.RateOverTime = 30f;
            p.StartSpeed = 5f;
            p.StartLifetime = 0.5f;
            p.Gravity = new Vector3(0f, -9.81f, 0f);
        });
        host.RunTicks(20);
        // ToArray takes a copy, so the later comparison sets the current particles against their
        // state before the freeze.
        var before = ps.Particles.ToArray();
        float timeBefore = ps.Time;

        host.Time.TimeScale = 0f;
        // Two seconds of ticks, longer than both the 1 s duration and the 0.5 s lifetime: if any
        // time passed, particles would die and the emission would end.
        host.RunTicks(120);

        Assert.Equal(before, ps.Particles.ToArray());
        Assert.Equal(timeBefore, ps.Time);
        Assert.True(ps.IsEmitting);

        host.Time.TimeScale = 1f;
        host.Tick();
        Assert.True(ps.Time > timeBefore);
        // Index 0 can be compared because no particle has died yet: 21 ticks are 0.35 s, less than
        // the 0.5 s lifetime.
        Assert.True(ps.Particles[0].Age > before[0].Age);
    }

    [Fact]
    public void Playing_again_restarts_a_stopped_system_but_not_an_emitting_one()
    {
        var ps = Effect(p =>
        {
            p.Duration = 0.2f;
            p.StartLifetime = 0.2f;
            p.AddBurst(0f, 4);
        });
        host.RunTicks(5);
        ps.Play();
        // Five ticks make 5/60 = 0.083 s. A restart would have put Time back to 0.
        Assert.InRange(ps.Time, 0.08f, 0.09f); // still emitting: nothing restarted

        Assert.True(host.RunUntil(() => ps.IsStopped, 60));
        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(0f, ps.Time);
        // Time is back at 0, so the burst at 0 falls due again and the next tick emits its 4
        // particles.
        host.Tick();
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Deactivating_clears_the_system_and_activating_plays_it_again()
    {
        var ps = Effect(p => p.AddBurst(0f, 5));
        host.Tick();
        Assert.Equal(5, ps.ParticleCount);

        ps.Entity.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);

        ps.Entity.SetActive(true);
        Assert.True(ps.IsPlaying);
        host.Tick();
        Assert.Equal(5, ps.ParticleCount);

        // With PlayOnAwake off, activating the entity no longer starts the system, and it stays in
        // the stopped state that deactivation left.
        ps.PlayOnAwake = false;
        ps.Entity.SetActive(false);
        ps.Entity.SetActive(true);
        host.RunTicks(3);
        Assert.True(ps.IsStopped);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_fly_at_their_speed_and_fall_with_gravity()
    {
        var flying = Effect(p =>
        {
            p.StartSpeed = 6f;
            p.AddBurst(0f, 20);
        });
        var falling = Effect(p =>
        {
            p.Gravity = new Vector3(0f, -10f, 0f);
            p.AddBurst(0f, 1);
        });
        // Kept apart from the flight, since particles are born here with age zero and have not
        // moved yet.
        host.Tick();         // emitted
        host.RunTicks(30);   // half a second of flight

        Assert.All(flying.Particles.ToArray(), p =>
        {
            // The point emitter sits at the origin, so the distance flown is the length of the
            // position: 6 · 0.5 = 3, whatever the direction.
            MathAssert.Near(3f, p.Position.Length(), 1e-3f);
            MathAssert.Near(6f, p.Velocity.Length(), 1e-3f);
        });
        // ½·g·t² = 1.25, give or take the stepping.
        MathAssert.Near(-1.25f, falling.Particles[0].Position.Y, 0.06f);
        MathAssert.Near(0f, falling.Particles[0].Position.X);
    }

    [Fact]
    public void Size_and_colour_change_over_the_lifetime()
    {
        var ps = Effect(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            // A factor on the start size that is reached at the end of life. Half way it is 0.5,
            // so the size is 2 · 0.5 = 1.
            p.SizeOverLifetime = 0f;
            p.StartColor = Color.Red;
            p.EndColor = Color.Blue;
            p.AddBurst(0f, 1);
        });
        host.Tick();
        Assert.Equal(2f, ps.Particles[0].Size);
        Assert.Equal(Color.Red, ps.Particles[0].Color);

        host.RunTicks(Ticks(0.5f));

        var particle = ps.Particles[0];
        MathAssert.Near(0.5f, particle.NormalizedAge, 1e-3f);
        MathAssert.Near(1f, particle.Size, 1e-3f);
        MathAssert.Near(new Vector3(0.5f, 0f, 0.5f), new Vector3(particle.Color.R, particle.Color.G, particle.Color.B), 1e-3f);
    }

    /// <summary>
    /// A parent scaled by 2 doubles radius, speed and size alike: 0.5 to 1, 3 to 6 and 0.25 to 0.5.
    /// The head stays at the origin, so positions can be measured from there.
    /// </summary>
    [Fact]
    public void The_entity_scale_enlarges_the_effect_as_a_whole()
    {
        var head = new Entity("head") { LocalScale = new Vector3(2f, 2f, 2f) };
        var ps = Effect(p =>
        {
            p.ShapeRadius = 0.5f;
            p.StartSpeed = 3f;
            p.StartSize = 0.25f;
            p.AddBurst(0f, 50);
        }, head);
        host.Tick();

        Assert.All(ps.Particles.ToArray(), p =>
        {
            Assert.True(p.Position.Length() <= 1f + 1e-4f, $"{p.Position} lies outside the doubled radius");
            MathAssert.Near(6f, p.Velocity.Length(), 1e-3f);
            Assert.Equal(0.5f, p.Size);
        });
    }

    [Fact]
    public void Local_particles_travel_with_the_entity_and_world_particles_stay()
    {
        var carrier = new Entity("head");
        var local = Effect(p => { p.SimulationSpace = ParticleSimulationSpace.Local; p.AddBurst(0f, 3); }, carrier);
        // Sets no simulation space, so this also pins world space as the default.
        var world = Effect(p => p.AddBurst(0f, 3), carrier);
        host.Tick();

        carrier.Position = new Vector3(10f, 0f, 0f);
        carrier.Rotation = Rotations.Euler(0f, 90f, 0f);
        // The particles have no speed and sit at the emitter's own origin, so the turn does not
        // move the local ones; they follow the carrier's position alone.
        host.Tick();

        Assert.All(local.Particles.ToArray(), p => MathAssert.Near(new Vector3(10f, 0f, 0f), p.Position, 1e-4f));
        Assert.All(world.Particles.ToArray(), p => MathAssert.Near(Vector3.Zero, p.Position, 1e-4f));
    }

    [Theory]
    [InlineData(EmitterShape.Sphere, 0f)]
    [InlineData(EmitterShape.Hemisphere, 0f)]
    [InlineData(EmitterShape.Cone, 0f)]
    [InlineData(EmitterShape.Circle, 0f)]
    [InlineData(EmitterShape.Cone, 90f)]       // tilted: the cone's axis turns from +y onto +z
    [InlineData(EmitterShape.Hemisphere, 90f)]
    public void Each_shape_emits_from_its_region_in_its_directions(EmitterShape shape, float pitch)
    {
        const float Radius = 2f;
        const float Angle = 30f;
        var ps = Effect(p =>
        {
            p.Shape = shape;
            p.ShapeRadius = Radius;
            p.ConeAngle = Angle;
            p.StartSpeed = 1f;
            p.MaxParticles = 300;
            p.AddBurst(0f, 300);
        });
        // Must come before the tick, because the burst takes the entity's rotation at the moment
        // it is emitted.
        ps.Entity.Rotation = Rotations.Euler(pitch, 0f, 0f);
        // The conjugate of a unit quaternion is its inverse. With the entity at the origin it
        // alone brings positions and velocities back into the emitter's axes.
        Quaternion back = Quaternion.Conjugate(ps.Entity.Rotation);
        host.Tick();

        Assert.Equal(300, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // Judged in the emitter's own axes.
            Vector3 at = Vector3.Transform(p.Position, back);
            Vector3 dir = Vector3.Transform(p.Velocity, back);
            MathAssert.Near(1f, dir.Length(), 1e-4f);
            Assert.True(at.Length() <= Radius + 1e-4f, $"{at} lies outside the radius");
            switch (shape)
            {
                case EmitterShape.Sphere:
                    Assert.True(Vector3.Dot(at, dir) >= -1e-4f, "sphere particles fly outward");
                    break;
                case EmitterShape.Hemisphere:
                    Assert.True(at.Y >= -1e-4f && dir.Y >= -1e-4f, $"{at} {dir} leaves the upper half");
                    break;
                case EmitterShape.Cone:
                    MathAssert.Near(0f, at.Y, 1e-4f);
                    // Rounding can push dir.Y slightly past 1, for which Acos returns NaN, so it
                    // is clamped first.
                    float off = MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) * 180f / MathF.PI;
                    Assert.True(off <= Angle + 0.01f, $"{dir} is {off}° off the cone's axis");
                    break;
                case EmitterShape.Circle:
                    MathAssert.Near(0f, at.Y, 1e-4f);
                    MathAssert.Near(0f, dir.Y, 1e-4f);
                    break;
            }
        }
        // A direction at most 30° off the axis has at least cos 30° = 0.866 of its unit speed
        // along it, so 0.8 leaves a margin. This check uses world axes and so catches a rotation
        // that was ignored.
        if (shape == EmitterShape.Cone && pitch == 90f)
            Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Velocity.Z > 0.8f, $"{p.Velocity} does not fly along +z"));
    }

    [Fact]
    public void The_bounds_enclose_the_live_particles_or_sit_at_the_entity()
    {
        var ps = Effect(p =>
        {
            p.StartSpeed = 4f;
            p.StartSize = 0.5f;
            p.AddBurst(0.1f, 40);
        });
        ps.Entity.Position = new Vector3(5f, 1f, 2f);
        // One tick reaches 0.017 s, before the burst at 0.1 s. Without particles the bounds are a
        // box of zero size at the entity.
        host.Tick();
        Assert.Equal(new Bounds(new Vector3(5f, 1f, 2f), Vector3.Zero), ps.Bounds);

        host.RunTicks(Ticks(0.2f));
        Bounds b = ps.Bounds;
        // After 13 ticks in all the particles have flown for about 0.1 s, or some 0.4 units at
        // speed 4. Both directions plus the particle size of 0.5 make the box wider than 1.
        Assert.True(b.Size.X > 1f);
        Assert.All(ps.Particles.ToArray(), p =>
        {
            // A hair inside the particle's edge, which lies on the box's face at the extremes.
            Assert.True(b.Contains(p.Position + new Vector3(0.2499f)), "a particle's edge lies outside");
            Assert.True(b.Contains(p.Position - new Vector3(0.2499f)), "a particle's edge lies outside");
        });
    }

    [Fact]
    public void Settings_that_make_no_sense_are_refused_and_leave_the_old_value()
    {
        // Gives Duration a known value and, through Effect, StartLifetime 100, so the last checks
        // can tell whether a refused assignment changed anything.
        var ps = Effect(p => p.Duration = 2f);

        Assert.Contains("duration", Assert.Throws<ArgumentOutOfRangeException>(() => ps.Duration = 0f).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.StartLifetime = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.MaxParticles = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.AddBurst(-0.1f, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.ConeAngle = 90f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new FloatRange(2f, 1f));
        Assert.Equal(2f, ps.Duration);
        Assert.Equal(100f, ps.StartLifetime.Max);
        Assert.Empty(ps.Bursts);
    }

    [Fact]
    public void Emitting_particles_leaves_the_game_s_random_numbers_alone()
    {
        // Same seed as host, and both run five ticks, so their next three values agree unless the
        // emission drew from a game's generator. The radius and the speed range give the 50
        // particles something random to choose.
        using var other = new GameHost(new GameHostOptions { Seed = 7 });
        Effect(ps =>
        {
            ps.AddBurst(0f, 50);
            ps.ShapeRadius = 1f;
            ps.StartSpeed = new FloatRange(1f, 3f);
        });
        host.RunTicks(5);
        float[] drawn = [host.Random.Value, host.Random.Value, host.Random.Value];

        other.RunTicks(5);
        float[] plain = [other.Random.Value, other.Random.Value, other.Random.Value];

        Assert.Equal(plain, drawn);
    }
}
