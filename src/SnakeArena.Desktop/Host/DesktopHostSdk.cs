using System.Globalization;
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.Host;

/// <summary>
/// The desktop's own host SDK. It behaves like the device's: toasts and dialogs over the
/// game, a rewarded video that pays at its end, the channel id and age rating it was given.
/// This is the overlay's model; the desktop draws <see cref="Toasts"/>, <see cref="Dialog"/>
/// and <see cref="Video"/> at the rectangles of <see cref="Layout"/> and forwards presses to
/// <see cref="HandlePointerDown"/>. Its timers count real seconds, so a video still pays
/// while game time is stopped.
/// </summary>
/// <remarks>
/// A second <see cref="openVideo"/> while a video is open is ignored: the running countdown
/// goes on and pays once. Dialogs opened while one is showing wait their turn; none is lost.
/// When a dialog and the video are open together the video card is on top.
/// </remarks>
public sealed class DesktopHostSdk : IHostSdk
{
    public const float VideoSeconds = 3f;
    public const float ToastSeconds = 2.5f;
    public const float ToastFadeSeconds = 0.5f;
    public const int MaxToasts = 3;

    // Texts the overlay shows itself; the desktop puts them in its font atlas.
    public const string OkLabel = "确定";
    public const string CloseLabel = "关闭";
    public const string VideoTitle = "激励视频";
    public const string MoreGamesTip = "更多精彩游戏，敬请期待！";
    public const string PrivacyTitle = "隐私政策";
    public const string PrivacyText = "本游戏不收集任何个人信息。";
    public const string AgeTitle = "适龄提示";

    // A tick sum of 180 × (1/60) lands a hair either side of 3; a tolerance far below one tick keeps the payout on tick 180.
    private const double DueTolerance = 1e-4;

    private readonly Action? exitApplication;
    private readonly List<(string Text, double Left)> toasts = new();
    private readonly Queue<HostDialog> dialogs = new();
    private bool videoOpen;
    private double videoLeft;

    /// <param name="channel">Channel id the game tests ("none", "overseas", "oppo", "vivo", "hw", "hwedu", "hwiaa").</param>
    /// <param name="age">Age rating in years.</param>
    /// <param name="exitApplication">Closes the application; called by <see cref="exit"/>.</param>
    public DesktopHostSdk(string channel = "none", int age = 18, Action? exitApplication = null)
    {
        if (string.IsNullOrWhiteSpace(channel)) throw new ArgumentException("The channel id must not be empty; the default is \"none\".", nameof(channel));
        if (age < 0) throw new ArgumentOutOfRangeException(nameof(age), age, "The age rating must be 0 or more years.");
        Channel = channel;
        Age = age;
        this.exitApplication = exitApplication;
    }

    public string Channel { get; }
    public int Age { get; }

    /// <summary>The last number reported with <see cref="changeState"/>; null before the first.</summary>
    public int? LastState { get; private set; }

    public bool ExitRequested { get; private set; }

    public event Action? RewardPaid;

    // ---- Overlay state for drawing --------------------------------------------------------

    /// <summary>Visible toasts, oldest first, newest last.</summary>
    public IReadOnlyList<HostToast> Toasts =>
        toasts.Select(t => new HostToast(t.Text, (float)t.Left, (float)Math.Clamp(t.Left / ToastFadeSeconds, 0, 1))).ToArray();

    /// <summary>The dialog showing, or null.</summary>
    public HostDialog? Dialog => dialogs.Count > 0 ? dialogs.Peek() : null;

    /// <summary>Dialogs waiting behind the one showing.</summary>
    public int WaitingDialogs => Math.Max(0, dialogs.Count - 1);

    public HostVideo Video => new(videoOpen, videoOpen ? (float)Math.Max(0, videoLeft) : 0f);

    /// <summary>The countdown line of the video card, in whole seconds rounded up.</summary>
    public string VideoCountdownText =>
        string.Format(CultureInfo.InvariantCulture, "{0} 秒后获得奖励", (int)Math.Ceiling(Math.Max(0, videoLeft) - DueTolerance));

    /// <summary>True while a dialog or the video card is open: every press goes to the overlay.</summary>
    public bool IsModal => videoOpen || dialogs.Count > 0;

    public OverlayLayout Layout(int screenWidth, int screenHeight) => new(screenWidth, screenHeight);

    /// <summary>
    /// Offers a press to the overlay. While it is modal it takes every press (OK closes the
    /// dialog; close ends the video without pay) and returns true; otherwise it returns false
    /// and the press belongs to the game.
    /// </summary>
    public bool HandlePointerDown(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        if (!IsModal) return false;
        var layout = Layout(screenWidth, screenHeight);
        if (videoOpen)
        {
            if (layout.VideoClose.Contains(screenPoint)) CloseVideo();
        }
        else if (layout.DialogOk.Contains(screenPoint))
        {
            CloseDialog();
        }
        return true;
    }

    /// <summary>Closes the video before its end; nothing is paid.</summary>
    public void CloseVideo()
    {
        if (!videoOpen) return;
        videoOpen = false;
        Log.Info("Rewarded video closed early; no reward.");
    }

    /// <summary>Closes the dialog showing; the next waiting one, if any, shows.</summary>
    public void CloseDialog()
    {
        if (dialogs.Count > 0) dialogs.Dequeue();
    }

    // ---- The SDK's operations --------------------------------------------------------------

    public bool IsOnDevice => true;
    public bool getReward() => true;
    public string getChannel() => Channel;
    public int getAge() => Age;
    public int getStatus() => 0;
    public bool getAdProj() => false;
    public int getPlan() => 0;

    // The bridge already logs every call it makes; the host adds no second line for the same call.
    public void changeState(int num) => LastState = num;

    public void showTip(string s)
    {
        toasts.Add((s ?? "", ToastSeconds));
        if (toasts.Count > MaxToasts) toasts.RemoveRange(0, toasts.Count - MaxToasts);
    }

    public void openDialog(string s1, string s2) => dialogs.Enqueue(new HostDialog(s1 ?? "", s2 ?? ""));

    public void openVideo()
    {
        if (videoOpen)
        {
            Log.Info("A rewarded video is already playing; the new request is ignored.");
            return;
        }
        videoOpen = true;
        videoLeft = VideoSeconds;
    }

    public void moreGame() => showTip(MoreGamesTip);
    public void clickYS() => openDialog(PrivacyTitle, PrivacyText);
    public void clickAge() => openDialog(AgeTitle, AgeText(Age));

    /// <summary>The age notice's text for an age rating.</summary>
    public static string AgeText(int age) => string.Create(CultureInfo.InvariantCulture, $"本游戏适合{age}周岁以上的用户。");

    public void exit()
    {
        ExitRequested = true;
        exitApplication?.Invoke();
    }

    public void wuchu() { }
    public void openNativeIcon() { }
    public void closeNativeIcon() { }

    public void Tick(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds <= 0) return;

        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            var left = toasts[i].Left - realSeconds;
            if (left <= DueTolerance) toasts.RemoveAt(i);
            else toasts[i] = (toasts[i].Text, left);
        }

        if (videoOpen)
        {
            videoLeft -= realSeconds;
            if (videoLeft <= DueTolerance)
            {
                // Closed before paying, so a reward handler that opens another video gets a fresh one.
                videoOpen = false;
                Pay();
            }
        }
    }

    private void Pay()
    {
        try
        {
            RewardPaid?.Invoke();
        }
        catch (Exception ex)
        {
            // The window must survive a faulty reward handler; the fault is in the log.
            Log.Error($"The rewarded video's reward handler failed: {ex}");
        }
    }
}
