using System.Numerics;
using SnakeArena.Desktop.App;
using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;

namespace SnakeArena.Desktop.Tests.App;

/// <summary>Button events reach the game one by one, in order, however many fall into one frame.</summary>
public sealed class PointerRouterTests : IDisposable
{
    // The start button's centre on a 1280 × 720 screen, in engine pixels (origin at the bottom left).
    private static readonly Vector2 StartButton = new(640, 720 - 560);

    private readonly DesktopHostSdk sdk = new();
    private readonly GameHost host;
    private readonly PointerRouter router;

    public PointerRouterTests()
    {
        Log.ToConsole = false;
        host = new GameHost(new GameHostOptions { Seed = 1, HostSdk = sdk });
        GameBootstrap.Install(host);
        host.Start(GameBootstrap.FirstScene);
        host.RunTicks(2);
        router = new PointerRouter(host, sdk);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_press_and_release_inside_one_frame_press_the_start_button()
    {
        router.Press(StartButton, 1280, 720);
        router.Release(StartButton);
        host.Tick();

        Assert.True(GameManager.instance!.isGameStart);
    }

    [Fact]
    public void While_a_host_dialog_is_open_the_press_is_the_dialogs_and_the_game_sees_nothing()
    {
        sdk.openDialog("标题", "正文");
        router.Press(StartButton, 1280, 720);
        router.Release(StartButton);
        host.Tick();

        Assert.False(GameManager.instance!.isGameStart);
    }
}
