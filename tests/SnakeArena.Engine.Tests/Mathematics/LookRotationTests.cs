/*
 * Checks how Rotations.LookRotation turns a direction, with an optional up vector, into a rotation
 * whose forward axis points along it. The cases run from a missing direction, through the default
 * world up, to a caller's up that rolls, leans or cannot be used. Results are read back through
 * the Forward, Right and Up axes, as Euler angles, or against another rotation, with MathAssert
 * supplying the tolerances.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Mathematics;

public class LookRotationTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-8f, 0f, -1e-8f)]
    public void No_direction_gives_the_identity(float x, float y, float z)
    {
        // Exact equality is intended: a direction about 1.4e-8 long counts as none, and the
        // identity itself must come back, whether or not an up is given.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(new Vector3(x, y, z)));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(new Vector3(x, y, z), Vector3.UnitX));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-4f, 0f, 0.001f)]
    [InlineData(1f, -2f, 3f)]
    [InlineData(-0.3f, 0.1f, -5f)]
    [InlineData(0f, -20f, 7f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1e-4f, -1f, 0f)]
    public void Forward_axis_lands_on_the_normalised_direction_with_a_level_right(float x, float y, float z)
    {
        // The last three rows are the delicate ones: for (1e-4, -1, 0) the cross product with
        // world up is only about 1e-4 long, and for straight up or down it vanishes.
        var direction = new Vector3(x, y, z);
        Quaternion q = Rotations.LookRotation(direction);

        MathAssert.Unit(q);
        MathAssert.Near(Vector3.Normalize(direction), q.Forward());
        // World up keeps the view from rolling: right stays horizontal and up points skyward.
        MathAssert.Near(0f, q.Right().Y);
        Assert.True(q.Up().Y >= -1e-5f, $"up {q.Up()} points below the horizon");
        MathAssert.Near(0f, Vector3.Dot(q.Up(), q.Forward()));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 180f, 0f)]
    [InlineData(0f, -1f, 1f, 45f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 315f, 0f, 0f)]
    [InlineData(1f, -1.4142135f, 1f, 45f, 45f, 0f)]
    public void Headings_read_back_as_yaw_and_tilt(float x, float y, float z, float ex, float ey, float ez)
    {
        // Positive tilt looks down. For (1, -1.414, 1) the horizontal length and the drop are both
        // √2, giving a tilt of 45°, and equal x and z give a yaw of 45°.
        Vector3 euler = Rotations.ToEuler(Rotations.LookRotation(new Vector3(x, y, z)));

        MathAssert.SameAngle(ex, euler.X);
        MathAssert.SameAngle(ey, euler.Y);
        MathAssert.SameAngle(ez, euler.Z);
    }

    [Theory]
    [InlineData(-1f, 90f)]
    [InlineData(1f, -90f)]
    public void Looking_straight_down_or_up_is_a_pure_tilt(float y, float tilt)
    {
        // Straight down the screen's up is world +z, as the top-down camera expects.
        Quaternion q = Rotations.LookRotation(new Vector3(0f, y, 0f));

        // A vertical direction has no heading of its own, so this pins the choice: yaw 0, with
        // right on +x.
        MathAssert.SameRotation(Rotations.Euler(tilt, 0f, 0f), q);
        MathAssert.Near(Vector3.UnitX, q.Right());
    }

    [Fact]
    public void A_given_up_sets_the_roll()
    {
        Quaternion q = Rotations.LookRotation(Vector3.UnitZ, new Vector3(1f, 0f, 0f));

        MathAssert.Near(Vector3.UnitZ, q.Forward());
        MathAssert.Near(Vector3.UnitX, q.Up());
        // Right is up × forward, and X × Z = -Y.
        MathAssert.Near(-Vector3.UnitY, q.Right());
    }

    [Fact]
    public void A_slanted_up_is_straightened_to_a_right_angle_with_forward()
    {
        // Removing the part of (0, 5, 5) that lies along z leaves (0, 5, 0), which is plain world
        // up; neither length matters.
        Quaternion q = Rotations.LookRotation(new Vector3(0f, 0f, 3f), new Vector3(0f, 5f, 5f));

        MathAssert.SameRotation(Quaternion.Identity, q);
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 0f, 5f)]
    [InlineData(0f, -3f, 0f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, -2f, -2f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]
    public void Up_along_forward_or_missing_still_gives_a_clean_rotation(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        Quaternion q = Rotations.LookRotation(forward, new Vector3(ux, uy, uz));

        MathAssert.Unit(q);
        MathAssert.Near(Vector3.Normalize(forward), q.Forward());
        // An up that is parallel, opposite or zero fixes no roll, so the result must match the
        // call without an up.
        MathAssert.SameRotation(Rotations.LookRotation(forward), q);
    }
}
