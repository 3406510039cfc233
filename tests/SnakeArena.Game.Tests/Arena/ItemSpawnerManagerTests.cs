using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>The item spawner in the real "Game" scene: the first fill, the refill floor and the distance rule.</summary>
public sealed class ItemSpawnerManagerTests : IDisposable
{
    private readonly ArenaMatch game = new();

    public void Dispose() => game.Dispose();

    // Two batches start on the first two frames; each lays its food at once and its
    // magnets, shields and speed-ups over the three frames after.
    [Theory]
    [InlineData(1, 450, 0, 0, 0)]
    [InlineData(2, 900, 5, 0, 0)]
    [InlineData(3, 900, 10, 5, 0)]
    [InlineData(4, 900, 10, 10, 5)]
    [InlineData(5, 900, 10, 10, 10)]
    [InlineData(8, 900, 10, 10, 10)]
    public void A_fresh_arena_fills_to_900_food_and_10_of_each_power_up_over_five_frames(int ticks, int food, int magnets, int shields, int speedUps)
    {
        game.Host.RunTicks(ticks);

        Assert.Equal(food, game.FoodLying());
        Assert.Equal(food, game.Spawner.feedCount);
        Assert.Equal(magnets, game.Items("Magnet").Count);
        Assert.Equal(shields, game.Items("Shield").Count);
        Assert.Equal(speedUps, game.Items("SpeedUp").Count);
        Assert.Equal(food / 450, game.LogCount(ItemSpawnerManager.RefreshLog));
    }

    [Fact]
    public void The_first_fill_lies_on_the_disc_at_the_spawners_height_away_from_the_player_with_each_food_kind_a_third()
    {
        game.Host.RunTicks(5);
        var centre = game.Spawner.Entity.Position;
        var head = game.PlayerHead.Position;
        var all = ArenaMatch.FoodTags.Concat(ArenaMatch.PowerUpTags).SelectMany(game.Items).ToList();

        Assert.Equal(930, all.Count);
        Assert.All(all, item =>
        {
            Assert.Equal(centre.Y, item.Position.Y);
            Assert.InRange(Vector2.Distance(new(item.Position.X, item.Position.Z), new(centre.X, centre.Z)), 0f, 130f);
            Assert.True(Vector3.Distance(item.Position, head) >= 35f, $"{item.Name} lies {Vector3.Distance(item.Position, head)} from the player's head");
            Assert.Equal(Quaternion.Identity, item.Rotation);
        });
        // 900 draws of one kind in three: about 300 each (3.5 standard deviations either side).
        Assert.All(ArenaMatch.FoodTags, tag => Assert.InRange(game.Items(tag).Count, 250, 350));
        // Spread over the whole disc, not bunched on one side.
        Assert.InRange(all.Average(i => i.Position.X), -10f, 10f);
        Assert.InRange(all.Average(i => i.Position.Z), -10f, 10f);
        Assert.InRange(all.Max(i => new Vector2(i.Position.X, i.Position.Z).Length()), 120f, 130f);
    }

    [Theory]
    [InlineData(699, true)]
    [InlineData(700, false)]
    [InlineData(-3, true)]
    public void A_count_below_700_starts_a_batch_in_that_frame_and_700_does_not(int count, bool refills)
    {
        game.Host.RunTicks(5);
        var spawner = game.Spawner;
        int lying = game.FoodLying();

        spawner.feedCount = count;
        game.Host.Tick();

        int added = refills ? 450 : 0;
        Assert.Equal(lying + added, game.FoodLying());
        Assert.Equal(count + added, spawner.feedCount);
        Assert.Equal(refills ? 3 : 2, game.LogCount(ItemSpawnerManager.RefreshLog));
    }

    [Fact]
    public void A_refill_adds_450_food_and_5_of_each_power_up_whatever_already_lies_in_the_arena()
    {
        game.Host.RunTicks(5);
        game.Spawner.feedCount = 650;

        game.Host.RunTicks(4);

        Assert.Equal(1350, game.FoodLying());
        Assert.Equal(1100, game.Spawner.feedCount);
        Assert.All(ArenaMatch.PowerUpTags, tag => Assert.Equal(15, game.Items(tag).Count));
    }

    [Fact]
    public void Eaten_food_comes_back_from_the_pool_at_its_own_size()
    {
        game.Host.RunTicks(5);
        // A bitten snake's segment drops its food enlarged; the pool hands the same item out again.
        var dropped = game.PutItem("Feed1.7", new Vector3(60, 0, 60));
        dropped.LocalScale = new Vector3(2.5f);
        PoolMgr.Instance.Push(dropped);
        foreach (var tag in ArenaMatch.FoodTags)
            foreach (var item in game.Items(tag)) PoolMgr.Instance.Push(item);
        game.Spawner.feedCount = 0;

        game.Host.Tick();

        Assert.True(dropped.ActiveSelf);
        Assert.Equal(Vector3.One, dropped.LocalScale);
    }
}

/// <summary>
/// The distance rule on its own: a spawner and the player's head on a host whose random
/// source nothing else draws from, so that a twin source with the same seed foretells every
/// candidate.
/// </summary>
public sealed class ItemSpawnerDistanceTests : IDisposable
{
    private const int Seed = 5;
    private static readonly Vector3 SpawnerAt = new(10, 0, -20);

    private readonly GameHost host;
    private readonly LogCapture log;
    private readonly ItemSpawnerManager spawner;
    private readonly Entity head;
    private readonly RandomSource twin = new(Seed);

    public ItemSpawnerDistanceTests()
    {
        Log.ToConsole = false;
        log = Log.Capture();
        host = new GameHost(new GameHostOptions { Seed = Seed });
        host.Scenes.Register("Arena", _ => { });
        host.Start("Arena");
        spawner = new Entity("ItemSpawner") { Position = SpawnerAt }.AddComponent<ItemSpawnerManager>();
        var player = new Entity("PlayerSnake") { Tag = "Player" };
        head = new Entity("Head", player) { Tag = "SnakeHead" };
        // The match controller's first frame is never run here: the test says where the head is.
        new Entity("GameManager").AddComponent<GameManager>().playerHead = head;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    private Vector3 NextCandidate(float radius)
    {
        var p = twin.InsideUnitCircle * radius;
        return SpawnerAt + new Vector3(p.X, 0, p.Y);
    }

    [Fact]
    public void A_candidate_exactly_35_from_the_head_is_taken()
    {
        var first = NextCandidate(130);
        // Straight above the candidate: the distance is exactly 35 in floats.
        head.Position = first + new Vector3(0, 35, 0);

        Assert.Equal(first, spawner.GetRandomPositionWithDistanceCheck(35));
    }

    [Fact]
    public void A_candidate_just_nearer_than_35_is_passed_over_for_the_next()
    {
        var first = NextCandidate(130);
        var second = NextCandidate(130);
        head.Position = first + new Vector3(0, 34.99f, 0);
        Assert.True(Vector3.Distance(second, head.Position) >= 35, "the seed must give a second candidate far enough away");

        Assert.Equal(second, spawner.GetRandomPositionWithDistanceCheck(35));
    }

    [Fact]
    public void After_20_candidates_all_too_near_the_21st_point_is_taken_unchecked()
    {
        spawner.spawnRadius = 12;
        head.Position = SpawnerAt;
        for (int i = 0; i < 20; i++) NextCandidate(12);
        var unchecked21st = NextCandidate(12);

        var placed = spawner.GetRandomPositionWithDistanceCheck(35);

        Assert.Equal(unchecked21st, placed);
        Assert.True(Vector3.Distance(placed, head.Position) < 35);
        // The search ended there: the next draw is the 22nd.
        Assert.Equal(NextCandidate(12), spawner.GetRandomPosition());
    }

    [Fact]
    public void Points_are_drawn_uniformly_from_the_disc_around_the_spawner()
    {
        var points = Enumerable.Range(0, 4000).Select(_ => spawner.GetRandomPosition()).ToList();

        Assert.All(points, p =>
        {
            Assert.Equal(SpawnerAt.Y, p.Y);
            Assert.InRange(Vector2.Distance(new(p.X, p.Z), new(SpawnerAt.X, SpawnerAt.Z)), 0f, 130f);
        });
        // Uniform over the area: a quarter of the points lie within half the radius.
        float inner = points.Count(p => Vector2.Distance(new(p.X, p.Z), new(SpawnerAt.X, SpawnerAt.Z)) <= 65f) / 4000f;
        Assert.InRange(inner, 0.22f, 0.28f);
    }
}
