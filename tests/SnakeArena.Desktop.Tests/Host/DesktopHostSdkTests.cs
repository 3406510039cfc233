using System.Globalization;
using System.Numerics;
using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Shell;

namespace SnakeArena.Desktop.Tests.Host;

public sealed class DesktopHostSdkTests
{
    /// <summary>
    /// Turns seconds into ticks: the three-second video is 180 ticks and a toast's two and a half
    /// seconds are 150.
    /// </summary>
    private const int TicksPerSecond = 60;

    private sealed class Fixture : IDisposable
    {
        public readonly DesktopHostSdk Sdk;
        public readonly GameHost Host;
        /// <summary>
        /// The host's frame count at each payment, so a test can check both how often and exactly
        /// when the reward came.
        /// </summary>
        public readonly List<long> PaidAtTick = new();

        public Fixture(float timeScale = 1f, string channel = "none", int age = 18, Action? exit = null)
        {
            Log.ToConsole = false;
            Sdk = new DesktopHostSdk(channel, age, exit);
            Host = new GameHost(new GameHostOptions { Seed = 1, HostSdk = Sdk });
            Host.Time.TimeScale = timeScale;
            // Subscribed before any handler a test adds, so a payment is noted even when a later
            // handler throws.
            Sdk.RewardPaid += () => PaidAtTick.Add(Host.Time.FrameCount);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the revival offer stops game time; the video counts real time
    public void The_video_pays_once_after_three_seconds_of_real_time_and_closes(float timeScale)
    {
        using var f = new Fixture(timeScale);
        f.Sdk.openVideo();

        // Stops one tick short, at 179, to show that nothing is paid early; the single tick below
        // is the 180th.
        f.Host.RunTicks(3 * TicksPerSecond - 1);
        Assert.Empty(f.PaidAtTick);
        Assert.True(f.Sdk.Video.IsOpen);
        Assert.True(f.Sdk.IsModal);

        f.Host.RunTicks(1);
        Assert.Equal([3L * TicksPerSecond], f.PaidAtTick);
        Assert.False(f.Sdk.Video.IsOpen);
        Assert.False(f.Sdk.IsModal);

        // Runs well past the end to show that the closed video does not pay again.
        f.Host.RunTicks(5 * TicksPerSecond);
        Assert.Single(f.PaidAtTick);
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_left()
    {
        using var f = new Fixture();
        f.Sdk.openVideo();
        // Starts with the text before the first tick, and the loop adds a text only when it
        // changes, so the list holds each one once, in order.
        var shown = new List<string> { f.Sdk.VideoCountdownText };

        for (int i = 0; i < 3 * TicksPerSecond - 1; i++)
        {
            f.Host.Tick();
            if (shown[^1] != f.Sdk.VideoCountdownText) shown.Add(f.Sdk.VideoCountdownText);
        }

        Assert.Equal(["3 秒后获得奖励", "2 秒后获得奖励", "1 秒后获得奖励"], shown);
        // After 179 of 180 ticks one tick is left, about 0.0167 s, yet the text still says 1: the
        // seconds are rounded up.
        Assert.InRange(f.Sdk.Video.SecondsLeft, 0.01f, 0.02f);
    }

    /// <summary>
    /// The window sizes cover the reference size, a larger one of the same shape and a squarer one,
    /// because the close button moves and scales with the window.
    /// </summary>
    public static TheoryData<string, int, int> EarlyCloses => new()
    {
        { "CloseVideo", 1280, 720 },
        { "press close", 1280, 720 },
        { "press close", 1920, 1080 },
        { "press close", 1000, 900 },
    };

    [Theory]
    [MemberData(nameof(EarlyCloses))]
    public void Closing_the_video_early_pays_nothing(string how, int width, int height)
    {
        using var f = new Fixture();
        f.Sdk.openVideo();
        f.Host.RunTicks(2 * TicksPerSecond);

        if (how == "CloseVideo") f.Sdk.CloseVideo();
        else Assert.True(f.Sdk.HandlePointerDown(f.Sdk.Layout(width, height).VideoClose.Center, width, height));
        // With 2 s already played, 5 more would carry the video far past its 3 s if closing had
        // only hidden it.
        f.Host.RunTicks(5 * TicksPerSecond);

        Assert.Empty(f.PaidAtTick);
        Assert.False(f.Sdk.Video.IsOpen);
    }

    [Fact]
    public void A_second_openVideo_while_one_plays_is_ignored_and_the_first_pays_once()
    {
        using var f = new Fixture();
        f.Sdk.openVideo();
        f.Host.RunTicks(90);

        f.Sdk.openVideo();
        // Ends at tick 390, late enough to expose either mistake: a restarted video would pay at
        // 270 and a queued one at 360.
        f.Host.RunTicks(5 * TicksPerSecond);

        Assert.Equal([180L], f.PaidAtTick);
    }

    [Fact]
    public void A_reward_handler_that_opens_another_video_gets_a_full_new_one()
    {
        using var f = new Fixture();
        bool again = true;
        f.Sdk.RewardPaid += () =>
        {
            // Opens a video from inside the payment of the last one. The flag stops the chain
            // after one more, as this handler runs for the second payment too.
            if (again) f.Sdk.openVideo();
            again = false;
        };
        f.Sdk.openVideo();

        f.Host.RunTicks(10 * TicksPerSecond);

        // The second payment comes a full 180 ticks after the first, so no time carries over; a
        // third would have shown at 540 within the 600 ticks run.
        Assert.Equal([180L, 360L], f.PaidAtTick);
    }

    [Fact]
    public void A_failing_reward_handler_is_logged_and_the_loop_goes_on()
    {
        using var f = new Fixture();
        f.Sdk.RewardPaid += () => throw new InvalidOperationException("revival broke");
        using var log = Log.Capture();
        f.Sdk.openVideo();

        // 60 ticks more than the video needs, so the host also has to keep ticking after the
        // handler has thrown.
        f.Host.RunTicks(4 * TicksPerSecond);

        Assert.Equal([180L], f.PaidAtTick);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("revival broke"));
    }

    [Fact]
    public void Toasts_last_two_and_a_half_seconds_fade_at_the_end_and_at_most_three_show_newest_last()
    {
        using var f = new Fixture();
        f.Sdk.showTip("一");
        f.Host.RunTicks(30);
        f.Sdk.showTip("二");
        f.Sdk.showTip("三");
        f.Sdk.showTip("复活成功！");

        // The first toast was only 0.5 s old, so it was the limit of three that pushed it out, not
        // its age.
        Assert.Equal(["二", "三", "复活成功！"], f.Sdk.Toasts.Select(t => t.Text));
        Assert.All(f.Sdk.Toasts, t => Assert.Equal(1f, t.Alpha));

        f.Host.RunTicks(135); // 0.25 s left
        Assert.Equal(3, f.Sdk.Toasts.Count);
        // Half of the alpha at 0.25 s left means that the fade takes the last 0.5 s.
        Assert.All(f.Sdk.Toasts, t => Assert.Equal(0.5f, t.Alpha, 0.01f));

        // 135 + 14 = 149 ticks after the toasts came they still show; the 150th, at 2.5 s, removes
        // them.
        f.Host.RunTicks(14);
        Assert.Equal(3, f.Sdk.Toasts.Count);
        f.Host.RunTicks(1);
        Assert.Empty(f.Sdk.Toasts);
    }

    [Fact]
    public void Toasts_expire_one_by_one_in_the_order_they_came()
    {
        using var f = new Fixture();
        f.Sdk.showTip("a");
        f.Host.RunTicks(60);
        f.Sdk.showTip("b");

        // Tick 150 is the end for "a", while "b", shown at tick 60, lasts until tick 210.
        f.Host.RunTicks(90);
        Assert.Equal(["b"], f.Sdk.Toasts.Select(t => t.Text));
        f.Host.RunTicks(60);
        Assert.Empty(f.Sdk.Toasts);
    }

    [Fact]
    public void Dialogs_show_one_at_a_time_and_OK_closes_each()
    {
        using var f = new Fixture();
        // One point serves both dialogs, since the layout depends on the window size and not on
        // the dialog's text.
        var ok = f.Sdk.Layout(1280, 720).DialogOk.Center;
        f.Sdk.openDialog("客服邮箱：", "kefu@example.com");
        // Asks for the privacy dialog while the first is open, so it has to wait its turn.
        f.Sdk.clickYS();

        Assert.Equal(new HostDialog("客服邮箱：", "kefu@example.com"), f.Sdk.Dialog);
        Assert.Equal(1, f.Sdk.WaitingDialogs);
        // Unlike toasts and videos, a dialog has no time limit and stays until OK is pressed.
        f.Host.RunTicks(10 * TicksPerSecond);
        Assert.NotNull(f.Sdk.Dialog);

        Assert.True(f.Sdk.HandlePointerDown(ok, 1280, 720));
        Assert.Equal(DesktopHostSdk.PrivacyTitle, f.Sdk.Dialog?.Title);
        Assert.True(f.Sdk.HandlePointerDown(ok, 1280, 720));
        Assert.Null(f.Sdk.Dialog);
        Assert.False(f.Sdk.IsModal);
    }

    public enum Open { Nothing, Dialog, Video, Both }

    public enum Press { DialogOk, VideoClose, DialogBoxCorner, ScreenCorner }

    public static TheoryData<Open, Press, bool, bool, bool> Presses => new()
    {
        // open, press, taken, dialog after, video after
        { Open.Nothing, Press.DialogOk, false, false, false },
        { Open.Nothing, Press.ScreenCorner, false, false, false },
        { Open.Dialog, Press.DialogOk, true, false, false },
        { Open.Dialog, Press.DialogBoxCorner, true, true, false },
        { Open.Dialog, Press.ScreenCorner, true, true, false },
        { Open.Dialog, Press.VideoClose, true, true, false },
        { Open.Video, Press.VideoClose, true, false, false },
        { Open.Video, Press.DialogOk, true, false, true },
        { Open.Video, Press.ScreenCorner, true, false, true },
        // The video card is on top: its close button goes first, the dialog below waits.
        { Open.Both, Press.DialogOk, true, true, true },
        { Open.Both, Press.VideoClose, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_open_overlay_takes_every_press_and_only_its_buttons_act(Open open, Press press, bool taken, bool dialogAfter, bool videoAfter)
    {
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 800), (2000, 600) })
        {
            // A new fixture for each window size, because the press and the ticks below change the
            // SDK's state.
            using var f = new Fixture();
            if (open is Open.Dialog or Open.Both) f.Sdk.openDialog("标题", "正文");
            if (open is Open.Video or Open.Both) f.Sdk.openVideo();
            var layout = f.Sdk.Layout(w, h);
            var point = press switch
            {
                Press.DialogOk => layout.DialogOk.Center,
                Press.VideoClose => layout.VideoClose.Center,
                Press.DialogBoxCorner => new Vector2(layout.DialogBox.X + 2, layout.DialogBox.Top - 2),
                _ => new Vector2(1, 1),
            };

            Assert.Equal(taken, f.Sdk.HandlePointerDown(point, w, h));
            Assert.Equal(dialogAfter, f.Sdk.Dialog != null);
            Assert.Equal(videoAfter, f.Sdk.Video.IsOpen);
            Assert.Equal(dialogAfter || videoAfter, f.Sdk.IsModal);
            // Long enough for a video that is still open to finish, so a press that missed the
            // close button must not have stopped its payment.
            f.Host.RunTicks(5 * TicksPerSecond);
            Assert.Equal(videoAfter ? 1 : 0, f.PaidAtTick.Count);
        }
    }

    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1280, 1000, 1f, 0f, 140f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void The_layout_scales_the_reference_screen_to_fit_and_centres_it(int width, int height, float scale, float offsetX, float offsetY)
    {
        // At 1280 by 720 the scale is 1 and the offsets are 0, so its rectangles serve as the base
        // that the others are computed from.
        var reference = new OverlayLayout(1280, 720);
        var layout = new DesktopHostSdk().Layout(width, height);

        // The scale is the smaller of width / 1280 and height / 720, and the spare room is split
        // evenly: 640x720 gives min(0.5, 1) = 0.5 and an offset of (720 - 360) / 2 = 180 in y.
        Assert.Equal(scale, layout.Scale, 1e-5f);
        Assert.Equal(offsetX, layout.OffsetX, 1e-3f);
        Assert.Equal(offsetY, layout.OffsetY, 1e-3f);
        foreach (var (r, l) in new[] { (reference.DialogBox, layout.DialogBox), (reference.DialogOk, layout.DialogOk), (reference.VideoCard, layout.VideoCard), (reference.VideoClose, layout.VideoClose) })
        {
            Assert.Equal(offsetX + r.X * scale, l.X, 1e-3f);
            Assert.Equal(offsetY + r.Y * scale, l.Y, 1e-3f);
            Assert.Equal(r.Width * scale, l.Width, 1e-3f);
            Assert.Equal(r.Height * scale, l.Height, 1e-3f);
        }
    }

    [Fact]
    public void The_overlay_pieces_sit_inside_each_other_and_on_screen()
    {
        var layout = new OverlayLayout(1280, 720);
        var screen = new OverlayRect(0, 0, 1280, 720);

        Assert.True(Inside(layout.DialogOk, layout.DialogBox));
        Assert.True(Inside(layout.VideoClose, layout.VideoCard));
        Assert.True(Inside(layout.DialogBox, screen));
        Assert.True(Inside(layout.VideoCard, screen));
        Assert.True(Inside(layout.Toast, screen));

        // Edges that meet count as inside.
        static bool Inside(OverlayRect inner, OverlayRect outer) =>
            inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Top <= outer.Top;
    }

    [Theory]
    [InlineData("none", 18)]
    [InlineData("hw", 12)]
    [InlineData("hwiaa", 16)]
    [InlineData("overseas", 8)]
    public void Channel_and_age_come_from_the_constructor(string channel, int age)
    {
        using var f = new Fixture(channel: channel, age: age);

        Assert.Equal(channel, f.Sdk.getChannel());
        Assert.Equal(age, f.Sdk.getAge());
        Assert.True(f.Sdk.IsOnDevice);
        Assert.True(f.Sdk.getReward());
        f.Sdk.clickAge();
        Assert.Equal(DesktopHostSdk.AgeText(age), f.Sdk.Dialog?.Text);
        Assert.Contains(age.ToString(CultureInfo.InvariantCulture), f.Sdk.Dialog?.Text);
    }

    [Fact]
    public void The_defaults_are_channel_none_and_age_18()
    {
        var sdk = new DesktopHostSdk();

        Assert.Equal("none", sdk.getChannel());
        Assert.Equal(18, sdk.getAge());
    }

    [Theory]
    [InlineData("", 18)]
    [InlineData(" ", 18)]
    [InlineData("hw", -1)]
    public void A_bad_channel_or_age_is_refused_with_a_message(string channel, int age)
    {
        // ThrowsAny also accepts exceptions derived from ArgumentException, so the blank channel
        // and the negative age may be refused with different types.
        var ex = Assert.ThrowsAny<ArgumentException>(() => new DesktopHostSdk(channel, age));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void Exit_closes_the_application_and_a_state_change_is_kept_and_logged_once()
    {
        // The SDK needs its exit action before the host exists, so the lambda captures this
        // variable and reads it only when exit is called.
        GameHost? host = null;
        using var f = new Fixture(exit: () => host!.Quit());
        host = f.Host;
        // The game's side of the bridge: its calls have to reach the fixture's SDK, so it is
        // created after the host.
        var bridge = new Entity("Bridge").AddComponent<Constant>();
        using var log = Log.Capture();

        Assert.Null(f.Sdk.LastState);
        bridge.changeState(2);
        bridge.changeState(7);
        Assert.Equal(7, f.Sdk.LastState);
        // One line per call: the bridge's own, not a second one from the host.
        Assert.Equal(["Constant: changeState(2)", "Constant: changeState(7)"],
            log.Entries.Where(e => e.Text.Contains("changeState")).Select(e => e.Text));

        Assert.False(f.Host.QuitRequested);
        bridge.exit();
        // Both flags matter: the SDK remembers the request, and the host quits only through the
        // action passed in.
        Assert.True(f.Host.QuitRequested);
        Assert.True(f.Sdk.ExitRequested);
        Assert.Single(log.Entries, e => e.Text.Contains("exit()"));
    }

    [Fact]
    public void More_games_shows_a_toast_and_is_not_modal()
    {
        using var f = new Fixture();

        f.Sdk.moreGame();

        Assert.Equal([DesktopHostSdk.MoreGamesTip], f.Sdk.Toasts.Select(t => t.Text));
        Assert.False(f.Sdk.IsModal);
        // The press is not taken even in the middle of the toast, so it is left for the game
        // beneath.
        Assert.False(f.Sdk.HandlePointerDown(f.Sdk.Layout(1280, 720).Toast.Center, 1280, 720));
    }
}
