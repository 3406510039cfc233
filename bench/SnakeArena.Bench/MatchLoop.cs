using System.Numerics;
using System.Runtime.CompilerServices;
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

    // The scene whose match was played last (its roots are gone once it is unloaded, so holding
    // it keeps nothing of it alive). The loop holds no entity or component of a scene across
    // the reload: a reference kept there would keep the whole old scene alive through the
    // collection at the scene change, as nothing in the game itself does.
    private Scene? playedScene;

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

    /// <summary>Called after every tick that <see cref="PlayOne"/> runs (a measuring aid).</summary>
    public Action? AfterTick { get; set; }

    private void Tick()
    {
        Host.Tick();
        AfterTick?.Invoke();
    }

    private void RunTicks(int count)
    {
        for (int i = 0; i < count; i++) Tick();
    }

    /// <summary>
    /// Plays the current scene's match to its game over, shows the panel for a second and presses
    /// restart; returns when the next scene's match controller is there. Null when the match did
    /// not end or the restart control could not be pressed within <see cref="MaxTicksPerMatch"/> ticks.
    /// </summary>
    /// <param name="atGameOver">Called at the game over, before the panel's second and the restart.</param>
    public MatchOutcome? PlayOne(Action? atGameOver = null)
    {
        int ticks = 0;
        while (ticks < MaxTicksPerMatch && !IsGameOver())
        {
            Tick();
            ticks++;
        }
        var outcome = Outcome(ticks);
        if (outcome == null) return null;
        atGameOver?.Invoke();

        RunTicks(TicksBeforeRestart);
        if (RestartPoint() is not Vector2 at || !Host.UI.PointerDown(at)) return null;
        RunTicks(3);
        Host.UI.PointerUp(at);
        playedScene = Host.Scenes.ActiveScene;
        // The reload takes effect at the end of a tick; the new controller wakes with the new scene.
        for (int i = 0; i < 60 && !NextMatchReady(); i++) Tick();
        if (!NextMatchReady()) return null;
        return outcome;
    }

    private bool IsGameOver() =>
        Host.Scenes.ActiveScene != playedScene && GameManager.instance is { isGameOver: true };

    private bool NextMatchReady() => Host.Scenes.ActiveScene != playedScene && GameManager.instance != null;

    // Not inlined: the controller and the control it reads must not become slots of PlayOne's frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private MatchOutcome? Outcome(int ticks)
    {
        if (!IsGameOver()) return null;
        var match = GameManager.instance!;
        return new MatchOutcome(ticks, match.isWin, match.playerSnakeStateManager?.currentSnakeLevel ?? 0f, Host.World.EntityCount);
    }

    /// <summary>The middle of the restart control on the game-over panel, or null when it is not shown.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector2? RestartPoint()
    {
        var button = UIManager.instance?.gameOverPanel?.FindChild(RestartButtonName);
        if (button == null || !button.ActiveInHierarchy) return null;
        var rect = RectTransform.Of(button).GetScreenRect();
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsPrefs) File.Delete(prefsPath);
    }
}
