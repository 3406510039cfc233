namespace SnakeArena.Engine;

/// <summary>
/// The distribution channel's SDK: rewarded videos, toasts, dialogs, channel identity,
/// age rating and exit. The names are the SDK's own. Everything, the reward callback
/// included, runs on the frame-loop thread.
/// </summary>
public interface IHostSdk
{
    /// <summary>True where the SDK is really there (the phone; the desktop's own host).</summary>
    bool IsOnDevice { get; }

    bool getReward();
    string getChannel();
    int getAge();
    void changeState(int num);
    void showTip(string s);
    void openDialog(string s1, string s2);

    /// <summary>Shows a rewarded video; when it pays, <see cref="RewardPaid"/> is raised. An unfinished video raises nothing.</summary>
    void openVideo();

    void moreGame();
    void clickYS();
    void clickAge();
    void exit();
    int getStatus();
    bool getAdProj();
    int getPlan();
    void wuchu();
    void openNativeIcon();
    void closeNativeIcon();

    /// <summary>Raised when a rewarded video has paid.</summary>
    event Action? RewardPaid;

    /// <summary>Advances the SDK's own timers by real seconds; the host calls it once per tick.</summary>
    void Tick(float realSeconds);
}
