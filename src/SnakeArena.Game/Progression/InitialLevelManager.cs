using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Shell;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Progression;

/// <summary>
/// The menu's upgrades and balances. Coins buy a level of one of three permanent upgrades
/// (the snake's starting level, its speed and its magnet range) at 800 coins times the
/// current level; short of coins, the same level can be had for a rewarded video. After
/// every change the labels are rewritten and the preview snake on the menu starts over from
/// the stored levels.
/// </summary>
/// <remarks>
/// The upgrades are named by their preference keys. A balance may go below zero only through
/// <see cref="ChangeCoin"/> with a negative amount, which no control of the game passes; every
/// addition stops at the ends of the int range instead of wrapping around.
/// </remarks>
public sealed class InitialLevelManager : Component
{
    public const int PricePerLevel = 800;
    public const string ShortOfCoinsTip = "金币不足！";
    public const string RewardCollectedTip = "奖励领取成功！";

    public static readonly string[] UpgradeNames =
        [PlayerPrefsKeys.SnakeInitialLevel, PlayerPrefsKeys.SnakeSpeedLevel, PlayerPrefsKeys.SnakeMagnetLevel];

    /// <summary>The player's head entity.</summary>
    public Entity? player;

    public SnakeStateManager? snakeStateManager;
    public SnakeController? snakeController;

    public Text? snakeInitialLevel, snakeSpeedLevel, snakeMagnetLevel;
    public Text? snakeInitialLevelCoin, snakeSpeedLevelCoin, snakeMagnetLevelCoin;
    public Text? mainDiamond, mainCoin;
    public Text? leaderboardDiamond, leaderboardCoin;

    /// <summary>Scene labels this component never writes.</summary>
    public Text? shopDiamond, shopCoin;

    /// <summary>
    /// Colours of a price label when the balance covers it and when it does not; left at
    /// null, the labels keep the colour the scene gave them.
    /// </summary>
    public Color? affordableColor, unaffordableColor;

    protected override void Awake()
    {
        var root = Host.FindWithTag(Tags.Player);
        player = root is { ChildCount: > 0 } ? root.GetChild(0) : null;
        if (player == null)
        {
            Log.Error("InitialLevelManager: the scene has no snake tagged \"Player\" with a head; the upgrades change no preview snake.");
            return;
        }
        snakeStateManager = player.GetComponentInChildren<SnakeStateManager>();
        snakeController = player.GetComponentInChildren<SnakeController>();
    }

    protected override void Start() => InitLevel();

    /// <summary>Rewrites every label and starts the preview snake over from the stored levels.</summary>
    public void InitLevel()
    {
        var prefs = Prefs();
        int initial = prefs?.snakeInitialLevel ?? 1, speed = prefs?.snakeSpeedLevel ?? 1, magnet = prefs?.snakeMagnetLevel ?? 1;

        Labels.Show(snakeInitialLevel, LevelLabel(initial));
        Labels.Show(snakeSpeedLevel, LevelLabel(speed));
        Labels.Show(snakeMagnetLevel, LevelLabel(magnet));

        UpdateCurrency();

        Labels.Show(snakeInitialLevelCoin, PriceLabel(initial));
        Labels.Show(snakeSpeedLevelCoin, PriceLabel(speed));
        Labels.Show(snakeMagnetLevelCoin, PriceLabel(magnet));

        if (snakeStateManager is { IsAlive: true } state) state.SnakeStateInit();
    }

    /// <summary>Rewrites the four balance labels from the stored coins and diamonds.</summary>
    public void UpdateCurrency()
    {
        var prefs = Prefs();
        string coins = Whole(prefs?.coin ?? 0), diamonds = Whole(prefs?.diamond ?? 0);
        Labels.Show(mainDiamond, diamonds);
        Labels.Show(leaderboardDiamond, diamonds);
        Labels.Show(mainCoin, coins);
        Labels.Show(leaderboardCoin, coins);
        if (prefs != null) ShowAffordability(prefs);
    }

    /// <summary>
    /// Buys one level of the named upgrade for coins; short of coins, says so and, when the
    /// host offers rewarded videos, offers the level for one. Any other name only refreshes the labels.
    /// </summary>
    public void Upgrade(string UpgradeName)
    {
        var prefs = Prefs();
        if (prefs == null || !IsUpgrade(UpgradeName))
        {
            InitLevel();
            return;
        }

        int level = StoredLevel(prefs, UpgradeName);
        long price = Price(level);
        if (prefs.coin >= price)
        {
            prefs.SetIntPlayerPrefs(PlayerPrefsKeys.Coin, (int)(prefs.coin - price));
            RaiseLevel(prefs, UpgradeName);
            return;
        }

        var bridge = Constant.instance;
        if (bridge == null)
        {
            Log.Error("InitialLevelManager: no host bridge (Constant) is running; the coin shortfall is not shown.");
            return;
        }
        bridge.showTip(ShortOfCoinsTip);
        if (!bridge.getReward()) return;

        var ui = UIManager.instance;
        if (ui == null)
        {
            Log.Error("InitialLevelManager: no panel manager in the scene; the rewarded upgrade cannot be offered.");
            return;
        }
        ui.OpenOrCloseRewardPanel(true);
        if (ui.getRewardyes == null)
        {
            Log.Error("InitialLevelManager: the reward panel has no confirm button; the rewarded upgrade cannot be asked for.");
            return;
        }
        string name = UpgradeName;
        ui.getRewardyes.OnClick.RemoveAllListeners();
        ui.getRewardyes.OnClick.AddListener(() => Constant.instance?.openVideo(() => RewardUpgrade(name)));
    }

    /// <summary>A rewarded video for <paramref name="Num"/> coins.</summary>
    public void RewardCoin(int Num)
    {
        var bridge = Constant.instance;
        if (bridge == null)
        {
            Log.Error("InitialLevelManager: no host bridge (Constant) is running, so no rewarded video can be shown for coins.");
            return;
        }
        bridge.openVideo(() =>
        {
            ChangeCoin(Num);
            Constant.instance?.showTip("获得" + Whole(Num) + "金币奖励！");
        });
    }

    /// <summary>Adds <paramref name="Num"/> coins (any sign) to the stored balance.</summary>
    public void ChangeCoin(int Num) => Change(PlayerPrefsKeys.Coin, Num);

    /// <summary>Adds <paramref name="Num"/> diamonds (any sign) to the stored balance.</summary>
    public void ChangeDiamond(int Num) => Change(PlayerPrefsKeys.Diamond, Num);

    /// <summary>"Lv +" and the level.</summary>
    public static string LevelLabel(int level) => "Lv +" + Whole(level);

    /// <summary>
    /// The price of the next level in thousands: 800 × level as a single-precision float over
    /// 1000, a plain decimal of at most seven significant digits without trailing zeros, and "K"
    /// (0.8K, 4K, 12.8K), the same on every culture.
    /// </summary>
    public static string PriceLabel(int level)
    {
        float thousands = (float)Price(level) / 1000f;
        // Seven significant digits first; the decimal then prints them without an exponent.
        var rounded = decimal.Parse(thousands.ToString("G7", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        return rounded.ToString(CultureInfo.InvariantCulture) + "K";
    }

    /// <summary>Coins for the next level: 800 × the current level (a long, so no level overflows it).</summary>
    public static long Price(int level) => (long)PricePerLevel * level;

    public static bool IsUpgrade(string? name) => name != null && Array.IndexOf(UpgradeNames, name) >= 0;

    private void RewardUpgrade(string name)
    {
        var prefs = Prefs();
        if (prefs == null) return;
        RaiseLevel(prefs, name);
        var ui = UIManager.instance;
        ui?.OpenOrCloseRewardPanel(false);
        Constant.instance?.showTip(RewardCollectedTip);
        ui?.getRewardyes?.OnClick.RemoveAllListeners();
    }

    private void RaiseLevel(PlayerPrefsManager prefs, string name)
    {
        int level = PlayerPrefsManager.SaturatingAdd(StoredLevel(prefs, name), 1, name);
        prefs.SetIntPlayerPrefs(name, level);
        InitLevel();
        if (name == PlayerPrefsKeys.SnakeInitialLevel && level % 5 == 0)
        {
            if (snakeController is { IsAlive: true } chain) chain.IncreaseLength();
            else Log.Warning("InitialLevelManager: no preview snake to grow a segment on.");
        }
    }

    private void Change(string key, int amount)
    {
        var prefs = Prefs();
        if (prefs == null) return;
        prefs.AddIntPlayerPrefs(key, amount);
        UpdateCurrency();
    }

    private void ShowAffordability(PlayerPrefsManager prefs)
    {
        if (affordableColor is not Color yes || unaffordableColor is not Color no) return;
        Tint(snakeInitialLevelCoin, prefs.coin >= Price(prefs.snakeInitialLevel) ? yes : no);
        Tint(snakeSpeedLevelCoin, prefs.coin >= Price(prefs.snakeSpeedLevel) ? yes : no);
        Tint(snakeMagnetLevelCoin, prefs.coin >= Price(prefs.snakeMagnetLevel) ? yes : no);
    }

    private static int StoredLevel(PlayerPrefsManager prefs, string name) => name switch
    {
        PlayerPrefsKeys.SnakeInitialLevel => prefs.snakeInitialLevel,
        PlayerPrefsKeys.SnakeSpeedLevel => prefs.snakeSpeedLevel,
        _ => prefs.snakeMagnetLevel,
    };

    private PlayerPrefsManager? Prefs()
    {
        var prefs = PlayerPrefsManager.instance;
        if (prefs == null) Log.Error("InitialLevelManager: no preferences manager is running; the upgrades and balances cannot be read.");
        return prefs;
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Tint(Text? label, Color color)
    {
        if (label is { IsDestroyed: false }) label.Color = color;
    }
}
