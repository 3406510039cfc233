using SnakeArena.Engine;

namespace SnakeArena.Game.Tests.Snake.Fakes;

/// <summary>Stands in for the match leaderboard and records every registration.</summary>
public sealed class LeaderboardManager : Component
{
    public static LeaderboardManager? instance;

    public readonly List<(string Name, float Level)> entries = new();

    protected override void Awake() => instance = this;

    public void AddPlayerToLeaderboard(string playerName, float playerLevel) => entries.Add((playerName, playerLevel));
}
