/*
 * Checks the shadow cascades that a quality level sets: one at levels 0 and 2, two at 3, four at 4
 * and 5.
 */
namespace SnakeArena.Engine.Tests.Rendering;

public class QualityPresetTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    public void Higher_presets_split_shadows_into_more_cascades(int level, int cascades)
    {
        var quality = new QualitySettings();
        quality.SetQualityLevel(level);
        Assert.Equal(cascades, quality.ShadowCascades);
    }
}
