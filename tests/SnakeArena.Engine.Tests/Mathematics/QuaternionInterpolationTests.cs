/*
 * Checks turning from one rotation to another: Slerp and SlerpUnclamped by fraction, RotateTowards
 * by a limit in degrees, and Angle as the measure of the gap. Expected rotations are built with
 * Rotations.Euler and mostly compared through MathAssert.SameRotation, which accepts either sign
 * of a quaternion. The even-rate test also relies on Rotations.Angle, so a fault there can fail it
 * as well.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Mathematics;

public class QuaternionInterpolationTests
{
    /// <summary>
    /// Common end point for several tests, a quarter turn about the vertical axis; from the
    /// identity, the expected yaw is simply 90 × t.
    /// </summary>
    private static readonly Quaternion Yaw90 = Rotations.Euler(0f, 90f, 0f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(7f, 90f)]
    [InlineData(0.5f, 45f)]
    [InlineData(0.25f, 22.5f)]
    public void Slerp_holds_at_its_ends_and_clamps_t(float t, float expectedYaw)
    {
        Quaternion q = Rotations.Slerp(Quaternion.Identity, Yaw90, t);

        MathAssert.Unit(q);
        MathAssert.SameRotation(Rotations.Euler(0f, expectedYaw, 0f), q);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void Slerp_turns_at_an_even_rate(float t)
    {
        // A normalised straight blend would bunch the turn in the middle; the arc must not.
        Quaternion a = Rotations.Euler(10f, 20f, 0f);
        Quaternion b = Rotations.Euler(-40f, 160f, 30f);

        float whole = Rotations.Angle(a, b);
        // Measuring from both ends matters: the two parts must add up to the whole angle, which
        // places the point on the shortest arc and not merely at the right distance from a.
        MathAssert.Near(t * whole, Rotations.Angle(a, Rotations.Slerp(a, b, t)), 1e-2f);
        MathAssert.Near((1f - t) * whole, Rotations.Angle(Rotations.Slerp(a, b, t), b), 1e-2f);
    }

    [Fact]
    public void Slerp_takes_the_shorter_way_round()
    {
        // −q is the same rotation as q: the path must not swing the long way to reach it.
        MathAssert.SameRotation(Rotations.Euler(0f, 45f, 0f), Rotations.Slerp(Quaternion.Identity, -Yaw90, 0.5f));
        // 10° and 350° are 20° apart through 0°, not 340° through 180°.
        MathAssert.SameRotation(Quaternion.Identity, Rotations.Slerp(Rotations.Euler(0f, 10f, 0f), Rotations.Euler(0f, 350f, 0f), 0.5f));
    }

    [Fact]
    public void Slerp_between_nearly_equal_rotations_stays_finite()
    {
        // At 0.01° apart the sine in the slerp formula is almost zero, and for equal inputs it is
        // zero, so dividing by it would lose precision or give NaN.
        Quaternion a = Rotations.Euler(0f, 10f, 0f);
        Quaternion b = Rotations.Euler(0f, 10.01f, 0f);

        Quaternion mid = Rotations.Slerp(a, b, 0.5f);

        MathAssert.Unit(mid);
        // The default tolerance of 0.01° is as wide as the whole gap, so a tighter one is needed
        // to tell the middle from the ends.
        MathAssert.SameRotation(Rotations.Euler(0f, 10.005f, 0f), mid, 1e-3);
        MathAssert.SameRotation(a, Rotations.Slerp(a, a, 0.5f));
    }

    [Theory]
    [InlineData(2f, 180f)]
    [InlineData(-1f, -90f)]
    public void SlerpUnclamped_carries_on_past_the_ends(float t, float expectedYaw)
    {
        MathAssert.SameRotation(Rotations.Euler(0f, expectedYaw, 0f), Rotations.SlerpUnclamped(Quaternion.Identity, Yaw90, t));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 90f)]
    [InlineData(0f, 180f, 0f, 180f)]
    [InlineData(0f, 270f, 0f, 90f)]
    [InlineData(35f, 0f, 0f, 35f)]
    [InlineData(0f, 0.01f, 0f, 0.01f)]
    public void Angle_is_the_size_of_the_turn_between(float x, float y, float z, float expected)
    {
        Quaternion q = Rotations.Euler(x, y, z);

        // A 270° yaw is 90° the other way round. For 0.01° the cosine of the half angle rounds to
        // 1 in float, so an arccosine of it would report 0.
        MathAssert.Near(expected, Rotations.Angle(Quaternion.Identity, q), 1e-3f);
        MathAssert.Near(expected, Rotations.Angle(q, Quaternion.Identity), 1e-3f);
    }

    [Fact]
    public void Angle_treats_a_quaternion_and_its_negation_as_one_rotation()
    {
        Quaternion q = Rotations.Euler(20f, 70f, -15f);

        MathAssert.Near(0f, Rotations.Angle(q, -q), 1e-3f);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    [InlineData(0f, 0f)]
    public void RotateTowards_steps_by_at_most_the_limit_and_never_overshoots(float maxDegrees, float expectedYaw)
    {
        // A limit of 500 is more than the gap and must stop at 90; a limit of 0 must not move at
        // all.
        Quaternion q = Rotations.RotateTowards(Quaternion.Identity, Yaw90, maxDegrees);

        MathAssert.SameRotation(Rotations.Euler(0f, expectedYaw, 0f), q);
    }

    [Fact]
    public void RotateTowards_an_equal_rotation_returns_it()
    {
        // The angle left is zero, so the fraction limit / angle has no use here; exact equality
        // asks for the target unchanged.
        Assert.Equal(Yaw90, Rotations.RotateTowards(Yaw90, Yaw90, 10f));
    }
}
