namespace SnakeArena.Game.Progression;

/// <summary>
/// Every key the game keeps in the preferences store. The managed ones go through
/// <see cref="PlayerPrefsManager"/>; <see cref="Lang"/> and <see cref="UnLockKey"/> are written
/// by their own screens straight to the store.
/// </summary>
public static class PlayerPrefsKeys
{
    public const string Music = "music";
    public const string Vibrate = "vibrate";
    public const string Diamond = "diamond";
    public const string Coin = "coin";
    public const string BestScore = "bestScore";
    public const string SnakeInitialLevel = "snakeInitialLevel";
    public const string SnakeSpeedLevel = "snakeSpeedLevel";
    public const string SnakeMagnetLevel = "snakeMagnetLevel";
    public const string CurrentSkin = "currentskin";

    /// <summary>Prefix of the rank-reached flags; slot i is stored under this + "_" + i.</summary>
    public const string AchievementUnlocked = "achievementUnlocked";

    /// <summary>Prefix of the rank-reward-collected flags; slot i is stored under this + "_" + i.</summary>
    public const string RewardCollection = "rewardCollection";

    /// <summary>Interface language, "zh" or "en".</summary>
    public const string Lang = "lang";

    /// <summary>Count of unlock keys earned; 0 when absent.</summary>
    public const string UnLockKey = "UnLockKey";

    /// <summary>The flag key of a rank slot: the prefix, "_", and the index in plain decimal.</summary>
    public static string Slot(string prefix, int index) =>
        prefix + "_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
