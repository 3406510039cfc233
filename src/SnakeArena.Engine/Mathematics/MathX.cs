using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// Float helpers the game's movement, easing and steering code shares. Angles are degrees.
/// Arguments that describe no range at all (a minimum above its maximum, a non-positive
/// period, a negative length limit) are programming errors and throw with the values named.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    // Vectors shorter than this have no direction worth keeping: float noise would pick one.
    private const float NormalizeEpsilonSq = 1e-12f;

    /// <summary>a + (b − a) × t with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>a + (b − a) × t for any t.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Componentwise a + (b − a) × t with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Componentwise a + (b − a) × t for any t.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Where <paramref name="value"/> lies between a and b as a fraction clamped to [0, 1];
    /// 0 when a equals b, since every value is then as near to a as to b.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <exception cref="ArgumentException"><paramref name="min"/> is greater than <paramref name="max"/>.</exception>
    public static float Clamp(float value, float min, float max)
    {
        if (min > max) throw new ArgumentException($"Clamp range is empty: min {min} is greater than max {max}.", nameof(min));
        return value < min ? min : value > max ? max : value;
    }

    /// <exception cref="ArgumentException"><paramref name="min"/> is greater than <paramref name="max"/>.</exception>
    public static int Clamp(int value, int min, int max)
    {
        if (min > max) throw new ArgumentException($"Clamp range is empty: min {min} is greater than max {max}.", nameof(min));
        return value < min ? min : value > max ? max : value;
    }

    /// <summary>Steps from current toward target by at most maxDelta, never past it. A negative step moves away.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float gap = target - current;
        if (MathF.Abs(gap) <= maxDelta) return target;
        return current + MathF.Sign(gap) * maxDelta;
    }

    /// <summary>Steps from current toward target by at most maxDistance, never past it. A negative step moves away.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 gap = target - current;
        float distanceSq = gap.LengthSquared();
        if (distanceSq == 0f || distanceSq <= maxDistance * maxDistance && maxDistance >= 0f) return target;
        return current + gap * (maxDistance / MathF.Sqrt(distanceSq));
    }

    /// <summary>3x² − 2x³ with x first clamped to [0, 1].</summary>
    public static float SmoothStep01(float x)
    {
        x = Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>lerp(from, to, SmoothStep01(t)): eases in and out, holding at the ends outside [0, 1].</summary>
    public static float SmoothStep(float from, float to, float t) => LerpUnclamped(from, to, SmoothStep01(t));

    /// <summary>
    /// True when a and b differ by no more than a millionth of the larger magnitude,
    /// or by no more than a millionth outright near zero.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    /// <summary>The shortest signed turn in degrees from angle current to angle target, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Wraps t into [0, length), like a modulo that never goes negative.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is not positive.</exception>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "Repeat needs a positive length.");
        float result = t - MathF.Floor(t / length) * length;
        // Rounding can land on length itself (a tiny negative t) or just below zero.
        if (result >= length) return 0f;
        return result < 0f ? 0f : result;
    }

    /// <summary>v shortened to length max when it is longer; shorter vectors are returned as they are.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="max"/> is negative.</exception>
    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        if (max < 0f) throw new ArgumentOutOfRangeException(nameof(max), max, "A length limit cannot be negative.");
        float lengthSq = v.LengthSquared();
        if (lengthSq <= max * max) return v;
        return v * (max / MathF.Sqrt(lengthSq));
    }

    /// <summary>v scaled to length 1; a zero (or vanishingly short) vector stays zero instead of becoming NaN.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float lengthSq = v.LengthSquared();
        if (lengthSq <= NormalizeEpsilonSq) return Vector3.Zero;
        return v / MathF.Sqrt(lengthSq);
    }
}
