using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;

namespace SnakeArena.Desktop.Tests.Host;

/// <summary>On a wide window a toast covers no control of the menu or of the settings panel open over it.</summary>
public sealed class ToastPlacementTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_newest_toast_covers_no_control_of_the_menu_or_the_settings(int width, int height)
    {
        Log.ToConsole = false;
        var sdk = new DesktopHostSdk();
        using var host = new GameHost(new GameHostOptions { Seed = 1, HostSdk = sdk, ScreenWidth = width, ScreenHeight = height });
        GameBootstrap.Install(host);
        host.Start(GameBootstrap.FirstScene);
        host.RunTicks(2);
        var toast = sdk.Layout(width, height).Toast(0, 1);

        void NoneCovered(string where)
        {
            var covered = host.World.FindObjectsOfType<Selectable>()
                .Where(c => c.Entity.ActiveInHierarchy)
                .Where(c => Overlap(c.RectTransform.GetScreenRect(), toast))
                .Select(c => c.Entity.Name)
                .ToArray();
            Assert.True(covered.Length == 0, $"{where} at {width}x{height}: the toast covers {string.Join(", ", covered)}");
        }

        NoneCovered("the menu");
        UIManager.instance!.OpenOrCloseSettingPanel(true);
        host.RunTicks(2);
        var close = UIManager.instance.settingPanel!.GetComponentsInChildren<Button>().Where(b => b.Entity.ActiveInHierarchy).ToArray();
        Assert.NotEmpty(close);
        Assert.All(close, b => Assert.False(Overlap(b.RectTransform.GetScreenRect(), toast), $"the settings' {b.Entity.Name} lies under the toast"));
    }

    private static bool Overlap(Rect a, OverlayRect b) =>
        a.Width > 0 && a.Height > 0 && a.X < b.Right && b.X < a.X + a.Width && a.Y < b.Top && b.Y < a.Y + a.Height;
}
