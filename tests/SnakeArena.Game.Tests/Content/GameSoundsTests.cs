using SnakeArena.Game.Content.Sounds;

namespace SnakeArena.Game.Tests.Content;

/// <summary>The sounds the game makes for itself, measured as a listener would hear them.</summary>
public sealed class GameSoundsTests
{
    private static float Db(float amplitude) => 20f * MathF.Log10(amplitude);

    private static readonly string[] ClipNames = [GameSounds.Eat, GameSounds.EatSnake, GameSounds.Prop, GameSounds.LevelUp, GameSounds.Wall];

    public static TheoryData<string> Clips => new(ClipNames);

    private static float[] Samples(string name, out int rate)
    {
        var (_, wave, seconds) = GameSounds.All.Single(s => s.Name == name);
        var samples = WaveFile.Decode(wave, out rate);
        Assert.Equal(seconds, samples.Length / (float)rate, 3);
        return samples;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_is_short_peaks_at_the_common_level_without_clipping_or_offset_and_starts_and_ends_silent(string name)
    {
        var s = Samples(name, out int rate);

        Assert.InRange(s.Length / (float)rate, 0.05f, 0.6f);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(Db(peak), -9.1f, -8.9f); // within −20 to −6 dBFS, and the same for every clip
        Assert.True(peak < 0.99f);
        Assert.InRange(s.Average(), -0.002f, 0.002f);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, "the clip clicks at an end");
    }

    [Fact]
    public void The_music_is_a_calm_loop_of_at_least_30_seconds_whose_seam_cannot_be_heard()
    {
        var s = Samples(GameSounds.Music, out int rate);

        Assert.True(s.Length / (float)rate >= 30f);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(Db(peak), -20f, -12f); // under the effects
        Assert.InRange(s.Average(), -0.002f, 0.002f);
        // Across the seam the wave moves no more than it does anywhere inside the loop.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, "the loop jumps at its seam");
        // And the loop is not silent at the seam: it really plays on through it.
        Assert.True(s.Take(rate / 10).Max(MathF.Abs) > 0.01f);
    }
}
