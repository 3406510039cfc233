/*
 * Shows effects through the FXManager on the player's head and follows each one until it is parked
 * in PoolMgr, destroyed with its head or still showing. The constructor prepares a fresh match for
 * each test case: it runs three ticks, then gives the head a scale and a turn that the placement
 * test relies on. ShowFX returns the entity to follow, and the tests move time only through
 * game.Host, so tick counts decide when an effect should have gone.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Arena;

/// <summary>Effects shown on a head of the real "Game" scene: placement, size, rotation, and their way back to the pool.</summary>
public sealed class FXManagerTests : IDisposable
{
    private readonly ArenaMatch game = new(seed: 4);
    private readonly FXManager fx;

    /// <summary>
    /// The head gets scale 2 and a quarter turn because a head at scale 1 and no rotation could not
    /// show whether an effect follows either of them.
    /// </summary>
    public FXManagerTests()
    {
        game.Host.RunTicks(3);
        fx = game.PlayerHead.GetComponent<FXManager>()!;
        game.PlayerHead.LocalScale = new Vector3(2f);
        game.PlayerHead.Rotation = Rotations.Euler(0, 90, 0);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// After the template come the expected uniform local scale and the local x, y and z. The
    /// scales hold for the head at scale 2, as the constructor leaves it.
    /// </summary>
    [Theory]
    [InlineData("Eat", FXManager.EatTemplate, 2f, 0f, 0f, 2.2f)]
    [InlineData("Magnet", FXManager.MagnetTemplate, 7.4f, 0f, 0.5f, 0f)]
    [InlineData("LevelUp", FXManager.LevelUpTemplate, 2.5f, 0f, 0f, 0f)]
    [InlineData("Wall", FXManager.WallTemplate, 3f, 0f, 0.2f, 2.7f)]
    [InlineData("Shield", FXManager.ShieldTemplate, 6f, 0f, 0f, 0.45f)]
    [InlineData("SpeedUp", FXManager.SpeedUpTemplate, 4f, 0f, 0f, 0f)]
    public void An_effect_hangs_below_the_head_scaled_to_it_at_its_place_and_only_the_wall_turns_with_the_head(
        string name, string template, float scale, float x, float y, float z)
    {
        var shown = fx.ShowFX(name);

        var effect = Assert.Single(ArenaMatch.Effects(game.PlayerHead, template));
        Assert.Equal(new Vector3(scale), effect.LocalScale);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), effect.LocalPosition) < 1e-4f);
        var expected = name == "Wall" ? game.PlayerHead.Rotation : Quaternion.Identity;
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // head's quarter turn against identity gives a dot of about 0.707, so mixing up the two
        // cases fails clearly.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, effect.Rotation)) > 0.9999f, $"{name} is turned wrongly");
        if (name == "SpeedUp")
        {
            // The burst stays on the head; what comes back is the head's own lasting trail, now on.
            Assert.Same(game.PlayerHead.FindChild(FXManager.LastingSpeedUpName), shown);
            Assert.True(shown!.ActiveSelf);
        }
        else
        {
            Assert.Same(effect, shown);
        }
    }

    [Theory]
    [InlineData("Unknown")]
    [InlineData("eat")]
    [InlineData("SHIELD")]
    [InlineData("")]
    public void An_unlisted_name_or_one_in_other_letter_case_shows_nothing(string name)
    {
        // Counted beforehand, since a null result alone would not reveal an effect that was
        // attached to the head anyway.
        int children = game.PlayerHead.ChildCount;

        Assert.Null(fx.ShowFX(name));
        Assert.Equal(children, game.PlayerHead.ChildCount);
    }

    [Theory]
    [InlineData("Eat")]
    [InlineData("Wall")]
    [InlineData("LevelUp")]
    public void A_one_shot_effect_goes_back_to_the_pool_when_its_particles_end_and_again_when_reused(string name)
    {
        var first = fx.ShowFX(name)!;
        Assert.True(game.Host.RunUntil(() => !first.ActiveSelf, 180), "the effect never went back");
        // The pool is keyed by the template's name, so the "(Clone)" suffix has to come off the
        // effect's name first.
        Assert.Contains(first, PoolMgr.Instance.pool[first.Name.Replace("(Clone)", "", StringComparison.Ordinal)]);

        var again = fx.ShowFX(name)!;
        Assert.Same(first, again);
        // A reused effect must have its emitters running again; with them still stopped it would
        // count as ended at the first look.
        Assert.True(again.GetComponentsInChildren<ParticleSystem>().All(p => p.IsPlaying));
        Assert.True(game.Host.RunUntil(() => !again.ActiveSelf, 180), "the reused effect never went back");
    }

    [Theory]
    [InlineData("Eat")]
    [InlineData("Wall")]
    [InlineData("LevelUp")]
    public void A_reused_effect_is_watched_from_the_start_even_when_it_was_parked_in_the_middle_of_a_wait(string name)
    {
        // Ticks after the showing until every emitter had stopped and until the effect was parked.
        (int Stopped, int Parked) Watch(Entity effect)
        {
            var emitters = effect.GetComponentsInChildren<ParticleSystem>().ToList();
            int ticks = 0, stopped = -1;
            // The limit of 180 ticks ends the loop for an effect that never parks. If no stop was
            // seen, stopped stays -1, FirstLook gives 0, and the comparison fails.
            while (effect.ActiveSelf && ticks < 180)
            {
                game.Host.Tick();
                ticks++;
                if (stopped < 0 && emitters.All(p => p.IsStopped)) stopped = ticks;
            }
            return (stopped, ticks);
        }

        // Looked at when shown and every third frame after: parked at the first look after the end.
        static int FirstLook(int stopped) => (stopped + 2) / 3 * 3;

        var first = fx.ShowFX(name)!;
        var whole = Watch(first);
        // FirstLook rounds up to a multiple of three: emitters that stop at tick 7 give 9 / 3 * 3
        // = 9, and a stop at tick 9 also gives 9.
        Assert.Equal(FirstLook(whole.Stopped), whole.Parked);

        var cut = fx.ShowFX(name)!;
        game.Host.Tick(); // one frame into a wait
        // Parking it here leaves a wait one frame old. Carried over to the next showing, it would
        // shift the looks to ticks 2, 5 and 8 instead of 3, 6 and 9.
        PoolMgr.Instance.Push(cut);

        var again = fx.ShowFX(name)!;
        Assert.Same(first, again);
        var reused = Watch(again);
        Assert.Equal(FirstLook(reused.Stopped), reused.Parked);
    }

    [Theory]
    [InlineData("Eat")]
    [InlineData("LevelUp")]
    public void An_effect_whose_head_goes_in_the_tick_its_particles_end_goes_with_it_quietly(string name)
    {
        var bot = game.Bot(10f, 6, new Vector3(0, 0, 20f));
        var effect = bot.Head.GetComponent<FXManager>()!.ShowFX(name)!;
        // Its particles end at once: the watch (looking when shown and every third frame after)
        // finds them over in the third tick, the tick in which the head is destroyed.
        foreach (var p in effect.GetComponentsInChildren<ParticleSystem>()) { p.Stop(); p.Clear(); }
        game.Host.RunTicks(2);
        Assert.True(effect.ActiveSelf, "the watch looked before its third frame");
        using var log = Log.Capture();
        // Destroyed between the second and third ticks, so that the removal of the head and the
        // watch's third-frame look fall in the same tick.
        game.Host.Destroy(bot.Root);
        game.Host.Tick();

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(effect.IsDestroyed);
        // A destroyed effect left in a queue could be handed out by a later showing.
        Assert.DoesNotContain(effect, PoolMgr.Instance.pool.Values.SelectMany(q => q));
    }

    [Fact]
    public void Magnet_and_shield_wait_for_their_power_up_to_return_them()
    {
        var magnet = fx.ShowFX("Magnet")!;
        var shield = fx.ShowFX("Shield")!;

        // Five seconds, well past the three that a power-up lasts. No item was picked up here, so
        // nothing ends the two effects.
        game.Host.RunTicks(300);

        Assert.True(magnet.ActiveSelf && shield.ActiveSelf);
    }

    [Fact]
    public void Only_a_level_up_in_the_first_one_and_a_half_seconds_of_game_time_counts_as_shown_lately()
    {
        Assert.True(fx.HasFX("LevelUp"));
        Assert.False(fx.HasFX("Eat"));
        Assert.False(fx.HasFX("levelup"));

        // With the constructor's three ticks this makes 93, or 1.55 seconds of game time, just
        // past the limit of 1.5.
        game.Host.RunTicks(90);

        Assert.False(fx.HasFX("LevelUp"));
    }
}
