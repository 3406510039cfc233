/*
 * Checks what VisibilityManager switches off, stops or pools as things leave the camera's view.
 * Each test calls AddCamera first: it sets the manager field, and the VisibilityController on a
 * thing made later registers that thing with the manager. Tests then move things, run ticks and
 * read the results. Tick counts matter, since renderers are evaluated on the first frame and every
 * third after it (1, 4, 7), effects on the first and every fourth (1, 5, 9). The randomised tests
 * compare the manager with a simple model kept beside it.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Presentation;

/// <summary>Culling through the real frame loop: a camera at the origin looking along +z over a 1280 × 720 screen.</summary>
public sealed class VisibilityTests : IDisposable
{
    /// <summary>
    /// Half the height of the view in world units. The half width is 5 × 1280 / 720, about 8.89, so
    /// AtViewportX(1.1f) lies at x = 0.6 × 17.78, about 10.67, which is 1.78 beyond the right edge.
    /// </summary>
    private const float OrthoSize = 5f;
    private readonly EmptyScene scene = new();
    private GameHost Host => scene.Host;
    /// <summary>
    /// Null until AddCamera has run.
    /// </summary>
    private VisibilityManager manager = null!;

    public void Dispose() => scene.Dispose();

    private void AddCamera(bool orthographic = true)
    {
        var e = new Entity("Main Camera") { Tag = "MainCamera" };
        var camera = e.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = OrthoSize;
        manager = e.AddComponent<VisibilityManager>();
    }

    /// <summary>The world point at viewport x (0 left edge, 1 right edge) in the middle of the view, 20 units ahead.</summary>
    private static Vector3 AtViewportX(float x) => new((x - 0.5f) * 2f * OrthoSize * 1280f / 720f, 0, 20);

    /// <summary>
    /// The controller is added last because it registers at once, without waiting for a tick, so
    /// the renderer must already be on the entity.
    /// </summary>
    private static MeshRenderer Culled(Vector3 position, Vector3? size = null)
    {
        var e = new Entity("Thing") { Position = position };
        var r = e.AddComponent<MeshRenderer>();
        r.LocalSize = size ?? Vector3.One;
        e.AddComponent<VisibilityController>();
        return r;
    }

    /// <summary>
    /// Asks the render world's own list, so a test can tell that the Enabled flag really reaches
    /// what is drawn.
    /// </summary>
    private bool Drawn(MeshRenderer r) => RenderWorld.Of(Host).MeshRenderers.Contains(r);

    /// <summary>
    /// The limits are -0.15 and 1.15 in viewport units, so the four cases lie 0.05 to either side
    /// of them.
    /// </summary>
    [Theory]
    [InlineData(1.10f, true)]
    [InlineData(1.20f, false)]
    [InlineData(-0.10f, true)]
    [InlineData(-0.20f, false)]
    public void A_centre_within_15_percent_beyond_the_edge_stays_drawn_and_one_further_is_switched_off_at_the_next_pass(float x, bool seen)
    {
        AddCamera();
        var r = Culled(AtViewportX(0.5f));
        Host.RunTicks(1); // the first pass runs on the manager's first frame
        Assert.True(r.Enabled);

        r.Entity.Position = AtViewportX(x);
        // The first tick was a pass, so these two end on frame 3 and the next pass is on frame 4.
        Host.RunTicks(2);
        Assert.True(r.Enabled, "renderers are tested only every third frame");
        Host.RunTicks(1);
        Assert.Equal(seen, r.Enabled);
        Assert.Equal(seen, Drawn(r));

        r.Entity.Position = AtViewportX(0.5f);
        // Brings the count to frame 7, the next pass, which must switch a hidden renderer on
        // again.
        Host.RunTicks(3);
        Assert.True(r.Enabled && Drawn(r));
    }

    [Fact]
    public void A_skinned_renderer_is_kept_in_its_own_list_and_culled_by_its_own_pass()
    {
        AddCamera();
        var e = new Entity("Skinned") { Position = AtViewportX(1.5f) };
        var skinned = e.AddComponent<SkinnedMeshRenderer>();
        e.AddComponent<VisibilityController>();
        Assert.Same(skinned, Assert.Single(manager.skinnedMeshRenderers));
        Assert.Empty(manager.meshRenderers);
        // One tick is enough, as the skinned pass also runs on the first frame; 1.5 is well past
        // the 1.15 limit.
        Host.RunTicks(1);
        Assert.False(skinned.Enabled);
    }

    [Fact]
    public void Behind_a_perspective_camera_is_off_even_where_the_projection_lands_in_the_view()
    {
        AddCamera(orthographic: false);
        var behind = Culled(new Vector3(0.1f, 0.1f, -20));
        var camera = manager.GetComponent<Camera>()!;
        // Dividing by a negative depth mirrors a point behind the camera back into the 0 to 1
        // range, so x and y alone cannot rule it out and the sign of the depth has to be tested.
        var projected = camera.WorldToViewportPoint(behind.Entity.Position);
        Assert.InRange(projected.X, 0f, 1f);
        Assert.InRange(projected.Y, 0f, 1f);
        Host.RunTicks(1);
        Assert.False(behind.Enabled);
    }

    [Fact]
    public void A_large_object_whose_centre_is_off_screen_is_switched_off_though_part_of_it_would_show()
    {
        AddCamera();
        // The centre is at x = 1.1 × 17.78, about 19.56, and half the width is 20, so the box
        // starts near -0.44, well inside the right edge at 8.89. Only the centre counts for
        // culling.
        var large = Culled(AtViewportX(1.6f), new Vector3(40, 40, 1));
        Assert.True(large.Bounds.Min.X < AtViewportX(1f).X, "part of it lies inside the view");
        Host.RunTicks(1);
        Assert.False(large.Enabled);
    }

    [Fact]
    public void A_renderer_registered_by_two_controllers_is_listed_twice_and_each_removal_takes_one()
    {
        AddCamera();
        var parent = new Entity("Parent");
        var child = new Entity("Child", parent);
        var r = child.AddComponent<MeshRenderer>();
        child.AddComponent<VisibilityController>();
        // A controller also registers renderers on child entities, so the child's renderer is
        // entered a second time here.
        parent.AddComponent<VisibilityController>();
        Assert.Equal(2, manager.meshRenderers.Count(x => x == r));

        Host.Destroy(child.GetComponent<VisibilityController>()!);
        Host.RunTicks(1);
        Assert.Equal(1, manager.meshRenderers.Count(x => x == r));
        // Takes the child and its renderer along, and the parent's controller gives up the last
        // registration.
        Host.Destroy(parent);
        Host.RunTicks(1);
        Assert.DoesNotContain(r, manager.meshRenderers);
    }

    /// <summary>
    /// The effect loops, so it does not run out by itself during the ticks; when a test finds it
    /// stopped, something stopped it.
    /// </summary>
    private static ParticleSystem Effect(Vector3 position, string tag)
    {
        var e = new Entity("Effect") { Position = position, Tag = tag };
        var effect = e.AddComponent<ParticleSystem>();
        effect.PlayOnAwake = false;
        effect.Loop = true;
        e.AddComponent<VisibilityController>();
        effect.Play();
        return effect;
    }

    [Fact]
    public void An_effect_not_tagged_FX_that_leaves_the_view_is_pooled_one_frame_after_the_evaluation_and_culled_no_more()
    {
        AddCamera();
        var effect = Effect(AtViewportX(0.5f), "Untagged");
        Host.RunTicks(1);
        Assert.Contains(effect, manager.particleSystems);

        effect.Entity.Position = AtViewportX(2f);
        effect.Clear();
        // Ends on frame 4, one short of the evaluation.
        Host.RunTicks(3); // the next evaluation is on the fifth frame
        Assert.True(effect.Entity.ActiveSelf);
        // Frame 5: the effect is put on the list to be pooled, but stays active until frame 6.
        Host.RunTicks(1);
        Assert.Contains(effect, manager.particlesToDestroy);
        Assert.True(effect.Entity.ActiveSelf, "pooled the frame after the evaluation, not in it");
        Host.RunTicks(1);
        Assert.False(effect.Entity.ActiveSelf);
        Assert.DoesNotContain(effect, manager.particleSystems);
        // The pool is keyed by the entity's name, which Effect sets to "Effect".
        Assert.Same(effect.Entity, PoolMgr.Instance.pool["Effect"].Peek());
    }

    [Fact]
    public void An_FX_effect_that_leaves_the_view_is_only_stopped_and_plays_again_when_it_comes_back()
    {
        AddCamera();
        var effect = Effect(AtViewportX(0.5f), "FX");
        Host.RunTicks(1);

        effect.Entity.Position = AtViewportX(2f);
        effect.Clear();
        // Reaches frame 5, where an effect tagged FX is stopped and remembered in particlesToStop
        // instead of being pooled.
        Host.RunTicks(4);
        Assert.False(effect.IsPlaying);
        Assert.Contains(effect, manager.particlesToStop);
        // Two more evaluations, on frames 9 and 13, must leave it active and registered, or it
        // could not be started again.
        Host.RunTicks(8);
        Assert.True(effect.Entity.ActiveSelf);
        Assert.Contains(effect, manager.particleSystems);

        effect.Entity.Position = AtViewportX(0.5f);
        Host.RunTicks(4);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void An_FX_effect_that_ended_by_itself_in_view_is_not_played_again()
    {
        AddCamera();
        var effect = Effect(AtViewportX(0.5f), "FX");
        Host.RunTicks(1);
        effect.Stop(clear: true); // a one-shot burst that is over, or a lasting effect its owner switched off
        // Covers the evaluations on frames 5, 9 and 13. Being in view is not enough to start an
        // effect; the manager must have stopped it earlier.
        Host.RunTicks(12);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void The_one_off_passes_act_at_once_and_every_pass_skips_an_effect_destroyed_while_registered()
    {
        AddCamera();
        var r = Culled(AtViewportX(0.5f));
        var gone = Effect(AtViewportX(0.5f), "FX");
        var stray = Effect(AtViewportX(0.5f), "Untagged");
        Host.RunTicks(1);
        Host.Destroy(gone); // the component only: its controller stays, and so does the registration
        Host.RunTicks(1);
        Assert.Contains(gone, manager.particleSystems);

        r.Entity.Position = AtViewportX(3f);
        stray.Entity.Position = AtViewportX(3f);
        stray.Clear();
        // Called directly between ticks, so the asserts below see the effect of these calls alone.
        // Here the stray effect is pooled at once, without the frame of delay that the scheduled
        // evaluation has.
        manager.MeshEnable();
        manager.ParticleSystemEnable();
        Assert.False(r.Enabled);
        Assert.False(stray.Entity.ActiveSelf);
        // Long enough for several passes of both kinds to meet the destroyed effect, which must
        // stay listed without an error being logged.
        Host.RunTicks(12);
        Assert.Contains(gone, manager.particleSystems);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Error);
    }
    [Fact]
    public void Registrations_and_removals_in_any_order_leave_exactly_the_renderers_still_registered()
    {
        AddCamera();
        var pool = Enumerable.Range(0, 12).Select(i => new Entity($"Shape{i}").AddComponent<MeshRenderer>()).ToArray();
        // The model: how many times each renderer should be listed. The fixed seed below makes a
        // failure repeatable.
        var expected = new Dictionary<MeshRenderer, int>();
        var random = new Random(7);
        for (int step = 0; step < 3000; step++)
        {
            var r = pool[random.Next(pool.Length)];
            expected.TryGetValue(r, out int count);
            // Two steps in five add and three remove, so the list keeps shrinking back and
            // removals often hit a renderer that is not on it.
            if (random.Next(5) < 2) // registered at most three times: two controllers on a path, and more
            {
                if (count == 3) continue;
                manager.AddMeshRenderer(r);
                expected[r] = count + 1;
            }
            else
            {
                manager.RemoveMeshRenderer(r); // also of one not registered, which leaves the list alone
                if (count > 0) expected[r] = count - 1;
            }
            // Checks the whole pool after each change, not just the renderer touched, so a removal
            // that disturbs another entry shows up at that very step.
            foreach (var shape in pool)
                Assert.Equal(expected.GetValueOrDefault(shape), manager.meshRenderers.Count(x => x == shape));
        }
    }

    [Fact]
    public void Renderers_registered_with_two_managers_at_once_are_kept_apart_by_each()
    {
        // Each renderer notes its place in one manager's list on itself; in a second manager's list
        // at the same time it is found another way, and the two must never mix, nor must the first
        // going stop the second from finding it.
        AddCamera();
        var second = new Entity("Second Camera").AddComponent<VisibilityManager>();
        var managers = new[] { manager, second };
        var pool = Enumerable.Range(0, 10).Select(i => new Entity($"Shape{i}").AddComponent<MeshRenderer>()).ToArray();
        // Runs parallel to managers: index m in one belongs to index m in the other. At step 2000
        // both are cut down together, so index 0 then means the second manager.
        var expected = new[] { new Dictionary<MeshRenderer, int>(), new Dictionary<MeshRenderer, int>() };
        var random = new Random(11);
        for (int step = 0; step < 3000; step++)
        {
            if (step == 2000)
            {
                // The first manager goes with renderers still on its lists; the second carries on alone.
                manager.Entity.Destroy();
                // The tick completes the destruction, so the steps that follow run with the first
                // manager gone.
                Host.RunTicks(1);
                managers = [second];
                expected = [expected[1]];
            }
            int m = random.Next(managers.Length);
            var r = pool[random.Next(pool.Length)];
            expected[m].TryGetValue(r, out int count);
            if (random.Next(5) < 2)
            {
                if (count == 3) continue;
                managers[m].AddMeshRenderer(r);
                expected[m][r] = count + 1;
            }
            else
            {
                managers[m].RemoveMeshRenderer(r);
                if (count > 0) expected[m][r] = count - 1;
            }
            // Both managers are compared at each step, including the one not touched, since a
            // change in one must not show in the other.
            for (int k = 0; k < managers.Length; k++)
                foreach (var shape in pool)
                    Assert.Equal(expected[k].GetValueOrDefault(shape), managers[k].meshRenderers.Count(x => x == shape));
        }
    }

    [Fact]
    public void A_moved_and_turned_camera_culls_by_its_own_projection()
    {
        AddCamera();
        var camera = manager.GetComponent<Camera>()!;
        camera.Entity.Position = new Vector3(3, 12, -4);
        // Angles in radians. The pitch of 0.9 tilts the view down from height 12 towards the grid
        // on y = 0, and the roll makes the view's edges cross the grid at a slant.
        camera.Entity.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0.2f);
        var shapes = new List<MeshRenderer>();
        for (int x = -30; x <= 30; x += 3)
            for (int z = -30; z <= 30; z += 3)
                shapes.Add(Culled(new Vector3(x, 0, z)));
        Host.RunTicks(1);
        int seen = 0;
        foreach (var r in shapes)
        {
            var v = camera.WorldToViewportPoint(r.Entity.Position);
            // The rule worked out afresh for each shape: in front of the camera and within the
            // 0.15 margin on both axes.
            bool inView = v.Z > 0 && v.X is >= -0.15f and <= 1.15f && v.Y is >= -0.15f and <= 1.15f;
            Assert.Equal(inView, r.Enabled);
            if (inView) seen++;
        }
        Assert.InRange(seen, 1, shapes.Count - 1); // the view holds some of the grid, not all of it
    }

    /// <summary>The plain rule: the centre carried by the world matrix, projected by the camera itself.</summary>
    private static bool PlainRule(Camera camera, MeshRenderer r)
    {
        // The matrix's translation is used instead of the entity's position because many shapes in
        // the crowd have a LocalOffset, which moves their centre away from the entity.
        var v = camera.WorldToViewportPoint(r.WorldMatrix.Translation);
        return v.Z > 0 && v.X is >= -0.15f and <= 1.15f && v.Y is >= -0.15f and <= 1.15f;
    }

    [Fact]
    public void Over_a_moving_crowd_and_a_moving_camera_every_switch_is_the_plain_rule_s_every_tick()
    {
        AddCamera();
        var camera = manager.GetComponent<Camera>()!;
        var cameraEntity = camera.Entity;
        var random = new Random(12);
        // Spreads NextDouble over the range from a up to b; R(-2, 30) gives -2 for 0 and 14 for
        // 0.5.
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        Vector3 Near() => new(R(-16, 16), R(-12, 12), R(-2, 30)); // around the view's edges (about ±8.9 by ±5 at the start)

        // Whole shapes on their entity, shapes set off from it (up to 3 units, on a turned and scaled
        // entity), and shapes on children of a moving, turning, scaling parent; the first 30 stand
        // still, so that only the camera and their shapes' offsets move them against the view.
        var crowd = new List<MeshRenderer>();
        var movers = new List<Entity>();
        for (int i = 0; i < 120; i++)
        {
            var e = new Entity($"Thing{i}") { Position = Near(), Rotation = Quaternion.CreateFromYawPitchRoll(R(-3, 3), R(-3, 3), R(-3, 3)), LocalScale = new Vector3(R(0.5f, 2f)) };
            var holder = e;
            // The remainder picks the kind of shape: 0 is centred on its entity, 1 is offset on
            // it, and 2 is offset on a child part that can also move by itself.
            if (i % 3 == 2)
            {
                holder = new Entity("Part", e) { LocalPosition = new Vector3(R(-2, 2), R(-2, 2), R(-2, 2)) };
                if (i >= 30) movers.Add(holder);
            }
            var r = holder.AddComponent<MeshRenderer>();
            if (i % 3 != 0) r.LocalOffset = new Vector3(R(-3, 3), R(-3, 3), R(-3, 3));
            e.AddComponent<VisibilityController>();
            crowd.Add(r);
            if (i >= 30) movers.Add(e);
        }

        // Starts from the present flags, because a renderer that is inactive during a pass has to
        // keep the state it had.
        var expected = crowd.ToDictionary(r => r, r => r.Enabled);
        for (int tick = 1; tick <= 240; tick++)
        {
            foreach (var e in movers)
            {
                // Out of 20 rolls, 8 drift a little, one each jumps, turns or rescales, and the
                // other 9 leave the entity still, so unmoved and moved shapes are mixed in each
                // pass.
                int roll = random.Next(20);
                if (roll < 8) e.LocalPosition += new Vector3(R(-0.6f, 0.6f), R(-0.6f, 0.6f), R(-0.6f, 0.6f));
                else if (roll == 8) e.Position = Near(); // a jump
                else if (roll == 9) e.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(-3, 3), R(-3, 3), R(-3, 3));
                else if (roll == 10) e.LocalScale = new Vector3(R(0.5f, 2f));
            }
            for (int i = 0; i < crowd.Count; i++)
            {
                var r = crowd[i];
                // The 30 standing shapes get each of these changes once in 12 ticks on average,
                // the others once in 60.
                int roll = random.Next(i < 30 ? 12 : 60);
                if (roll == 0) r.LocalOffset = new Vector3(R(-3, 3), R(-3, 3), R(-3, 3));
                else if (roll == 1) r.Entity.SetActive(!r.Entity.ActiveSelf); // parked and back: left alone meanwhile
                else if (roll == 2) expected[r] = r.Enabled = !r.Enabled; // switched by someone else: the next pass decides again
            }
            // The camera also changes on each tick, so a shape that stands still can still cross
            // the edge of the view. All changes come before the tick, so PlainRule afterwards sees
            // the positions the pass saw.
            cameraEntity.Position += new Vector3(R(-0.4f, 0.4f), R(-0.4f, 0.4f), R(-0.2f, 0.2f));
            cameraEntity.Rotation = Quaternion.CreateFromYawPitchRoll(R(-0.05f, 0.05f), R(-0.05f, 0.05f), R(-0.05f, 0.05f)) * cameraEntity.Rotation;
            camera.OrthographicSize = Math.Clamp(camera.OrthographicSize + R(-0.2f, 0.2f), 3f, 8f);

            Host.RunTicks(1);
            // True for ticks 1, 4, 7 and so on. On the ticks between, expected stays as it was, so
            // a switch made outside a pass fails the check below.
            if ((tick - 1) % 3 == 0) // a pass on the manager's first frame and every third after
                foreach (var r in crowd)
                    if (r.Entity.ActiveInHierarchy) expected[r] = PlainRule(camera, r);
            foreach (var r in crowd) Assert.True(expected[r] == r.Enabled, $"tick {tick}: {r.Entity.Name} at {r.WorldMatrix.Translation}");
        }
        int on = crowd.Count(r => r.Enabled);
        Assert.InRange(on, 10, crowd.Count - 10); // the edges of the view run through the crowd
    }
}
