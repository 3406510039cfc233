/*
 * Fixes the angle convention of Rotations: degrees, with +z as forward, turned about z, then x,
 * then y. One group of tests converts angles to a rotation and compares where the axes land with
 * vectors worked out by hand. The other group converts back with ToEuler, comparing angle by angle
 * where the angles are unique, and as whole rotations where several sets of angles mean the same
 * turn.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Mathematics;

public class EulerAnglesTests
{
    /// <summary>
    /// Public because it is a parameter type of public test methods, which the compiler requires to
    /// be at least as accessible as the methods.
    /// </summary>
    public enum Axis { Right, Up, Forward }

    private static Vector3 Image(Quaternion q, Axis axis) => axis switch
    {
        Axis.Right => q.Right(),
        Axis.Up => q.Up(),
        _ => q.Forward(),
    };

    [Theory]
    // A positive x angle tilts the view down.
    [InlineData(30f, 0f, 0f, Axis.Forward, 0f, -0.5f, 0.8660254f)]
    [InlineData(90f, 0f, 0f, Axis.Forward, 0f, -1f, 0f)]
    [InlineData(90f, 0f, 0f, Axis.Up, 0f, 0f, 1f)]
    // A positive yaw turns +z toward +x.
    [InlineData(0f, 30f, 0f, Axis.Forward, 0.5f, 0f, 0.8660254f)]
    [InlineData(0f, 90f, 0f, Axis.Forward, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, Axis.Right, 0f, 0f, -1f)]
    // A positive roll turns +x toward +y.
    [InlineData(0f, 0f, 90f, Axis.Right, 0f, 1f, 0f)]
    public void Single_axis_angles_turn_the_axes_the_game_expects(float x, float y, float z, Axis axis, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), Image(Rotations.Euler(x, y, z), axis));
    }

    /// <summary>
    /// For (0, 90, 90), z first turns +x to +y, which the yaw leaves alone. With the yaw first, +x
    /// would go to -z, which the roll leaves alone, and the answer would be -z.
    /// </summary>
    [Theory]
    // Each row gives a different answer if its pair of turns is applied in the other order.
    [InlineData(0f, 90f, 90f, Axis.Right, 0f, 1f, 0f)]     // z before y
    [InlineData(90f, 0f, 90f, Axis.Right, 0f, 0f, 1f)]     // z before x
    [InlineData(90f, 90f, 0f, Axis.Forward, 0f, -1f, 0f)]  // x before y
    [InlineData(90f, 90f, 90f, Axis.Right, 1f, 0f, 0f)]
    [InlineData(90f, 90f, 90f, Axis.Up, 0f, 0f, 1f)]
    [InlineData(90f, 90f, 90f, Axis.Forward, 0f, -1f, 0f)]
    public void Angles_apply_about_z_then_x_then_y(float x, float y, float z, Axis axis, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), Image(Rotations.Euler(x, y, z), axis));
        MathAssert.Near(new Vector3(ex, ey, ez), Image(Rotations.Euler(new Vector3(x, y, z)), axis));
    }

    [Fact]
    public void The_camera_tilt_of_70_degrees_looks_at_a_head_20_below_and_7_ahead()
    {
        // The view is about (0, -0.940, 0.342) and the direction to the head about (0, -0.944,
        // 0.330). That direction lies atan(20/7) = 70.7° below level, so the two are some 0.7°
        // apart, within the 1° allowed.
        Vector3 view = Rotations.Euler(70f, 0f, 0f).Forward();
        Vector3 toHead = Vector3.Normalize(new Vector3(0f, -20f, 7f));

        float degreesOff = MathF.Acos(Vector3.Dot(view, toHead)) * MathX.Rad2Deg;
        Assert.InRange(degreesOff, 0f, 1f);
    }

    /// <summary>
    /// In these rows x, taken on the circle, stays within 90° of level, so each angle can be
    /// compared by itself. Negative angles and full turns wrap: -30 reads as 330, and 725 as 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(70f, 0f, 0f, 70f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(45f, 180f, 270f, 45f, 180f, 270f)]
    [InlineData(89f, 10f, 5f, 89f, 10f, 5f)]
    [InlineData(-89f, 200f, 350f, 271f, 200f, 350f)]
    [InlineData(0f, 359.5f, 0f, 0f, 359.5f, 0f)]
    [InlineData(370f, -720f, 725f, 10f, 0f, 5f)]
    [InlineData(80f, 200f, -10f, 80f, 200f, 350f)]
    public void Ordinary_angles_round_trip_into_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 euler = Rotations.ToEuler(Rotations.Euler(x, y, z));

        foreach (float angle in new[] { euler.X, euler.Y, euler.Z }) Assert.InRange(angle, 0f, 359.99999f);
        MathAssert.SameAngle(ex, euler.X, 2e-3f);
        MathAssert.SameAngle(ey, euler.Y, 2e-3f);
        MathAssert.SameAngle(ez, euler.Z, 2e-3f);
    }

    /// <summary>
    /// Past the vertical another set of angles describes the same turn: (120, 30, 40) equals (60,
    /// 210, 220). At exactly 90° the y and z turns share one axis, so only their combination can be
    /// recovered. The rotations are therefore compared, not the angles.
    /// </summary>
    [Theory]
    [InlineData(120f, 30f, 40f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 10f, 20f)]
    [InlineData(89.9999f, 123f, 45f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(-1e-5f, -1e-5f, -1e-5f)]
    public void Angles_past_or_at_the_vertical_come_back_as_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = Rotations.Euler(x, y, z);
        Vector3 euler = Rotations.ToEuler(q);

        foreach (float angle in new[] { euler.X, euler.Y, euler.Z }) Assert.InRange(angle, 0f, 359.99999f);
        MathAssert.SameRotation(q, Rotations.Euler(euler), 1e-3);
    }

    [Fact]
    public void Any_rotation_comes_back_as_the_same_rotation()
    {
        // The fixed seed makes a failure repeat with the same angles.
        var random = new RandomSource(20240611);
        for (int i = 0; i < 2000; i++)
        {
            // The range goes beyond a full turn both ways, so wrapped angles and tilts past the
            // vertical are covered as well.
            Quaternion q = Rotations.Euler(random.Range(-400f, 400f), random.Range(-400f, 400f), random.Range(-400f, 400f));
            MathAssert.SameRotation(q, Rotations.Euler(Rotations.ToEuler(q)), 1e-3);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    public void A_hair_below_zero_reads_as_zero_not_360(float x, float y, float z)
    {
        // −0.000001° lands on 360 when rounded to float; on the circle that is 0.
        Vector3 euler = Rotations.ToEuler(Rotations.AngleAxis(-1e-6f, new Vector3(x, y, z)));

        // The bound is the largest float below 360, so a result of 360 itself fails.
        foreach (float angle in new[] { euler.X, euler.Y, euler.Z }) Assert.InRange(angle, 0f, 359.99997f);
    }

    [Fact]
    public void A_default_quaternion_reads_as_no_rotation()
    {
        // A default quaternion has all four components zero, W included, so it is not the identity
        // and has no length to normalize by. It must still read as exactly zero angles and not
        // NaN.
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(default));
    }
}
