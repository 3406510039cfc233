/*
 * Measures the physics step in two settings, picked by the first argument. By default it scatters
 * spheres over a square from a fixed random seed, warms up, then times single steps and after them
 * single overlap queries, moving the heads before each one. With --crowd it plays a crowded match
 * scene instead and reads the figures the physics keeps about its own last step. Counters that run
 * on from the warm-up are read before and after the measured ticks and subtracted. The default
 * run's exit code depends on the median step, while the crowd run only reports.
 */
using System.Diagnostics;
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Bench;

/// <summary>
/// Cost of the physics step in an arena like a match's: 200 moving heads among 2 000 static
/// trigger items over 300 × 300 units. Reports the median and 99th percentile of one step,
/// the bytes it allocates, and the cost of one magnet query.
/// </summary>
public static class ContactBench
{
    private const int Movers = 200;
    private const int Items = 2000;
    private const float HalfArena = 150f;
    /// <summary>
    /// A floor on the count, not the usual length: the warm-up also has to last WarmUpTime, so a
    /// fast machine runs many more ticks than this.
    /// </summary>
    private const int MinWarmUpTicks = 500;

    // Long enough for the runtime to finish recompiling the hot paths with full optimisation.
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Used for the steps and again for the queries; at 2 000 samples about 20 lie above the 99th
    /// percentile, so one stray tick does not set it.
    /// </summary>
    private const int MeasuredTicks = 2000;

    private sealed class ContactCounter : Component
    {
        /// <summary>
        /// Static, so the counters on all the heads add to one total. It is not reset after the
        /// warm-up, which is why Run subtracts an earlier reading.
        /// </summary>
        public static long Total;
        protected internal override void OnTriggerEnter(Collider other) => Total++;
    }

    /// <summary>
    /// Returns 0 when the median step is within the target and 1 when it is not, so a script can
    /// judge the run by its exit code. --crowd is recognised only as the first argument, and the
    /// arguments after it go to RunCrowd.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--crowd") return RunCrowd(args[1..]);
        Log.ToConsole = false;
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        // Without the option the physics keeps its own cell size. It is set before any collider
        // exists.
        if (CellOption(ref args) is { } cell) host.Physics.CellSize = cell;
        // The layout has its own fixed seed, so runs can be compared. Items and heads draw from
        // this one sequence, so adding, removing or reordering a draw changes every later position
        // and heading.
        var random = new Random(12345);
        // NextDouble lies in [0, 1), so this gives -150 up to 150: a draw of 0.75 becomes 0.5 ×
        // 150 = 75.
        float Coordinate() => (float)(random.NextDouble() * 2 - 1) * HalfArena;

        for (int i = 0; i < Items; i++)
        {
            var item = new Entity("item") { Layer = Layers.Prop };
            item.Position = new Vector3(Coordinate(), 0, Coordinate());
            item.AddComponent<SphereCollider>().Radius = 0.25f + 0.25f * (i % 3); // the three food sizes
        }

        var heads = new Entity[Movers];
        var headings = new Vector3[Movers];
        for (int i = 0; i < Movers; i++)
        {
            var head = new Entity("head") { Layer = Layers.Snake };
            head.Position = new Vector3(Coordinate(), 0, Coordinate());
            head.AddComponent<SphereCollider>().Radius = 0.5f + 0.5f * (i % 2); // heads of 1-2 units
            head.AddComponent<Rigidbody>();
            head.AddComponent<ContactCounter>();
            heads[i] = head;
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            // 0.1-0.3 units a tick: a snake's speed times the fixed step.
            headings[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (0.1f + 0.2f * (float)random.NextDouble());
        }

        var physics = host.Physics;
        var stepTicks = new long[MeasuredTicks];
        long allocated = 0;

        var warmUp = Stopwatch.StartNew();
        int warmUpTicks = 0;
        // Goes on until both conditions hold: at least 500 ticks and at least two seconds.
        while (warmUpTicks < MinWarmUpTicks || warmUp.Elapsed < WarmUpTime)
        {
            Move(heads, headings);
            physics.Step();
            warmUpTicks++;
        }
        // Baselines taken after the warm-up, so that its contacts and re-listings stay out of the
        // figures.
        long contactsBefore = ContactCounter.Total;
        int relistBefore = physics.RelistCount;

        for (int t = 0; t < MeasuredTicks; t++)
        {
            Move(heads, headings);
            // The byte counter is read outside the two time stamps, so reading it is not timed,
            // and the heads have already moved, so the cost of Move is in neither figure.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            physics.Step();
            long elapsed = Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            stepTicks[t] = elapsed;
        }
        long contactsMeasured = ContactCounter.Total - contactsBefore;
        double relistsPerTick = (physics.RelistCount - relistBefore) / (double)MeasuredTicks;

        // One magnet pull: the overlap query on "Prop" around a head, after the heads moved.
        var results = new List<Collider>();
        int propMask = Layers.GetMask("Prop");
        var queryTicks = new long[MeasuredTicks];
        long queryBytes = 0;
        int found = 0;
        for (int t = 0; t < MeasuredTicks; t++)
        {
            Move(heads, headings);
            // Takes the heads in turn: 2 000 queries over 200 heads ask around each head ten
            // times.
            var at = heads[t % Movers].Position;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            found += physics.OverlapSphere(at, 10f, propMask, results);
            queryTicks[t] = Stopwatch.GetTimestamp() - start;
            queryBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        }

        Console.WriteLine($"Physics step: {Movers} moving spheres among {Items} static trigger spheres, {2 * HalfArena:0} x {2 * HalfArena:0} units, cell size {physics.CellSize}");
        Console.WriteLine($"  ticks measured     {MeasuredTicks} after {warmUpTicks} of warm-up");
        Console.WriteLine($"  step median        {Samples.Micro(Samples.Percentile(stepTicks, 0.50)):0.0} µs");
        Console.WriteLine($"  step p99           {Samples.Micro(Samples.Percentile(stepTicks, 0.99)):0.0} µs");
        Console.WriteLine($"  step max           {Samples.Micro(Samples.Percentile(stepTicks, 1.00)):0.0} µs");
        Console.WriteLine($"  allocated per step {(double)allocated / MeasuredTicks:0.0} bytes");
        Console.WriteLine($"  grid re-listings   {relistsPerTick:0.0} per step (colliders that changed cells)");
        Console.WriteLine($"  contact calls      {contactsMeasured} in the measured ticks, {physics.ContactCount} pairs overlapping at the end");
        Console.WriteLine($"Overlap query: radius 10 on \"Prop\" around a head, right after the heads moved");
        Console.WriteLine($"  query median       {Samples.Micro(Samples.Percentile(queryTicks, 0.50)):0.0} µs");
        Console.WriteLine($"  query p99          {Samples.Micro(Samples.Percentile(queryTicks, 0.99)):0.0} µs");
        Console.WriteLine($"  allocated per query {(double)queryBytes / MeasuredTicks:0.0} bytes, {(double)found / MeasuredTicks:0.0} colliders found on average");

        const double TargetMicroseconds = 200;
        // Only the median decides; the 99th percentile, the bytes and the query figures are
        // printed for information.
        bool met = Samples.Micro(Samples.Percentile(stepTicks, 0.50)) <= TargetMicroseconds;
        Console.WriteLine(met ? $"Target met: median step ≤ {TargetMicroseconds} µs." : $"Target missed: median step above {TargetMicroseconds} µs.");
        return met ? 0 : 1;
    }

    /// <summary>
    /// The physics step alone inside the scale benchmark's crowd (<c>contacts --crowd [N S] [--cell size]</c>,
    /// 100 × 200 by default): the step's median and 99th percentile, what it looked at, and a hash
    /// of the contacts it delivered, which must not change when the step is made faster.
    /// </summary>
    private static int RunCrowd(string[] args)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        // Must come before the numbers are read: in "--cell 4" without counts, the option's name
        // would otherwise be parsed as the number of snakes.
        float? cell = CellOption(ref args);
        int snakes = args.Length > 0 ? int.Parse(args[0], invariant) : 100;
        int segments = args.Length > 1 ? int.Parse(args[1], invariant) : 200;
        const int WarmUp = 480, Timed = 600;
        Log.ToConsole = false;
        // The cell size goes in through the arena's configure hook, which runs before the scene
        // starts.
        using var arena = new CrowdedArena(snakes, segments, 10_000, configure: cell is { } size ? h => h.Physics.CellSize = size : null);
        var host = arena.Host;
        var physics = host.Physics;
        arena.RunTicks(arena.SettleTicks + WarmUp);
        var stepTicks = new long[Timed];
        var syncTicks = new long[Timed];
        // These three are running totals and need a baseline; the candidates visited are given per
        // step, so the loop adds them up.
        long looked = physics.EntitiesLookedAt;
        int relists = physics.RelistCount;
        long quick = physics.QuickLookCount;
        long visited = 0;
        for (int t = 0; t < Timed; t++)
        {
            arena.Tick();
            // The physics' own timing of its step, because timing arena.Tick() would include the
            // rest of the game.
            stepTicks[t] = physics.LastStepTime;
            syncTicks[t] = physics.LastSynchroniseTime;
            visited += physics.CandidatesVisitedLastStep;
        }
        Console.WriteLine($"Physics step in the crowd: {snakes} snakes of {segments} segments, {physics.ColliderCount} colliders, {host.World.EntityCount} entities, cell size {physics.CellSize}");
        Console.WriteLine($"  step median        {Samples.Ms(Samples.Percentile(stepTicks, 0.50)):0.000} ms");
        Console.WriteLine($"  step p99           {Samples.Ms(Samples.Percentile(stepTicks, 0.99)):0.000} ms");
        Console.WriteLine($"  listing median     {Samples.Ms(Samples.Percentile(syncTicks, 0.50)):0.000} ms");
        Console.WriteLine($"  entities looked at {(physics.EntitiesLookedAt - looked) / (double)Timed:0} per step");
        Console.WriteLine($"  quick looks        {(physics.QuickLookCount - quick) / (double)Timed:0} per step");
        Console.WriteLine($"  grid re-listings   {(physics.RelistCount - relists) / (double)Timed:0.0} per step");
        Console.WriteLine($"  candidates visited {visited / (double)Timed:0.0} per step");
        // Compare the hash only between runs with the same snakes, segments and number of ticks,
        // hence the tick count beside it.
        Console.WriteLine($"  contacts hash      {physics.DeliveredHash:x16} after {arena.SettleTicks + WarmUp + Timed} ticks, {physics.ContactCount} pairs overlapping, {arena.SegmentCount()} segments");
        return 0;
    }

    /// <summary>The value of a trailing <c>--cell size</c> (the grid's cell size), taken off the arguments.</summary>
    private static float? CellOption(ref string[] args)
    {
        int at = Array.IndexOf(args, "--cell");
        if (at < 0) return null;
        // For "20 50 --cell 4" the option is at index 2: the result is 4 and "20 50" remains. With
        // nothing after the option the result is null.
        float? cell = at + 1 < args.Length ? float.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : null;
        // Cuts off everything from the option onwards, so it has to come last.
        args = args[..at];
        return cell;
    }

    /// <summary>
    /// Moves every head by one tick and changes the headings in place, so a turn lasts into later
    /// calls.
    /// </summary>
    private static void Move(Entity[] heads, Vector3[] headings)
    {
        for (int i = 0; i < heads.Length; i++)
        {
            var p = heads[i].Position + headings[i];
            // Turn back at the arena's edge.
            if (MathF.Abs(p.X) > HalfArena) headings[i].X = -headings[i].X;
            if (MathF.Abs(p.Z) > HalfArena) headings[i].Z = -headings[i].Z;
            // The position just past the edge is kept, and the reversed heading brings the head
            // back next tick: 149.9 + 0.2 gives 150.1, then 149.9 again.
            heads[i].Position = p;
        }
    }


}
