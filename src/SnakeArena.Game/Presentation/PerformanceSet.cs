using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// Trims rendering cost once, on its first frame: the lowest quality preset first (choosing a
/// preset resets every setting), then fourteen settings over it. Nothing restores them. A
/// renderer applies what it has: the desktop keeps its window's size and full-screen choice
/// (the resolution request is logged), draws without multisampling and still caps its frame
/// rate without vertical sync.
/// </summary>
public sealed class PerformanceSet : Component
{
    protected override void Start()
    {
        var q = Host.Quality;
        q.SetQualityLevel(0);
        Host.Screen.SetResolution(640, 360, fullScreen: true);
        q.AntiAliasing = 0;
        q.VSyncCount = 0;
        q.SoftParticles = false;
        q.AnisotropicFiltering = AnisotropicFiltering.Disable;
        q.Shadows = ShadowQuality.Disable;
        q.PixelLightCount = 1;
        q.ShadowDistance = 1f;
        q.ShadowCascades = 0;
        q.MasterTextureLimit = 2;
        q.AsyncUploadPersistentBuffer = false;
        q.ResolutionScalingFixedDpiFactor = 0.5f;
        q.StreamingMipmapsMaxFileIoRequests = 1;
        q.MaxQueuedFrames = 1;
    }
}
