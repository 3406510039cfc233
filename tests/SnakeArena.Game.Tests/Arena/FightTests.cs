using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content;
using SnakeArena.Game.Content.Sounds;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>
/// Heads meeting walls, heads and bodies in the real "Game" scene, through the physics step:
/// who eats whom, what is shed, who bounces and how far, and the player's sounds and vibration.
/// </summary>
public sealed class FightTests : IDisposable
{
    private readonly ArenaMatch game = new(seed: 5, storedPrefs: p => p.SetInt("vibrate", 1));

    public FightTests() => game.Host.RunTicks(5);

    public void Dispose() => game.Dispose();

    /// <summary>A point <paramref name="distance"/> ahead of the player's head, which faces +z with its chain behind it.</summary>
    private Vector3 Ahead(float distance) => game.PlayerHead.Position + new Vector3(0, 0, distance);

    /// <summary>Puts the player's head beside the segment, touching it and none of its neighbours.</summary>
    private void BesideSegment(Bot bot, int index)
    {
        var along = Vector3.Normalize(bot.Parts[index - 1].Position - bot.Parts[index + 1].Position);
        var side = new Vector3(-along.Z, 0, along.X);
        game.PlayerHead.Position = bot.Parts[index].Position + side * 0.95f;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_pushes_the_head_back_against_its_heading_at_its_height_with_the_player_hearing_and_feeling_it(bool vibrate)
    {
        game.StartStill(10f);
        game.Host.Prefs.SetInt("vibrate", vibrate ? 1 : 0);
        Game.Progression.PlayerPrefsManager.instance!.InitPlayerPrefs();
        var head = game.PlayerHead;
        var start = new Vector3(0, head.Position.Y, ArenaLayout.WallRadius - 0.3f); // facing +z, into the wall at +z
        head.Position = start;
        var shake = game.Host.FindObjectOfType<CameraShake>()!;

        game.Host.Tick();
        bool shaking = shake.Remaining > 0f;
        game.Host.RunTicks(20);

        float back = start.Z - head.Position.Z;
        Assert.InRange(back, 2.6f, 2.999f); // just short of 3: the push ends one step before the target
        Assert.Equal(start.X, head.Position.X, 3);
        Assert.Equal(start.Y, head.Position.Y, 5);
        Assert.Null(game.PlayerContacts.collisionWallTask);
        Assert.Equal(1, game.Audio.Count(GameSounds.Wall));
        Assert.Equal(vibrate ? 1 : 0, game.LogCount(SnakeCollisionManager.VibrateLog));
        Assert.Equal(vibrate, shaking);
    }

    [Fact]
    public void A_computer_snake_at_a_wall_turns_back_and_a_second_push_restarts_from_where_the_head_is()
    {
        game.StartStill(10f);
        var bot = game.Bot(10f, 4, Ahead(20f));
        var wall = game.Host.FindWithTag("Wall")!.GetComponent<Collider>()!;
        var facing = bot.Head.Forward; // +x
        var before = bot.Chain.moveDirection;

        bot.Contacts.CollisionWall(wall);
        game.Host.RunTicks(5);
        Assert.True(Vector3.Dot(bot.Chain.moveDirection, before) < 0, "the steering did not reverse");
        var midway = bot.Head.Position;
        bot.Head.Rotation = Rotations.LookRotation(facing);
        bot.Contacts.CollisionWall(wall);
        game.Host.RunTicks(20);

        float second = Vector3.Dot(midway - bot.Head.Position, new Vector3(facing.X, 0, facing.Z));
        Assert.InRange(second, 2.6f, 2.999f);
        Assert.Equal(0, game.Audio.Count(GameSounds.Wall)); // a computer snake makes no sound
        Assert.Equal(2, ArenaMatch.Effects(bot.Head, FXManager.WallTemplate).Count);

        // A bounce after the last push has ended pushes as far again, from where the head is then.
        var settled = bot.Head.Position;
        bot.Head.Rotation = Rotations.LookRotation(facing);
        bot.Contacts.CollisionWall(wall);
        game.Host.RunTicks(20);
        // Its last step may land on the target itself, as the game clock's rounding falls.
        Assert.InRange(Vector3.Dot(settled - bot.Head.Position, new Vector3(facing.X, 0, facing.Z)), 2.6f, 3.001f);
        Assert.Null(bot.Contacts.collisionWallTask);
    }

    [Fact]
    public void Equal_heads_both_bounce_two_and_a_half_units_apart_in_the_same_step_and_neither_sheds()
    {
        game.StartStill(10f);
        var bot = game.Bot(10f, 5, Ahead(1f));
        int playerParts = game.PlayerChain.bodyParts.Count;
        var playerStart = game.PlayerHead.Position;
        var botStart = bot.Head.Position;

        game.Host.Tick();

        Assert.Single(ArenaMatch.Effects(game.PlayerHead, FXManager.WallTemplate));
        Assert.Single(ArenaMatch.Effects(bot.Head, FXManager.WallTemplate));
        game.Host.RunTicks(20);
        Assert.InRange(playerStart.Z - game.PlayerHead.Position.Z, 2.1f, 2.5f);
        Assert.InRange(bot.Head.Position.Z - botStart.Z, 2.1f, 2.5f);
        Assert.Equal(5, bot.Parts.Count);
        Assert.Equal(playerParts, game.PlayerChain.bodyParts.Count);
    }

    [Fact]
    public void A_head_at_20_eats_a_computer_head_at_19_9_which_drops_7_items_dies_once_and_is_replaced()
    {
        game.StartStill(20f);
        var bot = game.Bot(19.9f, 10, Ahead(1f));
        int dropped = game.Items("Feed1.7").Count;
        int spawned = game.LogCount("生成新敌人！");
        var gulp = game.PlayerHead.GetComponentInChildren<Animator>()!;
        int gulps = gulp.GetTriggerCount(SnakeController.EatTrigger);

        game.Host.Tick();

        Assert.Equal(dropped + 7, game.Items("Feed1.7").Count);
        Assert.Equal(spawned + 1, game.LogCount("生成新敌人！"));
        Assert.True(bot.Root.IsDestroyed);
        Assert.Equal(10, game.Enemies().Count);
        Assert.Equal(gulps + 1, gulp.GetTriggerCount(SnakeController.EatTrigger));
        Assert.Single(ArenaMatch.Effects(game.PlayerHead, FXManager.EatTemplate));
        Assert.Equal(1, game.Audio.Count(GameSounds.EatSnake));
        Assert.Equal(1, game.LogCount(SnakeCollisionManager.AteHeadLog));
        Assert.Equal(1, game.LogCount(SnakeCollisionManager.HeadEatenLog));
        Assert.Equal(20f, game.PlayerState.currentSnakeLevel); // levels change only by eating what was dropped
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_computer_snake_eaten_head_on_goes_whole_at_the_end_of_the_step_and_its_segments_and_effects_wait_in_the_pool(bool winnerFirst)
    {
        game.StartStill(20f);
        var bot = game.Bot(19.9f, 10, Ahead(30f)); // apart: the two handlers run below, in the order asked
        var levelUp = bot.Head.GetComponent<FXManager>()!.ShowFX(FXManager.LevelUp)!;
        var magnet = bot.Head.GetComponent<FXManager>()!.ShowFX(FXManager.Magnet)!;
        bot.Contacts.temporaryMagnetFX = magnet;
        var segments = bot.Parts.ToList();
        var pool = PoolMgr.Instance;
        // Whatever could be part of the snake by the end of the step: its segments and effects, and
        // the parked segments its second shedding may take as new tails.
        var watched = segments.Concat(new[] { levelUp, magnet })
            .Concat(pool.pool.Values.SelectMany(q => q).Where(e => e.GetComponent<SnakeBodyManager>() != null)).ToList();
        var gone = new List<Entity>();
        foreach (var e in watched) e.AddComponent<DestroyWatch>().Gone = gone;
        int dropped = game.Items("Feed1.7").Count;

        var theirs = bot.Head.GetComponent<Collider>()!;
        var mine = game.PlayerHead.GetComponent<Collider>()!;
        if (winnerFirst) game.PlayerContacts.CollisionSnakeHead(theirs);
        bot.Contacts.CollisionSnakeHead(mine);
        if (!winnerFirst) game.PlayerContacts.CollisionSnakeHead(theirs);
        // The tails its second shedding took joined it after it was doomed.
        var joined = bot.Root.Children.Where(c => c != bot.Head && !watched.Contains(c)).ToList();
        foreach (var e in joined) e.AddComponent<DestroyWatch>().Gone = gone;
        game.Host.Tick();

        Assert.Equal(dropped + 7, game.Items("Feed1.7").Count); // both sheddings, as ever

        Assert.Empty(gone);

        Assert.True(bot.Root.IsDestroyed && bot.Head.IsDestroyed);
        // Nothing it had, nor the tails its second shedding took, is gone; the effects its head was
        // showing are parked. None of them is parked twice.
        var parked = pool.pool.Values.SelectMany(q => q).ToList();
        Assert.Equal(parked.Count, parked.Distinct().Count());
        foreach (var segment in segments)
        {
            // Parked, or already taken again by a snake that grew in this step (its replacement).
            Assert.False(segment.IsDestroyed || segment.IsBeingDestroyed);
            Assert.True(segment.ActiveSelf ? segment.Parent is { IsDestroyed: false } p && p != bot.Root : parked.Contains(segment));
        }
        foreach (var effect in new[] { levelUp, magnet })
        {
            Assert.False(effect.IsDestroyed || effect.ActiveSelf);
            Assert.Contains(effect, parked);
        }
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_player_eaten_head_on_loses_its_power_ups_and_is_offered_the_revival_without_being_destroyed()
    {
        game.StartStill(10f);
        game.PlayerState.isMagnet = game.PlayerState.isSpeedUp = true;
        game.Bot(30f, 6, Ahead(1f));

        game.Host.Tick();
        game.Host.Tick();

        var state = game.Match.playerSnakeStateManager!;
        Assert.False(state.isMagnet || state.isSpeedUp || state.isShield);
        Assert.False(game.Match.player!.IsDestroyed);
        Assert.False(game.Match.player.ActiveSelf);
        Assert.True(UIManager.instance!.resurrectionPanel!.ActiveSelf);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        Assert.False(game.Match.isGameOver);
    }

    [Fact]
    public void A_larger_head_on_a_body_cuts_it_at_the_bitten_segment_and_the_cut_snake_lives_on_at_its_level()
    {
        game.StartStill(30f);
        var bot = game.Bot(10f, 8, Ahead(20f));
        int dropped = game.Items("Feed1.7").Count;
        BesideSegment(bot, 3);

        game.Host.Tick();

        Assert.Equal(3, bot.Parts.Count);
        Assert.Equal(dropped + 5, game.Items("Feed1.7").Count);
        Assert.Equal(10f, bot.State.currentSnakeLevel);
        Assert.False(bot.Root.IsBeingDestroyed);
        Assert.Equal(1, game.LogCount(SnakeCollisionManager.AteBodyLog));
        Assert.Equal(1, game.Audio.Count(GameSounds.EatSnake));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    public void A_smaller_or_equal_head_on_a_body_bounces_and_the_body_is_untouched(float playerLevel)
    {
        game.StartStill(playerLevel);
        var bot = game.Bot(10f, 8, Ahead(20f));
        BesideSegment(bot, 3);
        var start = game.PlayerHead.Position;

        game.Host.Tick();
        game.Host.RunTicks(20);

        Assert.Equal(8, bot.Parts.Count);
        Assert.Equal(1, game.LogCount(SnakeCollisionManager.BounceOffBodyLog));
        Assert.InRange(Vector3.Distance(start, game.PlayerHead.Position), 2.1f, 2.5f);
        Assert.Equal(1, game.Audio.Count(GameSounds.Wall));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shielded_snake_loses_nothing_to_a_larger_head_or_bite_and_the_attacker_bounces(bool headOn)
    {
        game.StartStill(30f);
        var bot = game.Bot(10f, 8, Ahead(headOn ? 1f : 20f));
        bot.State.isShield = true;
        if (!headOn) BesideSegment(bot, 3);
        var start = game.PlayerHead.Position;

        game.Host.Tick();
        game.Host.RunTicks(20);

        Assert.Equal(8, bot.Parts.Count);
        Assert.False(bot.Root.IsBeingDestroyed);
        Assert.True(Vector3.Distance(start, game.PlayerHead.Position) > 2f, "the attacker did not bounce");
        Assert.Equal(0, game.Audio.Count(GameSounds.EatSnake));
    }

    [Fact]
    public void A_head_touching_its_own_segments_changes_nothing()
    {
        game.StartStill(30f);
        while (game.PlayerChain.bodyParts.Count < 8) game.PlayerChain.IncreaseLength();
        game.Host.RunTicks(5);
        game.PlayerHead.Position = game.PlayerChain.bodyParts[4].Position;

        game.Host.Tick();

        Assert.Equal(8, game.PlayerChain.bodyParts.Count);
        Assert.Null(game.PlayerContacts.collisionWallTask);
        Assert.Equal(0, game.LogCount(SnakeCollisionManager.AteBodyLog) + game.LogCount(SnakeCollisionManager.BounceOffBodyLog));
    }

    /// <summary>Notes its entity when it is destroyed.</summary>
    private sealed class DestroyWatch : Component
    {
        public List<Entity>? Gone;

        protected override void OnDestroy() => Gone?.Add(Entity);
    }
}
