namespace SnakeArena.Game.Content.Snakes;

/// <summary>What sets a look's head apart besides its colours.</summary>
public enum HeadFeature
{
    /// <summary>A fin along the top of the head.</summary>
    Crest,
    /// <summary>A flat hood spread behind the eyes.</summary>
    Frill,
    /// <summary>Two feelers with bobbles.</summary>
    Antennae,
    /// <summary>Two horns curving back.</summary>
    Horns,
    /// <summary>One horn on the snout.</summary>
    NoseHorn,
    /// <summary>A row of little spikes down the back of the head.</summary>
    Spikes,
}
