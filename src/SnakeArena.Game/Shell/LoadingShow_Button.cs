using SnakeArena.Engine;

namespace SnakeArena.Game.Shell;

/// <summary>Opens the loading overlay on demand; bound to a button.</summary>
public sealed class LoadingShow_Button : Component
{
    public void OpenLoding() => LoadingShow.Instance?.ActivateAndHideWithProgress();
}
