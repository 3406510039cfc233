using System.Diagnostics;
using System.Numerics;

// This is the one place that may use System.Random: everything else draws from here.
#pragma warning disable RS0030

namespace SnakeArena.Engine;

/// <summary>
/// The game's one source of randomness. A seed fixes the whole sequence of draws, so a
/// match, a test or a benchmark can be replayed exactly. Not safe for use from several
/// threads at once; the game draws from the frame loop only.
/// </summary>
public sealed class RandomSource
{
    // Value draws one of 2^24 + 1 evenly spaced floats: every step is exact in float and
    // both 0 and 1 can come up, as the game's "from a to b, both ends included" draws need.
    private const int ValueSteps = 1 << 24;
    private const float ValueStep = 1f / ValueSteps;

    private static int createdCount;

    private readonly Random random;

    public RandomSource(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>Seeds from the clock; <see cref="Seed"/> tells the seed so the run can be repeated.</summary>
    public RandomSource() : this(ClockSeed())
    {
    }

    public int Seed { get; }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => random.Next(0, ValueSteps + 1) * ValueStep;

    /// <summary>
    /// min + (max − min) × u for u uniform in [0, 1]: both ends included. With min above max
    /// the same formula runs from min down to max.
    /// </summary>
    public float Range(float min, float max)
    {
        float result = min + (max - min) * Value;
        // Float rounding can step a hair outside the ends when they differ greatly in size.
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        return result < low ? low : result > high ? high : result;
    }

    /// <summary>Uniform integer in [min, max): the upper end is never drawn. Returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A point drawn uniformly from the solid ball of radius 1.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            // Rejection from the enclosing cube keeps the density even; about half the tries succeed.
            while (true)
            {
                double x = Signed(), y = Signed(), z = Signed();
                if (x * x + y * y + z * z <= 1.0) return new Vector3((float)x, (float)y, (float)z);
            }
        }
    }

    /// <summary>A point drawn uniformly from the disc of radius 1.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                double x = Signed(), y = Signed();
                if (x * x + y * y <= 1.0) return new Vector2((float)x, (float)y);
            }
        }
    }

    /// <summary>A point drawn uniformly from the surface of the sphere of radius 1.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            // Height uniform in [−1, 1] and longitude uniform give an even spread over the
            // surface (equal-height bands of a sphere have equal area).
            double z = Signed();
            double longitude = random.NextDouble() * (2.0 * Math.PI);
            double ring = Math.Sqrt(Math.Max(0.0, 1.0 - z * z));
            return new Vector3((float)(ring * Math.Cos(longitude)), (float)(ring * Math.Sin(longitude)), (float)z);
        }
    }

    private double Signed() => random.NextDouble() * 2.0 - 1.0;

    private static int ClockSeed()
    {
        // Sources made within one clock tick would otherwise share a seed.
        long ticks = Stopwatch.GetTimestamp();
        int count = Interlocked.Increment(ref createdCount);
        return unchecked((int)ticks ^ (int)(ticks >> 32) ^ (count * -1640531535));
    }
}
