using SnakeArena.Desktop.App;

namespace SnakeArena.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopOptions.Parse(new[]
        {
            "--screenshot", "out/menu.png", "--frames", "90", "--seed", "-3", "--prefs", "/tmp/p.json",
            "--channel", "oppo", "--age", "12", "--test-mode", "--autoplay", "--width", "1920", "--height", "1080",
        }, out var error)!;
        Assert.Null(error);
        Assert.Equal("out/menu.png", o.ScreenshotPath);
        Assert.Equal(90, o.Frames);
        Assert.Equal(-3, o.Seed);
        Assert.Equal("/tmp/p.json", o.PrefsPath);
        Assert.Equal("oppo", o.Channel);
        Assert.Equal(12, o.Age);
        Assert.True(o.TestMode && o.Autoplay);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
    }

    [Fact]
    public void Defaults_hold_without_options()
    {
        var o = DesktopOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal(("none", 18, 1280, 720), (o.Channel, o.Age, o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.False(o.Headless || o.TestMode || o.Autoplay);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'.")]
    [InlineData("--frames", "--frames needs a whole number")]
    [InlineData("--frames x", "--frames needs a whole number")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number.")]
    [InlineData("--age 200", "--age needs a whole number from 0 to 99.")]
    [InlineData("--screenshot", "--screenshot needs a file path.")]
    [InlineData("--screenshot --frames 3", "--screenshot needs a file path.")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames 5 --screenshot a.png", "cannot be used together")]
    [InlineData("--width 10", "--width needs a whole number of pixels")]
    [InlineData("--export-audio", "--export-audio needs a folder")]
    public void A_mistake_is_named(string args, string expected)
    {
        var o = DesktopOptions.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }
}
