namespace SnakeArena.Game;

/// <summary>
/// The tags that the scenes and templates set and the components test, written once. An
/// item is tagged with its template's name, so the item tags are also the item templates' names.
/// </summary>
public static class Tags
{
    /// <summary>The player's snake root entity.</summary>
    public const string Player = "Player";

    /// <summary>A computer snake's root entity.</summary>
    public const string Enemy = "Enemy";

    public const string SnakeHead = "SnakeHead";
    public const string SnakeBody = "SnakeBody";
    public const string Wall = "Wall";

    public const string SmallFeed = "Feed1.0";
    public const string MediumFeed = "Feed1.3";
    public const string LargeFeed = "Feed1.7";

    public const string Magnet = "Magnet";
    public const string Shield = "Shield";
    public const string SpeedUp = "SpeedUp";

    /// <summary>Particle effects that are stopped, not pooled, when off-screen.</summary>
    public const string FX = "FX";

    /// <summary>The camera that draws the world.</summary>
    public const string MainCamera = Engine.Camera.MainCameraTag;
}
