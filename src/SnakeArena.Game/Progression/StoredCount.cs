using System.Globalization;
using SnakeArena.Engine;

namespace SnakeArena.Game.Progression;

/// <summary>
/// Additions to a stored count (coins, diamonds, unlock keys) that stop at the ends of the
/// int range instead of wrapping around, with a warning naming what stopped.
/// </summary>
public static class StoredCount
{
    /// <summary><paramref name="current"/> + <paramref name="amount"/>, held within the int range; a clamp is logged as a warning.</summary>
    public static int Add(int current, int amount, string what)
    {
        long sum = (long)current + amount;
        if (sum > int.MaxValue)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{what}: {current} + {amount} is more than can be kept; it stops at {int.MaxValue}."));
            return int.MaxValue;
        }
        if (sum < int.MinValue)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{what}: {current} + {amount} is less than can be kept; it stops at {int.MinValue}."));
            return int.MinValue;
        }
        return (int)sum;
    }
}
