/*
 * Checks rotations built from an axis and an angle, or from a pair of directions, and the helpers
 * that read a rotation's axes. Most checks turn a vector and compare where it lands, because a
 * quaternion and its negation are the same rotation and comparing components could fail for a
 * right answer.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Mathematics;

public class AxisRotationTests
{
    /// <summary>
    /// The axis of length 7 must act like the one of length 1. A turn of 120° about (1, 1, 1)
    /// carries +x to +y, and a vector lying on the axis stays put.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 7f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 1f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(120f, 1f, 1f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(45f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 1f)]
    public void AngleAxis_turns_about_the_axis_of_any_length(
        float degrees, float ax, float ay, float az, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Quaternion q = Rotations.AngleAxis(degrees, new Vector3(ax, ay, az));

        MathAssert.Unit(q);
        MathAssert.Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    /// <summary>
    /// Opposite directions, such as (0, 0, 1) and (0, 0, -2), have a zero cross product, so the
    /// turning axis cannot come from it and any perpendicular one will do.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, -5f, 5f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -2f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(3f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, -1f, -1f, -1f)]
    [InlineData(0f, 1f, 0f, 0f, 3f, 0f)]
    public void FromToRotation_sends_from_onto_to_including_opposite_directions(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Quaternion q = Rotations.FromToRotation(from, to);

        MathAssert.Unit(q);
        // Both sides are normalized because only direction counts: a rotation keeps the length of
        // "from", whatever the length of "to".
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
    }

    [Fact]
    public void FromToRotation_takes_the_shortest_turn()
    {
        // Sending one direction onto another leaves any twist about the target open, which the
        // test above cannot notice. Here the whole rotation is compared, and it must be the plain
        // 45° yaw.
        Quaternion q = Rotations.FromToRotation(Vector3.UnitZ, new Vector3(1f, 0f, 1f));

        MathAssert.SameRotation(Rotations.Euler(0f, 45f, 0f), q);
    }

    /// <summary>
    /// A zero vector has no direction to normalize, so the answer must be exactly the identity and
    /// not NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]
    public void FromToRotation_with_a_missing_direction_is_the_identity(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)));
    }

    [Fact]
    public void Axis_helpers_follow_the_rotation()
    {
        Quaternion yaw90 = Rotations.Euler(0f, 90f, 0f);

        MathAssert.Near(Vector3.UnitX, yaw90.Forward());
        MathAssert.Near(-Vector3.UnitZ, yaw90.Right());
        MathAssert.Near(Vector3.UnitY, yaw90.Up());
        MathAssert.Near(Vector3.UnitZ, Quaternion.Identity.Forward());
    }
}
