using System.Collections;
using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Shell;

/// <summary>
/// The unlock-key reward panel: one key for free, or two for a rewarded video. A grant shows
/// the open hand for a second of game time, then the panel closes. The count is kept in the
/// store under "UnLockKey" and saved at once.
/// </summary>
/// <remarks>
/// The closing wait counts game time, so a grant while the game is frozen leaves the panel
/// open until time runs again. The component should sit on an entity that stays active while
/// the panel is hidden, so that its closing task is not cut short with the panel.
/// </remarks>
public sealed class ShowReward : Component
{
    public const string OneKeyTip = "获得一把解锁钥匙！";
    public const string TwoKeysTip = "获得两把解锁钥匙！";

    public Entity? ShowRewardPanel;
    public Entity? HandOpen;
    public Entity? HandClose;

    /// <summary>A prompt inside the panel; no operation touches it.</summary>
    public Entity? TKtips;

    /// <summary>Labels that show the stored key count; rewritten on the first frame and after every grant.</summary>
    public List<Text> keyCountTexts = new();

    private TaskHandle? closeTask;

    /// <summary>The keys stored so far (0 when none).</summary>
    public int StoredKeys => Host.Prefs.GetInt(PlayerPrefsKeys.UnLockKey, 0);

    protected override void Start() => ShowKeyCount();

    /// <summary>The panel's main button: two times in three a video for two keys (when videos are offered), else one key now.</summary>
    public void OpenReward()
    {
        int r = Host.Random.Range(0, 3);
        var bridge = Constant.instance;
        if (r != 2 && bridge != null && bridge.getReward())
        {
            bridge.openVideo(() => Grant(2));
            return;
        }
        Grant(1);
    }

    /// <summary>The prompt's accept button: a rewarded video that pays two keys.</summary>
    public void TKVideoOpendYes()
    {
        var bridge = Constant.instance;
        if (bridge == null)
        {
            Log.Error("ShowReward: no host bridge (Constant) is running, so no rewarded video can be shown for keys.");
            return;
        }
        bridge.openVideo(() => Grant(2));
    }

    /// <summary>The prompt's decline button: one key now.</summary>
    public void TKVideoOpendNo() => Grant(1);

    /// <summary>Closes the panel after <paramref name="WaitTime"/> seconds of game time.</summary>
    public void close(int WaitTime) => StartClosing(WaitTime);

    /// <summary>The closing task: waits, then the closed hand is back and the panel is hidden.</summary>
    public IEnumerator Close(float WaitTime)
    {
        yield return new WaitForSeconds(WaitTime);
        HandClose?.SetActive(true);
        HandOpen?.SetActive(false);
        ShowRewardPanel?.SetActive(false);
    }

    private void Grant(int keys)
    {
        // The bridge outlives the scene: a video that pays after the menu has gone finds no panel.
        if (!IsAlive)
        {
            Log.Warning("ShowReward: a key reward arrived after its panel had gone; it is not granted.");
            return;
        }
        HandClose?.SetActive(false);
        HandOpen?.SetActive(true);

        var prefs = Host.Prefs;
        int stored = prefs.GetInt(PlayerPrefsKeys.UnLockKey, 0);
        prefs.SetInt(PlayerPrefsKeys.UnLockKey, PlayerPrefsManager.SaturatingAdd(stored, keys, PlayerPrefsKeys.UnLockKey));
        prefs.Save();
        ShowKeyCount();

        Constant.instance?.showTip(keys == 1 ? OneKeyTip : TwoKeysTip);
        StartClosing(1f);
    }

    // A later grant starts its own closing task; an earlier one still runs to its end.
    private void StartClosing(float seconds) => closeTask = StartTask(Close(seconds));

    private void ShowKeyCount()
    {
        string count = StoredKeys.ToString(CultureInfo.InvariantCulture);
        foreach (var label in keyCountTexts)
            Labels.Show(label, count);
    }
}
