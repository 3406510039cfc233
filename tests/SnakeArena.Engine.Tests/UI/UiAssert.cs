/*
 * Compares rectangles and points component by component within a small tolerance, since layout
 * arithmetic rarely gives exact floats.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

internal static class UiAssert
{
    private const float Tolerance = 1e-3f;

    public static void Near(Rect expected, Rect actual) =>
        Assert.True(
            Close(expected.X, actual.X) && Close(expected.Y, actual.Y) && Close(expected.Width, actual.Width) && Close(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Close(expected.X, actual.X) && Close(expected.Y, actual.Y), $"expected {expected}, got {actual}");

    /// <summary>
    /// A NaN difference fails the comparison, so a NaN coordinate is never accepted as near.
    /// </summary>
    private static bool Close(float a, float b) => MathF.Abs(a - b) < Tolerance;
}
