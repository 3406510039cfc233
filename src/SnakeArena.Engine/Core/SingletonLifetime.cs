namespace SnakeArena.Engine;

/// <summary>How long a published singleton lives.</summary>
public enum SingletonLifetime
{
    /// <summary>Goes with its scene; the next load of the scene publishes a new one.</summary>
    Scene,

    /// <summary>Its entity is kept across scene loads, for the whole run of its host.</summary>
    Run,
}
