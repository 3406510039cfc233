/*
 * Holds ChainStep, which turns and moves one snake segment on a level floor, to the results of the
 * engine's general Rotations and MathX functions. TurnAboutUp is checked against a table of chosen
 * headings, and Step against 5000 seeded random moves. Further tests cover tilted or raised input,
 * a target straight behind, and the accuracy of the Atan2 and SinCos approximations. Rotations are
 * compared by the angle between them, with a small tolerance, because the two routes round
 * differently.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>The segment step's turn about world up against the engine's general look rotation and interpolation.</summary>
public sealed class ChainStepTests
{
    private static Quaternion General(Quaternion rotation, Vector3 toTarget, float t) =>
        Rotations.Slerp(rotation, Rotations.LookRotation(toTarget), t);

    /// <summary>
    /// Headings are measured from +z toward +x. In the fourth row the target lies at about -174.3°,
    /// so the short way from 170° is +15.7° across the seam, and a fraction of 0.2 should turn
    /// about 3.1°.
    /// </summary>
    public static TheoryData<float, float, float, float> Turns => new()
    {
        // current yaw (degrees), target vector x and z, fraction
        { 0f, 0f, 1f, 0.2f },      // already aligned
        { 0f, 1f, 0f, 0.2f },      // a quarter turn right
        { 90f, -1f, 0.05f, 0.2f }, // facing +x, target nearly straight behind
        { 170f, -0.1f, -1f, 0.2f },// across the ±180° seam, the short way
        { -170f, 0.1f, -1f, 0.5f },
        { 45f, 0f, 0f, 0.2f },     // no heading: toward the identity
        { 30f, 3f, -4f, 1f },      // the whole way
        { 30f, 3f, -4f, 0f },      // not at all
        { 12f, 0.2f, 0.98f, 0.2f },// a couple of degrees: the engine blends linearly here
        { -60f, -2f, 2f, 1.7f },   // fractions above 1 clamp
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Turning_about_up_gives_the_engines_look_rotation_and_slerp(float yaw, float x, float z, float t)
    {
        var rotation = Rotations.Euler(0, yaw, 0);
        var toTarget = new Vector3(x, 0, z);

        var fast = ChainStep.TurnAboutUp(rotation, toTarget, toTarget.LengthSquared(), t);

        // A pure turn about up has X and Z of exactly zero; any remainder would tilt the segment,
        // so no tolerance is given.
        Assert.Equal(0f, fast.X);
        Assert.Equal(0f, fast.Z);
        Assert.Equal(1f, fast.Length(), 5);
        Assert.True(Rotations.Angle(General(rotation, toTarget, t), fast) < 0.01f);
    }

    [Fact]
    public void Random_level_steps_match_the_general_path()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var random = new RandomSource(7);
        for (int i = 0; i < 5000; i++)
        {
            var rotation = Rotations.Euler(0, random.Range(-360f, 360f), 0);
            var position = new Vector3(random.Range(-50f, 50f), 0, random.Range(-50f, 50f));
            var target = position + new Vector3(random.Range(-1f, 1f), 0, random.Range(-1f, 1f));
            float turn = random.Range(0f, 1f), reach = random.Range(0f, 0.5f);

            // The target is up to 1.41 away and the reach below 0.5, so the steps include both
            // stopping short and arriving.
            ChainStep.Step(rotation, position, target, turn, reach, out var q, out var p);

            Assert.True(Rotations.Angle(General(rotation, target - position, turn), q) < 0.01f);
            Assert.True(Vector3.Distance(MathX.MoveTowards(position, target, reach), p) < 1e-5f);
        }
    }

    [Fact]
    public void A_tilted_segment_or_a_target_off_the_floor_takes_the_general_path()
    {
        var tilted = Rotations.Euler(20, 40, 0);
        var level = new Vector3(1, 0, 1);
        ChainStep.Step(tilted, Vector3.Zero, level, 0.2f, 0.17f, out var q1, out _);
        Assert.True(Rotations.Angle(General(tilted, level, 0.2f), q1) < 0.001f);

        var upright = Rotations.Euler(0, 40, 0);
        var raised = new Vector3(1, 0.5f, 1);
        ChainStep.Step(upright, Vector3.Zero, raised, 0.2f, 0.17f, out var q2, out var p2);
        Assert.True(Rotations.Angle(General(upright, raised, 0.2f), q2) < 0.001f);
        // The target is 1.5 away, beyond the reach, so the step covers the full 0.17, height
        // included.
        Assert.Equal(0.17f, p2.Length(), 5);
    }

    [Fact]
    public void A_target_straight_behind_turns_the_segment_by_the_fraction_of_a_half_turn_either_way()
    {
        var facingRight = Rotations.Euler(0, 90, 0);
        var behind = new Vector3(-1, 0, 0);

        var turned = ChainStep.TurnAboutUp(facingRight, behind, 1f, 0.2f);

        // A fifth of 180° is 36°. Left and right are equally short, so the direction is left open.
        Assert.Equal(36f, Rotations.Angle(facingRight, turned), 3);
        Assert.Equal(0f, turned.X);
        Assert.Equal(0f, turned.Z);
    }

    [Fact]
    public void The_short_series_stay_within_a_float_rounding_of_the_library()
    {
        double worstAngle = 0, worstSine = 0;
        for (int i = -20000; i <= 20000; i++)
        {
            double a = i / 20000.0 * Math.PI;
            float x = (float)(Math.Cos(a) * 3), y = (float)(Math.Sin(a) * 3);
            double error = Math.Abs(ChainStep.Atan2(y, x) - Math.Atan2(y, x));
            // Near ±π the two answers may fall on opposite sides of the seam and differ by almost
            // 2π while meaning the same direction, so the shorter way round is counted.
            worstAngle = Math.Max(worstAngle, Math.Min(error, 2 * Math.PI - error));
            // A quaternion for a turn by a needs the sine and cosine of a/2, so the range tested
            // is ±π/2.
            float h = (float)(a / 2);
            var (s, c) = ChainStep.SinCos(h);
            worstSine = Math.Max(worstSine, Math.Max(Math.Abs(s - Math.Sin(h)), Math.Abs(c - Math.Cos(h))));
        }
        // A float near π is good to 2.4e-7; the series keep within two such steps.
        Assert.InRange(worstAngle, 0, 5e-7);
        Assert.InRange(worstSine, 0, 2e-7);
        Assert.Equal(0f, ChainStep.Atan2(0f, 0f));
        Assert.Equal(MathF.PI, ChainStep.Atan2(0f, -1f));
    }
}
