using System.Diagnostics;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Content;
using SnakeArena.Game.Content.Snakes;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;

namespace SnakeArena.Bench;

/// <summary>
/// Cost of one snake of 200 segments following its head: the per-tick movement (the head's
/// step, the follow targets and the segment step), measured as whole engine ticks with the
/// snake moving against the same ticks with it standing still; and the bytes a tick
/// allocates once the set-up and its swells are over, also while the snake is cut and grown
/// again every few ticks (its growth steps and their swells under way all the time).
/// </summary>
public static class SnakeFollowBench
{
    private const int Segments = 200;
    private const int WarmUpTicks = 900; // the set-up's swells run 0.03 s apart down 200 segments
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);
    private const int Rounds = 5;
    private const int TicksPerRound = 2000;
    private const double TargetMicroseconds = 20;
    // A cut and a growth step this often: growth steps and a few dozen swell waves always under way.
    private const int GrowEveryTicks = 6;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--crowd-hash") return PlacementHash.Run(args[1..]);
        Log.ToConsole = false;
        var moving = Measure(moving: true, gameLook: false, out int parts, out double allocatedPerTick);
        var still = Measure(moving: false, gameLook: false, out _, out _);
        var dressed = Measure(moving: true, gameLook: true, out _, out double dressedAllocated);
        var growing = Measure(moving: true, gameLook: false, out int growingParts, out double growingAllocated, growEvery: GrowEveryTicks);

        // Other work on the machine inflates single rounds; the median of the rounds' medians is judged.
        double movingMedian = MedianOfRounds(moving), movingBest = BestRound(moving);
        double stillMedian = MedianOfRounds(still);
        Console.WriteLine($"Snake following: one snake of {parts} segments steering in a tight circle, {Rounds} rounds of {TicksPerRound} ticks after {WarmUpTicks}+ of warm-up");
        Console.WriteLine($"  tick, snake moving     median {movingMedian:0.0} µs (best round {movingBest:0.0} µs), p99 {Samples.Micro(Samples.Percentile(Flatten(moving), 0.99)):0.0} µs");
        Console.WriteLine($"  tick, snake still      median {stillMedian:0.0} µs (the engine's own share)");
        Console.WriteLine($"  movement alone         median {movingMedian - stillMedian:0.0} µs (difference of the medians)");
        Console.WriteLine($"  allocated per tick     {allocatedPerTick:0.0} bytes while moving");
        Console.WriteLine($"With the game's own look (a collider and two shapes a segment), for reference:");
        Console.WriteLine($"  tick, snake moving     median {MedianOfRounds(dressed):0.0} µs, {dressedAllocated:0.0} bytes a tick (the physics step re-lists the moving colliders)");
        Console.WriteLine($"Cut and grown again every {GrowEveryTicks} ticks while moving ({growingParts} segments kept):");
        Console.WriteLine($"  tick                   median {MedianOfRounds(growing):0.0} µs, {growingAllocated:0.0} bytes a tick (growth steps, swells, the cut's food)");

        bool met = movingMedian <= TargetMicroseconds && allocatedPerTick == 0 && parts == Segments && growingAllocated == 0;
        Console.WriteLine(met
            ? $"Target met: median tick with the snake moving ≤ {TargetMicroseconds} µs, nothing allocated."
            : $"Target missed: median {movingMedian:0.0} µs (target {TargetMicroseconds}), {allocatedPerTick:0.0} bytes a tick (target 0), {growingAllocated:0.0} bytes a tick growing (target 0), {parts} segments.");
        return met ? 0 : 1;
    }

    private static double MedianOfRounds(long[][] rounds)
    {
        var medians = rounds.Select(r => Samples.Micro(Samples.Percentile(r, 0.5))).Order().ToArray();
        return medians[medians.Length / 2];
    }

    private static double BestRound(long[][] rounds) => rounds.Min(r => Samples.Micro(Samples.Percentile(r, 0.5)));

    private static long[] Flatten(long[][] rounds) => rounds.SelectMany(r => r).ToArray();

    private static long[][] Measure(bool moving, bool gameLook, out int parts, out double allocatedPerTick, int growEvery = 0)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        if (gameLook) SnakeContent.Register(host.Assets);
        else
        {
            host.Assets.AddTemplate("body", new Template("Bench_body", () => Segment("Bench_body")));
            host.Assets.AddTemplate("tail", new Template("Bench_tail", () => Segment("Bench_tail")));
            host.Assets.AddTemplate("prop", new Template("Feed1.7", () => new Entity("Feed1.7")));
        }
        new Entity("ResourcesManager").AddComponent<ResourcesManager>();
        // The real match controller, switched off before its first frame: only its flags are read.
        var match = new Entity("GameManager").AddComponent<GameManager>();
        match.Enabled = false;

        var root = new Entity("Bench") { Tag = "Enemy" };
        Entity head;
        if (gameLook) head = SnakeTemplates.BuildHead(SnakeLooks.All[0], root);
        else
        {
            head = new Entity("Bench_head", root) { Tag = "SnakeHead" };
            head.AddComponent<SnakeStateManager>();
            head.AddComponent<SnakeController>();
        }
        var state = head.GetComponent<SnakeStateManager>()!;
        var controller = head.GetComponent<SnakeController>()!;
        // 199 growth steps: 199 body segments and the tail.
        state.currentSnakeLevel = (Segments - 4) * 5;
        state.SnakeStateInit();
        host.RunTicks(5);
        parts = controller.bodyParts.Count;
        match.isGameStart = moving;

        // A quarter turn a second: every segment keeps turning, the costly case of the step.
        float angle = 0f;
        void Steer()
        {
            angle += MathF.PI / 2f * FrameClock.TickLength;
            controller.moveDirection = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f) * 0.8f;
        }

        // A cut (which drops a food item) and a growth step: the length stays. The food goes back
        // to the pool, as eaten food does, outside the bytes counted.
        int tick = 0;
        void CutAndGrow()
        {
            if (growEvery == 0 || ++tick % growEvery != 0) return;
            controller.DecreaseLength();
            controller.IncreaseLength();
        }
        void ParkFood()
        {
            if (growEvery == 0) return;
            while (host.World.Find("Feed1.7(Clone)") is { } food) PoolMgr.Instance.Push(food);
        }

        var warmUp = Stopwatch.StartNew();
        for (int t = 0; t < WarmUpTicks || warmUp.Elapsed < WarmUpTime; t++)
        {
            Steer();
            ParkFood();
            CutAndGrow();
            host.Tick();
        }

        var rounds = new long[Rounds][];
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var samples = rounds[round] = new long[TicksPerRound];
            for (int t = 0; t < TicksPerRound; t++)
            {
                Steer();
                ParkFood();
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                CutAndGrow();
                host.Tick();
                samples[t] = Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            }
        }
        allocatedPerTick = (double)allocated / (Rounds * TicksPerRound);
        return rounds;
    }

    private static Entity Segment(string name)
    {
        var e = new Entity(name) { Tag = "SnakeBody" };
        e.AddComponent<SnakeBodyManager>();
        return e;
    }


}
