using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Presentation;

/// <summary>Culling through the real frame loop: a camera at the origin looking along +z over a 1280 × 720 screen.</summary>
public sealed class VisibilityTests : IDisposable
{
    private const float OrthoSize = 5f;
    private readonly EmptyScene scene = new();
    private GameHost Host => scene.Host;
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

    private static MeshRenderer Culled(Vector3 position, Vector3? size = null)
    {
        var e = new Entity("Thing") { Position = position };
        var r = e.AddComponent<MeshRenderer>();
        r.LocalSize = size ?? Vector3.One;
        e.AddComponent<VisibilityController>();
        return r;
    }

    private bool Drawn(MeshRenderer r) => RenderWorld.Of(Host).MeshRenderers.Contains(r);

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
        Host.RunTicks(2);
        Assert.True(r.Enabled, "renderers are tested only every third frame");
        Host.RunTicks(1);
        Assert.Equal(seen, r.Enabled);
        Assert.Equal(seen, Drawn(r));

        r.Entity.Position = AtViewportX(0.5f);
        Host.RunTicks(3);
        Assert.True(r.Enabled && Drawn(r));
    }

    [Fact]
    public void Behind_a_perspective_camera_is_off_even_where_the_projection_lands_in_the_view()
    {
        AddCamera(orthographic: false);
        var behind = Culled(new Vector3(0.1f, 0.1f, -20));
        var camera = manager.GetComponent<Camera>()!;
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
        parent.AddComponent<VisibilityController>();
        Assert.Equal(2, manager.meshRenderers.Count(x => x == r));

        Host.Destroy(child.GetComponent<VisibilityController>()!);
        Host.RunTicks(1);
        Assert.Equal(1, manager.meshRenderers.Count(x => x == r));
        Host.Destroy(parent);
        Host.RunTicks(1);
        Assert.DoesNotContain(r, manager.meshRenderers);
    }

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
        Host.RunTicks(3); // the next evaluation is on the fifth frame
        Assert.True(effect.Entity.ActiveSelf);
        Host.RunTicks(1);
        Assert.Contains(effect, manager.particlesToDestroy);
        Assert.True(effect.Entity.ActiveSelf, "pooled the frame after the evaluation, not in it");
        Host.RunTicks(1);
        Assert.False(effect.Entity.ActiveSelf);
        Assert.DoesNotContain(effect, manager.particleSystems);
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
        Host.RunTicks(4);
        Assert.False(effect.IsPlaying);
        Assert.Contains(effect, manager.particlesToStop);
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
        manager.MeshEnable();
        manager.ParticleSystemEnable();
        Assert.False(r.Enabled);
        Assert.False(stray.Entity.ActiveSelf);
        Host.RunTicks(12);
        Assert.Contains(gone, manager.particleSystems);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
