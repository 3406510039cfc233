/*
 * Checks PoolMgr, which reuses entities instead of building new ones. Push puts an entity to sleep
 * and queues it under a key; Get takes the oldest parked entity for its template's key, then a
 * spare made earlier by Prepare, and makes a new copy when neither is left. The sleeping entities
 * hang under one container per key, below an "ObjectPool" root in the active scene, so a scene
 * load destroys them and the pool has to start over. The tests share a host with one reloadable
 * scene and a feed template whose Recorder writes its lifecycle calls to the journal.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

public sealed class PoolMgrTests : IDisposable
{
    private readonly GameHost host;
    private readonly List<string> journal = new();
    private readonly Template feed;

    public PoolMgrTests()
    {
        Log.ToConsole = false;
        host = new GameHost(new GameHostOptions { Seed = 1 });
        // Registered by name with a builder, so the reload tests can load the same scene again.
        host.Scenes.Register("Game", h => { _ = new Entity("Arena"); });
        host.Start("Game");
        feed = new Template("Feed1.7", () =>
        {
            var e = new Entity("Feed1.7");
            // The journal is set before the component is attached, so even the Awake call lands in
            // the shared list.
            e.AddComponent(new Recorder { Journal = journal });
            return e;
        });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up at each use and not stored, because Instance depends on the host.
    /// </summary>
    private PoolMgr Pool => PoolMgr.Instance;

    /// <summary>
    /// Parked copies and sleeping spares are counted too; destroyed ones are left out, so a count
    /// after a reload covers the new scene's copies.
    /// </summary>
    private int CopiesNamed(string name) => host.World.FindAllNamed(name).Count(e => !e.IsDestroyed);

    [Fact]
    public void The_first_get_in_a_fresh_scene_makes_the_root_the_container_and_one_copy_in_place()
    {
        var position = new Vector3(3, 0, 4);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var item = Pool.Get(feed, position, rotation);

        var root = host.Find("ObjectPool");
        Assert.NotNull(root);
        Assert.Null(root.Parent);
        Assert.Same(host.Scenes.ActiveScene, root.Scene);
        var container = Assert.Single(root.Children);
        Assert.Equal("Feed1.7Pool", container.Name);
        Assert.Equal("Feed1.7(Clone)", item.Name);
        Assert.Same(container, item.Parent);
        Assert.True(item.ActiveInHierarchy);
        Assert.Equal(1, CopiesNamed("Feed1.7(Clone)"));
        Assert.True(Vector3.Distance(position, item.Position) < 1e-5f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, item.Rotation)) > 0.99999f);
        Assert.Empty(Pool.pool["Feed1.7"]);

        // Woken, parked and woken again before the caller has it; already in place the second time.
        Assert.Equal(new[] { "Awake", "OnEnable@(0, 0, 0)", "OnDisable", "OnEnable@(3, 0, 4)" }, journal);
        host.RunTicks(1);
        // Start waits for the first tick, so it follows the four calls made inside Get.
        Assert.Equal("Start", journal[4]);
    }

    [Fact]
    public void Parked_entities_come_back_oldest_first_and_only_then_is_a_new_copy_made()
    {
        var a = Pool.Get(feed, Vector3.Zero);
        var b = Pool.Get(feed, Vector3.Zero);
        Assert.NotSame(a, b);

        Pool.Push(a);
        Pool.Push(b);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);

        Assert.Same(a, Pool.Get(feed, Vector3.One));
        Assert.Same(b, Pool.Get(feed, Vector3.One));
        // Still two: both gets were served from the queue, and the third below has to make a copy.
        Assert.Equal(2, CopiesNamed("Feed1.7(Clone)"));
        var c = Pool.Get(feed, Vector3.One);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Equal(3, CopiesNamed("Feed1.7(Clone)"));
    }

    [Theory]
    [InlineData("Feed1.7(Clone)", "Feed1.7")]
    [InlineData("Magnet", "Magnet")]
    [InlineData("Snake1_head(Clone)(Clone)", "Snake1_head")]
    [InlineData("Wall_fx(Clone) copy", "Wall_fx copy")]
    public void A_pushed_entity_is_queued_and_parented_under_its_name_without_clone(string entityName, string key)
    {
        // This entity was not made by the pool, so its key comes from its name, with "(Clone)"
        // removed wherever and however often it occurs.
        var entity = new Entity(entityName) { Position = new Vector3(7, 1, -2) };

        Pool.Push(entity);

        Assert.Same(entity, Assert.Single(Pool.pool[key]));
        Assert.Equal(key + "Pool", entity.Parent?.Name);
        Assert.Same(host.Find("ObjectPool"), entity.Parent!.Parent);
        Assert.False(entity.ActiveSelf);
        // Moving under the container must not shift the entity in the world.
        Assert.Equal(new Vector3(7, 1, -2), entity.Position);
    }

    [Fact]
    public void The_two_shorter_forms_of_get_leave_the_rest_of_the_placement_as_it_was_parked()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var item = Pool.Get(feed, new Vector3(1, 0, 1), turned);
        Pool.Push(item);

        // With a position but no rotation, Get moves the entity and keeps the turn it was parked
        // with.
        Assert.Same(item, Pool.Get(feed, new Vector3(9, 0, 9)));
        Assert.Equal(new Vector3(9, 0, 9), item.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, item.Rotation)) > 0.99999f);

        Pool.Push(item);
        // With neither given, the entity wakes exactly where it was parked.
        Assert.Same(item, Pool.Get(feed));
        Assert.Equal(new Vector3(9, 0, 9), item.Position);
        Assert.True(item.ActiveSelf);
    }

    [Fact]
    public void After_the_scene_is_reloaded_the_next_get_starts_a_new_table_and_makes_new_copies()
    {
        var old = Pool.Get(feed, Vector3.Zero);
        Pool.Push(old);
        // A second key, so that the check on the keys below shows the whole table was started anew
        // and not just the feed's queue.
        Pool.Push(new Entity("Magnet"));
        var oldRoot = Pool.objectPool!;

        host.Scenes.LoadScene("Game");
        host.RunTicks(1);
        Assert.True(oldRoot.IsDestroyed);
        Assert.True(old.IsDestroyed);

        var fresh = Pool.Get(feed, Vector3.Zero);

        Assert.NotSame(old, fresh);
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(oldRoot, Pool.objectPool);
        Assert.Same(Pool.objectPool, fresh.Parent?.Parent);
        Assert.Equal(new[] { "Feed1.7" }, Pool.pool.Keys);
        Assert.Equal(1, CopiesNamed("Feed1.7(Clone)"));
    }

    [Fact]
    public void A_second_push_of_a_parked_entity_is_refused_with_a_warning_and_the_queue_is_unchanged()
    {
        var a = Pool.Get(feed, Vector3.Zero);
        var b = Pool.Get(feed, Vector3.Zero);
        Pool.Push(a);
        Pool.Push(b);
        // Capturing starts after the two regular pushes, so the count covers the refused one.
        using var log = Log.Capture();

        Pool.Push(a);

        Assert.Equal(1, log.Count(LogLevel.Warning, "PoolMgr: 'Feed1.7(Clone)' is already parked; the second push is ignored."));
        Assert.Equal(new[] { a, b }, Pool.pool["Feed1.7"]);
        Assert.Same(a, Pool.Get(feed, Vector3.Zero));
        Assert.Same(b, Pool.Get(feed, Vector3.Zero));
        // Had the second push been queued, this third get would hand out the same entity to two
        // users.
        Assert.NotSame(a, Pool.Get(feed, Vector3.Zero));

        // Handed out again, the entity may be pushed again as usual.
        Pool.Push(a);
        Assert.Same(a, Assert.Single(Pool.pool["Feed1.7"]));
    }

    [Fact]
    public void A_get_without_a_template_is_an_argument_error_and_creates_nothing()
    {
        var error = Assert.Throws<ArgumentNullException>(() => Pool.Get(null!, Vector3.Zero, Quaternion.Identity));

        Assert.Equal("template", error.ParamName);
        Assert.Contains("no template", error.Message);
        // The argument is checked before anything is built, so not even the root exists after the
        // failure.
        Assert.Null(host.Find("ObjectPool"));
    }

    [Fact]
    public void A_parked_entity_destroyed_behind_the_pool_is_never_handed_out()
    {
        var a = Pool.Get(feed, Vector3.Zero);
        Pool.Push(a);
        // Destroyed directly and not through the pool, so Get itself has to pass over it.
        a.Destroy();
        host.RunTicks(1);

        var next = Pool.Get(feed, Vector3.Zero);

        Assert.NotSame(a, next);
        Assert.False(next.IsDestroyed);
        Assert.True(next.ActiveInHierarchy);
    }

    [Fact]
    public void A_template_whose_own_name_holds_clone_still_meets_its_copies_on_one_key()
    {
        // Stripping the copy's name would give "Odd" while the template is called "Odd(Clone)";
        // the copy must be filed under its template's name or Get would not find it again.
        var odd = new Template("Odd(Clone)", () => new Entity("Odd(Clone)"));

        var first = Pool.Get(odd, Vector3.Zero);
        Pool.Push(first);

        Assert.Equal("Odd(Clone)Pool", first.Parent?.Name);
        Assert.Same(first, Pool.Get(odd, Vector3.Zero));
    }

    [Fact]
    public void A_renamed_copy_goes_back_under_its_templates_key()
    {
        // A computer snake's head keeps its look's template whatever the spawner names the snake.
        var copy = Pool.Get(feed, Vector3.Zero);
        // A key taken from the name would now be the new name, and the copy would be lost to its
        // template.
        copy.Name = "柯丽丽";
        Pool.Push(copy);

        Assert.Same(copy, Assert.Single(Pool.pool["Feed1.7"]));
        Assert.Equal("Feed1.7Pool", copy.Parent?.Name);
        Assert.Same(copy, Pool.Get(feed, Vector3.Zero));
    }

    [Fact]
    public void A_prepared_spare_is_handed_out_only_where_a_copy_would_be_made_and_parked_ones_come_back_in_their_order()
    {
        var a = Pool.Get(feed, Vector3.Zero);
        var b = Pool.Get(feed, Vector3.Zero);
        Pool.Prepare(feed);
        Pool.Prepare(feed);
        // Made counts the two copies handed out and the two spares.
        Assert.Equal(4, Pool.Made(feed));
        Assert.Equal(4, CopiesNamed("Feed1.7(Clone)"));
        Pool.Push(b);
        Pool.Push(a);
        // The spares wait outside the queue, asleep under the key's container.
        Assert.Equal(new[] { b, a }, Pool.pool["Feed1.7"]);

        Assert.Same(b, Pool.Get(feed, Vector3.Zero));
        Assert.Same(a, Pool.Get(feed, Vector3.Zero));
        var spare = Pool.Get(feed, new Vector3(2, 0, 5));
        Assert.NotSame(a, spare);
        Assert.NotSame(b, spare);
        Assert.True(spare.ActiveInHierarchy);
        Assert.Equal(new Vector3(2, 0, 5), spare.Position);
        Assert.Equal("Feed1.7Pool", spare.Parent?.Name);
        // Takes the second spare, which leaves both the queue and the spares empty.
        Pool.Get(feed, Vector3.Zero);
        // Spares used up: the next get makes a copy, as without them.
        Pool.Get(feed, Vector3.Zero);
        Assert.Equal(5, Pool.Made(feed));
        Assert.Equal(5, CopiesNamed("Feed1.7(Clone)"));
    }

    [Fact]
    public void Spares_and_counts_belong_to_their_scene_and_a_destroyed_spare_is_never_handed_out()
    {
        Pool.Prepare(feed);
        Pool.Prepare(feed);
        var spares = host.World.FindAllNamed("Feed1.7(Clone)").ToList();
        spares[0].Destroy();
        host.RunTicks(1);
        // The first spare was destroyed while waiting, so it is skipped and the second one is
        // handed out.
        var handed = Pool.Get(feed, Vector3.Zero);
        Assert.Same(spares[1], handed);

        host.Scenes.LoadScene("Game");
        host.RunTicks(1);
        // The count starts again at zero with the new scene, although the template object is the
        // same.
        Assert.Equal(0, Pool.Made(feed));
        Pool.Prepare(feed);
        var fresh = Pool.Get(feed, Vector3.Zero);
        Assert.False(fresh.IsDestroyed);
        Assert.Equal(1, Pool.Made(feed));
        Assert.Equal(1, CopiesNamed("Feed1.7(Clone)"));
    }

    [Fact]
    public void Each_host_has_its_own_pool()
    {
        var mine = PoolMgr.Instance;
        Assert.Same(mine, PoolMgr.Instance);
        using var other = new GameHost(new GameHostOptions { Seed = 2 });
        // Creating a host is enough to make it the current one, so Instance now gives the other
        // host's pool without a scene being started.
        Assert.NotSame(mine, PoolMgr.Instance);
    }

    /// <summary>
    /// Writes each lifecycle call to the journal in the order it happens.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Journal = new();

        protected override void Awake() => Journal.Add("Awake");
        /// <summary>
        /// The position is read at the moment of waking, which shows whether the entity was placed
        /// before or after it became active; it is rounded to whole units.
        /// </summary>
        protected override void OnEnable() => Journal.Add($"OnEnable@({Entity.Position.X:0}, {Entity.Position.Y:0}, {Entity.Position.Z:0})");
        protected override void OnDisable() => Journal.Add("OnDisable");
        protected override void Start() => Journal.Add("Start");
    }
}
