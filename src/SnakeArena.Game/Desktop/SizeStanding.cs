namespace SnakeArena.Game.Desktop;

/// <summary>How a computer snake's size stands against the player's right now.</summary>
public enum SizeStanding
{
    /// <summary>No player to compare with, or the player's own snake: no cue.</summary>
    None,

    /// <summary>Larger than the player: it can eat the player.</summary>
    Larger,

    /// <summary>Exactly the player's level: the two bounce off each other.</summary>
    Equal,

    /// <summary>Smaller than the player: the player can eat it.</summary>
    Smaller,
}
