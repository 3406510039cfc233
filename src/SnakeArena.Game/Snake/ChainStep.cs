using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Snake;

/// <summary>
/// One segment's turn and move toward its follow target: the heading is the look rotation
/// along (target − position) with world up as up (identity for a zero vector), the segment
/// turns toward it by spherical interpolation and then moves toward the target by at most
/// its reach, landing on it when nearer.
/// </summary>
/// <remarks>
/// Snakes crawl on the floor, so a segment's rotation is a turn about world up and the vector
/// to its target is level. For that case the heading and the interpolation are worked out
/// about the y axis alone: one arctangent and one sine-cosine, as short series, in place of
/// a basis, a matrix conversion, square roots, an arc cosine and three sines. That is what
/// lets a chain of 200 segments step in a few microseconds; the rotation is the same one.
/// Anything else takes the general path.
/// </remarks>
internal static class ChainStep
{
    // Below this squared length the vector to the target has no heading: the engine's look
    // rotation gives the identity there, and so does this.
    private const float NoHeadingSq = 1e-12f;

    /// <summary>The segment's new rotation and position for one step.</summary>
    public static void Step(Quaternion rotation, Vector3 position, Vector3 target, float turn, float reach,
        out Quaternion newRotation, out Vector3 newPosition)
    {
        var toTarget = target - position;
        float distanceSq = toTarget.LengthSquared();

        if (toTarget.Y == 0f && rotation.X == 0f && rotation.Z == 0f)
            newRotation = TurnAboutUp(rotation, toTarget, distanceSq, turn);
        else
            newRotation = Rotations.Slerp(rotation, Rotations.LookRotation(toTarget), turn);

        // Move toward, as MathX.MoveTowards does, sharing the distance.
        if (distanceSq == 0f || (reach >= 0f && distanceSq <= reach * reach)) newPosition = target;
        else newPosition = position + toTarget * (reach / MathF.Sqrt(distanceSq));
    }

    /// <summary>
    /// Spherical interpolation by <paramref name="t"/> (clamped to [0, 1]) from a turn about y
    /// toward the look rotation along a level vector, along the shorter arc.
    /// </summary>
    public static Quaternion TurnAboutUp(Quaternion rotation, Vector3 level, float lengthSq, float t)
    {
        t = MathX.Clamp01(t);

        // The current turn as (sin, cos) of its half angle.
        float s1 = rotation.Y, c1 = rotation.W;
        float n1Sq = s1 * s1 + c1 * c1;
        // The last step's result is unit to rounding; only a rotation set from elsewhere needs normalising.
        if (MathF.Abs(n1Sq - 1f) > 1e-6f)
        {
            if (n1Sq == 0f) { s1 = 0f; c1 = 1f; }
            else
            {
                float n1 = MathF.Sqrt(n1Sq);
                s1 /= n1;
                c1 /= n1;
            }
        }

        // The heading seen from the segment's own frame: its angle off the segment's forward
        // axis is the whole turn left to make, within (−180°, 180°], so half of it is the
        // shorter arc. A vector with no heading looks along world +z.
        float x = level.X, z = level.Z;
        if (lengthSq < NoHeadingSq) { x = 0f; z = 1f; }
        float cosYaw = c1 * c1 - s1 * s1, sinYaw = 2f * s1 * c1;
        float ahead = sinYaw * x + cosYaw * z;
        float aside = cosYaw * x - sinYaw * z;
        float half = 0.5f * Atan2(aside, ahead);

        var (sin, cos) = SinCos(t * half);
        return new Quaternion(0f, c1 * sin + s1 * cos, 0f, c1 * cos - s1 * sin);
    }

    // The arctangent and the sine-cosine below are the step's two transcendental calls; as short
    // polynomials they cost a fraction of the library's and stay within two float roundings of
    // it over the ranges used here (see the tests).

    private const float HalfPi = MathF.PI / 2f, QuarterPi = MathF.PI / 4f, TanPiOver8 = 0.41421356f;

    // Minimax coefficients of atan(w) ≈ w + w³·P(w²) for |w| ≤ tan(π/8) (the classic single-precision set).
    private const float A3 = -3.33329491539e-1f, A5 = 1.99777106478e-1f, A7 = -1.38776856032e-1f, A9 = 8.05374449538e-2f;

    // Taylor terms of sine and cosine, enough for |x| ≤ π/4.
    private const float S3 = -1f / 6, S5 = 1f / 120, S7 = -1f / 5040, S9 = 1f / 362880;
    private const float C2 = -0.5f, C4 = 1f / 24, C6 = -1f / 720, C8 = 1f / 40320;

    /// <summary>The angle of (x, y) in (−π, π], as <see cref="MathF.Atan2"/>; 0 for the origin.</summary>
    internal static float Atan2(float y, float x)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (ax == 0f && ay == 0f) return 0f;
        // Down to the first octant, then to |w| ≤ tan(π/8).
        float a = ay <= ax ? AtanUnit(ay / ax) : HalfPi - AtanUnit(ax / ay);
        if (x < 0f) a = MathF.PI - a;
        return y < 0f ? -a : a;
    }

    private static float AtanUnit(float z) => z > TanPiOver8 ? QuarterPi + AtanSmall((z - 1f) / (z + 1f)) : AtanSmall(z);

    private static float AtanSmall(float w)
    {
        float w2 = w * w;
        return w + w * w2 * (A3 + w2 * (A5 + w2 * (A7 + w2 * A9)));
    }

    /// <summary>Sine and cosine of an angle within [−π/2, π/2]; beyond ±π/4 through the complementary angle.</summary>
    internal static (float Sin, float Cos) SinCos(float x)
    {
        float ax = MathF.Abs(x);
        if (ax <= QuarterPi) return SinCosSmall(x);
        var (s, c) = SinCosSmall(HalfPi - ax);
        return (x < 0f ? -c : c, s);
    }

    private static (float Sin, float Cos) SinCosSmall(float x)
    {
        float x2 = x * x;
        float s = x + x * x2 * (S3 + x2 * (S5 + x2 * (S7 + x2 * S9)));
        float c = 1f + x2 * (C2 + x2 * (C4 + x2 * (C6 + x2 * C8)));
        return (s, c);
    }
}
