/*
 * Lets the player's snake pick up power-ups and checks its speeds, flags, effects and sounds while
 * they act and after they end. Take lays an item on the head and runs one tick, so the contact is
 * handled before it returns. Each test calls StartStill first, then sets the speeds or range it
 * needs, and only then takes the item. Flags are read from PlayerState and PlayerContacts, and the
 * end of a power-up is reached by running ticks.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content.Sounds;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>Magnet, shield and speed-up taken by the player's snake in the real "Game" scene, and the revival shield.</summary>
public sealed class PowerUpTests : IDisposable
{
    /// <summary>
    /// In ticks, at 60 to the second.
    /// </summary>
    private const int ThreeSeconds = 180;

    private readonly ArenaMatch game = new(seed: 8);

    public PowerUpTests() => game.Host.RunTicks(5);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The returned item tells the outcome: inactive if it was taken, still active if the snake
    /// refused it. The tick run here already counts towards the power-up's time.
    /// </summary>
    private Entity Take(string item)
    {
        var e = game.PutItem(item, game.PlayerHead.Position);
        game.Host.Tick();
        return e;
    }

    /// <summary>
    /// With growth the result is 13.52 / 1.5, about 9.0133. Restoring a remembered speed would give
    /// 9 and fail this row.
    /// </summary>
    [Theory]
    [InlineData(false, 9f)]
    // A growth step meanwhile adds 0.02 and sets the follow speed to the head speed; the end divides what is there.
    [InlineData(true, (13.5f + 0.02f) / 1.5f)]
    public void A_speed_up_makes_both_speeds_half_as_much_again_for_three_seconds_then_divides_them_back(bool growMeanwhile, float after)
    {
        game.StartStill(10f);
        var state = game.PlayerState;
        // Equal, known speeds make the expected 13.5 a plain 9 * 1.5, whatever speeds the level
        // would give.
        state.currentmoveSpeed = state.currentnodeMoveSpeed = 9f;
        var trail = game.PlayerHead.FindChild(FXManager.LastingSpeedUpName)!;

        var item = Take("SpeedUp");

        Assert.Equal(13.5f, state.currentmoveSpeed, 4);
        Assert.Equal(13.5f, state.currentnodeMoveSpeed, 4);
        Assert.True(state.isSpeedUp);
        Assert.True(trail.ActiveSelf);
        Assert.Single(ArenaMatch.Effects(game.PlayerHead, FXManager.SpeedUpTemplate));
        Assert.False(item.ActiveSelf);
        Assert.Equal(1, game.Audio.Count(GameSounds.Prop));

        // A second speed-up while one acts stays in the arena and changes nothing.
        var second = Take("SpeedUp");
        Assert.True(second.ActiveSelf);
        // Still 13.5, not the 20.25 that a second factor of 1.5 would give.
        Assert.Equal(13.5f, state.currentmoveSpeed, 4);

        // Must come while the speed-up acts: the growth has to change the raised speeds before the
        // end divides them.
        if (growMeanwhile) game.PlayerChain.IncreaseLength();
        game.Host.RunTicks(ThreeSeconds + 2);

        Assert.Equal(after, state.currentmoveSpeed, 4);
        Assert.Equal(after, state.currentnodeMoveSpeed, 4);
        Assert.False(state.isSpeedUp);
        Assert.False(trail.ActiveSelf);
    }

    [Fact]
    public void A_magnet_of_range_10_pulls_an_item_8_away_every_second_frame_and_not_one_12_away()
    {
        game.StartStill(10f);
        game.PlayerState.magneticRange = 10f;
        var head = game.PlayerHead.Position;
        var near = game.PutItem("Feed1.0", head + new Vector3(8, 0, 0));
        var far = game.PutItem("Feed1.0", head + new Vector3(0, 0, -12));
        // The distance one pull covers, taken from the game's own constant so that the expected
        // values follow a change to it.
        float step = SnakeCollisionManager.PullSteps * game.Host.Time.FixedDeltaTime;

        Take("Magnet");
        // The first entry is taken after the contact frame, which already holds one pull. The four
        // ticks below make five entries, with pulls in the first, third and fifth.
        var distances = new List<float> { Vector3.Distance(near.Position, head) };
        for (int i = 0; i < 4; i++)
        {
            game.Host.Tick();
            distances.Add(Vector3.Distance(near.Position, head));
        }

        Assert.Equal(8f - step, distances[0], 4);
        // The pull in the frame of the contact, then one every second frame.
        Assert.Equal([8f - step, 8f - step, 8f - 2 * step, 8f - 2 * step, 8f - 3 * step], distances.Select(d => MathF.Round(d, 4)));
        Assert.Equal(12f, Vector3.Distance(far.Position, head), 4);
        Assert.True(game.PlayerState.isMagnet);
        Assert.Single(ArenaMatch.Effects(game.PlayerHead, FXManager.MagnetTemplate));
    }

    [Fact]
    public void The_magnet_pulls_last_before_three_seconds_are_up_and_returns_its_effect_one_frame_after()
    {
        game.StartStill(10f);
        game.PlayerState.magneticRange = 20f;
        var head = game.PlayerHead.Position;
        var near = game.PutItem("Feed1.0", head + new Vector3(15, 0, 0)); // too far to reach the head in three seconds
        Take("Magnet");
        // Read after the contact tick, so the three seconds are measured from the frame of the
        // pickup.
        float picked = game.Host.Time.GameTime;
        var contacts = game.PlayerContacts;
        // Kept in a local because the field is cleared when the magnet ends, while the effect must
        // still be watched going back.
        var fx = contacts.temporaryMagnetFX!;

        // A value of -1 means not seen yet, so only the first such frame is recorded, while
        // lastPull is overwritten by each later movement. The loop runs ten ticks beyond the three
        // seconds to catch the return.
        float lastPull = picked, returned = -1f, firstPastEnd = -1f;
        var was = near.Position;
        for (int i = 0; i < ThreeSeconds + 10; i++)
        {
            game.Host.Tick();
            float now = game.Host.Time.GameTime;
            if (near.Position != was) lastPull = now;
            was = near.Position;
            if (firstPastEnd < 0 && now >= picked + 3f) firstPastEnd = now;
            if (returned < 0 && !fx.ActiveSelf) returned = now;
        }

        Assert.True(lastPull < picked + 3f);
        // Pulls come every second frame, so the last may fall up to two frames before the end; the
        // extra half frame allows for rounding of the clock.
        Assert.True(lastPull >= picked + 3f - 2.5f / 60f, $"the last pull came at {lastPull - picked} s");
        Assert.Equal(firstPastEnd + 1f / 60f, returned, 3);
        Assert.Null(contacts.temporaryMagnetFX);
        Assert.False(game.PlayerState.isMagnet || contacts.isEatingMagnet);
    }

    [Fact]
    public void A_shield_item_lasts_three_seconds_with_its_bubble_and_a_second_one_stays_in_the_arena()
    {
        game.StartStill(10f);
        Take("Shield");
        var bubble = game.PlayerContacts.temporaryShieldFX!;
        var second = Take("Shield");

        Assert.True(game.PlayerState.isShield);
        Assert.True(second.ActiveSelf);
        Assert.Same(game.PlayerHead, bubble.Parent);
        // The second Take used one tick, so this ends 181 ticks after the pickup.
        game.Host.RunTicks(ThreeSeconds);

        Assert.False(game.PlayerState.isShield);
        Assert.False(bubble.ActiveSelf);
        Assert.Null(game.PlayerContacts.temporaryShieldFX);
    }

    [Fact]
    public void After_a_revival_the_player_is_shielded_for_three_seconds_with_the_bubble_showing_and_keeps_the_raised_speeds()
    {
        game.StartStill(10f);
        var state = game.PlayerState;
        var contacts = game.PlayerContacts;
        Take("SpeedUp");
        float raised = state.currentmoveSpeed;
        // A level 30 head one unit in front of the level 10 player eats it in the next tick, which
        // sets up the revival.
        var bot = game.Bot(30f, 6, game.PlayerHead.Position + new Vector3(0, 0, 1));
        game.Host.Tick();
        Assert.False(game.Match.player!.ActiveSelf);
        bot.Head.Position += new Vector3(0, 0, 30); // out of the way of the item below

        game.Match.Resurrection();
        // The revival is checked only once the paid video has gone through, not straight after
        // Resurrection.
        Assert.True(game.Sdk.PayVideo());

        Assert.True(game.Match.isResurrectioned);
        Assert.True(state.isShield && contacts.isShield);
        Assert.Single(ArenaMatch.Effects(game.PlayerHead, FXManager.ShieldTemplate));
        // The speed-up's end never came (its task stopped with the snake); the revival's factor comes on top.
        Assert.Equal(raised * 1.5f, state.currentmoveSpeed, 3);
        var item = Take("Shield");
        // The revival shield blocks a shield item just as a picked-up shield does, so the item
        // stays where it lies.
        Assert.True(item.ActiveSelf);

        game.Host.RunTicks(ThreeSeconds);
        Assert.False(state.isShield || contacts.isShield);
        Assert.Empty(ArenaMatch.Effects(game.PlayerHead, FXManager.ShieldTemplate));
    }
}
