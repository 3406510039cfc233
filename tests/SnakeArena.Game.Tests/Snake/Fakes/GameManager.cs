using SnakeArena.Engine;

namespace SnakeArena.Game.Tests.Snake.Fakes;

/// <summary>Stands in for the match controller: the two flags the snakes read and the two operations a death calls.</summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public bool isGameStart;
    public bool isGameOver;

    public readonly List<float> respawnLevels = new();
    public int gameOvers;

    protected override void Awake() => instance = this;

    public void RestartSpawnEnemy(float playerLevel) => respawnLevels.Add(playerLevel);

    public void GameOver() => gameOvers++;
}
