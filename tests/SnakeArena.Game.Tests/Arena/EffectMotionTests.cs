using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>An effect's motion: its renderers fade from their own first alphas, and each activation starts it afresh from where it first stood.</summary>
public sealed class EffectMotionTests : IDisposable
{
    private readonly EmptyScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Each_renderer_fades_from_its_own_alpha_and_a_new_activation_starts_from_the_first_placement_and_alphas()
    {
        var effect = new Entity("effect") { LocalPosition = new Vector3(1f, 2f, 3f) };
        var faint = effect.AddComponent<MeshRenderer>();
        faint.Color = new Color(1f, 0f, 0f, 0.4f);
        effect.AddComponent<BoxCollider>(); // not drawn: no alpha of its own
        var solid = effect.AddComponent<MeshRenderer>();
        solid.Color = new Color(0f, 1f, 0f, 1f);
        var motion = effect.AddComponent<EffectMotion>();
        motion.fade = 0.5f;
        motion.rise = 2f;

        scene.Host.RunTicks(15);
        Assert.InRange(solid.Color.A, 0.05f, 0.95f);
        Assert.Equal(0.4f * solid.Color.A, faint.Color.A, 5);
        Assert.True(effect.LocalPosition.Y > 2.1f);

        scene.Host.RunTicks(30);
        Assert.Equal(0f, faint.Color.A);
        Assert.Equal(0f, solid.Color.A);

        effect.SetActive(false);
        effect.SetActive(true);
        Assert.Equal(0.4f, faint.Color.A);
        Assert.Equal(1f, solid.Color.A);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.LocalPosition);
    }
}
