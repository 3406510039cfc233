/*
 * Checks the arena's collectable items at two levels. The first class instantiates item templates
 * in an empty scene and inspects their components, sizes and shapes, then registers them beside
 * the snakes' content and looks them up through the catalogue. The second boots the real game
 * scene, lets a few ticks pass and checks that the spawner and the snake heads came out wired.
 * Both read the captured log, where a name clash or a missing resource would show up as a message.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content;
using SnakeArena.Game.Content.Snakes;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>The six item templates, their registration beside the snakes' content, and the arena's part of the scene.</summary>
public sealed class ArenaContentTests : IDisposable
{
    private readonly EmptyScene scene;
    private readonly GameHost host;
    private readonly LogCapture log;

    public ArenaContentTests()
    {
        scene = new(seed: 2, name: "Items");
        host = scene.Host;
        log = scene.Log;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Three food names and three power-up names, so the theory below runs six times.
    /// </summary>
    public static TheoryData<string> ItemNames => new(ArenaMatch.FoodTags.Concat(ArenaMatch.PowerUpTags));

    /// <summary>
    /// Single throws when no template has the name or when two share it, so a duplicate fails here
    /// too.
    /// </summary>
    private Entity Build(string name) => host.Instantiate(ArenaContent.Templates().Single(t => t.Name == name));

    /// <summary>
    /// Walks the whole tree, the entity's own renderers before its children's, so First() in the
    /// tests prefers one on the root.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(Entity e) =>
        e.GetComponents<MeshRenderer>().Concat(e.Children.SelectMany(Renderers));

    /// <summary>How far the look reaches from the item's centre across the floor.</summary>
    private static float Reach(Entity e) => Renderers(e).Max(r =>
    {
        // Takes the largest distance from zero on x or z and ignores height: bounds of -0.4 to 0.6
        // give 0.6. This is a reach from the item's centre as long as the item stands at the
        // origin.
        var b = r.Bounds;
        return MathF.Max(MathF.Max(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X)), MathF.Max(MathF.Abs(b.Min.Z), MathF.Abs(b.Max.Z)));
    });

    [Theory]
    [MemberData(nameof(ItemNames))]
    public void Each_item_is_tagged_with_its_name_on_the_layer_Prop_with_one_trigger_sphere_and_nothing_that_runs(string name)
    {
        var item = Build(name);

        Assert.Equal(name + "(Clone)", item.Name);
        Assert.Equal(name, item.Tag);
        Assert.Equal(Layers.Prop, item.Layer);
        var collider = Assert.Single(item.GetComponents<Collider>());
        Assert.True(collider.IsTrigger);
        Assert.IsType<SphereCollider>(collider);
        Assert.NotEmpty(Renderers(item));
        // 900 of them lie about: nothing on them may have per-frame work (the culling registration acts only on creation and destruction).
        var all = new[] { item }.Concat(item.Children.SelectMany(Descendants)).SelectMany(e => e.Components);
        Assert.All(all, c => Assert.True(c is Collider or MeshRenderer or VisibilityController, $"{c} on an item"));
        // The magnet's query finds it on the layer "Prop".
        Assert.Contains(collider, host.Physics.OverlapSphere(item.Position + new Vector3(3, 0, 0), 3f, Layers.MaskOf(Layers.Prop)));
    }

    /// <summary>
    /// Includes the entity itself, so joining the item with its children's results covers each
    /// entity once.
    /// </summary>
    private static IEnumerable<Entity> Descendants(Entity e) => new[] { e }.Concat(e.Children.SelectMany(Descendants));

    [Fact]
    public void Food_comes_in_three_sizes_and_colours_and_power_ups_stand_out_larger_with_looks_of_their_own()
    {
        var food = ArenaMatch.FoodTags.Select(Build).ToList();
        var powerUps = ArenaMatch.PowerUpTags.Select(Build).ToList();

        var foodReach = food.Select(Reach).ToList();
        // Relies on FoodTags running from the smallest food to the largest; foodReach[2] below is
        // therefore the largest.
        Assert.True(foodReach[0] < foodReach[1] && foodReach[1] < foodReach[2], $"food sizes {string.Join(", ", foodReach)}");
        Assert.Equal(3, food.Select(f => Renderers(f).First().Color).Distinct().Count());
        Assert.All(food, f => Assert.True(Renderers(f).First().Emissive > 0, $"{f.Tag} glows"));

        Assert.All(powerUps, p => Assert.True(Reach(p) > 2 * foodReach[2], $"{p.Tag} reaches {Reach(p)}"));
        // Told apart by what they are made of, not only by colour.
        static string MakeUp(Entity e) => string.Join(",", Renderers(e).Select(r => r.Shape).Distinct().OrderBy(s => s));
        // A make-up is the sorted list of distinct shapes, so neither the number nor the order of
        // renderers matters. Two items built from the same shapes in different colours count as
        // alike.
        var foodMakeUp = food.Select(MakeUp).ToHashSet();
        var powerUpMakeUp = powerUps.Select(MakeUp).ToList();
        Assert.Equal(3, powerUpMakeUp.Distinct().Count());
        Assert.All(powerUpMakeUp, m => Assert.DoesNotContain(m, foodMakeUp));
        Assert.Contains(Renderers(powerUps[1]), r => r.Color.A < 1f); // the shield's bubble shows what it guards
    }

    [Fact]
    public void Registered_after_the_snakes_content_the_catalogue_loads_all_six_without_a_clash()
    {
        SnakeContent.Register(host.Assets);
        ArenaContent.Register(host.Assets);
        // Registering a second time must not add duplicates: the count below stays at six and no
        // clash is logged.
        ArenaContent.Register(host.Assets);

        var catalogue = new Entity("ResourcesManager").AddComponent<ResourcesManager>();

        Assert.All(ArenaMatch.FoodTags.Concat(ArenaMatch.PowerUpTags), name => Assert.NotNull(catalogue.GetResource(name)));
        Assert.Equal(6, host.Assets.LoadAllTemplates("prop").Count);
        // The prefix says that a resource with this name already exists. It has to match the
        // logged text exactly, or this check would pass without testing anything.
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("已经有该名字的资源了", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_head_gets_one_contact_handler()
    {
        var head = SnakeTemplates.BuildHead(SnakeLooks.All[0], null, ArenaContent.CompleteHead);
        // The head was already completed through the callback passed to BuildHead, so this second
        // call proves that completing twice still leaves one handler.
        ArenaContent.CompleteHead(head);

        Assert.Single(head.GetComponents<SnakeCollisionManager>());
    }
}

/// <summary>The arena's part of the game as the bootstrap installs it, with nothing added by the test.</summary>
public sealed class ArenaSceneTests : IDisposable
{
    private readonly GameHost host;
    private readonly LogCapture log;

    public ArenaSceneTests()
    {
        Log.ToConsole = false;
        // Capturing starts before the host exists, so messages from installing and starting the
        // game are recorded as well.
        log = Log.Capture();
        host = new GameHost(new GameHostOptions { Seed = 4 });
        GameBootstrap.Install(host);
        host.Start(GameBootstrap.FirstScene);
        host.RunTicks(5);
    }

    public void Dispose()
    {
        // The host goes first, while the capture is still open.
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_spawner_stands_at_the_arena_centre_and_stocks_it_from_the_catalogue()
    {
        var spawner = host.FindObjectOfType<ItemSpawnerManager>()!;

        Assert.Equal(ArenaLayout.Centre, spawner.Entity.Position);
        // A template that was not found gives a null name here, which shows up as a mismatch in
        // the sequence instead of an exception.
        Assert.Equal(ArenaMatch.FoodTags, spawner.feedTemplates.Select(t => t?.Name));
        Assert.Equal("Magnet", spawner.magnetTemplate?.Name);
        Assert.Equal("Shield", spawner.shieldTemplate?.Name);
        Assert.Equal("SpeedUp", spawner.speedUpTemplate?.Name);
        Assert.Equal(900, spawner.feedCount);
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("资源未找到", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_snake_head_in_the_match_carries_a_contact_handler()
    {
        var heads = host.FindAllWithTag("SnakeHead");

        // The minimum count keeps the next check from passing on an empty list.
        Assert.True(heads.Count >= 11, $"{heads.Count} heads");
        Assert.All(heads, h => Assert.NotNull(h.GetComponent<SnakeCollisionManager>()));
    }
}
