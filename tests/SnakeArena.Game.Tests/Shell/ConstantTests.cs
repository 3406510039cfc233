/*
 * Checks who answers when the game asks its host SDK something: constants in test mode, the SDK
 * itself when one is present, or the bridge's own fields with NullHostSdk. Bridge() starts a host
 * on an empty scene and adds the component, and the tests then compare its answers with the calls
 * the recording SDK has kept. A video's reward is passed as an action, and the set-up decides
 * whether it runs at once or waits for the SDK to pay.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Tests.Shell;

/// <summary>The host SDK bridge in its three situations: test mode, on the device, off the device.</summary>
public sealed class ConstantTests : IDisposable
{
    private readonly LogCapture log;
    /// <summary>
    /// Channel, age, status and plan differ from both the test-mode and the off-device answers, so
    /// a result shows where it came from.
    /// </summary>
    private readonly RecordingHostSdk sdk = new() { Channel = "vivo", Age = 12, Reward = false, Status = 3, AdProj = false, Plan = 2 };
    private GameHost? host;

    public ConstantTests()
    {
        Log.ToConsole = false;
        log = Log.Capture();
    }

    public void Dispose()
    {
        // The host ends before the capture, so anything it logs while closing is still caught. It
        // is null when Bridge() was not reached.
        host?.Dispose();
        log.Dispose();
    }

    private Constant Bridge(IHostSdk hostSdk, bool testMode = false)
    {
        host = new GameHost(new GameHostOptions { Seed = 1, HostSdk = hostSdk, TestMode = testMode });
        host.Scenes.Register("Empty", _ => { });
        host.Start("Empty");
        var entity = new Entity("Bridge");
        entity.AddComponent<Constant>();
        entity.AddComponent<RewardNode>();
        // Returns the static instance, which is the first bridge made, not necessarily the
        // component added here.
        return Constant.instance!;
    }

    [Fact]
    public void In_test_mode_the_answers_are_fixed_and_the_sdk_is_never_called()
    {
        var bridge = Bridge(sdk, testMode: true);
        Assert.True(bridge.isTest);

        Assert.Equal((false, "none", 18, 0, false, 0),
            (bridge.getReward(), bridge.getChannel(), bridge.getAge(), bridge.getStatus(), bridge.getAdProj(), bridge.getPlan()));
        bridge.changeState(2);
        bridge.showTip("复活成功！");
        bridge.openDialog("a", "b");
        bridge.moreGame();
        bridge.clickYS();
        bridge.clickAge();
        bridge.wuchu();
        int paid = 0;
        bridge.openVideo(() => paid++);
        // The reward has run by the time openVideo returns; no tick and no SDK is involved.
        Assert.Equal(1, paid);
        Assert.Empty(sdk.Calls);

        Assert.False(host!.QuitRequested);
        // In test mode exit asks the host itself to quit. With an SDK the request is passed on,
        // and off the device nothing happens.
        bridge.exit();
        Assert.True(host.QuitRequested);
        Assert.Empty(sdk.Calls);
    }

    [Fact]
    public void On_the_device_every_operation_goes_to_the_sdk_and_getters_keep_its_answers()
    {
        var bridge = Bridge(sdk);
        Assert.False(bridge.isTest);

        Assert.Equal((false, "vivo", 12, 3, false, 2),
            (bridge.getReward(), bridge.getChannel(), bridge.getAge(), bridge.getStatus(), bridge.getAdProj(), bridge.getPlan()));
        // The getters also store what the SDK answered, so the fields can be read later without
        // another call.
        Assert.Equal((false, "vivo", 12, 3, false, 2), (bridge.bReward, bridge.sChannel, bridge.nAge, bridge.nStatus, bridge.bAdProj, bridge.nPlan));

        bridge.changeState(7);
        bridge.showTip("复活成功！");
        bridge.openDialog("标题", "内容");
        bridge.exit();
        // The six getters above recorded one call each, which Skip(6) passes over; reading the
        // fields added none.
        Assert.Equal(new[] { "changeState(7)", "showTip(复活成功！)", "openDialog(标题, 内容)", "exit()" },
            sdk.Calls.Skip(6));
        Assert.False(host!.QuitRequested);
    }

    [Fact]
    public void Only_the_latest_video_requests_action_runs_and_only_when_the_video_pays()
    {
        var bridge = Bridge(sdk);
        var paid = new List<string>();
        bridge.openVideo(() => paid.Add("first"));
        // Replaces the first request's action rather than adding to it, so one payment can't
        // reward both.
        bridge.openVideo(() => paid.Add("second"));
        Assert.Empty(paid);

        sdk.CloseVideo(); // left before the end: nothing is paid
        host!.RunTicks(5);
        Assert.Empty(paid);

        bridge.openVideo(() => paid.Add("third"));
        Assert.True(sdk.PayVideo());
        Assert.Equal(new[] { "third" }, paid);
        // After three requests and one payment a single listener is attached, as each request
        // clears the one before.
        Assert.Equal(1, bridge.rewardEvent!.ListenerCount);
    }

    [Fact]
    public void Off_the_device_getters_give_their_fields_a_video_pays_at_once_and_the_rest_do_nothing()
    {
        var bridge = Bridge(new NullHostSdk());
        // With no SDK to ask, these are the initial values of the bridge's fields.
        Assert.Equal((true, "xiaomi", 8, 0, true, 0),
            (bridge.getReward(), bridge.getChannel(), bridge.getAge(), bridge.getStatus(), bridge.getAdProj(), bridge.getPlan()));

        bool paid = false;
        bridge.openVideo(() => paid = true);
        Assert.True(paid);
        bridge.exit();
        Assert.False(host!.QuitRequested);
    }

    [Fact]
    public void The_first_bridge_stays_the_instance()
    {
        var first = Bridge(sdk);
        var second = new Entity("Another").AddComponent<Constant>();
        Assert.Same(first, Constant.instance);
        // The later bridge does not take over the instance, but it still sets up its own event and
        // can be used.
        Assert.NotNull(second.rewardEvent);
    }
}
