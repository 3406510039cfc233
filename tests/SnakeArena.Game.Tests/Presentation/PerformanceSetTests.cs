/*
 * Checks that loading the game scene brings in a component that lowers the host's quality settings
 * on the first frame and then leaves them alone. The test starts from a high preset, loads the
 * scene, runs one tick and compares the settings, then changes one and ticks on.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Tests.Presentation;

public sealed class PerformanceSetTests
{
    [Fact]
    public void After_the_first_frame_of_the_game_scene_the_lowest_preset_holds_with_its_fourteen_overrides()
    {
        using var scene = new EmptyScene();
        var host = scene.Host;
        GameBootstrap.Install(host);
        host.Quality.SetQualityLevel(5); // a preset with shadows and four pixel lights, for the overrides to beat
        host.Scenes.LoadSceneNow(GameScene.Name);
        Assert.NotNull(host.FindObjectOfType<PerformanceSet>());
        host.RunTicks(1);

        var q = host.Quality;
        // The preset has to be chosen before the single settings are written: chosen last, it
        // would put the pixel light count back to 0, and the next check but one expects 1.
        Assert.Equal(0, q.QualityLevel);
        Assert.Equal(ShadowQuality.Disable, q.Shadows);
        Assert.Equal(1, q.PixelLightCount); // the preset's own count is 0
        Assert.Equal((0, 0, false, AnisotropicFiltering.Disable), (q.AntiAliasing, q.VSyncCount, q.SoftParticles, q.AnisotropicFiltering));
        Assert.Equal((1f, 0, 2), (q.ShadowDistance, q.ShadowCascades, q.MasterTextureLimit));
        Assert.Equal((false, 0.5f, 1, 1), (q.AsyncUploadPersistentBuffer, q.ResolutionScalingFixedDpiFactor, q.StreamingMipmapsMaxFileIoRequests, q.MaxQueuedFrames));
        Assert.Equal((640, 360, true), host.Screen.RequestedResolution);

        // Applied once: a later change stays.
        q.PixelLightCount = 3;
        host.RunTicks(5);
        Assert.Equal(3, q.PixelLightCount);
    }
}
