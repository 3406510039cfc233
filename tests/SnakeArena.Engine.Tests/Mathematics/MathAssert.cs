using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Mathematics;

/// <summary>Tolerant comparisons for vectors and rotations, with the values in the failure text.</summary>
internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.False(float.IsNaN(actual.X) || float.IsNaN(actual.Y) || float.IsNaN(actual.Z), $"NaN in {actual}");
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-5f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and −q are one rotation, so rotations are compared by the angle between them, worked
    /// out in the half-angle form that stays precise for small differences.
    /// </summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, double toleranceDegrees = 0.01)
    {
        Assert.False(float.IsNaN(actual.X + actual.Y + actual.Z + actual.W), $"NaN in {actual}");
        Quaternion d = Quaternion.Conjugate(expected) * actual;
        double degrees = 2 * Math.Atan2(Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z), Math.Abs((double)d.W)) * 180 / Math.PI;
        Assert.True(degrees <= toleranceDegrees, $"expected {expected}, got {actual} ({degrees}° apart)");
    }

    public static void Unit(Quaternion q) => Near(1f, q.Length(), 1e-5f);

    /// <summary>Angles compared on the circle: 359.9999 and 0 are the same angle.</summary>
    public static void SameAngle(float expected, float actual, float toleranceDegrees = 1e-3f) =>
        Assert.True(MathF.Abs(MathX.DeltaAngle(expected, actual)) <= toleranceDegrees, $"expected {expected}°, got {actual}°");
}
