using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// What the snakes tell the subsystems above them. The camera rig, the leaderboard and the
/// match controller listen here, so that no snake names any of them. One per host; every
/// event is raised synchronously, inside the call that causes it, so the order of effects
/// is the order of the calls.
/// </summary>
/// <remarks>
/// A listener subscribes when it is created and unsubscribes when it is destroyed; a scene
/// singleton subscribes only once it has been published.
/// </remarks>
public sealed class SnakeEvents
{
    /// <summary>The events of the host's snakes.</summary>
    public static SnakeEvents Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetService(static () => new SnakeEvents());
    }

    /// <summary>
    /// The player's level has entered a camera band and asks the view for this size; raised
    /// before the bump of 2 is added to the stored level.
    /// </summary>
    public event Action<SnakeStateManager, float>? CameraBandEntered;

    /// <summary>
    /// A snake's level was set, or its state was initialised: the level as stored now, bump
    /// included, under the snake's display name.
    /// </summary>
    public event Action<SnakeStateManager>? LevelChanged;

    /// <summary>A snake has died: a computer snake is to be replaced, the player's ends the match.</summary>
    public event Action<SnakeStateManager>? Died;

    /// <summary>Someone will act on a death.</summary>
    public bool HasDeathListener => Died != null;

    internal void RaiseCameraBandEntered(SnakeStateManager snake, float size) => CameraBandEntered?.Invoke(snake, size);

    internal void RaiseLevelChanged(SnakeStateManager snake) => LevelChanged?.Invoke(snake);

    internal void RaiseDied(SnakeStateManager snake) => Died?.Invoke(snake);
}
