using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>The entities of the "Game" scene that the subsystems' parts of it build on.</summary>
public sealed class GameSceneParts
{
    public Entity Camera = null!;
    public Entity Enemys = null!;
    public Entity MainCanvas = null!;
    public Entity GameCanvas = null!;
    public Button StartButton = null!;
    public Text CountDownText = null!;

    /// <summary>Set by the match flow's part: the game-over panel and the container its table rows go in.</summary>
    public Entity? GameOverPanel;
    public Entity? GameOverTable;
}
