using System.Numerics;
using SnakeArena.Desktop.Host;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;

namespace SnakeArena.Bench;

/// <summary>
/// Plays whole matches one after another in one headless game, as a player would: the autoplay
/// pilot presses start and steers, and at the game over the restart control on the game-over
/// panel is pressed with the pointer, which reloads the scene for the next match.
/// </summary>
public sealed class MatchLoop : IDisposable
{
    /// <summary>Two simulated minutes: far beyond an 80-second match with a revival.</summary>
    public const int MaxTicksPerMatch = 120 * 60;

    /// <summary>Ticks the game-over panel shows before the restart control is pressed.</summary>
    public const int TicksBeforeRestart = 60;

    private const string RestartButtonName = "RestartButton";

    private readonly string prefsPath;
    private GameManager? previous;

    /// <param name="seed">Seed of the game's random source.</param>
    /// <param name="prefsPath">Preferences file; null makes one in the temporary folder that goes with the loop.</param>
    public MatchLoop(int seed = 1, string? prefsPath = null)
    {
        ownsPrefs = prefsPath == null;
        this.prefsPath = prefsPath ?? Path.Combine(Path.GetTempPath(), $"snakearena-loop-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        Host = new GameHost(new GameHostOptions { Seed = seed, PrefsPath = this.prefsPath, HostSdk = new DesktopHostSdk() });
        GameBootstrap.Install(Host);
        AutoPilot.EnableAutoplay(Host);
        Host.Start(GameBootstrap.FirstScene);
    }

    private readonly bool ownsPrefs;

    public GameHost Host { get; }

    /// <summary>Matches played to their end and restarted.</summary>
    public int Played { get; private set; }

    /// <summary>
    /// Plays the current scene's match to its game over, shows the panel for a second and presses
    /// restart; returns when the next scene's match controller is there. Null when the match did
    /// not end or the restart control could not be pressed within <see cref="MaxTicksPerMatch"/> ticks.
    /// </summary>
    public MatchOutcome? PlayOne()
    {
        int ticks = 0;
        GameManager? match = null;
        while (ticks < MaxTicksPerMatch)
        {
            match = GameManager.instance;
            if (match != null && match != previous && match.isGameOver) break;
            Host.Tick();
            ticks++;
        }
        if (match is not { isGameOver: true }) return null;
        var outcome = new MatchOutcome(ticks, match.isWin, match.playerSnakeStateManager?.currentSnakeLevel ?? 0f, Host.World.EntityCount);

        Host.RunTicks(TicksBeforeRestart);
        if (!PressRestart()) return null;
        previous = match;
        // The reload takes effect at the end of a tick; the new controller wakes with the new scene.
        for (int i = 0; i < 60 && GameManager.instance is var now && (now == null || now == match); i++) Host.Tick();
        if (GameManager.instance == match) return null;
        Played++;
        return outcome;
    }

    private bool PressRestart()
    {
        var panel = UIManager.instance?.gameOverPanel;
        var button = panel?.FindChild(RestartButtonName);
        if (button == null || !button.ActiveInHierarchy) return false;
        var rect = RectTransform.Of(button).GetScreenRect();
        var at = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        if (!Host.UI.PointerDown(at)) return false;
        Host.RunTicks(3);
        Host.UI.PointerUp(at);
        Host.Tick();
        return true;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsPrefs) File.Delete(prefsPath);
    }
}
