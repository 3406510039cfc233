using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// What the snakes and the arena may know of the running match, without naming the match
/// controller: it is published as the host's singleton, found with
/// <c>Singletons.Of&lt;IMatchState&gt;()</c>.
/// </summary>
public interface IMatchState
{
    /// <summary>The match has started: snakes move, contacts count.</summary>
    bool isGameStart { get; }

    /// <summary>The match is over: snakes stop.</summary>
    bool isGameOver { get; }

    /// <summary>The player's head, once the match controller has found it.</summary>
    Entity? playerHead { get; }

    /// <summary>The player's head was eaten: the revival offer, or the end once the revival is used.</summary>
    void ResurrectionOrNot();
}
