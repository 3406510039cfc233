using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Tests.Match;

/// <summary>
/// The "Game" scene as it ships, on a seeded host with preferences in memory, after its first
/// frame: the menu shows and the ten computer snakes and the player have reported their
/// levels. Dispose it at the end.
/// </summary>
internal sealed class LeaderboardMatch : IDisposable
{
    public readonly GameHost Host;
    public readonly LogCapture Log;

    public LeaderboardMatch(int seed = 5, int storedBestScore = 1, GameHostOptions? options = null)
    {
        Engine.Log.ToConsole = false;
        Log = Engine.Log.Capture();
        Host = new GameHost(options ?? new GameHostOptions { Seed = seed });
        GameBootstrap.Install(Host);
        Host.Start(GameBootstrap.FirstScene);
        if (storedBestScore != 1) PlayerPrefsManager.instance!.SetIntPlayerPrefs(PlayerPrefsKeys.BestScore, storedBestScore);
        Host.Tick();
    }

    public LeaderboardManager Board => LeaderboardManager.instance!;
    public GameManager Match => GameManager.instance!;

    public string[] InGameNames => Board.inGameLeaderboardNameTexts.Select(t => t!.Content).ToArray();
    public string[] InGameLevels => Board.inGameLeaderboardLevelTexts.Select(t => t!.Content).ToArray();
    public Color[] InGameMarks => Board.inGameLeaderboardRankImages.Select(i => i!.Color).ToArray();
    public string[] EndNames => Board.endGameLeaderboardNameTexts.Select(t => t!.Content).ToArray();
    public string[] EndLevels => Board.endGameLeaderboardLevelTexts.Select(t => t!.Content).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
