using SnakeArena.Engine;
using SnakeArena.Game.Match;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// The pause of a match and the back key. During play, Esc (or the gamepad's Start) or the
/// window losing the focus pauses the host — nothing of the match runs until it resumes —
/// and shows the pause panel: resume, restart, settings, back to the menu. Esc otherwise
/// closes the open panel on top (<see cref="ClosesOnEscape"/>); on the menu with nothing
/// open it asks before quitting.
/// </summary>
/// <remarks>
/// The revival offer and the game-over panel are not paused: the offer's countdown is part
/// of the match's rules, and Esc there closes nothing.
/// </remarks>
public sealed class PauseMenu : Component
{
    /// <summary>Ticks after a reload before a restart from the pause panel presses start, as the menu's own first frames need.</summary>
    public const int RestartStartDelayTicks = 3;

    public Entity? pausePanel;
    public Entity? quitPanel;

    /// <summary>The menu's start control, pressed after a restart from the pause panel.</summary>
    public Button? startButton;

    private bool backWasDown;
    private bool startWasDown;
    private int startIn = -1;

    public bool IsPaused => Host.Pause.IsPaused;

    protected override void OnEnable()
    {
        Host.Pause.PausedTick += ReadKeys;
        Host.Pause.FocusLost += OnFocusLost;
    }

    protected override void OnDisable()
    {
        Host.Pause.PausedTick -= ReadKeys;
        Host.Pause.FocusLost -= OnFocusLost;
    }

    protected override void Start()
    {
        MarkClosablePanels();
        var pending = Host.TryGetService<PendingMatchStart>();
        if (pending != null)
        {
            Host.SetService<PendingMatchStart>(null);
            startIn = RestartStartDelayTicks;
        }
    }

    protected override void Update()
    {
        ReadKeys();
        if (startIn > 0 && --startIn == 0) startButton?.OnClick.Invoke();
    }

    /// <summary>The phone game's menu panels close with the back key too, through the panel manager, which reports their openings.</summary>
    private static void MarkClosablePanels()
    {
        var ui = UIManager.instance;
        if (ui == null) return;
        Closable(ui.leaderboardsPanel, () => ui.OpenOrCloseLeaderboards(false));
        Closable(ui.settingPanel, () => ui.OpenOrCloseSettingPanel(false));
        Closable(ui.rewardPanel, () => ui.OpenOrCloseRewardPanel(false));
    }

    private static void Closable(Entity? panel, Action close)
    {
        if (panel != null) ClosesOnEscape.Mark(panel, close);
    }

    /// <summary>A match is being played by the player: started, not over, no revival offer open, not a demonstration.</summary>
    public static bool InPlay
    {
        get
        {
            var match = GameManager.instance;
            if (match == null || !match.isGameStart || match.isGameOver) return false;
            if (AttractMode.IsRunning(match.Host)) return false; // a demonstration is not the player's match
            var revival = UIManager.instance?.resurrectionPanel;
            return revival == null || !revival.ActiveSelf;
        }
    }

    // ---- Operations of the panel's controls ----------------------------------------------

    /// <summary>Freezes the match and shows the pause panel; only during play.</summary>
    public void PauseMatch()
    {
        if (IsPaused || !InPlay) return;
        Host.UI.CancelPointer(); // a drag of the joystick ends, as if the finger were lifted
        Host.Pause.Pause();
        pausePanel?.SetActive(true);
    }

    /// <summary>Hides the pause panel (and anything opened over it) and lets the match go on from the tick it stopped at.</summary>
    public void ResumeMatch()
    {
        if (!IsPaused) return;
        var ui = UIManager.instance;
        if (ui != null && ui.settingPanel is { ActiveSelf: true }) ui.OpenOrCloseSettingPanel(false);
        pausePanel?.SetActive(false);
        Host.Pause.Resume();
    }

    /// <summary>A new match at once: the scene reloads and the start is pressed for the player.</summary>
    public void RestartMatch()
    {
        Host.SetService(new PendingMatchStart());
        QuitToMenu();
    }

    /// <summary>Leaves the match for the menu; the abandoned match pays and stores nothing.</summary>
    public void QuitToMenu()
    {
        ResumeMatch();
        var match = GameManager.instance;
        if (match != null) match.Restart();
        else Log.Error("PauseMenu: no match controller in the scene; the menu cannot be reloaded.");
    }

    public void OpenSettings()
    {
        var ui = UIManager.instance;
        if (ui != null) ui.OpenOrCloseSettingPanel(true);
    }

    public void AskToQuit() => quitPanel?.SetActive(true);

    public void QuitGame()
    {
        quitPanel?.SetActive(false);
        Host.Quit();
    }

    // ---- Keys ----------------------------------------------------------------------------

    private void OnFocusLost()
    {
        if (!IsPaused && InPlay) PauseMatch();
    }

    private void ReadKeys()
    {
        var input = Host.Input;
        bool back = input.IsKeyDown(Key.Escape) || input.IsKeyDown(Key.PadB);
        bool start = input.IsKeyDown(Key.PadStart);
        bool backPressed = back && !backWasDown;
        bool startPressed = start && !startWasDown;
        backWasDown = back;
        startWasDown = start;
        if (startPressed)
        {
            // The gamepad's Start pauses a match and resumes it.
            if (IsPaused && pausePanel is { ActiveSelf: true }) ResumeMatch();
            else PauseMatch();
        }
        else if (backPressed)
        {
            Back();
        }
    }

    /// <summary>What the back key does now: close the panel on top, else pause a match, else ask before quitting from the menu.</summary>
    public void Back()
    {
        var top = OpenPanels.Of(Host).Top;
        if (top != null)
        {
            top.Close();
            return;
        }
        if (IsPaused) return;
        if (InPlay)
        {
            PauseMatch();
            return;
        }
        var match = GameManager.instance;
        if (match != null && !match.isGameStart) AskToQuit();
    }
}
