using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Match;

/// <summary>
/// The "Game" scene as it ships, on a seeded host whose host SDK records every call, after
/// its first frame: the menu shows and the ten computer snakes are in the arena. Dispose it
/// at the end.
/// </summary>
internal sealed class MatchFlowScene : IDisposable
{
    public readonly GameHost Host;
    public readonly LogCapture Log;
    public readonly RecordingHostSdk Sdk = new();

    public MatchFlowScene(int seed = 3)
    {
        Engine.Log.ToConsole = false;
        Log = Engine.Log.Capture();
        Host = new GameHost(new GameHostOptions { Seed = seed, HostSdk = Sdk });
        GameBootstrap.Install(Host);
        // Each adds only what the start-up has not registered already.
        ArenaContent.Register(Host.Assets);
        LeaderboardContent.Register(Host.Assets);
        Host.Start(GameBootstrap.FirstScene);
        foreach (var head in Host.FindAllWithTag("SnakeHead"))
            if (head.GetComponent<SnakeCollisionManager>() == null) ArenaContent.CompleteHead(head);
        Host.Tick();
    }

    public GameManager Match => GameManager.instance!;
    public UIManager Ui => UIManager.instance!;
    public Entity Player => Match.player!;
    public SnakeStateManager PlayerState => Match.playerSnakeStateManager!;
    public ResurrectionPanel Revival => Ui.resurrectionPanel!.GetComponent<ResurrectionPanel>()!;
    public int Coins => PlayerPrefsManager.instance!.coin;
    public string Clock => Match.timerText!.Content;

    /// <summary>The state numbers reported to the host SDK, in order.</summary>
    public int[] States => Sdk.CallsTo("changeState").Select(c => int.Parse(c["changeState(".Length..^1], CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The menu's start control, pressed as the player presses it.</summary>
    public void PressStart() => Host.Find("StartButton")!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>A control of a panel, pressed by its entity name.</summary>
    public void Press(Entity panel, string buttonName) => Find(panel, buttonName)!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>The player's snake is eaten: what the snake-to-snake contact rule calls.</summary>
    public void EatPlayer() => Match.ResurrectionOrNot();

    /// <summary>The level the match leaderboard holds for the player, as the coin award reads it.</summary>
    public void RecordPlayerLevel(float level) => LeaderboardManager.instance!.AddPlayerToLeaderboard(SnakeStateManager.PlayerName, level);

    public int LogCount(LogLevel level, string text) => Log.Count(level, text);

    public static Entity? Find(Entity root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
