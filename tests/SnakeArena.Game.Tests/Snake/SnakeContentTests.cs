/*
 * Checks the registered snake content together with the host, the catalogue and the pool instead
 * of the small test scene used for the chain logic. The constructor starts a host with an empty
 * scene, registers the content and then creates the catalogue and a disabled match manager whose
 * flags the tests set. From there the tests either instantiate templates and inspect their
 * components, or build whole snakes and run ticks. The host is made anew for each test and goes
 * away in Dispose.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Content.Snakes;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;
using SnakeArena.Game.Match;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>The snake looks, the large feed and the player's part of the scene, through the real catalogue.</summary>
public sealed class SnakeContentTests : IDisposable
{
    private readonly GameHost host;
    private readonly LogCapture log;
    /// <summary>
    /// Collects the heads handed to the completion callback, so a test can tell that an instance
    /// went through it.
    /// </summary>
    private readonly List<Entity> completed = new();
    private readonly ResourcesManager catalogue;
    private readonly GameManager match;

    public SnakeContentTests()
    {
        Log.ToConsole = false;
        // Capturing starts before the content is registered and the catalogue created, so that
        // messages logged in this constructor are seen by the clash test.
        log = Log.Capture();
        host = new GameHost(new GameHostOptions { Seed = 3 });
        host.Scenes.Register("Game", _ => { });
        host.Start("Game");
        SnakeContent.Register(host.Assets, completed.Add);
        catalogue = new Entity("ResourcesManager").AddComponent<ResourcesManager>();
        match = new Entity("GameManager").AddComponent<GameManager>();
        match.Enabled = false; // its flags are set by the test; it spawns nothing
    }

    public void Dispose()
    {
        // The host goes first, so that whatever it logs while shutting down still reaches the
        // capture.
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// One theory case per look; a look added to SnakeLooks.All is tested without a change here.
    /// </summary>
    public static TheoryData<string> LookNames => new(SnakeLooks.All.Select(l => l.Name));

    [Fact]
    public void Six_looks_with_colours_of_their_own_fill_the_head_list_and_load_without_a_clash()
    {
        Assert.True(SnakeLooks.All.Count >= 6);
        // Compares order as well as content: the catalogue's head list has to follow the order of
        // SnakeLooks.All.
        Assert.Equal(SnakeLooks.All.Select(l => l.HeadName), catalogue.Heads.Select(t => t.Name));
        Assert.All(catalogue.Heads, t => Assert.Contains("head", t.Name));
        // As many distinct skins as looks means that no two share one; the same count is then made
        // for the features.
        Assert.Equal(SnakeLooks.All.Count, SnakeLooks.All.Select(l => l.Skin).Distinct().Count());
        Assert.Equal(SnakeLooks.All.Count, SnakeLooks.All.Select(l => l.Feature).Distinct().Count());
        // The text says that a resource of that name already exists, which would mean two
        // templates registered under one name.
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("已经有该名字的资源了", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(LookNames))]
    public void Each_look_has_a_head_that_is_clearly_a_head_and_segments_by_the_naming_scheme(string name)
    {
        var look = SnakeLooks.All.Single(l => l.Name == name);
        var headTemplate = catalogue.GetResource(look.HeadName)!;
        // Body and tail are looked up by the head's name, so the three names of a look must keep
        // fitting together.
        var body = host.Instantiate(catalogue.GetSnakeBody(look.HeadName)!);
        var tail = host.Instantiate(catalogue.GetSnakeTail(look.HeadName)!);
        var head = host.Instantiate(headTemplate);

        Assert.Equal("SnakeHead", head.Tag);
        Assert.NotNull(head.GetComponent<SphereCollider>());
        Assert.NotNull(head.GetComponent<Rigidbody>());
        // A head from the catalogue is a computer snake by default.
        Assert.Equal(SnakeType.Enemy, head.GetComponent<SnakeStateManager>()!.snakeType);
        Assert.NotNull(head.GetComponent<SnakeController>());
        Assert.True(head.GetComponentInChildren<Animator>()!.HasClip("Eat"));
        Assert.Equal(2, head.GetComponentsInChildren<MeshRenderer>().Count(r => r.Entity.Name == "Eye"));
        Assert.Contains(head, completed);

        foreach (var segment in new[] { body, tail })
        {
            Assert.Equal("SnakeBody", segment.Tag);
            Assert.NotNull(segment.GetComponent<SnakeBodyManager>());
            Assert.NotNull(segment.GetComponent<SphereCollider>());
            // Only the head carries a Rigidbody; the segments have a collider alone.
            Assert.Null(segment.GetComponent<Rigidbody>());
            Assert.Equal(look.Skin, segment.GetComponent<MeshRenderer>()!.Color);
        }
        // The tail ends in a point behind it.
        var tip = tail.GetComponentsInChildren<MeshRenderer>().Single(r => r.Shape == PrimitiveShape.Cone);
        // The fresh tail stands unturned and faces +Z, so behind it is -Z; the cone has to reach
        // at least 0.9 past its centre.
        Assert.True(tip.Bounds.Min.Z < tail.Position.Z - 0.9f);
    }

    [Fact]
    public void The_large_feed_is_a_prop_tagged_with_its_name()
    {
        var template = catalogue.GetResource("Feed1.7")!;
        var feed = host.Instantiate(template);

        // The tag is the same text as the template's name, and the feed is searched for by that
        // tag elsewhere.
        Assert.Equal("Feed1.7", feed.Tag);
        Assert.Equal(Layers.Prop, feed.Layer);
        Assert.NotNull(feed.GetComponent<SphereCollider>());
        Assert.True(feed.GetComponent<MeshRenderer>()!.Emissive > 0);
    }

    [Fact]
    public void The_players_part_of_the_scene_builds_a_snake_that_steers_by_the_joystick()
    {
        var canvas = new Entity("GameCanvas");
        canvas.AddComponent<Canvas>();
        // This child exists before the build, so finding the touch area at index 0 later shows
        // that the build puts it in front of the canvas's earlier children.
        _ = new Entity("CountDownText", canvas);
        var scene = new GameSceneParts { GameCanvas = canvas };

        PlayerSnakeBuilder.Build(host, scene);
        host.RunTicks(5);

        var root = host.FindWithTag("Player")!;
        var head = root.GetChild(0);
        var controller = head.GetComponent<SnakeController>()!;
        Assert.Equal(SnakeType.Player, head.GetComponent<SnakeStateManager>()!.snakeType);
        // The name has no "(Clone)" ending, unlike the segments, so a check on the head's name
        // must not expect one.
        Assert.Equal(SnakeLooks.All[0].HeadName, head.Name);
        Assert.Equal(SnakeLooks.All[0].TailName + "(Clone)", controller.tail!.Name);
        Assert.Equal(4, controller.bodyParts.Count); // level 1 of a fresh installation
        var area = canvas.GetChild(0);
        Assert.Equal(PlayerSnakeBuilder.TouchAreaName, area.Name);
        Assert.Same(area.GetComponent<SnakeMoveController>(), controller.joystick);

        // The match starts only after the chain has been built, so the head has not moved before
        // the pointer goes down.
        match.isGameStart = true;
        Assert.True(host.UI.PointerDown(new Vector2(300, 300)));
        // A drag to the right by half the ring's size must come out as world +X, for the facing as
        // well as for the movement.
        host.UI.PointerMove(new Vector2(300 + JoystickTemplates.RingSize / 2, 300));
        host.RunTicks(10);
        Assert.True(Vector3.Distance(Vector3.UnitX, head.Forward) < 1e-5f);
        Assert.True(head.Position.X > 0);
    }

    [Fact]
    public void A_computer_snake_from_a_pooled_head_grows_its_looks_chain_and_a_bitten_tail_drops_a_large_feed()
    {
        var look = SnakeLooks.All[3];
        var root = new Entity("Nessa") { Tag = "Enemy" };
        var head = PoolMgr.Instance.Get(catalogue.GetResource(look.HeadName)!, Vector3.Zero, Quaternion.Identity);
        head.SetParent(root);
        var state = head.GetComponent<SnakeStateManager>()!;
        // The level is set before SnakeStateInit is called, since the chain's length follows from
        // it: level 20 gives seven growth steps.
        state.currentSnakeLevel = 20f;
        state.SnakeStateInit();
        host.RunTicks(5);

        var controller = head.GetComponent<SnakeController>()!;
        Assert.Equal(8, controller.bodyParts.Count); // level 20: seven body segments and the tail
        Assert.All(controller.bodyParts.SkipLast(1), p => Assert.Equal(look.BodyName + "(Clone)", p.Name));

        // Taken before the cut, because the shortened chain gets its tail further forward while
        // the food lies where the old tail was.
        var tailAt = controller.tail!.Position;
        controller.DecreaseLength();

        var feed = Assert.Single(host.FindAllWithTag("Feed1.7"));
        Assert.True(Vector3.Distance(tailAt, feed.Position) < 1e-4f);
        Assert.Equal(new Vector3(2.5f), feed.LocalScale);
    }

    [Fact]
    public void The_gulp_swells_the_head_and_leaves_it_exactly_as_it_was()
    {
        var root = PlayerSnakeBuilder.AddPlayerSnake(Vector3.Zero);
        var controller = root.GetChild(0).GetComponent<SnakeController>()!;
        host.RunTicks(1);
        // The gulp scales the model below the head and not the head entity, whose own scale
        // changes with growth.
        var model = root.GetChild(0).FindChild(SnakeTemplates.ModelName)!;

        controller.Eat();
        // The widest scale is kept over the ticks, as the peak may fall on any of them; after 30
        // ticks the swell must be over.
        float widest = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.RunTicks(1);
            widest = MathF.Max(widest, model.LocalScale.X);
        }

        Assert.True(widest > 1.15f);
        // Exact equality matters: a small rest left by each gulp would add up over a match.
        Assert.Equal(Vector3.One, model.LocalScale);
    }
}
