/*
 * Checks RecordingHostSdk, a host SDK that answers from properties the test sets and writes each
 * call with its arguments into Calls as text. Video rewards are under the test's control:
 * openVideo opens one, PayVideo raises RewardPaid, and CloseVideo ends it unpaid, while PayAtOnce
 * makes openVideo pay by itself. The last test puts it into a GameHost to see that frame ticks
 * reach it without being listed as calls.
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Host;

public sealed class RecordingHostSdkTests
{
    [Fact]
    public void Every_call_is_recorded_in_order_with_its_arguments_and_answered_as_set()
    {
        // Channel, age and reward differ from the defaults "none", 18 and true, so the answers
        // below can only come from what is set here.
        var sdk = new RecordingHostSdk { Channel = "hw", Age = 12, Reward = false, Status = 4, AdProj = true, Plan = 2 };

        sdk.changeState(3);
        sdk.showTip("复活成功！");
        Assert.Equal("hw", sdk.getChannel());
        Assert.Equal(12, sdk.getAge());
        Assert.False(sdk.getReward());
        sdk.openDialog("客服邮箱：", "kefu@example.com");
        sdk.openVideo();
        Assert.Equal(4, sdk.getStatus());
        Assert.True(sdk.getAdProj());
        Assert.Equal(2, sdk.getPlan());
        sdk.moreGame();
        sdk.clickYS();
        sdk.clickAge();
        sdk.wuchu();
        sdk.openNativeIcon();
        sdk.closeNativeIcon();
        // A second changeState, far from the first, lets CallsTo show that it picks out matching
        // calls and keeps their order.
        sdk.changeState(7);
        Assert.False(sdk.ExitRequested);
        sdk.exit();

        Assert.Equal(
            [
                "changeState(3)", "showTip(复活成功！)", "getChannel()", "getAge()", "getReward()",
                "openDialog(客服邮箱：, kefu@example.com)", "openVideo()", "getStatus()", "getAdProj()", "getPlan()",
                "moreGame()", "clickYS()", "clickAge()", "wuchu()", "openNativeIcon()", "closeNativeIcon()",
                "changeState(7)", "exit()",
            ],
            sdk.Calls);
        Assert.Equal(["changeState(3)", "changeState(7)"], sdk.CallsTo("changeState"));
        Assert.True(sdk.ExitRequested);
        sdk.ClearCalls();
        Assert.Empty(sdk.Calls);
    }

    [Fact]
    public void Defaults_are_an_on_device_host_of_channel_none_and_age_18_offering_videos()
    {
        var sdk = new RecordingHostSdk();

        Assert.True(sdk.IsOnDevice);
        Assert.Equal("none", sdk.getChannel());
        Assert.Equal(18, sdk.getAge());
        Assert.True(sdk.getReward());
        Assert.False(sdk.PayAtOnce);
    }

    [Fact]
    public void A_video_pays_once_when_the_test_pays_it_and_not_after_it_was_closed()
    {
        var sdk = new RecordingHostSdk();
        int paid = 0;
        sdk.RewardPaid += () => paid++;

        // With no video open there is nothing to pay: the call returns false and the event is not
        // raised.
        Assert.False(sdk.PayVideo());
        Assert.Equal(0, paid);

        sdk.openVideo();
        Assert.True(sdk.VideoOpen);
        Assert.Equal(0, paid);
        Assert.True(sdk.PayVideo());
        // The first payment used up the open video, so the second is refused and the count stays
        // at 1.
        Assert.False(sdk.PayVideo());
        Assert.Equal(1, paid);

        sdk.openVideo();
        sdk.CloseVideo();
        Assert.False(sdk.PayVideo());
        Assert.Equal(1, paid);

        // Forcing raises the reward with no video open, taking the count from 1 to 2, as for a
        // payment that arrives after closing.
        Assert.True(sdk.PayVideo(force: true));
        Assert.Equal(2, paid);
    }

    [Fact]
    public void Paying_at_once_raises_the_reward_inside_openVideo()
    {
        var sdk = new RecordingHostSdk { PayAtOnce = true };
        var seen = new List<string>();
        // Captures the calls at the moment the event fires, which shows that openVideo is recorded
        // before the reward is raised.
        sdk.RewardPaid += () => seen.Add("paid after " + string.Join(",", sdk.Calls));

        sdk.openVideo();

        Assert.Equal(["paid after openVideo()"], seen);
        Assert.False(sdk.VideoOpen);
    }

    [Fact]
    public void The_frame_loop_ticks_the_fake_with_real_time_and_records_no_call_for_it()
    {
        var sdk = new RecordingHostSdk();
        using var host = new GameHost(new GameHostOptions { Seed = 1, HostSdk = sdk });
        // Stops game time, so any seconds that reach the SDK must be real time.
        host.Time.TimeScale = 0;

        host.RunTicks(120);

        // 120 ticks of 1/60 s make 2 s; the tolerance covers the rounding of the summed steps.
        Assert.Equal(2.0, sdk.TickedSeconds, 1e-4);
        Assert.Empty(sdk.Calls);
    }
}
