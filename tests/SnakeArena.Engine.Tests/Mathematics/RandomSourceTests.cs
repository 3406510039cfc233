/*
 * Checks RandomSource for two things: that a seed replays the same draws, and that each kind of
 * draw is evenly spread within its limits. The replay tests turn mixed draws into strings and
 * compare whole sequences. The spread tests use fixed seeds, count draws in regions of known share
 * and allow a margin around the expected count, so a given generator passes or fails the same way
 * on each run. Changing the algorithm or the order in which it consumes numbers can shift those
 * counts.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Mathematics;

public class RandomSourceTests
{
    /// <summary>
    /// Sample size that the margins below depend on. A tenth of it is 2000 with a standard
    /// deviation of about 42, so a 10% margin is over four deviations; a smaller sample would need
    /// wider margins.
    /// </summary>
    private const int Draws = 20000;

    /// <summary>One draw of every kind, so a replay check covers them all and their interleaving.</summary>
    private static string DrawRound(RandomSource random) =>
        $"{random.Value:R} {random.Range(-3f, 8f):R} {random.Range(0, 41)} " +
        $"{random.InsideUnitSphere} {random.InsideUnitCircle} {random.OnUnitSphere}";

    [Fact]
    public void A_seed_fixes_the_whole_sequence_of_draws()
    {
        var first = new RandomSource(1234);
        var second = new RandomSource(1234);
        var other = new RandomSource(1235);

        // ToArray runs the draws at once, so one source is drained before the next begins; state
        // shared between instances would break the match.
        string[] a = Enumerable.Range(0, 200).Select(_ => DrawRound(first)).ToArray();
        string[] b = Enumerable.Range(0, 200).Select(_ => DrawRound(second)).ToArray();
        string[] c = Enumerable.Range(0, 200).Select(_ => DrawRound(other)).ToArray();

        Assert.Equal(1234, first.Seed);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void A_clock_seeded_source_tells_its_seed_so_the_run_can_be_replayed()
    {
        var clocked = new RandomSource();
        var alsoClocked = new RandomSource();
        // The seed is read before any draw and is enough by itself to rebuild the sequence.
        var replay = new RandomSource(clocked.Seed);

        string[] original = Enumerable.Range(0, 50).Select(_ => DrawRound(clocked)).ToArray();
        string[] replayed = Enumerable.Range(0, 50).Select(_ => DrawRound(replay)).ToArray();

        Assert.Equal(original, replayed);
        // Two sources made back to back must still differ, so a coarse clock reading alone would
        // not be enough.
        Assert.NotEqual(clocked.Seed, alsoClocked.Seed);
    }

    [Fact]
    public void Value_is_spread_evenly_over_zero_to_one()
    {
        var random = new RandomSource(7);
        var tenths = new int[10];
        for (int i = 0; i < Draws; i++)
        {
            float u = random.Value;
            Assert.InRange(u, 0f, 1f);
            // A draw of exactly 1 is allowed and would index slot 10, past the array, so it is
            // counted in the last tenth.
            tenths[Math.Min(9, (int)(u * 10f))]++;
        }

        foreach (int count in tenths) Assert.InRange(count, Draws / 10 * 0.9, Draws / 10 * 1.1);
    }

    [Theory]
    [InlineData(2f, 6f)]
    [InlineData(-20f, -3f)]
    [InlineData(0.001f, 1e8f)]
    [InlineData(6f, 2f)]
    [InlineData(5f, 5f)]
    public void Float_ranges_stay_within_both_ends(float min, float max)
    {
        var random = new RandomSource(11);
        // The ends may come in either order: (6, 2) must behave as 2 to 6, and (5, 5) leaves only
        // 5.
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        float seenLow = float.MaxValue, seenHigh = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float v = random.Range(min, max);
            // Rounding is the risk in the wide row, where scaling up to 1e8 could push a draw just
            // past an end.
            Assert.InRange(v, low, high);
            seenLow = MathF.Min(seenLow, v);
            seenHigh = MathF.Max(seenHigh, v);
        }

        // The draws reach close to both ends rather than bunching in a narrower band.
        Assert.True(seenLow - low <= (high - low) * 0.01f, $"lowest draw {seenLow}");
        Assert.True(high - seenHigh <= (high - low) * 0.01f, $"highest draw {seenHigh}");
    }

    [Fact]
    public void Whole_parts_of_a_one_to_four_draw_are_one_two_or_three_evenly()
    {
        var random = new RandomSource(3);
        // Slots 1 to 3 take the expected whole parts, and slot 4 catches a draw equal to the upper
        // end.
        var counts = new int[5];
        for (int i = 0; i < Draws; i++) counts[(int)random.Range(1f, 4f)]++;

        // Draws / 3 is integer division, 6666, so each count must lie between about 6199 and 7133.
        for (int k = 1; k <= 3; k++) Assert.InRange(counts[k], Draws / 3 * 0.93, Draws / 3 * 1.07);
        // 4 needs the draw to land exactly on the upper end: possible, but not in this many tries.
        Assert.True(counts[4] <= 1);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-10, 16)]
    [InlineData(0, 41)]
    [InlineData(-20, -2)]
    [InlineData(7, 8)]
    public void Integer_ranges_cover_every_value_and_never_the_upper_end(int min, int max)
    {
        var random = new RandomSource(5);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < Draws; i++)
        {
            int v = random.Range(min, max);
            // Unlike the float overload, the upper end is excluded: (7, 8) can only give 7.
            Assert.InRange(v, min, max - 1);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }

        double expected = (double)Draws / (max - min);
        // With draws already known to be in range, as many distinct values as the range is wide
        // means that none was missed.
        Assert.Equal(max - min, counts.Count);
        // The margin is wide because the shares are small: 41 values get about 488 draws each, so
        // 366 to 610 passes.
        foreach (int count in counts.Values) Assert.InRange(count, expected * 0.75, expected * 1.25);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_returns_its_minimum(int min, int max)
    {
        var random = new RandomSource(5);

        // Reversed ends are not swapped here as they are for floats: (5, 2) gives 5 and does not
        // throw.
        for (int i = 0; i < 10; i++) Assert.Equal(min, random.Range(min, max));
    }

    [Fact]
    public void Points_in_the_ball_fill_it_evenly()
    {
        var random = new RandomSource(21);
        int inner = 0, positiveX = 0, positiveY = 0, positiveZ = 0;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < Draws; i++)
        {
            Vector3 p = random.InsideUnitSphere;
            // The slack covers float rounding in the length of a point on the very surface.
            Assert.True(p.Length() <= 1f + 1e-6f, $"{p} lies outside the ball");
            if (p.Length() < 0.5f) inner++;
            if (p.X > 0f) positiveX++;
            if (p.Y > 0f) positiveY++;
            if (p.Z > 0f) positiveZ++;
            sum += p;
        }

        // The inner half-radius ball holds an eighth of the volume; a surface-biased
        // or radius-uniform draw puts far more or far less there.
        Assert.InRange(inner / (double)Draws, 0.115, 0.135);
        // Each axis must be positive half the time, which exposes a draw that favours one side.
        foreach (int half in new[] { positiveX, positiveY, positiveZ }) Assert.InRange(half / (double)Draws, 0.48, 0.52);
        // Opposite points cancel in an even spread, so the mean must sit near the centre.
        MathAssert.Near(Vector3.Zero, sum / Draws, 0.02f);
    }

    [Fact]
    public void Points_in_the_disc_fill_it_evenly()
    {
        var random = new RandomSource(22);
        int inner = 0, positiveX = 0, positiveY = 0;
        for (int i = 0; i < Draws; i++)
        {
            Vector2 p = random.InsideUnitCircle;
            Assert.True(p.Length() <= 1f + 1e-6f, $"{p} lies outside the disc");
            // Area grows with the square of the radius, so half the radius should catch 0.5² =
            // 0.25 of the points.
            if (p.Length() < 0.5f) inner++;
            if (p.X > 0f) positiveX++;
            if (p.Y > 0f) positiveY++;
        }

        // A quarter of the area lies within half the radius.
        Assert.InRange(inner / (double)Draws, 0.235, 0.265);
        Assert.InRange(positiveX / (double)Draws, 0.48, 0.52);
        Assert.InRange(positiveY / (double)Draws, 0.48, 0.52);
    }

    [Fact]
    public void Points_on_the_sphere_lie_on_it_and_cover_it_evenly()
    {
        var random = new RandomSource(23);
        var caps = new int[3];
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < Draws; i++)
        {
            Vector3 p = random.OnUnitSphere;
            MathAssert.Near(1f, p.Length(), 1e-5f);
            // Bands of equal height on a sphere have equal area, so the share above 0.5 is (1 -
            // 0.5) / 2 = 0.25. Caps on different axes overlap, and a point such as (0.7, 0.7, 0.1)
            // counts in two.
            if (p.X > 0.5f) caps[0]++;
            if (p.Y > 0.5f) caps[1]++;
            if (p.Z > 0.5f) caps[2]++;
            sum += p;
        }

        // A cap beyond height 0.5 on any axis holds a quarter of the surface.
        foreach (int cap in caps) Assert.InRange(cap / (double)Draws, 0.235, 0.265);
        MathAssert.Near(Vector3.Zero, sum / Draws, 0.02f);
    }
}
