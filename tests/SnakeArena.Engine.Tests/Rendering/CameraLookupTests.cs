/*
 * Checks which camera Camera.FindMain picks as cameras are created, disabled, deactivated and
 * destroyed. An active camera tagged MainCamera comes first, then the earliest created active
 * camera, and null when there is none. Make builds each camera on its own entity without naming a
 * host, and the lookup through host still finds it. xUnit creates a new instance of the class for
 * each test, so no camera carries over from another test.
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Rendering;

public sealed class CameraLookupTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    private static Camera Make(string name, string? tag = null)
    {
        var e = new Entity(name);
        if (tag != null) e.Tag = tag;
        return e.AddComponent<Camera>();
    }

    [Fact]
    public void No_camera_means_no_main_camera()
    {
        _ = new Entity("empty");
        Assert.Null(Camera.FindMain(host));
    }

    [Fact]
    public void The_tagged_camera_wins_over_an_earlier_untagged_one()
    {
        Make("minimap");
        var main = Make("main", "MainCamera");
        Make("second main", "MainCamera");

        Assert.Same(main, Camera.FindMain(host));
    }

    /// <summary>
    /// Being inactive takes a camera out of the choice whether its component is disabled or its
    /// entity deactivated; the test uses one way on each camera.
    /// </summary>
    [Fact]
    public void Without_an_active_tagged_camera_the_first_active_one_is_main()
    {
        var first = Make("first");
        var second = Make("second");
        var tagged = Make("main", "MainCamera");
        tagged.Entity.SetActive(false);

        Assert.Same(first, Camera.FindMain(host));

        first.Enabled = false;
        Assert.Same(second, Camera.FindMain(host));

        // Coming back keeps the creation order, not the order of enabling.
        first.Enabled = true;
        Assert.Same(first, Camera.FindMain(host));
        tagged.Entity.SetActive(true);
        Assert.Same(tagged, Camera.FindMain(host));
    }

    [Fact]
    public void A_destroyed_camera_is_no_longer_found()
    {
        var main = Make("main", "MainCamera");
        var spare = Make("spare");
        main.Entity.Destroy();
        host.Tick();

        Assert.Same(spare, Camera.FindMain(host));
    }
}
