/*
 * Answers each SDK query with a constant and ignores each command; it keeps no state, so calls can
 * come in any order.
 */
namespace SnakeArena.Engine;

/// <summary>No SDK at all: the game is not on the device.</summary>
public sealed class NullHostSdk : IHostSdk
{
    public bool IsOnDevice => false;
    public bool getReward() => false;
    public string getChannel() => "none";
    public int getAge() => 18;
    public void changeState(int num) { }
    public void showTip(string s) { }
    public void openDialog(string s1, string s2) { }
    public void openVideo() { }
    public void moreGame() { }
    public void clickYS() { }
    public void clickAge() { }
    public void exit() { }
    public int getStatus() => 0;
    public bool getAdProj() => false;
    public int getPlan() => 0;
    public void wuchu() { }
    public void openNativeIcon() { }
    public void closeNativeIcon() { }
    /// <summary>
    /// Handlers are discarded on subscribing, since openVideo pays nothing here; game flow must not
    /// wait for this event.
    /// </summary>
    public event Action? RewardPaid { add { } remove { } }
    public void Tick(float realSeconds) { }
}
