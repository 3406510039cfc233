using SnakeArena.Engine;

namespace SnakeArena.Game.Desktop;

/// <summary>At every load of the scene the stored volumes reach the audio; at the first load of a run the stored full screen reaches the window.</summary>
public sealed class DesktopStartup : Component
{
    protected override void Start()
    {
        DesktopSettings.ApplyVolumes(Host);
        if (Host.TryGetService<Started>() != null) return;
        Host.SetService(new Started());
        if (DesktopSettings.FullScreen(Host.Prefs) && !Host.Screen.FullScreen) WindowRequests.Of(Host).FullScreen = true;
    }

    private sealed class Started;
}
