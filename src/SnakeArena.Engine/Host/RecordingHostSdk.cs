namespace SnakeArena.Engine;

/// <summary>
/// A host SDK for tests: every call is recorded in order as text ("changeState(3)",
/// "showTip(复活成功！)", "openDialog(title, text)", "getChannel()"), the answers are
/// settable, and the test decides when a rewarded video pays.
/// </summary>
public sealed class RecordingHostSdk : IHostSdk
{
    private readonly List<string> calls = new();

    public IReadOnlyList<string> Calls => calls;

    /// <summary>The recorded calls of one operation ("changeState"), in order.</summary>
    public IReadOnlyList<string> CallsTo(string operation) =>
        calls.Where(c => c.StartsWith(operation + "(", StringComparison.Ordinal)).ToArray();

    public void ClearCalls() => calls.Clear();

    public bool IsOnDevice { get; set; } = true;
    public bool Reward { get; set; } = true;
    public string Channel { get; set; } = "none";
    public int Age { get; set; } = 18;
    public int Status { get; set; }
    public bool AdProj { get; set; }
    public int Plan { get; set; }

    /// <summary>When set, <see cref="openVideo"/> pays inside the call, as the bridge does off the device.</summary>
    public bool PayAtOnce { get; set; }

    /// <summary>A video was opened and has neither paid nor been closed.</summary>
    public bool VideoOpen { get; private set; }

    public bool ExitRequested { get; private set; }

    /// <summary>Real seconds passed to <see cref="Tick"/> so far (ticks are not recorded as calls).</summary>
    public double TickedSeconds { get; private set; }

    public event Action? RewardPaid;

    /// <summary>
    /// Finishes the open video: it closes and <see cref="RewardPaid"/> is raised. Without an
    /// open video nothing happens unless <paramref name="force"/> is set. True when it paid.
    /// </summary>
    public bool PayVideo(bool force = false)
    {
        if (!VideoOpen && !force) return false;
        VideoOpen = false;
        RewardPaid?.Invoke();
        return true;
    }

    /// <summary>The player leaves the open video before its end: it closes and nothing is paid.</summary>
    public void CloseVideo() => VideoOpen = false;

    public bool getReward() => Record("getReward()", Reward);
    public string getChannel() => Record("getChannel()", Channel);
    public int getAge() => Record("getAge()", Age);
    public int getStatus() => Record("getStatus()", Status);
    public bool getAdProj() => Record("getAdProj()", AdProj);
    public int getPlan() => Record("getPlan()", Plan);

    public void changeState(int num) => calls.Add($"changeState({num})");
    public void showTip(string s) => calls.Add($"showTip({s})");
    public void openDialog(string s1, string s2) => calls.Add($"openDialog({s1}, {s2})");

    public void openVideo()
    {
        calls.Add("openVideo()");
        VideoOpen = true;
        if (PayAtOnce) PayVideo();
    }

    public void moreGame() => calls.Add("moreGame()");
    public void clickYS() => calls.Add("clickYS()");
    public void clickAge() => calls.Add("clickAge()");

    public void exit()
    {
        calls.Add("exit()");
        ExitRequested = true;
    }

    public void wuchu() => calls.Add("wuchu()");
    public void openNativeIcon() => calls.Add("openNativeIcon()");
    public void closeNativeIcon() => calls.Add("closeNativeIcon()");

    public void Tick(float realSeconds) => TickedSeconds += realSeconds;

    private T Record<T>(string call, T answer)
    {
        calls.Add(call);
        return answer;
    }
}
