using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Match;

/// <summary>
/// The menu's rank ladder: a place on an imaginary ladder of 1210 places worked out from the
/// best score, two invented rivals just above it, and a coin reward for each of fifteen rank
/// steps reached. A step, once reached, stays unlocked, and its reward is paid once per
/// installation, one step per press of the reward button.
/// </summary>
/// <remarks>
/// The rank, the rivals and the unlocks are worked out once, on the first frame, so a best
/// score raised by a match shows at the next load of the scene.
/// </remarks>
public sealed class UniversalLeaderboardManager : Component
{
    public const int Places = 1210;
    public const int PointsPerPlace = 33;
    public const string LockedCaption = "未解锁！";
    public const string TargetPrefix = "目标排名\n";

    /// <summary>What the target label shows while the last step's reward waits: there is no rank beyond it.</summary>
    public const string TopTarget = "目标排名\n已登顶！";

    public Text? playerRankText, playerScoreText;
    public Text? virtualPlayer1RankText, virtualPlayer1NameText, virtualPlayer1ScoreText;
    public Text? virtualPlayer2RankText, virtualPlayer2NameText, virtualPlayer2ScoreText;
    public Button? rewardButton;
    public Text? rewardButtonText;
    public Text? rewardtargetLevelText;

    /// <summary>The player's ladder rank; lower is better.</summary>
    public int playerRank;

    /// <summary>The rivals' names, drawn at random; the second differs from the first.</summary>
    public string[] possibleNames = BotNames.Copy();

    /// <summary>The rank each step asks for: a step is reached when <see cref="playerRank"/> is at most this.</summary>
    public int[] achievementRanks = [1200, 1100, 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100, 3, 2, 1];

    /// <summary>Coins each step pays.</summary>
    public int[] rewardAmounts = [1000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 11000, 12000, 13000, 14000, 15000];

    /// <summary>The rival scores drawn on the first frame, rival 1 (two places up) first.</summary>
    public int virtualPlayer1Score, virtualPlayer2Score;

    private bool clickBound;

    /// <summary>The rank of a best score: 1210 − (best + 1) / 33, truncating; no lower bound.</summary>
    public static int RankFor(int bestScore) => Places - (int)(((long)bestScore + 1) / PointsPerPlace);

    private int Steps => Math.Min(Math.Min(achievementRanks.Length, rewardAmounts.Length), PlayerPrefsManager.RankSlots);

    protected override void Start()
    {
        var prefs = PlayerPrefsManager.instance;
        if (prefs == null)
        {
            Log.Error("UniversalLeaderboardManager: no preferences manager is running; the rank ladder stays empty.");
            return;
        }

        int best = prefs.GetIntPlayerPrefs(PlayerPrefsKeys.BestScore);
        playerRank = RankFor(best);

        for (int i = 0; i < Steps; i++)
        {
            if (playerRank <= achievementRanks[i] && !prefs.achievementUnlocked[i] && !prefs.rewardCollection[i])
            {
                Log.Info("Achievement " + Whole(i + 1) + " unlocked!");
                prefs.SetAchievementUnlocked(PlayerPrefsKeys.AchievementUnlocked, i, true);
            }
        }

        Labels.Show(playerRankText, Whole(playerRank));
        Labels.Show(playerScoreText, Whole(best));

        int c = Host.Random.Range(10, 50);
        int d = Host.Random.Range(10, 50);
        virtualPlayer2Score = PlayerPrefsManager.SaturatingAdd(best, c, "the second rival's score");
        virtualPlayer1Score = PlayerPrefsManager.SaturatingAdd(virtualPlayer2Score, d, "the first rival's score");

        Labels.Show(virtualPlayer1RankText, Whole(playerRank - 2));
        string first = DrawName(null);
        Labels.Show(virtualPlayer1NameText, first);
        Labels.Show(virtualPlayer1ScoreText, Whole(virtualPlayer1Score));

        Labels.Show(virtualPlayer2RankText, Whole(playerRank - 1));
        Labels.Show(virtualPlayer2NameText, DrawName(virtualPlayer1NameText?.Content ?? first));
        Labels.Show(virtualPlayer2ScoreText, Whole(virtualPlayer2Score));

        if (rewardButton != null)
        {
            rewardButton.Interactable = false;
            if (!clickBound)
            {
                rewardButton.OnClick.AddListener(OnRewardButtonClick);
                clickBound = true;
            }
        }
        else
        {
            Log.Error("UniversalLeaderboardManager: no reward button is set; rank rewards cannot be collected.");
        }
        UpdateRewardButtonText();
    }

    /// <summary>The reward button's caption, the target label and whether the button can be pressed.</summary>
    public void UpdateRewardButtonText()
    {
        var prefs = PlayerPrefsManager.instance;
        if (prefs == null) return;
        for (int i = 0; i < Steps; i++)
        {
            if (playerRank > achievementRanks[i] || !prefs.achievementUnlocked[i])
            {
                Log.Info("Achievement " + Whole(i) + " locked.");
                Labels.Show(rewardButtonText, LockedCaption);
                Labels.Show(rewardtargetLevelText, TargetPrefix + Whole(achievementRanks[i]));
                SetUsable(false);
                return;
            }
            if (!prefs.rewardCollection[i])
            {
                Log.Info("Achievement " + Whole(i + 1) + " unlocked!");
                Labels.Show(rewardButtonText, RewardCaption(rewardAmounts[i]));
                Labels.Show(rewardtargetLevelText, i + 1 < Steps ? TargetPrefix + Whole(achievementRanks[i + 1]) : TopTarget);
                SetUsable(true);
                return;
            }
        }
    }

    /// <summary>Collects the first reward waiting, if any: one step per press.</summary>
    public void OnRewardButtonClick()
    {
        var prefs = PlayerPrefsManager.instance;
        if (prefs == null) return;
        for (int i = 0; i < Steps; i++)
        {
            if (playerRank > achievementRanks[i]) continue;
            if (!prefs.achievementUnlocked[i] || prefs.rewardCollection[i]) continue;
            RewardPlayerWithCoins(rewardAmounts[i]);
            prefs.SetAchievementUnlocked(PlayerPrefsKeys.RewardCollection, i, true);
            SetUsable(false);
            UpdateRewardButtonText();
            return;
        }
    }

    /// <summary>Adds <paramref name="amount"/> to the stored coins and refreshes the shown balances.</summary>
    public void RewardPlayerWithCoins(int amount)
    {
        var prefs = PlayerPrefsManager.instance;
        if (prefs == null) return;
        prefs.AddIntPlayerPrefs(PlayerPrefsKeys.Coin, amount);
        var upgrades = Host.FindObjectOfType<InitialLevelManager>();
        if (upgrades != null) upgrades.UpdateCurrency();
        else Log.Warning("UniversalLeaderboardManager: no upgrade manager in the scene; the shown coin balance is not refreshed.");
    }

    /// <summary>A reward's caption: the thousands, truncated, then ".00K" (1.00K, 15.00K).</summary>
    public static string RewardCaption(int amount) => Whole(amount / 1000) + ".00K";

    private string DrawName(string? notThis)
    {
        var names = possibleNames;
        if (names == null || names.Length == 0) return "";
        // With one name (or all alike) no second name can differ; stop rather than spin for ever.
        if (notThis != null && Array.TrueForAll(names, n => n == notThis))
        {
            Log.Warning("UniversalLeaderboardManager: the rival names hold no second name; both rivals show the same one.");
            return notThis;
        }
        string name;
        do name = names[Host.Random.Range(0, names.Length)];
        while (name == notThis);
        return name;
    }

    private void SetUsable(bool usable)
    {
        if (rewardButton != null) rewardButton.Interactable = usable;
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

}
