namespace SnakeArena.Engine;

/// <summary>
/// A value drawn between two ends, both included; a single number converts to a range
/// that always gives that number.
/// </summary>
public readonly record struct FloatRange
{
    public FloatRange(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
            throw new ArgumentOutOfRangeException(nameof(min), $"A range needs finite ends, not {min} and {max}.");
        if (max < min)
            throw new ArgumentOutOfRangeException(nameof(max), $"A range's upper end ({max}) must not lie below its lower end ({min}).");
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A value from the range (the lower end when it is a single value, without drawing).</summary>
    public float Draw(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public override string ToString() => Min == Max ? Min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{Min}..{Max}";
}
