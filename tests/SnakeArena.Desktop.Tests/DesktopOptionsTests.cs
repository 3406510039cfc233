/*
 * Parses command lines and checks both outcomes: options with a null error, or null options with a
 * message naming the mistake. Most cases are written as one string and split at spaces, so a value
 * that itself contains a space has to be passed as an array instead. The screenshot cases also
 * need real files and folders, because the parser looks at the disk. The last test goes one step
 * further and derives the frame pacing from the parsed options.
 */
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
        // A missing value and a following option are treated alike: "--screenshot --frames 3" is
        // refused because "--frames" is not taken as the path.
        var o = DesktopOptions.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once.")]
    [InlineData("--prefs a.json --prefs b.json", "--prefs is given more than once.")]
    [InlineData("--autoplay --autoplay", "--autoplay is given more than once.")]
    [InlineData("-h --help", "--help is given more than once.")]
    public void A_repeated_option_is_refused_rather_than_the_last_one_winning(string args, string expected)
    {
        // The "-h --help" case shows that the short form counts as the same option and is reported
        // under its long name.
        Assert.Null(DesktopOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData("oppo\n[error] forged")]
    [InlineData("none\u001b[2J")]
    [InlineData("tab\there")]
    public void A_channel_id_with_control_characters_is_refused(string channel)
    {
        channel = System.Text.RegularExpressions.Regex.Unescape(channel);
        // The channel goes in as one array element, since splitting at spaces would break "[error]
        // forged" into two arguments.
        Assert.Null(DesktopOptions.Parse(new[] { "--channel", channel }, out var error));
        Assert.StartsWith("--channel needs a channel id of at most 64 printable characters", error);
    }

    [Fact]
    public void A_screenshot_path_is_checked_with_the_other_options()
    {
        var folder = Directory.CreateTempSubdirectory("snake-arena-shot-").FullName;
        try
        {
            var blocker = Path.Combine(folder, "file");
            // This plain file serves as the parent in the third case, where a path below it can
            // never be created.
            File.WriteAllText(blocker, "");
            var cases = new (string Path, string Expected)[]
            {
                (Path.Combine(folder, "shot.jpg"), "must end in .png"),
                (Path.Combine(folder, "dir.png"), "is a folder"),
                (Path.Combine(blocker, "shot.png"), "is a file, not a folder"),
            };
            // The folder's name ends in .png, so it gets past the ending check and is refused only
            // for being a folder.
            Directory.CreateDirectory(Path.Combine(folder, "dir.png"));
            foreach (var (path, expected) in cases)
            {
                Assert.Null(DesktopOptions.Parse(new[] { "--screenshot", path, "--frames", "3" }, out var error));
                Assert.Contains(expected, error);
            }

            // A good path in a folder still to be made passes and leaves nothing behind.
            var good = Path.Combine(folder, "new", "shot.png");
            Assert.NotNull(DesktopOptions.Parse(new[] { "--screenshot", good }, out var none));
            Assert.Null(none);
            // Only the two entries made above are listed, so parsing did not create "new". The
            // ordinal sort keeps the comparison independent of the order in which the file system
            // returns them.
            Assert.Equal(["dir.png", "file"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("", true, 144, 144)]
    [InlineData("", true, 0, 60)]       // a virtual display knows no refresh rate
    [InlineData("", true, 100000, 60)]
    [InlineData("--screenshot x.png --frames 5", false, 60, 0)]
    [InlineData("--frames 5", false, 60, 0)]
    [InlineData("--headless --frames 5", false, 60, 0)]
    public void Only_an_interactive_window_is_held_to_the_display_rate(string args, bool vsync, int refresh, int target)
    {
        // Splitting an empty string gives one empty argument rather than none, so the case without
        // options needs its own empty array.
        var options = DesktopOptions.Parse(args.Length == 0 ? [] : args.Split(' '), out var error)!;
        Assert.Null(error);

        // An interactive window follows a plausible rate, so 144 gives 144, while 0 and 100000
        // both fall back to 60. The runs with a frame count get no vsync and a target of 0,
        // although the display reports 60.
        Assert.Equal(new FramePacing(vsync, target), FramePacing.For(options, refresh));
    }
}
