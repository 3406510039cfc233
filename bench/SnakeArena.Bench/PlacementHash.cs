using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using SnakeArena.Engine;

namespace SnakeArena.Bench;

/// <summary>
/// A fingerprint of a crowded arena as it runs (<c>snake --crowd-hash [N S TICKS]</c>): every 100
/// ticks, one hash of every entity's local position, rotation and scale, bit for bit, and one of
/// every mesh renderer's switch, in the world's own order. Two builds that print the same lines
/// moved, swelled and culled everything the same way, tick by tick.
/// </summary>
public static class PlacementHash
{
    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        int snakes = 100, segments = 200, ticks = 600;
        if (args.Length == 3 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int s)
            && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int t) && n > 0 && s >= 4 && t > 0 && t % 100 == 0)
            (snakes, segments, ticks) = (n, s, t);
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("Usage: snake --crowd-hash [SNAKES SEGMENTS TICKS]  (TICKS a multiple of 100, the hashes coming every 100; 100 200 600 without them)");
            return 2;
        }
        using var arena = new CrowdedArena(snakes, segments, 10_000);
        arena.RunTicks(arena.SettleTicks);
        Console.WriteLine($"Placement and switch hashes: {snakes} computer snakes of {segments} segments, after {arena.SettleTicks} ticks of set-up");
        for (int done = 0; done <= ticks; done += 100)
        {
            if (done > 0) arena.RunTicks(100);
            var (placements, switches, entities) = Hash(arena.Host);
            Console.WriteLine($"  tick {done,5}: placements {placements:x16}  switches {switches:x16}  ({entities} entities, {arena.SegmentCount()} segments)");
        }
        return 0;
    }

    private static (ulong Placements, ulong Switches, int Entities) Hash(GameHost host)
    {
        ulong placements = 14695981039346656037UL, switches = 14695981039346656037UL;
        int count = 0;
        foreach (var e in host.World.Entities)
        {
            count++;
            var p = e.LocalPosition;
            var q = e.LocalRotation;
            var k = e.LocalScale;
            Span<float> bits = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, k.X, k.Y, k.Z];
            foreach (float f in bits) placements = Mix(placements, BitConverter.SingleToUInt32Bits(f));
            foreach (var c in e.Components)
                if (c is MeshRenderer r) switches = Mix(switches, r.Enabled ? 1u : 2u);
        }
        return (placements, switches, count);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Mix(ulong hash, uint value) => (hash ^ value) * 1099511628211UL;
}
