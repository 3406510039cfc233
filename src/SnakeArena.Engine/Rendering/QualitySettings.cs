namespace SnakeArena.Engine;

/// <summary>
/// Rendering quality. Choosing a level resets every setting to that preset's values; the
/// individual settings can then be overridden. The desktop renderer reads what it can use
/// (anti-aliasing, vertical sync, shadows) and ignores the rest.
/// </summary>
public sealed class QualitySettings
{
    private static readonly string[] PresetNames = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };

    public QualitySettings() => SetQualityLevel(3);

    public IReadOnlyList<string> Names => PresetNames;

    public int QualityLevel { get; private set; }
    public int AntiAliasing { get; set; }
    public int VSyncCount { get; set; }
    public bool SoftParticles { get; set; }
    public AnisotropicFiltering AnisotropicFiltering { get; set; }
    public ShadowQuality Shadows { get; set; }
    public int PixelLightCount { get; set; }
    public float ShadowDistance { get; set; }
    public int ShadowCascades { get; set; }

    /// <summary>Mipmap levels every texture skips (2: a quarter of the width and height).</summary>
    public int MasterTextureLimit { get; set; }
    public bool AsyncUploadPersistentBuffer { get; set; }
    public float ResolutionScalingFixedDpiFactor { get; set; }
    public int StreamingMipmapsMaxFileIoRequests { get; set; }
    public int MaxQueuedFrames { get; set; }

    /// <summary>Selects a preset (clamped to the list) and resets every setting to its values.</summary>
    public void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, PresetNames.Length - 1);
        QualityLevel = level;
        AntiAliasing = level >= 3 ? 4 : level >= 2 ? 2 : 0;
        VSyncCount = level >= 1 ? 1 : 0;
        SoftParticles = level >= 3;
        AnisotropicFiltering = level >= 2 ? AnisotropicFiltering.Enable : AnisotropicFiltering.Disable;
        Shadows = level == 0 ? ShadowQuality.Disable : level <= 2 ? ShadowQuality.HardOnly : ShadowQuality.All;
        PixelLightCount = level switch { 0 => 0, 1 => 0, 2 => 1, 3 => 2, 4 => 3, _ => 4 };
        ShadowDistance = level switch { 0 => 15, 1 => 20, 2 => 20, 3 => 40, 4 => 70, _ => 150 };
        ShadowCascades = level >= 4 ? 4 : level >= 3 ? 2 : 1;
        MasterTextureLimit = level == 0 ? 1 : 0;
        AsyncUploadPersistentBuffer = true;
        ResolutionScalingFixedDpiFactor = 1f;
        StreamingMipmapsMaxFileIoRequests = 1024;
        MaxQueuedFrames = 2;
    }
}
