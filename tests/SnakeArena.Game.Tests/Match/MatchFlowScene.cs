using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Match;

/// <summary>The shipped scene, for a match played from its menu to its end. Dispose it at the end.</summary>
internal sealed class MatchFlowScene(int seed = 3)
    : ShippedGameScene(new GameHostOptions { Seed = seed, HostSdk = new RecordingHostSdk() })
{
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
    public void Press(Entity panel, string buttonName) => panel.FindChild(buttonName)!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>The player's snake is eaten: what the snake-to-snake contact rule calls.</summary>
    public void EatPlayer() => Match.ResurrectionOrNot();

    /// <summary>The level the match leaderboard holds for the player, as the coin award reads it.</summary>
    public void RecordPlayerLevel(float level) => LeaderboardManager.instance!.AddPlayerToLeaderboard(SnakeStateManager.PlayerName, level);

    /// <summary>
    /// Starts a match whose clock runs out after half a second, with the player at
    /// <paramref name="level"/> on its snake and on the match leaderboard.
    /// </summary>
    public void StartShortMatchAt(float level)
    {
        Match.gameDuration = 0.5f;
        PressStart();
        PlayerState.currentSnakeLevel = level;
        RecordPlayerLevel(level);
    }

    public int LogCount(LogLevel level, string text) => Log.Count(level, text);
}
