using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Match;

/// <summary>
/// The match's rankings: the last level every snake reported, by display name, shown as the
/// three-row table during the match and as the seven-row table with the player's rank and
/// level at its end, which also stores the player's best score.
/// </summary>
/// <remarks>
/// <para>Names are ordered ordinally, so the order of two snakes of equal level is the same
/// on every machine whatever its culture. Entries are added or overwritten, never removed: a
/// dead snake keeps its last level in the ranking.</para>
/// <para>Reports come with every food item eaten, so refreshing the in-match rows allocates
/// nothing: the ranking is selected into a reused buffer and level strings are cached.</para>
/// </remarks>
public sealed class LeaderboardManager : Component
{
    public const string PlayerTopSprite = "PlayerTop2";
    public const int InGameRows = 3;
    public const int EndGameRows = 7;
    public const string RankPrefix = "No.";

    /// <summary>The scene's live leaderboard, or null (none yet, or one of a host that is gone).</summary>
    public static LeaderboardManager? instance => Singletons.Of<LeaderboardManager>();

    /// <summary>In-match rows: names, at least 3.</summary>
    public Text?[] inGameLeaderboardNameTexts = [];

    /// <summary>In-match rows: levels, at least 3.</summary>
    public Text?[] inGameLeaderboardLevelTexts = [];

    /// <summary>In-match rows: rank marks, black on the player's row and white on the others.</summary>
    public Image?[] inGameLeaderboardRankImages = [];

    /// <summary>End-of-match rows: names, at least 7.</summary>
    public Text?[] endGameLeaderboardNameTexts = [];

    /// <summary>End-of-match rows: levels, at least 7.</summary>
    public Text?[] endGameLeaderboardLevelTexts = [];

    /// <summary>End-of-match rows: rank marks; the player's row shows <see cref="playerSprite"/>.</summary>
    public Image?[] endGameLeaderboardRankImages = [];

    /// <summary>The player's final rank, "No." and the number.</summary>
    public Text? ranking;

    /// <summary>The player's final whole level.</summary>
    public Text? level;

    /// <summary>Mark put on the player's end-of-match row; the sprite "PlayerTop2" from the first frame on.</summary>
    public Sprite? playerSprite;

    /// <summary>The end of this match stored a new best score (for the game-over panel's "new best").</summary>
    public bool isNewBestScore;

    /// <summary>Display name → last reported level, ordered ordinally by name.</summary>
    public readonly SortedList<string, float> leaderboard = new(StringComparer.Ordinal);

    // Indices into the map, in ranking order; reused by every refresh.
    private int[] order = new int[64];
    private static readonly List<string> WholeNumbers = new();
    private readonly HashSet<string> reportedShortArrays = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (Host.Singletons.Claim(this)) SnakeEvents.Of(Host).LevelChanged += OnLevelChanged;
    }

    protected override void OnDestroy() => SnakeEvents.Of(Host).LevelChanged -= OnLevelChanged;

    private void OnLevelChanged(SnakeStateManager snake) => AddPlayerToLeaderboard(snake.name, snake.currentSnakeLevel);

    protected override void Start()
    {
        var resources = Host.FindObjectOfType<ResourcesManager>();
        if (resources == null)
        {
            Log.Error("LeaderboardManager: no resource catalogue in the scene, so the player's end-of-match row gets no mark.");
            return;
        }
        playerSprite = resources.GetSprites(PlayerTopSprite);
    }

    /// <summary>Records the snake's level under its display name and refreshes the in-match rows.</summary>
    public void AddPlayerToLeaderboard(string playerName, float playerLevel)
    {
        if (playerName == null)
        {
            Log.Error("LeaderboardManager: a snake without a display name reported a level; it is not ranked.");
            return;
        }
        if (AllocationSites.Enabled && leaderboard.Count == leaderboard.Capacity && !leaderboard.ContainsKey(playerName)) AllocationSites.NewHigh("the ranking's names");
        leaderboard[playerName] = playerLevel;
        UpdateInGameLeaderboardText();
    }

    /// <summary>Shows the top three of the ranking in the in-match rows, once the match has started.</summary>
    public void UpdateInGameLeaderboardText()
    {
        if (GameManager.instance is not { isGameStart: true }) return;
        int rows = RankInto(InGameRows);
        var names = leaderboard.Keys;
        var levels = leaderboard.Values;
        for (int row = 0; row < rows; row++)
        {
            string name = names[order[row]];
            Labels.Show(Row(inGameLeaderboardNameTexts, row, nameof(inGameLeaderboardNameTexts)), name);
            Labels.Show(Row(inGameLeaderboardLevelTexts, row, nameof(inGameLeaderboardLevelTexts)), WholeNumber(levels[order[row]]));
            if (Row(inGameLeaderboardRankImages, row, nameof(inGameLeaderboardRankImages)) is { } mark)
                mark.Color = name == SnakeStateManager.PlayerName ? Color.Black : Color.White;
        }
    }

    /// <summary>Fills the end-of-match rows and the player's rank and level, and stores a beaten best score.</summary>
    public void UpdateEndGameLeaderboard()
    {
        int count = RankInto(leaderboard.Count);
        var names = leaderboard.Keys;
        var levels = leaderboard.Values;

        int playerPosition = -1;
        for (int i = 0; i < count; i++)
        {
            if (names[order[i]] == SnakeStateManager.PlayerName)
            {
                playerPosition = i;
                break;
            }
        }

        if (playerPosition < 0)
        {
            Log.Error("LeaderboardManager: the player's snake never reported a level, so the match has no rank or score for it.");
        }
        else
        {
            float playerLevel = levels[order[playerPosition]];
            int best = Whole(playerLevel);
            var prefs = PlayerPrefsManager.instance;
            if (prefs == null) Log.Error("LeaderboardManager: no preferences manager is running, so the best score is not stored.");
            else if (prefs.bestScore < best)
            {
                prefs.SetIntPlayerPrefs(PlayerPrefsKeys.BestScore, best);
                isNewBestScore = true;
            }
            Labels.Show(ranking, RankPrefix + (playerPosition + 1).ToString(CultureInfo.InvariantCulture));
            Labels.Show(level, WholeNumber(playerLevel));
        }

        int rows = Math.Min(count, EndGameRows);
        for (int row = 0; row < rows; row++)
        {
            string name = names[order[row]];
            Labels.Show(Row(endGameLeaderboardNameTexts, row, nameof(endGameLeaderboardNameTexts)), name);
            Labels.Show(Row(endGameLeaderboardLevelTexts, row, nameof(endGameLeaderboardLevelTexts)), WholeNumber(levels[order[row]]));
            if (name == SnakeStateManager.PlayerName && Row(endGameLeaderboardRankImages, row, nameof(endGameLeaderboardRankImages)) is { } mark)
                mark.Sprite = playerSprite;
        }
    }

    /// <summary>
    /// Puts the first <paramref name="take"/> entries of the ranking (level highest first,
    /// equal levels in name order) into <see cref="order"/>; returns how many there are.
    /// </summary>
    private int RankInto(int take)
    {
        int n = leaderboard.Count;
        take = Math.Min(take, n);
        if (AllocationSites.Enabled && order.Length < n) AllocationSites.NewHigh("the ranking's names");
        if (order.Length < n) order = new int[Math.Max(n, order.Length * 2)];
        var levels = leaderboard.Values;
        int filled = 0;
        for (int i = 0; i < n; i++)
        {
            float value = levels[i];
            // After every entry of at least this level: a later name never passes an equal level.
            int at = filled;
            while (at > 0 && levels[order[at - 1]] < value) at--;
            if (at >= take) continue;
            int last = Math.Min(filled, take - 1);
            for (int j = last; j > at; j--) order[j] = order[j - 1];
            order[at] = i;
            if (filled < take) filled++;
        }
        return filled;
    }

    /// <summary>A level truncated toward zero, as its whole number.</summary>
    public static int Whole(float level) => (int)level;

    /// <summary>A level as shown: truncated toward zero, plain decimal digits (12.9 shows "12").</summary>
    public static string WholeNumber(float level)
    {
        int whole = Whole(level);
        if (whole < 0 || whole >= 4096) return whole.ToString(CultureInfo.InvariantCulture);
        lock (WholeNumbers)
        {
            if (AllocationSites.Enabled && WholeNumbers.Count <= whole) AllocationSites.NewHigh("the levels' texts");
            while (WholeNumbers.Count <= whole) WholeNumbers.Add(WholeNumbers.Count.ToString(CultureInfo.InvariantCulture));
            return WholeNumbers[whole];
        }
    }

    private T? Row<T>(T?[]? rows, int row, string field) where T : Component
    {
        if (rows != null && row < rows.Length) return rows[row] is { IsDestroyed: false } c ? c : null;
        if (reportedShortArrays.Add(field))
            Log.Error($"LeaderboardManager: {field} has {rows?.Length ?? 0} entries, too few for row {row + 1}; the row is not shown.");
        return null;
    }
}
