using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;

namespace SnakeArena.Desktop.Tests.Host;

/// <summary>
/// At 16:9 and at the window shapes where the canvases and the overlay scale apart (square,
/// 4:3, very wide), the toasts drawn while several are showing cover no control of the menu
/// or of the settings panel open over it.
/// </summary>
public sealed class ToastPlacementTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 400)]
    public void The_toasts_drawn_cover_no_control_of_the_menu_or_the_settings(int width, int height)
    {
        Log.ToConsole = false;
        var sdk = new DesktopHostSdk();
        using var host = new GameHost(new GameHostOptions { Seed = 1, HostSdk = sdk, ScreenWidth = width, ScreenHeight = height });
        GameBootstrap.Install(host);
        host.Start(GameBootstrap.FirstScene);
        host.RunTicks(2);
        foreach (var tip in new[] { "金币不足！", "钻石不足！", "敬请期待" }) sdk.showTip(tip);
        host.RunTicks(2);
        Assert.Equal(3, sdk.Toasts.Count);
        var shown = sdk.Layout(width, height).ShownToasts(sdk.Toasts).ToArray();
        Assert.Equal("敬请期待", Assert.Single(shown).Toast.Text);

        void NoneCovered(string where, IEnumerable<Selectable> controls)
        {
            var list = controls.Where(c => c.Entity.ActiveInHierarchy).ToArray();
            Assert.NotEmpty(list);
            foreach (var (_, box) in shown)
            {
                Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width && box.Top <= height, $"the toast {box} leaves the {width}x{height} window");
                var covered = list.Where(c => Overlap(c.RectTransform.GetScreenRect(), box)).Select(c => c.Entity.Name).ToArray();
                Assert.True(covered.Length == 0, $"{where} at {width}x{height}: the toast {box} covers {string.Join(", ", covered)}");
            }
        }

        NoneCovered("the menu", host.World.FindObjectsOfType<Selectable>());
        UIManager.instance!.OpenOrCloseSettingPanel(true);
        host.RunTicks(2);
        NoneCovered("the settings", UIManager.instance.settingPanel!.GetComponentsInChildren<Button>());
    }

    /// <summary>More than touching: edges that meet (the settings' close button stands on the strip's top) are half a pixel apart at most.</summary>
    private static bool Overlap(Rect a, OverlayRect b) =>
        a.Width > 0 && a.Height > 0
        && MathF.Min(a.X + a.Width, b.Right) - MathF.Max(a.X, b.X) > 0.5f
        && MathF.Min(a.Y + a.Height, b.Top) - MathF.Max(a.Y, b.Y) > 0.5f;
}
