using SnakeArena.Engine;

namespace SnakeArena.Game.Tests.Snake.Fakes;

/// <summary>Stands in for a head's effects component; <see cref="recentLevelUp"/> plays the level-up throttle.</summary>
public sealed class FXManager : Component
{
    public bool recentLevelUp;
    public readonly List<string> shown = new();

    public bool HasFX(string FXName) => FXName == "LevelUp" && recentLevelUp;

    public Entity? ShowFX(string FXName)
    {
        shown.Add(FXName);
        return null;
    }
}
