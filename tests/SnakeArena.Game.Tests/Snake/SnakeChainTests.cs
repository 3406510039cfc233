/*
 * Follows a snake from the laying of its chain to its movement during a match. Most tests add a
 * snake, let the set-up finish, set the match flags and a steering vector by hand, and then
 * compare positions after a number of ticks. The head is moved by the steering, the first segment
 * aims at the head and each later one at a point behind its predecessor. Starting the match only
 * after SetUpTicks keeps the speed at its base value of 8.5, on which the expected distances rest.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>The body set-up and the per-tick following of the head.</summary>
public sealed class SnakeChainTests
{
    /// <summary>
    /// Seconds of movement per tick, whatever the host's own tick length or time scale is.
    /// </summary>
    private const float Step = 0.02f;

    // The set-up's growth steps end four ticks after the first; a match started before that
    // would see their speed-ups.
    private const int SetUpTicks = 5;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angle between two rotations in degrees, so that tolerances read as plain angles.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) => Rotations.Angle(a, b);

    [Fact]
    public void A_set_up_at_level_12_lays_five_body_segments_and_a_tail_straight_behind_the_head()
    {
        // Level 12 takes five growth steps: three that a level 0 snake gets too, and one for each
        // full five levels. Five body segments and the tail make six parts.
        using var scene = new SnakeScene();
        var facingRight = Rotations.Euler(0, 90, 0);
        var enemy = scene.AddEnemy(12f, new Vector3(2, 0, 3), facingRight);

        scene.Host.RunTicks(1);

        var parts = enemy.Parts;
        Assert.Equal(6, parts.Count);
        Assert.True(enemy.Controller.IsInited);
        Assert.Same(parts[^1], enemy.Controller.tail);
        Assert.Equal(SnakeScene.TailName + "(Clone)", parts[^1].Name);
        Assert.All(parts.Take(5), p => Assert.Equal(SnakeScene.BodyName + "(Clone)", p.Name));
        Assert.Equal(6, enemy.Controller.targetPositions.Count);
        var back = -enemy.Head.Forward;
        Near(new Vector3(-1, 0, 0), back);
        // Walks the chain from the head, measuring each part from the one before it, so a single
        // wrong gap is reported at its own place.
        for (int i = 0; i < parts.Count; i++)
        {
            var previous = i == 0 ? enemy.Head.Position : parts[i - 1].Position;
            Near(previous + back * SnakeScene.Spacing, parts[i].Position);
            Assert.Same(enemy.Root, parts[i].Parent);
            Assert.True(parts[i].ActiveInHierarchy);
            Assert.Equal("SnakeBody", parts[i].Tag);
            Assert.True(Degrees(facingRight, parts[i].Rotation) < 0.01f);
        }
        // The head stays the root's first child.
        Assert.Same(enemy.Head, enemy.Root.GetChild(0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_players_chain_is_built_from_the_stored_level_whichever_component_starts_first(bool controllerFirst)
    {
        using var scene = new SnakeScene(p => p.SetInt("snakeInitialLevel", 12));
        var player = scene.AddPlayer(controllerFirst: controllerFirst);

        scene.Host.RunTicks(1);

        // snakeLength is not the number of parts: at level 12 it is 4 while the chain holds 6.
        Assert.Equal(4, player.State.snakeLength);
        Assert.Equal(6, player.Parts.Count);
    }

    [Fact]
    public void Before_the_match_starts_the_head_neither_turns_nor_moves_and_the_segments_stay()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(5f);
        // Steering is given before the match so that standing still is due to the match flag and
        // not to a zero vector.
        enemy.Controller.moveDirection = new Vector3(1, 0, 0);
        scene.Host.RunTicks(1);
        var before = enemy.Parts.Select(p => (p.Position, p.Rotation)).ToArray();

        scene.Host.RunTicks(20);

        Assert.Equal(Vector3.Zero, enemy.Head.Position);
        Assert.Equal(Quaternion.Identity, enemy.Head.Rotation);
        Assert.Equal(before, enemy.Parts.Select(p => (p.Position, p.Rotation)).ToArray());
    }

    [Fact]
    public void After_the_match_the_head_still_turns_but_nothing_moves()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(5f);
        scene.Host.RunTicks(SetUpTicks);
        var before = enemy.Parts.Select(p => p.Position).ToArray();
        // Both flags are set: a finished match still counts as started, which is why the head may
        // turn, while the game-over flag holds back the movement.
        scene.Match.isGameStart = true;
        scene.Match.isGameOver = true;
        enemy.Controller.moveDirection = new Vector3(1, 0, 0);

        scene.Host.RunTicks(5);

        Assert.Equal(Vector3.Zero, enemy.Head.Position);
        Near(Vector3.UnitX, enemy.Head.Forward);
        // Only positions are compared here, unlike in the test before the match, which holds
        // rotations still as well.
        Assert.Equal(before, enemy.Parts.Select(p => p.Position).ToArray());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the revival offer freezes game time; the snakes keep their pace
    public void The_head_moves_by_its_steering_times_its_speed_times_the_fixed_step_each_tick(float timeScale)
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(5f);
        scene.Host.RunTicks(SetUpTicks);
        scene.Match.isGameStart = true;
        scene.Host.Time.TimeScale = timeScale;
        enemy.Controller.moveDirection = new Vector3(0.3f, -0.4f, 0f);

        scene.Host.RunTicks(10);

        // The steering's Y becomes world Z, and its length scales the pace because it is not
        // normalised. One tick moves 0.17 times the vector, so ten ticks give (0.51, 0, -0.68).
        var perTick = new Vector3(0.3f, 0f, -0.4f) * (8.5f * Step);
        Near(perTick * 10, enemy.Head.Position, 1e-4f);
        // The facing uses the direction alone, so a weak push turns the head just as far as a full
        // one.
        Near(Vector3.Normalize(new Vector3(0.3f, 0f, -0.4f)), enemy.Head.Forward);
    }

    [Fact]
    public void The_players_head_follows_the_joystick_at_most_0_6_of_its_speed()
    {
        using var scene = new SnakeScene();
        var joystick = new Entity("Touch").AddComponent<SnakeMoveController>();
        var player = scene.AddPlayer();
        scene.Host.RunTicks(SetUpTicks);
        scene.Match.isGameStart = true;
        // Set directly on the component, without a pointer, so the test covers the way from the
        // joystick to the head and not the reading of touches.
        joystick.inputDirection = new Vector2(0f, 0.6f);
        var start = player.Head.Position;

        scene.Host.RunTicks(3);

        // The speed is read from the state, since the player's value comes from its own set-up and
        // need not be the enemy's 8.5.
        float perTick = 0.6f * player.State.currentmoveSpeed * Step;
        Near(start + new Vector3(0, 0, 3 * perTick), player.Head.Position);
        Near(Vector3.UnitZ, player.Head.Forward);
        // The controller copies the joystick's X and Y unscaled into moveDirection; the turn into
        // world X and Z comes later.
        Assert.Equal(new Vector3(0f, 0.6f, 0f), player.Controller.moveDirection);
    }

    [Fact]
    public void A_zero_steering_vector_holds_the_head_and_turns_it_to_face_world_forward()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(5f, new Vector3(4, 0, -1), Rotations.Euler(0, 130, 0));
        scene.Host.RunTicks(SetUpTicks);
        scene.Match.isGameStart = true;

        // No steering is set, so moveDirection still has its zero default; the head must drop its
        // 130 degree turn within this one tick.
        scene.Host.RunTicks(1);

        Near(new Vector3(4, 0, -1), enemy.Head.Position, 1e-6f);
        Assert.Equal(Quaternion.Identity, enemy.Head.Rotation);
    }

    [Fact]
    public void Segments_chase_their_targets_no_faster_than_the_follow_speed_and_keep_the_spacing()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(10f);
        scene.Host.RunTicks(SetUpTicks);
        scene.Match.isGameStart = true;
        enemy.Controller.moveDirection = new Vector3(0.6f, 0f, 0f);
        // Longest way a segment may go in a tick: 8.5 times 0.02 is 0.17. The head, steered at
        // 0.6, makes 0.102, so the segments have speed to spare for catching up.
        float reach = enemy.State.currentnodeMoveSpeed * Step;

        for (int tick = 0; tick < 300; tick++)
        {
            // Positions are copied before the tick because Parts gives the live entities, which
            // move.
            var before = enemy.Parts.Select(p => p.Position).ToArray();
            scene.Host.RunTicks(1);
            for (int i = 0; i < before.Length; i++)
                Assert.True(Vector3.Distance(before[i], enemy.Parts[i].Position) <= reach + 1e-5f);
        }

        // Long after the turn from +z to +x the chain runs straight along −x: the first segment
        // on the head, each later one a spacing behind where its predecessor stood a tick ago.
        var parts = enemy.Parts;
        float headStep = 0.6f * enemy.State.currentmoveSpeed * Step;
        Near(enemy.Head.Position, parts[0].Position, 1e-4f);
        for (int i = 1; i < parts.Count; i++)
        {
            var gap = parts[i - 1].Position - parts[i].Position;
            // With the head at 0.102 a tick the gap settles at 0.702: the 0.6 spacing plus the
            // step the predecessor has taken since the target was laid.
            Near(new Vector3(0.6f + headStep, 0, 0), gap, 1e-3f);
        }
    }

    [Fact]
    public void A_segment_standing_on_its_target_stays_and_turns_a_fifth_of_the_way_to_world_forward()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(5f);
        scene.Host.RunTicks(SetUpTicks);
        var first = enemy.Parts[0];
        // The first segment's target is the head's own position, so putting it there leaves no
        // direction to face, and the turn falls back to world forward.
        first.Position = enemy.Head.Position;
        first.Rotation = Rotations.Euler(0, 90, 0);
        scene.Match.isGameStart = true;

        scene.Host.RunTicks(1);

        Assert.Equal(enemy.Head.Position, first.Position);
        // A fifth of the 90 degrees is 18, which leaves 72 after one tick.
        Assert.Equal(72f, Degrees(Quaternion.Identity, first.Rotation), 2);
    }

    [Fact]
    public void Reactivating_the_snake_restarts_the_movement_once_and_not_before_the_set_up()
    {
        using var scene = new SnakeScene();
        var enemy = scene.AddEnemy(5f);
        // The match runs from the start here, so the movement begins with the first frame and
        // overlaps the growth steps.
        scene.Match.isGameStart = true;
        enemy.Controller.moveDirection = new Vector3(0f, 0.5f, 0f);
        // The set-up's growth steps speed the snake up as the ticks go, so each step is taken at the speed of its tick.
        float expected = 0f;
        // Advances the snake and the expected distance together; the speed is read after the tick,
        // when that tick's growth has been applied.
        void Tick(int count)
        {
            for (int i = 0; i < count; i++)
            {
                scene.Host.RunTicks(1);
                expected += 0.5f * enemy.State.currentmoveSpeed * Step;
            }
        }

        // Before its first frame: reactivating starts nothing, and the first frame starts one movement.
        enemy.Root.SetActive(false);
        // A movement started here in addition to the one of the first frame would step twice a
        // tick and double the distance checked below.
        enemy.Root.SetActive(true);
        Tick(6);
        Assert.Equal(expected, enemy.Head.Position.Z, 5);

        // Hidden, the snake stands still; shown again, it steps at once and then once a tick.
        enemy.Root.SetActive(false);
        scene.Host.RunTicks(3);
        Assert.Equal(expected, enemy.Head.Position.Z, 5);
        enemy.Root.SetActive(true);
        // Counts the step taken inside SetActive itself, before the next tick; with the four ticks
        // that follow, the snake makes five steps.
        expected += 0.5f * enemy.State.currentmoveSpeed * Step;
        Tick(4);
        Assert.Equal(expected, enemy.Head.Position.Z, 5);
        Assert.True(enemy.Controller.snakeTask is { IsRunning: true });
    }

    public static TheoryData<string, Vector3, float> Roots => new()
    {
        // a root turned, tilted or scaled holds the same world chain as a plain one
        { "turned", new Vector3(0, 90, 0), 1f },
        { "tilted and scaled", new Vector3(25, -40, 10), 2f },
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void The_chain_moves_in_world_space_whatever_the_roots_placement(string _, Vector3 rootEuler, float rootScale)
    {
        using var scene = new SnakeScene();
        var plain = scene.AddEnemy(20f);
        var other = scene.AddEnemy(20f, name: "Other");
        other.Root.Rotation = Rotations.Euler(rootEuler);
        other.Root.LocalScale = new Vector3(rootScale);
        // The head is a child of the root and was carried along when the root was turned and
        // scaled, so its world placement is put back after that. Done earlier, the two snakes
        // would start from different places.
        other.Head.Rotation = Quaternion.Identity;
        other.Head.Position = Vector3.Zero;
        scene.Host.RunTicks(SetUpTicks);
        scene.Match.isGameStart = true;

        for (int tick = 0; tick < 240; tick++)
        {
            // 240 ticks of 0.03 rad make 7.2 rad, more than a full circle, so the chains are
            // compared after steering through all directions.
            float angle = tick * 0.03f;
            var steering = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f) * 0.7f;
            plain.Controller.moveDirection = other.Controller.moveDirection = steering;
            scene.Host.RunTicks(1);
        }

        Assert.Equal(plain.Parts.Count, other.Parts.Count);
        Near(plain.Head.Position, other.Head.Position, 1e-3f);
        for (int i = 0; i < plain.Parts.Count; i++)
        {
            Near(plain.Parts[i].Position, other.Parts[i].Position, 1e-3f);
            Assert.True(Degrees(plain.Parts[i].Rotation, other.Parts[i].Rotation) < 0.1f);
        }
    }
}
