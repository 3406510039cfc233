/*
 * Covers what IncreaseLength and DecreaseLength do to the chain: which segments stay, where new
 * ones are laid, and what happens to speed, scale, follow targets, effects and food. Structural
 * changes can be checked right after the call, while the follow targets, speed and swell take
 * further ticks. Many tests leave the match unstarted, so the snake stands still and expected
 * positions can be worked out from the laid chain. The set-up is made of the same growth steps, so
 * its counts and log lines are tested here too.
 */
using System.Collections;
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Content.Effects;
using SnakeArena.Game.Content.Sounds;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>Growth steps and shrink steps of the chain.</summary>
public sealed class SnakeGrowthTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Uses the leader's own facing, so it holds for a turned snake as well as for a straight one.
    /// </summary>
    private static void Behind(Entity leader, Entity follower, float spacing) =>
        Near(leader.Position - leader.Forward * spacing, follower.Position);

    /// <summary>B1, B2 and a tail: a set-up of three body segments cut once.</summary>
    private static TestSnake TwoBodiesAndATail(SnakeScene scene, Quaternion? rotation = null)
    {
        var enemy = scene.AddEnemy(0f, new Vector3(1, 0, 1), rotation);
        scene.Host.RunTicks(1);
        // A level 0 set-up gives three body segments and a tail; this cut leaves three parts,
        // parks the removed ones in the pool and drops one food item, which later food counts
        // include.
        enemy.Controller.DecreaseLength();
        Assert.Equal(3, enemy.Parts.Count);
        return enemy;
    }

    [Fact]
    public void A_growth_step_puts_a_new_body_segment_before_a_new_tail_behind_the_last_body_segment()
    {
        using var scene = new SnakeScene();
        var enemy = TwoBodiesAndATail(scene, Rotations.Euler(0, -45, 0));
        // Kept by reference before the step, because the list changes in place.
        var (b1, b2, oldTail) = (enemy.Parts[0], enemy.Parts[1], enemy.Parts[2]);

        enemy.Controller.IncreaseLength();

        var parts = enemy.Parts;
        Assert.Equal(4, parts.Count);
        Assert.Same(b1, parts[0]);
        Assert.Same(b2, parts[1]);
        Assert.Equal(SnakeScene.BodyName + "(Clone)", parts[2].Name);
        Assert.Equal(SnakeScene.TailName + "(Clone)", parts[3].Name);
        // 0.6 is the spacing outside a match, which growth leaves alone until a match starts.
        Behind(b2, parts[2], 0.6f);
        Behind(parts[2], parts[3], 0.6f);
        Assert.Same(parts[3], enemy.Controller.tail);
        Assert.Equal(4, enemy.Controller.targetPositions.Count);
        Assert.All(parts, p => Assert.Same(enemy.Root, p.Parent));
        // The only parked tail was the one just taken off, so it comes straight back.
        Assert.Same(oldTail, parts[3]);
    }

    [Fact]
    public void Growth_steps_of_one_tick_refill_the_follow_targets_afresh_when_the_chain_moved_between_them()
    {
        using var scene = new SnakeScene();
        var enemy = TwoBodiesAndATail(scene, Rotations.Euler(0, -45, 0));
        var head = enemy.Controller.Entity;
        enemy.Controller.IncreaseLength();
        // A task between the two steps in the run order: it moves the head and a segment after the
        // first step's refill and before the second's.
        enemy.Controller.StartTask(MoveAfterAFrame(head, enemy.Parts[1]));
        enemy.Controller.IncreaseLength();

        scene.Host.RunTicks(1);

        var parts = enemy.Parts;
        var targets = enemy.Controller.targetPositions;
        Assert.Equal(parts.Count, targets.Count);
        // Compared exactly with the moved positions: had the second step reused the first one's
        // targets, they would still describe the chain before the move.
        Assert.Equal(head.Position, targets[0]);
        // The head's target has no spacing, while each later segment aims one spacing behind the
        // part before it.
        for (int i = 1; i < parts.Count; i++)
            Assert.Equal(parts[i - 1].Position - parts[i - 1].Forward * enemy.State.bodyPartDistance, targets[i]);
    }

    private static IEnumerator MoveAfterAFrame(Entity head, Entity segment)
    {
        // The wait puts the move into the next tick, between the refills of the two growth steps,
        // instead of doing it at once in StartTask.
        yield return null;
        head.Position += new Vector3(3, 0, -2);
        segment.Position += new Vector3(0, 0, 1);
    }

    [Fact]
    public void Growth_speeds_the_snake_up_and_widens_its_spacing_only_during_a_match()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(0f);
        // Lets the set-up's own steps end before the match begins; otherwise they would raise the
        // speed as well and 8.5 would not hold.
        scene.Host.RunTicks(5);
        Assert.Equal(8.5f, enemy.State.currentmoveSpeed);
        Assert.Equal(0.6f, enemy.State.bodyPartDistance);

        scene.Match.isGameStart = true;
        enemy.Controller.IncreaseLength();
        scene.Host.RunTicks(5);

        // One step in a match adds 0.02 to the speed and 0.005 to the spacing, and the segments'
        // speed is kept equal to the head's.
        Assert.Equal(8.52f, enemy.State.currentmoveSpeed, 5);
        Assert.Equal(enemy.State.currentmoveSpeed, enemy.State.currentnodeMoveSpeed);
        Assert.Equal(0.605f, enemy.State.bodyPartDistance, 5);
    }

    [Fact]
    public void A_computer_snake_spawned_at_level_25_during_a_match_ends_its_set_up_faster_and_wider()
    {
        using var scene = new SnakeScene();
        // Set before the snake is added, so that the growth steps of its set-up already count as
        // growth during a match.
        scene.Match.isGameStart = true;
        var enemy = scene.AddEnemy(25f);

        scene.Host.RunTicks(6);

        Assert.Equal(9, enemy.Parts.Count);
        // Level 25 takes eight steps, three plus one per five levels: 8.5 + 8 * 0.02 = 8.66, and
        // 0.6 + 8 * 0.005 = 0.64.
        Assert.Equal(8.66f, enemy.State.currentmoveSpeed, 4);
        Assert.Equal(0.64f, enemy.State.bodyPartDistance, 4);
    }

    [Fact]
    public void A_growth_step_grows_the_head_by_a_hundredth_and_the_swell_runs_down_the_chain()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(40f);
        // Waits until the swells of the set-up have settled, so that a later change of scale can
        // only come from the step under test.
        scene.Host.RunTicks(90);
        var parts = enemy.Parts;
        Assert.True(parts.Count >= 10);
        var headBefore = enemy.Head.LocalScale;
        Assert.All(parts, p => Assert.Equal(headBefore, p.LocalScale));

        enemy.Controller.IncreaseLength();
        // Read after the step, so that the new body segment and the new tail are included and the
        // indices match the lengthened list.
        var settled = parts.Select(p => p.LocalScale).ToArray();
        double? grewAt = null;
        // Game time of each segment's first change of scale; null means it has not changed yet.
        var firstChange = new double?[parts.Count];
        for (int tick = 0; tick < 90; tick++)
        {
            scene.Host.RunTicks(1);
            double now = scene.Host.Time.GameTimePrecise;
            if (grewAt == null && enemy.Head.LocalScale != headBefore) grewAt = now;
            for (int i = 0; i < parts.Count; i++)
                if (firstChange[i] == null && parts[i].LocalScale != settled[i]) firstChange[i] = now;
        }

        var grown = enemy.Head.LocalScale;
        Near(headBefore + new Vector3(0.01f), grown, 1e-6f);
        // Once the swell has passed, the segments have taken over the head's new scale, so the
        // growth reaches the whole chain.
        Assert.All(parts, p => Assert.Equal(grown, p.LocalScale));
        // The first segment swells a tick after the head grew (a zero delay still waits a tick),
        // the tenth in the first tick at least 0.27 s later.
        const double Tick = 1 / 60.0;
        Assert.Equal(Tick, firstChange[0]!.Value - grewAt!.Value, 6);
        // Ticks are 1/60 s, so the delay of 0.27 s can show up to one tick late.
        Assert.InRange(firstChange[9]!.Value - grewAt.Value, 0.27, 0.27 + Tick);
    }

    [Fact]
    public void Without_an_effects_component_each_growth_step_logs_the_start_order_line_and_still_grows()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(0f);

        scene.Host.RunTicks(1);

        // A level 0 set-up makes three growth steps, hence three body segments with the tail and
        // three log lines below; the text reports a bug in the order of the Start functions.
        Assert.Equal(4, enemy.Parts.Count);
        Assert.Equal(3, scene.Log.Count(LogLevel.Log, "Start函数顺序BUG!"));
    }

    [Theory]
    // player, audio manager, level-up shown lately → effects shown, sounds played, start-order lines
    [InlineData(false, false, false, 3, 0, 0)]
    [InlineData(false, true, false, 3, 0, 0)]
    [InlineData(false, false, true, 0, 0, 0)]
    [InlineData(true, true, false, 3, 3, 0)]
    [InlineData(true, true, true, 0, 3, 0)]
    [InlineData(true, false, false, 3, 0, 3)]
    public void The_level_up_effect_is_throttled_and_only_the_player_hears_the_level_up(
        bool player, bool withAudio, bool recentLevelUp, int effects, int sounds, int startOrderLines)
    {
        // The stored level gives the player the same three growth steps as the level 0 enemy, so
        // both kinds of snake share the expected counts.
        using var scene = new SnakeScene(p => p.SetInt("snakeInitialLevel", 0), withEffectsAndSounds: true);
        var audio = new RecordingAudio();
        scene.Host.Audio.SetBackend(audio);
        if (withAudio) new Entity("Music").AddComponent<MusicManager>();
        // A level-up counts as shown lately during the first 1.5 s of game time.
        if (!recentLevelUp) scene.Host.RunTicks(100);
        var snake = player ? scene.AddPlayer() : scene.AddEnemy(0f);
        EffectTemplates.CompleteHead(snake.Head);

        scene.Host.RunTicks(1);

        Assert.Equal(4, snake.Parts.Count);
        // Three effects from one tick: the throttle looks at earlier level-ups and does not drop
        // the second and third step of the same tick.
        Assert.Equal(effects, snake.Head.Children.Count(c => c.ActiveSelf && c.Name.StartsWith(FXManager.LevelUpTemplate, StringComparison.Ordinal)));
        Assert.Equal(sounds, audio.Count(GameSounds.LevelUp));
        // Only the player without an audio manager logs the line, once per step; a computer snake
        // plays no level-up sound and so does not miss the manager.
        Assert.Equal(startOrderLines, scene.Log.Count(LogLevel.Log, "Start函数顺序BUG!"));
    }

    [Fact]
    public void A_look_without_a_tail_template_builds_nothing_logs_the_name_once_and_still_moves()
    {
        using var scene = new SnakeScene(withTail: false);
        var enemy = scene.AddEnemy(12f);
        scene.Host.RunTicks(1);
        scene.Match.isGameStart = true;
        enemy.Controller.moveDirection = new Vector3(1, 0, 0);

        // With the chain empty, each of these three calls has to return without adding or cutting
        // anything and without another error.
        enemy.Controller.IncreaseLength();
        enemy.Controller.SnakeLengthChange(3);
        enemy.Controller.DecreaseLength();
        scene.Host.RunTicks(10);

        Assert.Empty(enemy.Parts);
        Assert.Null(enemy.Controller.tail);
        // The set-up counts as finished even without segments; the head's movement depends on
        // that.
        Assert.True(enemy.Controller.IsInited);
        Assert.True(enemy.Head.Position.X > 0);
        // The text means that the resource was not found; the check after it makes sure that this
        // is the only error of all.
        Assert.Equal(1, scene.Log.Count(LogLevel.Error, "资源未找到:" + SnakeScene.TailName));
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_scene_without_a_catalogue_reports_the_snakes_missing_segments_once()
    {
        using var scene = new SnakeScene(withCatalogue: false);
        var enemy = scene.AddEnemy(12f);

        scene.Host.RunTicks(3);
        enemy.Controller.IncreaseLength();

        Assert.Empty(enemy.Parts);
        // Without a catalogue the message names the head, since that is the name by which the body
        // and tail are looked up.
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(SnakeScene.HeadName));
    }

    [Fact]
    public void A_shrink_step_cuts_one_body_segment_and_stops_at_one_body_segment_and_a_tail()
    {
        using var scene = new SnakeScene();
        var enemy = TwoBodiesAndATail(scene);
        // This item comes from the cut in TwoBodiesAndATail, so the counts below start at one.
        Assert.Single(scene.Food());
        var b1 = enemy.Parts[0];

        enemy.Controller.DecreaseLength();
        Assert.Equal(2, enemy.Parts.Count);
        Assert.Same(b1, enemy.Parts[0]);
        Assert.Equal(SnakeScene.TailName + "(Clone)", enemy.Parts[1].Name);
        Assert.Same(enemy.Parts[1], enemy.Controller.tail);
        // The new tail takes the place right behind the last body segment that is left, so no gap
        // opens where the cut was made.
        Behind(b1, enemy.Parts[1], 0.6f);
        Assert.Equal(2, scene.Food().Count);

        // At one body segment and a tail a further step does nothing: no part goes, no food falls
        // and the targets stay as they are.
        enemy.Controller.DecreaseLength();
        Assert.Equal(2, enemy.Parts.Count);
        Assert.Equal(2, scene.Food().Count);
        Assert.Equal(2, enemy.Controller.targetPositions.Count);
    }

    [Fact]
    public void Five_shrink_steps_in_one_tick_leave_three_body_segments_and_drop_five_food_items_along_the_body()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(25f, new Vector3(-3, 0, 2), Rotations.Euler(0, 30, 0));
        // The match has not started, so the chain stays straight while the ticks let the growth
        // swells run out.
        scene.Host.RunTicks(60);
        var parts = enemy.Parts;
        Assert.Equal(9, parts.Count);
        // Positions and kept segments are copied now, because the parts list shrinks in place
        // during the cuts.
        var positions = parts.Select(p => p.Position).ToArray();
        var kept = parts.Take(3).ToArray();
        // A scale the segments do not have yet, to show that a newly laid tail takes the head's
        // scale at the moment of the cut.
        enemy.Head.LocalScale = new Vector3(1.3f);

        for (int i = 0; i < 5; i++) enemy.Controller.DecreaseLength();

        Assert.Equal(4, parts.Count);
        Assert.Equal(kept, parts.Take(3));
        Assert.Same(parts[^1], enemy.Controller.tail);
        Assert.Equal(new Vector3(1.3f), parts[^1].LocalScale);
        // Tails come from the pool, so the owner's type has to be set on the one just taken out.
        Assert.Equal(SnakeType.Enemy, parts[^1].GetComponent<SnakeBodyManager>()!.snakeType);
        Assert.Equal(4, enemy.Controller.targetPositions.Count);

        var food = scene.Food();
        Assert.Equal(5, food.Count);
        for (int i = 0; i < 5; i++)
        {
            // Each cut drops food where the tail stands and lays the next tail one place further
            // forward. The items therefore lie at the old places 8, 7, 6, 5 and 4, in that order,
            // and the last tail ends at place 3.
            Near(positions[8 - i], food[i].Position);
            Assert.Equal(new Vector3(2.5f), food[i].LocalScale);
        }
    }
}
