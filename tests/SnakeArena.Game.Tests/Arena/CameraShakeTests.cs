using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>The camera's shake: how long it lasts, that it starts again on a new shake, and that it leaves the camera where it found it.</summary>
public sealed class CameraShakeTests : IDisposable
{
    private readonly EmptyScene scene = new();
    private readonly CameraShake shake;
    private readonly Entity camera;
    private static readonly Vector3 Home = new(3f, 20f, -7f);

    public CameraShakeTests()
    {
        camera = new Entity("camera") { Position = Home };
        shake = camera.AddComponent<CameraShake>();
        scene.Host.Tick();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>Ticks until the shake is over; how many, and how far the camera strayed meanwhile.</summary>
    private (int Ticks, float Strayed) RunOut()
    {
        int ticks = 0;
        float strayed = 0f;
        while (shake.Remaining > 0f && ticks < 100)
        {
            scene.Host.Tick();
            ticks++;
            strayed = MathF.Max(strayed, Vector3.Distance(camera.Position, Home));
        }
        return (ticks, strayed);
    }

    [Fact]
    public void Every_shake_shakes_the_camera_for_its_whole_length_and_sets_it_back_where_it_was()
    {
        shake.Shake();
        var first = RunOut();
        scene.Host.RunTicks(3);
        shake.Shake();
        var second = RunOut();
        scene.Host.Tick();

        // 0.12 s of real time, one step a frame; the second one, started after the first ended, as long.
        Assert.InRange(first.Ticks, 7, 9);
        Assert.Equal(first.Ticks, second.Ticks);
        Assert.True(first.Strayed > 0.05f && second.Strayed > 0.05f, "a shake did not move the camera");
        Assert.True(Vector3.Distance(Home, camera.Position) < 1e-4f);
    }

    [Fact]
    public void A_shake_during_a_shake_starts_it_again_from_full_strength()
    {
        shake.Shake();
        scene.Host.RunTicks(4);
        shake.Shake();
        Assert.Equal(CameraShake.Duration, shake.Remaining);
        var rest = RunOut();
        scene.Host.Tick(); // the step after the last one settles the camera
        Assert.InRange(rest.Ticks, 7, 9);
        Assert.True(Vector3.Distance(Home, camera.Position) < 1e-4f);
    }
}
