/*
 * Pins the scalar and vector helpers of MathX: interpolation, clamping, stepping, easing, angle
 * wrapping and vector lengths. Each theory feeds literal inputs and compares with values worked
 * out by hand, exactly where the result should be free of rounding and otherwise to a few decimals
 * or through MathAssert. The rows concentrate on the edges, such as equal ends, reversed ranges,
 * zero lengths, negative limits and NaN. The tests share no state and can run in any order.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Mathematics;

public class MathXTests
{
    [Theory]
    [InlineData(10f, 20f, 0.25f, 12.5f, 12.5f)]
    [InlineData(10f, 20f, -1f, 10f, 0f)]
    [InlineData(10f, 20f, 2f, 20f, 30f)]
    [InlineData(20f, 10f, 0.25f, 17.5f, 17.5f)]
    public void Lerp_clamps_t_and_LerpUnclamped_does_not(float a, float b, float t, float clamped, float unclamped)
    {
        // With t = 2 the clamped form stops at 20, while the other carries on to 10 + 10 × 2 = 30.
        Assert.Equal(clamped, MathX.Lerp(a, b, t));
        Assert.Equal(unclamped, MathX.LerpUnclamped(a, b, t));
        // The vector overloads must treat t the same way on each axis; mirrored and constant
        // components show that axes are not mixed up.
        MathAssert.Near(new Vector3(clamped, -clamped, 0f), MathX.Lerp(new Vector3(a, -a, 0f), new Vector3(b, -b, 0f), t));
        MathAssert.Near(new Vector3(unclamped, 0f, 1f), MathX.LerpUnclamped(new Vector3(a, 0f, 1f), new Vector3(b, 0f, 1f), t));
    }

    [Theory]
    [InlineData(10f, 20f, 12.5f, 0.25f)]
    [InlineData(10f, 20f, 5f, 0f)]
    [InlineData(10f, 20f, 25f, 1f)]
    [InlineData(20f, 10f, 12.5f, 0.75f)]
    [InlineData(5f, 5f, 5f, 0f)]
    [InlineData(5f, 5f, 9f, 0f)]
    public void InverseLerp_gives_the_clamped_fraction(float a, float b, float value, float expected)
    {
        // Reversed ends work too: (12.5 - 20) / (10 - 20) = 0.75. Equal ends would divide by zero,
        // so the answer there is 0 even for a value away from them.
        Assert.Equal(expected, MathX.InverseLerp(a, b, value));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    public void Clamp01_keeps_values_in_the_unit_range(float value, float expected)
    {
        Assert.Equal(expected, MathX.Clamp01(value));
    }

    [Theory]
    [InlineData(-5f, 0f, 10f, 0f)]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(15f, 0f, 10f, 10f)]
    [InlineData(3f, 3f, 3f, 3f)]
    public void Clamp_keeps_values_in_range(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, MathX.Clamp(value, min, max));
        // The rows hold whole numbers, so the casts lose nothing and the integer overload can
        // share them.
        Assert.Equal((int)expected, MathX.Clamp((int)value, (int)min, (int)max));
    }

    [Fact]
    public void Clamp_with_an_empty_range_says_so()
    {
        // Minimum above maximum is an error in both overloads; the bounds are not swapped.
        var floatError = Assert.Throws<ArgumentException>(() => MathX.Clamp(1f, 5f, 2f));
        var intError = Assert.Throws<ArgumentException>(() => MathX.Clamp(1, 5, 2));

        Assert.Contains("min 5 is greater than max 2", floatError.Message);
        Assert.Contains("min 5 is greater than max 2", intError.Message);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(10f, 0f, 10f, 0f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 10f, -1f, -1f)]
    public void MoveTowards_steps_by_at_most_the_limit_and_never_overshoots(float current, float target, float maxDelta, float expected)
    {
        // A negative limit moves away from the target: from 0 towards 10 with -1 gives -1.
        Assert.Equal(expected, MathX.MoveTowards(current, target, maxDelta));
    }

    [Fact]
    public void MoveTowards_a_point_lands_exactly_on_it_when_the_step_reaches()
    {
        var target = new Vector3(3.3f, -1.7f, 9.1f);

        // Exact comparison demands the target itself, as adding a scaled step could miss it by
        // rounding. Starting on the target also gives a distance of zero, where dividing by it
        // would yield NaN.
        Assert.Equal(target, MathX.MoveTowards(Vector3.Zero, target, 100f));
        Assert.Equal(target, MathX.MoveTowards(target, target, 1f));
        Assert.Equal(target, MathX.MoveTowards(target, target, 0f));
    }

    [Theory]
    [InlineData(1f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-2f, -1.2f, -1.6f, 0f)]
    public void MoveTowards_a_point_steps_along_the_line_by_the_limit(float maxDistance, float ex, float ey, float ez)
    {
        // The target is 5 away, so a step of 1 is (3, 4, 0) / 5 = (0.6, 0.8, 0); a limit of -2
        // goes backwards along the same line.
        MathAssert.Near(new Vector3(ex, ey, ez), MathX.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), maxDistance));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void SmoothStep01_is_3x2_minus_2x3_on_the_clamped_value(float x, float expected)
    {
        // At 0.25 the curve gives 3 × 0.0625 - 2 × 0.015625 = 0.15625.
        Assert.Equal(expected, MathX.SmoothStep01(x), 6);
    }

    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(0.25f, 11.5625f)]
    [InlineData(0.5f, 15f)]
    [InlineData(1f, 20f)]
    [InlineData(3f, 20f)]
    public void SmoothStep_eases_between_the_ends_and_holds_outside(float t, float expected)
    {
        // The eased fraction is scaled onto the range: t = 0.25 gives 10 + 10 × 0.15625 = 11.5625.
        Assert.Equal(expected, MathX.SmoothStep(10f, 20f, t), 5);
    }

    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(0f, 1e-7f, true)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-3f, false)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_allows_for_float_rounding_only(float a, float b, bool expected)
    {
        // The tolerance grows with the values: a gap of 0.5 passes at a million, yet 0.001 fails
        // at 1. Near zero a small fixed allowance is still needed, and swapping the arguments must
        // not change the answer.
        Assert.Equal(expected, MathX.Approximately(a, b));
        Assert.Equal(expected, MathX.Approximately(b, a));
    }

    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    [InlineData(-30f, 30f, 60f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected)
    {
        // Results lie above -180 and up to 180, so a half turn is +180 in either direction. From 0
        // to 270 the short way is 270 - 360 = -90.
        Assert.Equal(expected, MathX.DeltaAngle(current, target), 4);
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(-1e-6f, 360f, 0f)]
    [InlineData(7.5f, 2f, 1.5f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
    {
        float result = MathX.Repeat(t, length);

        Assert.InRange(result, 0f, length);
        // InRange accepts the upper end, so this strict check is separate. It matters for -1e-6,
        // where adding 360 rounds to exactly 360 in float; the answer must be 0.
        Assert.True(result < length, $"{result} reached the length {length}");
        Assert.Equal(expected, result, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-360f)]
    [InlineData(float.NaN)]
    public void Repeat_needs_a_positive_length(float length)
    {
        // NaN compares false with everything, so a plain test for length <= 0 would let it
        // through.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => MathX.Repeat(1f, length));

        Assert.Equal("length", error.ParamName);
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 2f, 1.2f, 1.6f, 0f)]
    [InlineData(3f, 4f, 0f, 5f, 3f, 4f, 0f)]
    [InlineData(0.1f, 0f, 0f, 1f, 0.1f, 0f, 0f)]
    [InlineData(3f, 4f, 0f, 0f, 0f, 0f, 0f)]
    public void ClampMagnitude_shortens_only_long_vectors(float x, float y, float z, float max, float ex, float ey, float ez)
    {
        // A vector of length 5 with a limit of 2 is scaled by 2 / 5, giving (1.2, 1.6, 0). A limit
        // of 0 is allowed and gives the zero vector.
        MathAssert.Near(new Vector3(ex, ey, ez), MathX.ClampMagnitude(new Vector3(x, y, z), max));
    }

    [Fact]
    public void ClampMagnitude_rejects_a_negative_limit()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => MathX.ClampMagnitude(Vector3.One, -1f));

        Assert.Equal("max", error.ParamName);
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, -0.001f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-8f, 0f, 0f, 0f, 0f, 0f)]
    public void SafeNormalize_keeps_zero_at_zero(float x, float y, float z, float ex, float ey, float ez)
    {
        // A length of 0.001 is still scaled up to 1, but 1e-8 counts as zero, so rounding noise
        // does not become a direction.
        MathAssert.Near(new Vector3(ex, ey, ez), MathX.SafeNormalize(new Vector3(x, y, z)), 1e-6f);
    }

    [Fact]
    public void Degree_and_radian_factors_are_inverse()
    {
        Assert.Equal(MathF.PI, 180f * MathX.Deg2Rad, 6);
        Assert.Equal(90f, MathF.PI / 2f * MathX.Rad2Deg, 4);
    }
}
