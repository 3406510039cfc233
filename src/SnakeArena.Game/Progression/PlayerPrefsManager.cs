using SnakeArena.Engine;

namespace SnakeArena.Game.Progression;

/// <summary>
/// The one way the game reads and writes its stored progress and settings. Keeps a copy of
/// every managed key in public fields, creates absent keys with their defaults, and after
/// every change saves the store and reloads the whole copy, so a field always equals what is
/// stored. Lives for the whole run; a manager in a later scene removes its own entity.
/// </summary>
/// <remarks>
/// Booleans are stored as 1 (true) or 0 (false) and anything but 1 reads as false. A setter
/// never creates a key with the caller's value: an absent key gets its default instead.
/// </remarks>
public sealed class PlayerPrefsManager : Component
{
    /// <summary>Rank slots of the ladder; both flag arrays have exactly this many entries.</summary>
    public const int RankSlots = 15;

    public const string DefaultSkin = "Normal_1";

    private static readonly string[] AchievementKeys = SlotKeys(PlayerPrefsKeys.AchievementUnlocked);
    private static readonly string[] RewardKeys = SlotKeys(PlayerPrefsKeys.RewardCollection);

    // Saves held back while a group of changes is made (a match's end stores coins and best score together).
    private int deferredDepth;
    private bool saveDeferred;

    /// <summary>The live manager of this host, or null when none has been created (or it belongs to a host that is gone).</summary>
    public static PlayerPrefsManager? instance => Singletons.Of<PlayerPrefsManager>();

    /// <summary>Music and sound effects on.</summary>
    public bool music;

    /// <summary>Vibration on.</summary>
    public bool vibrate;

    /// <summary>Upgrade level of the snake's starting level.</summary>
    public int snakeInitialLevel;

    /// <summary>Upgrade level of the snake's speed.</summary>
    public int snakeSpeedLevel;

    /// <summary>Upgrade level of the magnet range.</summary>
    public int snakeMagnetLevel;

    public int diamond;
    public int coin;

    /// <summary>The player's best end-of-match score.</summary>
    public int bestScore;

    /// <summary>Rank reached on the ladder, one flag per rank slot 0..14.</summary>
    public bool[] achievementUnlocked = new bool[RankSlots];

    /// <summary>Reward of the rank slot collected, one flag per slot 0..14.</summary>
    public bool[] rewardCollection = new bool[RankSlots];

    /// <summary>The selected skin's name; kept, not used elsewhere.</summary>
    public string currentskin = DefaultSkin;

    protected override void Awake()
    {
        if (!Host.Singletons.Claim(this, SingletonLifetime.Run)) return;
        InitPlayerPrefs();
    }

    /// <summary>Reloads every managed field from the store, creating absent keys with their defaults (not saved until the next save).</summary>
    public void InitPlayerPrefs()
    {
        music = GetIntPlayerPrefs(PlayerPrefsKeys.Music) == 1;
        vibrate = GetIntPlayerPrefs(PlayerPrefsKeys.Vibrate) == 1;
        diamond = GetIntPlayerPrefs(PlayerPrefsKeys.Diamond);
        coin = GetIntPlayerPrefs(PlayerPrefsKeys.Coin);
        bestScore = GetIntPlayerPrefs(PlayerPrefsKeys.BestScore);
        snakeInitialLevel = GetIntPlayerPrefs(PlayerPrefsKeys.SnakeInitialLevel);
        snakeSpeedLevel = GetIntPlayerPrefs(PlayerPrefsKeys.SnakeSpeedLevel);
        snakeMagnetLevel = GetIntPlayerPrefs(PlayerPrefsKeys.SnakeMagnetLevel);
        currentskin = GetStringPlayerPrefs(PlayerPrefsKeys.CurrentSkin);

        // The scene may have replaced an array with one of another length; the ladder has
        // fifteen slots whatever it holds, and a short second array must not end the loop early.
        if (achievementUnlocked is not { Length: RankSlots }) achievementUnlocked = new bool[RankSlots];
        if (rewardCollection is not { Length: RankSlots }) rewardCollection = new bool[RankSlots];
        for (int i = 0; i < RankSlots; i++) achievementUnlocked[i] = GetAchievementUnlocked(AchievementKeys[i]) == 1;
        for (int i = 0; i < RankSlots; i++) rewardCollection[i] = GetAchievementUnlocked(RewardKeys[i]) == 1;
    }

    /// <summary>The integer stored under the key; an absent key is created with 1 first.</summary>
    public int GetIntPlayerPrefs(string Key) => ReadInt(Key, 1);

    /// <summary>Stores <paramref name="Value"/> if the key exists (else 1), saves the store and reloads every field.</summary>
    public void SetIntPlayerPrefs(string Key, int Value)
    {
        ArgumentNullException.ThrowIfNull(Key);
        var prefs = Host.Prefs;
        prefs.SetInt(Key, prefs.HasKey(Key) ? Value : 1);
        Save();
        InitPlayerPrefs();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (which may be negative) to the count stored under the key
    /// through <see cref="SetIntPlayerPrefs"/>, and returns the new count. A sum beyond the int
    /// range stops at its end with a warning: a balance never wraps to a large negative number.
    /// </summary>
    public int AddIntPlayerPrefs(string Key, int amount)
    {
        ArgumentNullException.ThrowIfNull(Key);
        int stored = GetIntPlayerPrefs(Key);
        int sum = SaturatingAdd(stored, amount, Key);
        SetIntPlayerPrefs(Key, sum);
        return Host.Prefs.GetInt(Key);
    }

    /// <summary><paramref name="stored"/> + <paramref name="amount"/>, held at the int range's ends with a warning naming <paramref name="what"/>.</summary>
    public static int SaturatingAdd(int stored, int amount, string what)
    {
        long sum = (long)stored + amount;
        if (sum > int.MaxValue || sum < int.MinValue)
        {
            int limit = sum > int.MaxValue ? int.MaxValue : int.MinValue;
            Log.Warning($"PlayerPrefsManager: {what} {stored} + {amount} passes the largest count that can be stored; it stays at {limit}.");
            return limit;
        }
        return (int)sum;
    }

    /// <summary>
    /// Holds back the save of every setter until the returned handle is disposed, then saves once
    /// if anything changed: a group of changes reaches the disk together or not at all. Fields are
    /// reloaded after each change as usual. Groups may nest; the outermost one saves.
    /// </summary>
    public IDisposable DeferSaves()
    {
        deferredDepth++;
        return new SaveGroup(this);
    }

    private sealed class SaveGroup(PlayerPrefsManager owner) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            owner.EndGroup();
        }
    }

    private void EndGroup()
    {
        if (--deferredDepth > 0 || !saveDeferred) return;
        saveDeferred = false;
        Host.Prefs.Save();
    }

    private void Save()
    {
        if (deferredDepth > 0) saveDeferred = true;
        else Host.Prefs.Save();
    }

    /// <summary>The string stored under the key; an absent key is created with "Normal_1" first.</summary>
    public string GetStringPlayerPrefs(string Key)
    {
        ArgumentNullException.ThrowIfNull(Key);
        var prefs = Host.Prefs;
        if (!prefs.HasKey(Key))
        {
            prefs.SetString(Key, DefaultSkin);
            return DefaultSkin;
        }
        if (!HoldsString(prefs, Key))
        {
            Log.Warning($"Preferences key '{Key}' held the number {prefs.GetInt(Key)} where a text is kept; it is reset to \"{DefaultSkin}\".");
            prefs.KeepOriginalBeforeNextSave();
            prefs.SetString(Key, DefaultSkin);
            return DefaultSkin;
        }
        return prefs.GetString(Key);
    }

    /// <summary>Stores <paramref name="Value"/> if the key exists (else "Normal_1"), saves the store and reloads every field.</summary>
    public void SetStringPlayerPrefs(string Key, string Value)
    {
        ArgumentNullException.ThrowIfNull(Key);
        ArgumentNullException.ThrowIfNull(Value);
        var prefs = Host.Prefs;
        prefs.SetString(Key, prefs.HasKey(Key) ? Value : DefaultSkin);
        Save();
        InitPlayerPrefs();
    }

    /// <summary>The integer stored under a full flag key ("rewardCollection_3"); an absent key is created with 0 first.</summary>
    public int GetAchievementUnlocked(string Key) => ReadInt(Key, 0);

    /// <summary>
    /// Stores 1 or 0 under <paramref name="Key"/> + "_" + <paramref name="index"/> if that key
    /// exists (else 0), saves the store and reloads every field.
    /// </summary>
    public void SetAchievementUnlocked(string Key, int index, bool unlocked)
    {
        ArgumentNullException.ThrowIfNull(Key);
        if (index < 0 || index >= RankSlots)
        {
            // A slot outside the ladder would only leave a stray key in the player's file.
            Log.Error($"PlayerPrefsManager: there is no rank slot {index} for \"{Key}\"; slots run from 0 to {RankSlots - 1}. Nothing was stored.");
            return;
        }
        var fullKey = PlayerPrefsKeys.Slot(Key, index);
        var prefs = Host.Prefs;
        prefs.SetInt(fullKey, prefs.HasKey(fullKey) && unlocked ? 1 : 0);
        Save();
        InitPlayerPrefs();
    }

    private int ReadInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        var prefs = Host.Prefs;
        if (!prefs.HasKey(key))
        {
            prefs.SetInt(key, defaultValue);
            return defaultValue;
        }
        if (!HoldsInt(prefs, key))
        {
            // A hand-edited file can hold text where a number belongs; reading it as 0 would
            // silently zero a balance, so the key gets its default and the log keeps the old text.
            Log.Warning($"Preferences key '{key}' held the text \"{prefs.GetString(key)}\" where a number is kept; it is reset to {defaultValue}.");
            prefs.KeepOriginalBeforeNextSave();
            prefs.SetInt(key, defaultValue);
            return defaultValue;
        }
        return prefs.GetInt(key);
    }

    // The store answers a key of the other kind with the default it is given; two different
    // defaults giving the same answer means the key holds a value of the asked kind.
    private static bool HoldsInt(PreferencesStore prefs, string key) => prefs.GetInt(key, 0) == prefs.GetInt(key, 1);

    private static bool HoldsString(PreferencesStore prefs, string key) => prefs.GetString(key, "0") == prefs.GetString(key, "1");

    private static string[] SlotKeys(string prefix)
    {
        var keys = new string[RankSlots];
        for (int i = 0; i < RankSlots; i++) keys[i] = PlayerPrefsKeys.Slot(prefix, i);
        return keys;
    }
}
