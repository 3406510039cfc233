using System.Collections;
using System.Globalization;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Match;

/// <summary>
/// The match controller of the "Game" scene, where the main menu and the match share one
/// arena. On its first frame it finds the canvases and the player's snake and fills the arena
/// with computer snakes behind the menu; <see cref="GameStart"/> swaps the menu for the match
/// canvas and starts the 80-second clock. It replaces every computer snake that dies, offers
/// one revival when the player's snake is eaten, and ends the match when the clock runs out
/// (won) or the player dies for good (lost): rankings and best score, coins, frozen game time
/// and the game-over panel. <see cref="Restart"/> reloads the scene for the next match.
/// </summary>
/// <remarks>
/// The state of a match is its four flags and the time scale: menu (not started), playing,
/// revival offer (player hidden, time scale 0), playing after revival, over (time scale 0).
/// No flag is cleared within one load of the scene except <see cref="isWin"/> by
/// <see cref="NoResurrection"/>.
/// </remarks>
public sealed class GameManager : Component, IMatchState
{
    public const string EnemysName = "Enemys";
    public const string MainCanvasName = "MainCanvas";
    public const string GameCanvasName = "GameCanvas";
    public const string CountDownTextName = "CountDownText";
    public const string SceneName = "Game";
    public const string FallbackName = "SuperIK";
    public const string RevivalTip = "复活成功！";
    public const float RevivalSpeedFactor = 1.5f;
    public const int SpawnTries = 20;

    /// <summary>The scene's live match controller, or null.</summary>
    public static GameManager? instance => Singletons.Of<GameManager>();

    /// <summary>The head templates computer snakes are made from: the resource catalogue's heads.</summary>
    public List<Template> enemyHeads = new();

    /// <summary>The player's snake root entity (tag "Player").</summary>
    public Entity? player;

    /// <summary>The player's head, the root's first child.</summary>
    public Entity? playerHead;

    public int initialNumberOfEnemies = 10;

    /// <summary>Computer snakes appear within this distance of the arena centre.</summary>
    public float spawnRadius = 130f;

    /// <summary>Computer snakes appear farther than this from the player's head.</summary>
    public float playerSpawnRadius = 35f;

    /// <summary>Length of the match clock in seconds.</summary>
    public float gameDuration = 80f;

    /// <summary>The clock display "CountDownText".</summary>
    public Text? timerText;

    public bool isGameStart;
    public bool isGameOver;

    /// <summary>The one revival has been used.</summary>
    public bool isResurrectioned;

    /// <summary>The match ended because the clock ran out.</summary>
    public bool isWin;

    public SnakeStateManager? playerSnakeStateManager;
    public SnakeCollisionManager? playerSnakeCollisionManager;

    /// <summary>The entity "Enemys", parent of every computer snake's root.</summary>
    public Entity? enemysParent;

    /// <summary>The menu canvas "MainCanvas".</summary>
    public Entity? mainCanvas;

    /// <summary>The in-match canvas "GameCanvas".</summary>
    public Entity? gameCanvas;

    private TaskHandle? countdownTask;

    /// <summary>The coins the end of this match paid, for the game-over panel.</summary>
    public int coinsPaid;

    /// <summary>Display names for computer snakes, drawn at random; a name in use is drawn again.</summary>
    public string[] possibleNames = BotNames.Copy();

    protected override void Awake()
    {
        if (!Host.Singletons.Claim(this)) return;
        SnakeEvents.Of(Host).Died += OnSnakeDied;
        Report(HostStates.MatchSceneCreated);
    }

    protected override void OnDestroy() => SnakeEvents.Of(Host).Died -= OnSnakeDied;

    bool IMatchState.isGameStart => isGameStart;
    bool IMatchState.isGameOver => isGameOver;
    Entity? IMatchState.playerHead => playerHead;

    /// <summary>A computer snake's death asks for a weaker replacement; the player's ends the match.</summary>
    private void OnSnakeDied(SnakeStateManager snake)
    {
        if (!snake.IsPlayer) RestartSpawnEnemy(snake.currentSnakeLevel);
        else GameOver();
    }

    protected override void Start()
    {
        // Every look-up comes before the match canvas is hidden: only active entities are found.
        enemysParent = Host.Find(EnemysName);
        mainCanvas = Host.Find(MainCanvasName);
        gameCanvas = Host.Find(GameCanvasName);
        timerText = Host.Find(CountDownTextName)?.GetComponent<Text>();
        if (enemysParent == null) Log.Error($"GameManager: the scene has no active entity \"{EnemysName}\"; computer snakes are placed at the top of the scene.");
        if (mainCanvas == null) Log.Error($"GameManager: the scene has no active entity \"{MainCanvasName}\".");
        if (gameCanvas == null) Log.Error($"GameManager: the scene has no active entity \"{GameCanvasName}\".");
        if (timerText == null) Log.Error($"GameManager: the scene has no active clock label \"{CountDownTextName}\"; the clock runs unseen.");

        gameCanvas?.SetActive(false);

        var resources = Host.FindObjectOfType<ResourcesManager>();
        if (resources != null) enemyHeads = resources.Heads;
        else Log.Error("GameManager: no resource catalogue in the scene, so no computer snakes can be made.");

        player = Host.FindWithTag(Tags.Player);
        if (player == null)
        {
            Log.Error("GameManager: the scene has no snake tagged \"Player\".");
        }
        else
        {
            playerHead = player.ChildCount > 0 ? player.GetChild(0) : null;
            playerSnakeStateManager = player.GetComponentInChildren<SnakeStateManager>();
            playerSnakeCollisionManager = player.GetComponentInChildren<SnakeCollisionManager>();
            if (playerHead == null) Log.Error("GameManager: the player's snake has no head (no first child).");
            if (playerSnakeStateManager == null) Log.Error("GameManager: the player's snake has no SnakeStateManager.");
            if (playerSnakeCollisionManager == null) Log.Warning("GameManager: the player's snake has no SnakeCollisionManager; a revival gives no shield.");
        }

        for (int i = 0; i < initialNumberOfEnemies; i++) SpawnEnemy(PlayerLevel());
    }

    // ---- Starting the match ----------------------------------------------------------------

    /// <summary>The menu's start control: the match canvas replaces the menu and the clock starts (again, if it ran).</summary>
    public void GameStart()
    {
        Log.Info("开始游戏!");
        Report(HostStates.MatchStarted);
        mainCanvas?.SetActive(false);
        gameCanvas?.SetActive(true);
        if (countdownTask != null) StopTask(countdownTask);
        PrepareClockTexts(gameDuration);
        countdownTask = StartTask(Countdown());
        isGameStart = true;
    }

    /// <summary>The match clock: its first step runs at once, then one step a frame on game time.</summary>
    public IEnumerator Countdown()
    {
        float timer = gameDuration;
        while (true)
        {
            if (timer <= 0 || isGameOver) yield break;
            timer -= Time.DeltaTime;
            UpdateTimerText(timer);
            yield return null;
        }
    }

    /// <summary>Shows the time left as minutes and seconds; at zero or below the match is won and ends.</summary>
    public void UpdateTimerText(float time)
    {
        if (time <= 0)
        {
            SetClock("00:00");
            isWin = true;
            GameOver();
            return;
        }
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)MathF.Floor(time % 60f);
        SetClock(ClockText(minutes, seconds));
    }

    // ---- Ending the match ------------------------------------------------------------------

    /// <summary>
    /// Ends the match: rankings and best score, coins (twice the player's whole level; a won
    /// match pays it twice), a lost match removes the player's snake; then game time stops and
    /// the game-over panel shows. A match ends once: later calls do nothing.
    /// </summary>
    public void GameOver()
    {
        if (isGameOver)
        {
            Log.Warning("GameManager: the match is over already; GameOver is ignored.");
            return;
        }
        Log.Info("Game Over!");
        Report(HostStates.MatchOver);

        // Everything the match end stores (best score, coins) reaches the disk in one save.
        using (PlayerPrefsManager.instance?.DeferSaves())
        {
            var leaderboard = LeaderboardManager.instance;
            if (leaderboard != null) leaderboard.UpdateEndGameLeaderboard();
            else Log.Error("GameManager: no match leaderboard in the scene; the end-of-match table is not filled and no best score is stored.");

            int award = 2 * (int)RecordedPlayerLevel(leaderboard);
            if (isWin) AddCoins(award);
            else if (player != null) Host.Destroy(player);
            AddCoins(award);
        }

        Time.TimeScale = 0f;
        gameCanvas?.SetActive(false);
        var ui = UIManager.instance;
        if (ui != null)
        {
            ui.OpenOrCloseResurrectionPanel(false);
            ui.OpenOrCloseGameOverPanel(true);
        }
        else
        {
            Log.Error("GameManager: no panel manager in the scene; the game-over panel cannot be shown.");
        }
        isGameOver = true;
    }

    // ---- Revival ---------------------------------------------------------------------------

    /// <summary>The player's head was eaten: the revival offer, or the end once the revival is used.</summary>
    public void ResurrectionOrNot()
    {
        if (isGameOver) return;
        if (isResurrectioned)
        {
            NoResurrection();
            return;
        }
        player?.SetActive(false);
        var ui = UIManager.instance;
        if (ui != null) ui.OpenOrCloseResurrectionPanel(true);
        else Log.Error("GameManager: no panel manager in the scene; the revival offer cannot be shown.");
        Time.TimeScale = 0f;
    }

    /// <summary>The revival offer's accept control: a rewarded video, whose payment revives the player.</summary>
    public void Resurrection()
    {
        var bridge = Constant.instance;
        if (bridge == null)
        {
            Log.Error("GameManager: no host bridge (Constant) is running, so no rewarded video can be shown for the revival.");
            return;
        }
        bridge.openVideo(Revive);
    }

    /// <summary>The revival offer's decline control; also the end of a second death. The match is lost.</summary>
    public void NoResurrection()
    {
        isWin = false;
        GameOver();
    }

    /// <summary>What the rewarded video pays: the player back with a shield and half as fast again.</summary>
    private void Revive()
    {
        // The video may pay after the offer has run out and ended the match, or pay twice.
        if (isGameOver)
        {
            Log.Info("GameManager: the rewarded video paid after the match had ended; the revival is ignored.");
            return;
        }
        if (isResurrectioned)
        {
            Log.Info("GameManager: the revival has been used already; the payment is ignored.");
            return;
        }
        isResurrectioned = true;
        player?.SetActive(true);
        Time.TimeScale = 1f;

        playerSnakeCollisionManager?.StartTask("Shield");

        if (playerSnakeStateManager != null)
        {
            playerSnakeStateManager.currentmoveSpeed *= RevivalSpeedFactor;
            playerSnakeStateManager.currentnodeMoveSpeed = playerSnakeStateManager.currentmoveSpeed;
        }

        var ui = UIManager.instance;
        if (ui != null)
        {
            ui.OpenOrCloseResurrectionPanel(false);
            ui.OpenOrCloseGameOverPanel(false);
        }

        var bridge = Constant.instance;
        if (bridge != null) bridge.showTip(RevivalTip);
    }

    // ---- Restarting ------------------------------------------------------------------------

    /// <summary>The game-over panel's restart control: game time runs again and the scene reloads for a new match.</summary>
    public void Restart()
    {
        Time.TimeScale = 1f;
        Host.Scenes.LoadSceneAsync(SceneName);
    }

    // ---- Computer snakes -------------------------------------------------------------------

    /// <summary>One computer snake from 10 below to 15 above <paramref name="playerLevel"/>, never below 1.</summary>
    public void SpawnEnemy(float playerLevel) => Spawn(playerLevel, -10, 16);

    /// <summary>The replacement of a computer snake that died at <paramref name="playerLevel"/>: 3 to 20 below it, never below 1; none once the match is over.</summary>
    public void RestartSpawnEnemy(float playerLevel)
    {
        if (isGameOver) return;
        Spawn(playerLevel, -20, -2);
    }

    private void Spawn(float playerLevel, int lowestOffset, int offsetEnd)
    {
        string name = DrawName();

        if (enemyHeads == null || enemyHeads.Count == 0)
        {
            Log.Error("GameManager: there are no head templates to make a computer snake from.");
            return;
        }
        // A look of its own where one is free; the player's only when there is no other.
        var template = SnakeLookChoice.Pick(enemyHeads, enemysParent, playerHead, Host.Random);
        if (template == null)
        {
            Log.Error("GameManager: a head template of the catalogue is missing; no computer snake is made.");
            return;
        }

        var at = GetRandomPosition(Vector3.Zero, spawnRadius, playerSpawnRadius, playerHead?.Position ?? Vector3.Zero);

        var root = new Entity(name) { Tag = Tags.Enemy };
        if (enemysParent is { IsDestroyed: false }) root.SetParent(enemysParent, keepWorldPlacement: false);
        root.Position = at;

        var head = PoolMgr.Instance.Get(template, at, Quaternion.Identity);
        head.SetParent(root);

        AddSteering(head);
        var state = head.GetComponent<SnakeStateManager>();
        if (state == null)
        {
            Log.Error($"GameManager: the head \"{template.Name}\" has no SnakeStateManager; the computer snake {name} has no level.");
            return;
        }
        state.name = name;

        int k = Host.Random.Range(lowestOffset, offsetEnd);
        state.currentSnakeLevel = MathF.Max(1f, playerLevel + k);
        state.SnakeStateInit();

        Log.Info("生成新敌人！");
    }

    /// <summary>
    /// A name no computer snake bears, from up to as many random draws as there are names;
    /// "SuperIK", with a warning, when every draw hits a name in use.
    /// </summary>
    private string DrawName()
    {
        var names = possibleNames ?? [];
        int n = names.Length;
        for (int i = 0; i < n; i++)
        {
            string candidate = names[Host.Random.Range(0, n)];
            if (!NameInUse(candidate)) return candidate;
        }
        Log.Warning("无法找到唯一的名称，达到最大重试次数。");
        return FallbackName;
    }

    // A snake destroyed this frame is still a child until the frame ends, so it still counts.
    private bool NameInUse(string name)
    {
        if (enemysParent == null) return false;
        foreach (var child in enemysParent.Children)
            if (child.Name == name) return true;
        return false;
    }

    /// <summary>
    /// A point on the ground within <paramref name="maxDistance"/> of <paramref name="center"/>
    /// and farther than <paramref name="minDistance"/> from <paramref name="playerPosition"/>,
    /// from up to 20 random tries; <paramref name="center"/> itself when none fits.
    /// </summary>
    public Vector3 GetRandomPosition(Vector3 center, float maxDistance, float minDistance, Vector3 playerPosition)
    {
        for (int i = 0; i < SpawnTries; i++)
        {
            var candidate = center + Host.Random.InsideUnitSphere * maxDistance;
            candidate.Y = 0;
            if (Vector3.Distance(candidate, playerPosition) > minDistance && Vector3.Distance(candidate, center) <= maxDistance)
                return candidate;
        }
        return center;
    }

    // ---- Helpers ---------------------------------------------------------------------------

    private float PlayerLevel()
    {
        if (playerSnakeStateManager != null) return playerSnakeStateManager.currentSnakeLevel;
        return 0f;
    }

    /// <summary>The player's level as the match leaderboard last recorded it.</summary>
    private float RecordedPlayerLevel(LeaderboardManager? leaderboard)
    {
        if (leaderboard != null && leaderboard.leaderboard.TryGetValue(SnakeStateManager.PlayerName, out float level)) return level;
        Log.Warning("GameManager: the match leaderboard holds no level for the player; the coins are counted from the snake's own level.");
        return PlayerLevel();
    }

    private void AddCoins(int amount)
    {
        var prefs = PlayerPrefsManager.instance;
        if (prefs == null)
        {
            Log.Error($"GameManager: no preferences manager is running; {amount} coins are not stored.");
            return;
        }
        prefs.AddIntPlayerPrefs(PlayerPrefsKeys.Coin, amount);
        coinsPaid += amount;
    }

    private void SetClock(string text) => Labels.Show(timerText, text);

    private static readonly string[] TwoDigits = Enumerable.Range(0, 100).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    // The clock's texts by whole seconds left (minutes × 60 + seconds), made for the whole match as
    // it starts and kept for the matches after it: the clock shows a new one every second.
    private static string[] clockTexts = [];

    // Longer clocks than this (100 minutes) make their texts as they show them.
    private const int MostPreparedSeconds = 100 * 60;

    private static void PrepareClockTexts(float duration)
    {
        int n = duration > 0f ? (int)MathF.Min(MathF.Ceiling(duration), MostPreparedSeconds) + 1 : 1;
        var texts = clockTexts;
        if (texts.Length >= n) return;
        var grown = new string[n];
        Array.Copy(texts, grown, texts.Length);
        for (int i = texts.Length; i < n; i++) grown[i] = FormatClock(i / 60, i % 60);
        clockTexts = grown;
    }

    /// <summary>"{0:00}:{1:00}": each text made once, when the match starts, rather than once a second as it runs.</summary>
    private static string ClockText(int minutes, int seconds)
    {
        var texts = clockTexts;
        if (seconds is >= 0 and < 60 && minutes >= 0 && minutes < MostPreparedSeconds / 60)
        {
            int at = minutes * 60 + seconds;
            if (at < texts.Length) return texts[at];
        }
        return FormatClock(minutes, seconds);
    }

    private static string FormatClock(int minutes, int seconds) =>
        minutes is >= 0 and < 100 && seconds is >= 0 and < 100
            ? TwoDigits[minutes] + ":" + TwoDigits[seconds]
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    /// <summary>The computer steering; a head that comes back from the pool carries it already.</summary>
    private static void AddSteering(Entity head)
    {
        if (head.GetComponent<AISnakeController>() == null) head.AddComponent<AISnakeController>();
    }

    private static void Report(int state)
    {
        var bridge = Constant.instance;
        if (bridge != null) bridge.changeState(state);
        else Log.Warning($"GameManager: no host bridge (Constant) is running; state {state} is not reported.");
    }
}
