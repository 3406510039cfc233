using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>
/// A dot on a menu control that shows while the button it watches can be pressed: the ladder's
/// control tells from the menu that a rank reward is waiting.
/// </summary>
public sealed class RewardBadge : Component
{
    public Button? watched;
    public Entity? dot;

    protected override void LateUpdate()
    {
        if (dot == null) return;
        bool waiting = watched is { IsDestroyed: false } && watched.Interactable;
        if (dot.ActiveSelf != waiting) dot.SetActive(waiting);
    }
}
