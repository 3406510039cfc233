/*
 * Checks that the host SDK's reward callback reaches the waiting video request through one lasting
 * RewardNode. The first two tests drive a MatchFlowScene with a recording SDK: a callback is
 * parked with Constant.openVideo, then the reward comes in either by PayVideo or by a message sent
 * to the receiver's entity name. The last test runs the installed game on the desktop SDK and
 * follows a revival from game over to play resumed.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Shell;
using SnakeArena.Game.Tests.Match;
using SnakeArena.Desktop.Host;

namespace SnakeArena.Game.Tests.Shell;

/// <summary>The receiver of the host SDK's reward callback, kept for the whole run.</summary>
public sealed class RewardNodeTests
{
    /// <summary>
    /// Two loads of the match scene come before the payment, because a receiver lost or doubled by
    /// a load would show up as a paid count other than one.
    /// </summary>
    [Fact]
    public void A_paid_video_fires_the_bridges_reward_event_once_across_scene_loads_and_late_receivers()
    {
        using var scene = new MatchFlowScene();
        var receiver = RewardNode.instance!;
        scene.Match.Restart();
        scene.Host.RunTicks(3);
        scene.Host.Scenes.LoadScene("Game");
        scene.Host.RunTicks(2);

        Assert.Same(receiver, RewardNode.instance);
        Assert.False(receiver.IsDestroyed);
        Assert.Single(scene.Host.World.Entities, e => e.Name == RewardNode.ReceiverName && !e.IsDestroyed);

        // A receiver made later removes its own entity and never listens.
        var late = new Entity(RewardNode.ReceiverName).AddComponent<RewardNode>();
        // The late entity is checked only after a full tick has run.
        scene.Host.Tick();
        Assert.True(late.Entity.IsDestroyed);

        int paid = 0;
        Constant.instance!.openVideo(() => paid++);
        scene.Sdk.PayVideo();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void The_sdk_may_also_call_the_receiver_by_its_entity_name()
    {
        using var scene = new MatchFlowScene();
        int paid = 0;
        Constant.instance!.openVideo(() => paid++);
        Assert.True(scene.Host.SendMessage(RewardNode.ReceiverName, nameof(RewardNode.RewardSuccess)));
        Assert.Equal(1, paid);
    }

    [Fact]
    public void The_desktop_hosts_video_pays_the_revival_after_three_seconds_of_real_time()
    {
        Log.ToConsole = false;
        using var log = Log.Capture();
        var sdk = new DesktopHostSdk();
        using var host = new GameHost(new GameHostOptions { Seed = 2, HostSdk = sdk });
        SnakeArena.Game.Content.GameBootstrap.Install(host);
        host.Start(SnakeArena.Game.Content.GameBootstrap.FirstScene);
        host.Tick();
        var match = GameManager.instance!;
        match.GameStart();
        match.ResurrectionOrNot();
        match.Resurrection();
        Assert.True(sdk.Video.IsOpen);

        // 200 ticks are about 3.3 seconds at 60 ticks a second, so the three-second video ends
        // with some 20 ticks to spare.
        Assert.True(host.RunUntil(() => match.isResurrectioned, 200));
        Assert.False(match.isGameOver);
        Assert.Equal("复活成功！", Assert.Single(sdk.Toasts).Text);
        Assert.Equal(HostStates.RevivalOffer, sdk.LastState);
    }
}
