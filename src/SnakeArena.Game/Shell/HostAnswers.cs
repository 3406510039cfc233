using SnakeArena.Engine;

namespace SnakeArena.Game.Shell;

/// <summary>
/// The host SDK's answers as the shell reads them: through the bridge when one is live, else
/// as a bridge would answer (test mode fixed, on the device the SDK, off it the defaults), so
/// a scene that comes up before the bridge still reads the right channel.
/// </summary>
public static class HostAnswers
{
    public static string Channel(GameHost host)
    {
        if (Constant.instance is { } bridge) return bridge.getChannel();
        if (host.Options.TestMode) return "none";
        return host.HostSdk.IsOnDevice ? host.HostSdk.getChannel() : "xiaomi";
    }

    /// <summary>
    /// The channel that gives the launch its language: the SDK's own, in test mode too, whose
    /// fixed "none" is for the shell's buttons and advisory, not for the words the player reads.
    /// </summary>
    public static string LanguageChannel(GameHost host) =>
        host.Options.TestMode && host.HostSdk.IsOnDevice ? host.HostSdk.getChannel() : Channel(host);

    public static int Age(GameHost host)
    {
        if (Constant.instance is { } bridge) return bridge.getAge();
        if (host.Options.TestMode) return 18;
        return host.HostSdk.IsOnDevice ? host.HostSdk.getAge() : 8;
    }

    public static bool Reward(GameHost host)
    {
        if (Constant.instance is { } bridge) return bridge.getReward();
        if (host.Options.TestMode) return false;
        return !host.HostSdk.IsOnDevice || host.HostSdk.getReward();
    }
}
