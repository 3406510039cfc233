using SnakeArena.Engine;

namespace SnakeArena.Game.Shell;

/// <summary>
/// The game's only path to the host SDK (the channel's rewarded videos, toasts, dialogs,
/// channel id, age rating and exit). Each operation has the SDK's own name, writes a debug
/// line and goes to the host's <see cref="GameHost.HostSdk"/>.
/// </summary>
/// <remarks>
/// <para>Three ways to answer: in test mode (<see cref="isTest"/>) every operation gives its
/// fixed test answer and the SDK is never called; on the device (an SDK that is really there:
/// the phone, or the desktop's own host) the SDK answers and a getter keeps the answer in its
/// field; off the device the getters return their fields, a rewarded video pays at once and
/// the rest do nothing.</para>
/// <para>A rewarded video's payment reaches the game through <see cref="RewardNode"/>, which
/// fires <see cref="rewardEvent"/>; only the action of the latest <see cref="openVideo"/> is
/// registered on it.</para>
/// </remarks>
public sealed class Constant : Component
{
    /// <summary>The bridge created first that is still live, or null.</summary>
    public static Constant? instance => Singletons.Of<Constant>();

    /// <summary>Test mode, from the host's options (the desktop's "--test-mode") when the bridge is created.</summary>
    public bool isTest = GameHost.Current?.Options.TestMode ?? false;
    public int nStatus;
    public bool bAdProj = true;
    public bool bReward = true;
    public int nPlan;
    public string sChannel = "xiaomi";
    public int nAge = 8;

    /// <summary>Fired when a rewarded video has paid; <see cref="openVideo"/> keeps exactly one listener on it.</summary>
    public UiEvent? rewardEvent;

    protected override void Awake()
    {
        // Later bridges stay and work; only the first is published.
        Host.Singletons.Claim(this, duplicate: SingletonDuplicate.Keep);
        rewardEvent ??= new UiEvent();
        Host.Scenes.SceneUnloaded += DropSceneActions;
    }

    protected override void OnDestroy() => Host.Scenes.SceneUnloaded -= DropSceneActions;

    // A video's action belongs to the scene that asked for it (a revival, coins on the menu): once
    // that scene is gone it could only act on what was destroyed, and kept here it would keep the
    // whole old scene alive for as long as the game runs without another video.
    private void DropSceneActions(Scene _) => rewardEvent?.RemoveAllListeners();

    private IHostSdk Sdk => Host.HostSdk;

    /// <summary>The SDK is called: not in test mode, and an SDK is really there.</summary>
    private bool Live => !isTest && Sdk.IsOnDevice;

    private static void Trace(string call) => Log.Info("Constant: " + call);

    public bool getReward()
    {
        Trace("getReward()");
        if (isTest) return false;
        if (Sdk.IsOnDevice) bReward = Sdk.getReward();
        return bReward;
    }

    public string getChannel()
    {
        Trace("getChannel()");
        if (isTest) return "none";
        if (Sdk.IsOnDevice) sChannel = Sdk.getChannel();
        return sChannel;
    }

    public int getAge()
    {
        Trace("getAge()");
        if (isTest) return 18;
        if (Sdk.IsOnDevice) nAge = Sdk.getAge();
        return nAge;
    }

    public int getStatus()
    {
        Trace("getStatus()");
        if (isTest) return 0;
        if (Sdk.IsOnDevice) nStatus = Sdk.getStatus();
        return nStatus;
    }

    public bool getAdProj()
    {
        Trace("getAdProj()");
        if (isTest) return false;
        if (Sdk.IsOnDevice) bAdProj = Sdk.getAdProj();
        return bAdProj;
    }

    public int getPlan()
    {
        Trace("getPlan()");
        if (isTest) return 0;
        if (Sdk.IsOnDevice) nPlan = Sdk.getPlan();
        return nPlan;
    }

    /// <summary>Tells the SDK which screen is showing (the state numbers are listed on <see cref="HostStates"/>).</summary>
    public void changeState(int num)
    {
        Trace($"changeState({num})");
        if (Live) Sdk.changeState(num);
    }

    /// <summary>A toast over the game.</summary>
    public void showTip(string s)
    {
        Trace($"showTip({s})");
        if (Live) Sdk.showTip(s ?? "");
    }

    public void openDialog(string s1, string s2)
    {
        Trace($"openDialog({s1}, {s2})");
        if (Live) Sdk.openDialog(s1 ?? "", s2 ?? "");
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="call"/> runs when it pays. It replaces the
    /// action of any earlier request. Without a live SDK the video counts as watched at once.
    /// </summary>
    public void openVideo(Action call)
    {
        Trace("openVideo()");
        ArgumentNullException.ThrowIfNull(call);
        rewardEvent ??= new UiEvent();
        rewardEvent.RemoveAllListeners();
        rewardEvent.AddListener(call);
        if (Live) Sdk.openVideo();
        else RunReward(call);
    }

    public void moreGame()
    {
        Trace("moreGame()");
        if (Live) Sdk.moreGame();
    }

    public void clickYS()
    {
        Trace("clickYS()");
        if (Live) Sdk.clickYS();
    }

    public void clickAge()
    {
        Trace("clickAge()");
        if (Live) Sdk.clickAge();
    }

    /// <summary>Leaves the game: through the SDK on the device; in test mode the application quits by itself.</summary>
    public void exit()
    {
        Trace("exit()");
        if (isTest) Host.Quit();
        else if (Sdk.IsOnDevice) Sdk.exit();
    }

    public void wuchu()
    {
        Trace("wuchu()");
        if (Live) Sdk.wuchu();
    }

    public void openNativeIcon()
    {
        Trace("openNativeIcon()");
        if (Live) Sdk.openNativeIcon();
    }

    public void closeNativeIcon()
    {
        Trace("closeNativeIcon()");
        if (Live) Sdk.closeNativeIcon();
    }

    /// <summary>Fires <see cref="rewardEvent"/>: the video has paid. <see cref="RewardNode"/> calls it.</summary>
    internal void PayReward()
    {
        rewardEvent ??= new UiEvent();
        rewardEvent.Invoke();
    }

    private static void RunReward(Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            // The same protection the event gives a paid video's listeners.
            Log.Error($"The rewarded video's reward action failed: {ex}");
        }
    }
}
