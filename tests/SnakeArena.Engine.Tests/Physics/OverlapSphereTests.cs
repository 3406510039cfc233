/*
 * Checks which colliders a sphere query reports, by layer mask, distance, activity and order. Each
 * test places shapes through a fresh PhysicsScene and then queries its physics world, often
 * without a tick in between, so the query itself has to see the current state of the scene. Two
 * forms of the query are used: one returns the colliders it found, the other fills the caller's
 * list and returns the count. Disposing the scene disposes its host at the end of each test.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

public sealed class OverlapSphereTests
{
    [Theory]
    [InlineData(new[] { "Prop" }, new[] { "prop item" })]
    [InlineData(new[] { "Default" }, new[] { "plain item" })]
    [InlineData(new[] { "Snake" }, new string[0])]
    [InlineData(new[] { "Prop", "Default" }, new[] { "prop item", "plain item" })]
    public void The_query_reports_only_the_layers_of_its_mask(string[] layers, string[] expected)
    {
        using var scene = new PhysicsScene();
        scene.Sphere("prop item", new Vector3(1, 0, 0), layer: Layers.NameToLayer("Prop"));
        scene.Sphere("plain item", new Vector3(-1, 0, 0));

        var found = scene.Physics.OverlapSphere(Vector3.Zero, 2, Layers.GetMask(layers));

        // The comparison is ordered: "prop item" was created first, so it must come first when
        // both layers are asked for.
        Assert.Equal(expected, found.Select(c => c.Entity.Name));
    }

    /// <summary>
    /// Both shapes reach 0.5 from their centre at x = 10, so their nearest point lies at 9.5. The
    /// box is tried 0.05 to either side of that, the sphere also exactly on it, where touching
    /// counts as found.
    /// </summary>
    [Theory]
    [InlineData(false, 9.4f, false)]
    [InlineData(false, 9.5f, true)] // the shapes just touch
    [InlineData(false, 9.6f, true)]
    [InlineData(true, 9.45f, false)]
    [InlineData(true, 9.55f, true)]
    [InlineData(true, 0f, false)]
    public void The_query_counts_shapes_that_reach_into_the_sphere(bool box, float radius, bool found)
    {
        using var scene = new PhysicsScene();
        var at = new Vector3(10, 0, 0);
        var item = box ? scene.Box("item", at, Vector3.One) : scene.Sphere("item", at, radius: 0.5f);
        item.Layer = Layers.Prop;

        int count = scene.Physics.OverlapSphere(Vector3.Zero, radius, Layers.GetMask("Prop"), new List<Collider>());

        Assert.Equal(found ? 1 : 0, count);
    }

    [Fact]
    public void A_zero_radius_query_inside_a_shape_finds_it()
    {
        using var scene = new PhysicsScene();
        scene.Box("crate", new Vector3(3, 0, 3), new Vector3(2, 2, 2));

        // The crate covers 2 to 4 along x and z, so the point (3.5, 0, 2.5) lies inside it. Its
        // distance to the solid box is zero, which a radius of zero still reaches.
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(3.5f, 0, 2.5f), 0, Layers.AllMask));
    }

    [Fact]
    public void A_shape_moved_since_the_last_step_is_found_where_it_is_now()
    {
        using var scene = new PhysicsScene();
        var item = scene.Sphere("item", new Vector3(100, 0, 100));
        // The tick gives the physics world a chance to note the old place, so that the move below
        // can make it stale.
        scene.Host.Tick();

        item.Position = new Vector3(1, 0, 0);

        Assert.Single(scene.Physics.OverlapSphere(Vector3.Zero, 1, Layers.AllMask));
        // The old place must be empty too; otherwise the item would be found twice, once where it
        // was and once where it is.
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(100, 0, 100), 5, Layers.AllMask));
    }

    [Fact]
    public void An_item_taken_out_of_a_pool_and_placed_within_the_tick_is_found_at_its_new_place()
    {
        using var scene = new PhysicsScene();
        var item = scene.Sphere("item", new Vector3(-50, 0, 0));
        item.SetActive(false);
        var puller = new Entity("puller").AddComponent<PullingComponent>();
        puller.Item = item;
        scene.Host.Tick();

        // One tick runs Update once, so a single entry also shows that the item was not reported
        // twice.
        Assert.Equal(["item"], puller.Found);
    }

    public sealed class PullingComponent : Component
    {
        public Entity? Item;
        public List<string> Found = new();
        private readonly List<Collider> results = new();

        protected internal override void Update()
        {
            // Activated first and placed afterwards, as a pool hands out an item.
            Item!.SetActive(true);
            // The item becomes active while it still stands at (-50, 0, 0). A query relying on the
            // place noted at activation would miss it, as it now lies at distance 2.
            Item.Position = new Vector3(0, 0, 2);
            Host.Physics.OverlapSphere(Vector3.Zero, 2, Layers.AllMask, results);
            Found.AddRange(results.Select(c => c.Entity.Name));
        }
    }

    /// <summary>
    /// The four shapes stand at the same distance from the centre, well within reach, so only their
    /// state can decide which are reported. One is switched off through its entity, another through
    /// its collider alone.
    /// </summary>
    [Fact]
    public void Inactive_entities_and_disabled_colliders_are_not_reported_but_solid_ones_are()
    {
        using var scene = new PhysicsScene();
        scene.Sphere("trigger", new Vector3(1, 0, 0));
        scene.Sphere("solid", new Vector3(0, 0, 1), trigger: false);
        scene.Sphere("inactive", new Vector3(-1, 0, 0)).SetActive(false);
        scene.Sphere("disabled", new Vector3(0, 0, -1)).GetComponent<Collider>()!.Enabled = false;

        var found = scene.Physics.OverlapSphere(Vector3.Zero, 1, Layers.AllMask);

        Assert.Equal(["trigger", "solid"], found.Select(c => c.Entity.Name));
    }

    [Fact]
    public void Results_are_cleared_first_and_come_in_creation_order()
    {
        using var scene = new PhysicsScene();
        // Spread over several cells so that grid order and creation order differ.
        var names = new[] { "e", "a", "d", "b", "c" };
        // Steps of 2.4 radians scatter the five shapes around a ring of radius 6. Each reaches
        // inwards to 5.5, so the query of radius 7 covers them.
        for (int i = 0; i < names.Length; i++)
            scene.Sphere(names[i], new Vector3(MathF.Cos(i * 2.4f) * 6, 0, MathF.Sin(i * 2.4f) * 6));
        // The null entry stands for leftovers of an earlier query. If it survived, reading its
        // entity's name below would fail.
        var results = new List<Collider> { null! };

        int count = scene.Physics.OverlapSphere(Vector3.Zero, 7, Layers.AllMask, results);

        Assert.Equal(5, count);
        Assert.Equal(names, results.Select(c => c.Entity.Name));
        Assert.Equal(names, scene.Physics.OverlapSphere(Vector3.Zero, 7, Layers.AllMask).Select(c => c.Entity.Name));
    }

    [Fact]
    public void A_query_larger_than_the_occupied_area_finds_everything()
    {
        using var scene = new PhysicsScene();
        // The items run from -100 to 147 along x and from -80 to 80 along z, far inside the
        // query's radius of 10,000.
        for (int i = 0; i < 20; i++) scene.Sphere($"item{i}", new Vector3(i * 13 - 100, 0, (i % 5) * 40 - 80));

        Assert.Equal(20, scene.Physics.OverlapSphere(Vector3.Zero, 10_000, Layers.AllMask).Length);
    }

    [Fact]
    public void Bad_arguments_get_a_clear_message()
    {
        using var scene = new PhysicsScene();
        var physics = scene.Physics;

        var negative = Assert.Throws<ArgumentOutOfRangeException>(() => physics.OverlapSphere(Vector3.Zero, -1, Layers.AllMask));
        Assert.Contains("radius", negative.Message);
        // NaN fails every ordered comparison, so a check for radius < 0 alone would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.OverlapSphere(Vector3.Zero, float.NaN, Layers.AllMask));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.OverlapSphere(new Vector3(float.NaN, 0, 0), 1, Layers.AllMask));
        Assert.Throws<ArgumentNullException>(() => physics.OverlapSphere(Vector3.Zero, 1, Layers.AllMask, null!));
    }
}
