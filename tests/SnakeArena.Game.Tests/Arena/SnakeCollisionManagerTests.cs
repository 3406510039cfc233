using System.Globalization;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content.Sounds;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>
/// The player's head touching items in the real "Game" scene, once the arena is stocked:
/// feeding through the physics step, the growth test on the level as stored, and nothing at
/// all before the start.
/// </summary>
public sealed class SnakeCollisionManagerTests : IDisposable
{
    private readonly ArenaMatch game = new();

    public SnakeCollisionManagerTests() => game.Host.RunTicks(5);

    public void Dispose() => game.Dispose();

    private void StartMatch() => game.Match.GameStart();

    /// <summary>Puts an item on the player's head and lets one frame run, in whose physics step the contact begins.</summary>
    private Entity Touch(string item)
    {
        var e = game.PutItem(item, game.PlayerHead.Position);
        game.Host.Tick();
        return e;
    }

    [Theory]
    [InlineData(3.7f, "Feed1.3", 5.0f, true)]
    [InlineData(4.5f, "Feed1.7", 6.2f, false)]
    [InlineData(9.0f, "Feed1.0", 10.0f, true)]
    [InlineData(10.0f, "Feed1.7", 11.7f, false)]
    [InlineData(13.7f, "Feed1.3", 15.0f, true)]
    // The camera-band bump lands 50 on 52: the stored level is tested, and it grows nothing.
    [InlineData(49.0f, "Feed1.0", 52.0f, false)]
    public void A_meal_raises_the_level_and_grows_the_snake_only_when_the_stored_level_lands_on_a_multiple_of_5(float before, string food, float after, bool grows)
    {
        StartMatch();
        game.PlayerState.currentSnakeLevel = before;
        int parts = game.PlayerChain.bodyParts.Count;
        int count = game.Spawner.feedCount;

        var item = Touch(food);

        Assert.Equal(after, game.PlayerState.currentSnakeLevel, 4);
        Assert.Equal(parts + (grows ? 1 : 0), game.PlayerChain.bodyParts.Count);
        Assert.Equal(count - 1, game.Spawner.feedCount);
        // The leaderboard hears the level as stored, bump included.
        Assert.Equal(game.PlayerState.currentSnakeLevel, LeaderboardManager.instance!.leaderboard[SnakeStateManager.PlayerName]);
        Assert.False(item.ActiveSelf);
        Assert.Contains(item, PoolMgr.Instance.pool[food]);
        Assert.Equal(1, game.Audio.Count(GameSounds.Eat)); // the player hears every meal
    }

    [Theory]
    // In a camera band: the request reaches the rig before the bump, the leaderboard records the bumped level.
    [InlineData(49.0f, new[] { "camera 25 at 50.0, rig asked 1", "record 52.0, leaderboard 52.0, parts +0" }, 0)]
    // On a multiple of 5: the leaderboard records before the growth step adds its segment.
    [InlineData(54.0f, new[] { "record 55.0, leaderboard 55.0, parts +0" }, 1)]
    public void A_meal_asks_for_the_camera_then_bumps_then_records_the_level_then_grows(float before, string[] expected, int grown)
    {
        StartMatch();
        game.PlayerState.currentSnakeLevel = before;
        int parts = game.PlayerChain.bodyParts.Count;
        var journal = new List<string>();
        var events = SnakeEvents.Of(game.Host);
        // Heard after the rig and the leaderboard, which subscribed when the scene was built.
        events.CameraBandEntered += (snake, size) => journal.Add(string.Format(CultureInfo.InvariantCulture,
            "camera {0} at {1:0.0}, rig asked {2}", size, snake.currentSnakeLevel, game.Log.Count(LogLevel.Log, CameraFollow.RiseLog)));
        events.LevelChanged += snake => journal.Add(string.Format(CultureInfo.InvariantCulture,
            "record {0:0.0}, leaderboard {1:0.0}, parts +{2}", snake.currentSnakeLevel,
            LeaderboardManager.instance!.leaderboard[snake.name], game.PlayerChain.bodyParts.Count - parts));

        Touch("Feed1.0");

        Assert.Equal(expected, journal);
        Assert.Equal(parts + grown, game.PlayerChain.bodyParts.Count);
    }

    [Fact]
    public void A_computer_snake_s_meal_is_silent()
    {
        game.StartStill(10f);
        var bot = game.Bot(10f, 4, game.PlayerHead.Position + new Vector3(0, 0, 20));

        game.PutItem("Feed1.0", bot.Head.Position);
        game.Host.Tick();

        Assert.Equal(11f, bot.State.currentSnakeLevel, 4);
        Assert.Equal(0, game.Audio.Count(GameSounds.Eat));
    }

    [Fact]
    public void An_eaten_item_goes_back_to_the_pool_once_and_the_head_gulps()
    {
        StartMatch();
        int lying = game.FoodLying();
        var gulp = game.PlayerHead.GetComponentInChildren<Animator>()!;
        int gulps = gulp.GetTriggerCount(SnakeController.EatTrigger);

        var item = Touch("Feed1.0");

        Assert.Equal(lying, game.FoodLying()); // put down one, eaten one
        Assert.Equal(1, PoolMgr.Instance.pool["Feed1.0"].Count(e => e == item));
        Assert.Equal("Feed1.0Pool", item.Parent!.Name);
        Assert.Equal(gulps + 1, gulp.GetTriggerCount(SnakeController.EatTrigger));
        // Parked, it takes part in no further contact: the next frame changes nothing.
        float level = game.PlayerState.currentSnakeLevel;
        game.Host.Tick();
        Assert.Equal(level, game.PlayerState.currentSnakeLevel);
    }

    [Theory]
    [InlineData("Feed1.0")]
    [InlineData("Feed1.7")]
    [InlineData("Magnet")]
    [InlineData("Shield")]
    [InlineData("SpeedUp")]
    public void Before_the_start_touching_an_item_changes_nothing(string item)
    {
        float level = game.PlayerState.currentSnakeLevel;
        int parts = game.PlayerChain.bodyParts.Count;
        int count = game.Spawner.feedCount;

        var e = Touch(item);

        Assert.False(game.Match.isGameStart);
        Assert.True(e.ActiveSelf);
        Assert.Equal(level, game.PlayerState.currentSnakeLevel);
        Assert.Equal(parts, game.PlayerChain.bodyParts.Count);
        Assert.Equal(count, game.Spawner.feedCount);
    }

    [Fact]
    public void Food_lying_on_the_head_before_the_start_is_not_eaten_by_starting()
    {
        var e = Touch("Feed1.3");
        float level = game.PlayerState.currentSnakeLevel;

        StartMatch();
        game.Host.RunTicks(3);

        // The contact began before the start; it does not begin again while the two still touch.
        Assert.True(e.ActiveSelf);
        Assert.Equal(level, game.PlayerState.currentSnakeLevel);
    }

    [Theory]
    [InlineData("Magnet")]
    [InlineData("Shield")]
    [InlineData("SpeedUp")]
    public void A_power_up_leaves_the_level_and_the_food_count_alone(string item)
    {
        StartMatch();
        float level = game.PlayerState.currentSnakeLevel;
        int count = game.Spawner.feedCount;

        Touch(item);

        Assert.Equal(level, game.PlayerState.currentSnakeLevel);
        Assert.Equal(count, game.Spawner.feedCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Untagged")]
    [InlineData("feed1.0")]
    public void An_entity_of_no_known_tag_is_ignored(string tag)
    {
        StartMatch();
        float level = game.PlayerState.currentSnakeLevel;
        var stranger = new Entity("Stranger") { Tag = tag, Layer = Layers.Prop, Position = game.PlayerHead.Position };
        stranger.AddComponent<SphereCollider>();

        game.Host.Tick();

        Assert.True(stranger.ActiveSelf);
        Assert.Equal(level, game.PlayerState.currentSnakeLevel);
    }

    [Fact]
    public void A_meal_of_food_the_spawner_never_placed_still_lowers_the_count_and_below_700_it_refills_in_that_frame()
    {
        StartMatch();
        game.Spawner.feedCount = 700;

        int lying = game.FoodLying();

        // As a bitten snake drops it: the spawner never counted it. The contact comes in the
        // frame's physics step, before the spawner's update, which refills in the same frame.
        Touch("Feed1.7");

        Assert.Equal(699 + 450, game.Spawner.feedCount);
        Assert.Equal(lying + 450, game.FoodLying());
    }

    [Fact]
    public void A_head_that_eats_before_its_first_frame_eats_nothing_and_says_so()
    {
        StartMatch();
        var head = new Entity("Head", new Entity("Bot") { Tag = "Enemy" }) { Tag = "SnakeHead" };
        var contacts = head.AddComponent<SnakeCollisionManager>();
        var item = game.PutItem("Feed1.0", new Vector3(50, 0, 50));
        int count = game.Spawner.feedCount;

        contacts.EatFeed(item.GetComponent<Collider>()!, 1.0f);

        Assert.Equal(1, game.LogCount(SnakeCollisionManager.EatFeedNotReadyLog));
        Assert.Equal(count, game.Spawner.feedCount);
        Assert.True(item.ActiveSelf);
    }

    [Fact]
    public void On_its_first_frame_it_finds_the_snake_the_spawner_and_no_steering_on_the_player()
    {
        var contacts = game.PlayerHead.GetComponent<SnakeCollisionManager>()!;

        Assert.Same(game.PlayerState, contacts.snakeStateManager);
        Assert.Same(game.PlayerChain, contacts.snakeController);
        Assert.Same(game.Spawner, contacts.itemSpawnerManager);
        Assert.Null(contacts.aISnakeController);
    }

    [Fact]
    public void Ending_the_power_ups_returns_the_lent_effects_once_hides_the_lasting_one_and_clears_every_flag()
    {
        var contacts = game.PlayerHead.GetComponent<SnakeCollisionManager>()!;
        var state = game.PlayerState;
        var magnetFx = PoolMgr.Instance.Get(new Template("Magnet_fx", () => new Entity("Magnet_fx")), Vector3.Zero);
        var shieldFx = PoolMgr.Instance.Get(new Template("Shield_fx", () => new Entity("Shield_fx")), Vector3.Zero);
        var lasting = new Entity("SpeedUp_fx_New", game.PlayerHead);
        contacts.temporaryMagnetFX = magnetFx;
        contacts.temporaryShieldFX = shieldFx;
        contacts.temporarySpeedUpFX = lasting;
        contacts.isEatingMagnet = contacts.isEatingShield = contacts.isEatingSpeedUp = true;
        contacts.isShield = true;
        state.isMagnet = state.isShield = state.isSpeedUp = true;
        state.currentmoveSpeed = 13.5f;

        contacts.FXInit();
        contacts.FXInit();

        Assert.False(magnetFx.ActiveSelf);
        Assert.False(shieldFx.ActiveSelf);
        Assert.Single(PoolMgr.Instance.pool["Magnet_fx"]);
        Assert.Single(PoolMgr.Instance.pool["Shield_fx"]);
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("already parked"));
        Assert.Null(contacts.temporaryMagnetFX);
        Assert.Null(contacts.temporaryShieldFX);
        Assert.False(lasting.ActiveSelf);
        Assert.False(contacts.isEatingMagnet || contacts.isEatingShield || contacts.isEatingSpeedUp);
        Assert.False(state.isMagnet || state.isShield || state.isSpeedUp);
        // The revival shield and the speeds are not this operation's to end.
        Assert.True(contacts.isShield);
        Assert.Equal(13.5f, state.currentmoveSpeed);
    }
}
