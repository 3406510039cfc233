using SnakeArena.Engine;

namespace SnakeArena.Game.Shell;

/// <summary>
/// Receives the host SDK's report that a rewarded video has paid and passes it on to the
/// bridge's <see cref="Constant.rewardEvent"/>. Its entity lives for the whole run; a later
/// receiver removes its own entity, so a payment is delivered once.
/// </summary>
public sealed class RewardNode : Component
{
    /// <summary>The receiver entity's name, which the SDK addresses its callback to.</summary>
    public const string ReceiverName = "RewardNode";

    private IHostSdk? subscribed;

    /// <summary>The live receiver, or null.</summary>
    public static RewardNode? instance => Singletons.Of<RewardNode>();

    protected override void Awake()
    {
        if (!Host.Singletons.Claim(this, SingletonLifetime.Run)) return;
        subscribed = Host.HostSdk;
        subscribed.RewardPaid += RewardSuccess;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.RewardPaid -= RewardSuccess;
        subscribed = null;
    }

    /// <summary>The SDK's callback: the video has paid.</summary>
    public void RewardSuccess()
    {
        Log.Info("RewardNode: RewardSuccess");
        var bridge = Constant.instance;
        if (bridge == null)
        {
            Log.Error("RewardNode: a rewarded video paid but no host bridge (Constant) is running, so nothing is rewarded.");
            return;
        }
        bridge.PayReward();
    }

    /// <summary>The host SDK's callbacks delivered by name: the paid video.</summary>
    protected override Action? NamedOperation(string operationName) =>
        operationName == nameof(RewardSuccess) ? RewardSuccess : base.NamedOperation(operationName);
}
