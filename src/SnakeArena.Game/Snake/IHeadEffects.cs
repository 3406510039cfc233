using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// The effects a snake's head shows by name, as the growth step asks for them. The arena's
/// effects component on every head is the one the game uses.
/// </summary>
public interface IHeadEffects
{
    /// <summary>Whether the named effect counts as shown lately (the growth step then shows no other).</summary>
    bool HasFX(string FXName);

    /// <summary>Shows the named effect on the head; null for a name it does not know.</summary>
    Entity? ShowFX(string FXName);
}
