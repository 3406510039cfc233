/*
 * Checks the text, placement and size of the label that floats over a snake's head. The Head
 * helper builds a tagged root with a head below it and lets CameraAndLabelsContent.CompleteHead
 * add the label. The tests then change the state or the head's pose, run a tick and read the label
 * back, because the text follows on a tick and not on assignment. The host and the log both come
 * from the EmptyScene, which is what gets disposed.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

public sealed class LevelTextTests : IDisposable
{
    private readonly EmptyScene scene;
    private readonly GameHost host;
    private readonly LogCapture log;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so no entity, preference or log entry
    /// carries over.
    /// </summary>
    public LevelTextTests()
    {
        scene = new();
        host = scene.Host;
        log = scene.Log;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>A snake's head with its state and the game's label, as the head templates carry it.</summary>
    private static (Entity Head, SnakeStateManager State, TextLabel3D Label) Head(string rootTag, string name = "", float level = 0f)
    {
        // The root carries the player or enemy tag, since a head is told apart by its parent's tag
        // and not by its own.
        var root = new Entity("Snake") { Tag = rootTag };
        var head = new Entity("Head", root) { Tag = "SnakeHead" };
        var state = head.AddComponent<SnakeStateManager>();
        state.name = name;
        state.currentSnakeLevel = level;
        // This call creates the label, so the lookup on the next line would find nothing before
        // it.
        CameraAndLabelsContent.CompleteHead(head);
        return (head, state, head.GetComponentInChildren<TextLabel3D>()!);
    }

    [Theory]
    [InlineData(4.99f, "Nessa", "LV 4\nNessa")]
    [InlineData(52.3f, "熊大大", "LV 52\n熊大大")]
    [InlineData(0.5f, "盖亚~", "LV 0\n盖亚~")]
    [InlineData(-0.5f, "Kun", "LV 0\nKun")] // toward zero, not down
    [InlineData(-7.2f, "Kun", "LV -7\nKun")]
    [InlineData(1234.9f, "SuperIK", "LV 1234\nSuperIK")]
    public void A_computer_snakes_label_shows_its_whole_level_over_its_name(float level, string name, string expected)
    {
        // The level is cut toward zero: 4.99 shows 4 and -7.2 shows -7, where rounding down would
        // give -8.
        var (_, _, label) = Head("Enemy", name, level);
        host.RunTicks(1);

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void The_players_label_reads_player_under_its_stored_starting_level()
    {
        host.Prefs.SetInt(PlayerPrefsKeys.SnakeInitialLevel, 12);
        new Entity("PlayerPrefsManager").AddComponent<PlayerPrefsManager>();
        // Name and level stay at the helper's defaults of "" and 0, so the expected 12 can come
        // from the stored preference alone.
        var (_, _, label) = Head("Player");
        host.RunTicks(1);

        Assert.Equal("LV 12\n玩家", label.Text);
    }

    [Fact]
    public void Level_and_name_changes_after_the_first_frame_show_from_the_next_frame_on()
    {
        var (_, state, label) = Head("Enemy", "", 12.7f);
        host.RunTicks(1);
        // An empty name still leaves the line break after the level.
        Assert.Equal("LV 12\n", label.Text);

        state.name = "Gee";
        // The float sum of 12.7 and 1.3 rounds to exactly 14, so cutting off the fraction gives 14
        // and not 13.
        state.currentSnakeLevel += 1.3f;
        Assert.Equal("LV 12\n", label.Text);
        host.RunTicks(1);
        Assert.Equal("LV 14\nGee", label.Text);

        state.currentSnakeLevel = 14.9f; // the same whole level: the text stays
        host.RunTicks(1);
        Assert.Equal("LV 14\nGee", label.Text);
    }

    [Fact]
    public void A_head_that_turns_leaves_the_label_upright_and_carries_it_along()
    {
        var (head, _, label) = Head("Enemy", "Moon", 3f);
        host.RunTicks(1);
        // Taken after the first tick, once the label has had a frame to settle, as the reference
        // for the turned head.
        var upright = label.Entity.Rotation;

        head.Rotation = Rotations.Euler(0, 90, 0);
        head.Position = new Vector3(12, 0, -4);
        host.RunTicks(1);

        Assert.True(Rotations.Angle(upright, label.Entity.Rotation) < 1e-3f);
        Assert.Equal(head.Position, label.Entity.Position);
        // The offset is added in world directions; if it turned with the head, the label would
        // swing round to another side.
        Assert.Equal(head.Position + CameraAndLabelsContent.LabelOffset, label.WorldPosition);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.8f)] // a snake grown 80 times
    public void The_label_floats_clear_of_the_head_as_the_camera_sees_it_and_reads_at_a_good_size(float snakeScale)
    {
        var (head, _, label) = Head("Enemy", "卡布奇洛", 47f);
        head.LocalScale = new Vector3(snakeScale);
        var cameraEntity = new Entity("Main Camera")
        {
            Position = head.Position + ArenaLayout.CameraOffset,
            Rotation = Rotations.Euler(ArenaLayout.CameraPitch, 0, 0),
        };
        var camera = cameraEntity.AddComponent<Camera>();
        camera.Orthographic = true;
        // An orthographic size is half the visible height, so twice the size converts both
        // viewport heights and pixels to world units below.
        camera.OrthographicSize = ArenaLayout.CameraSize;
        host.RunTicks(1);

        // Heights up the screen in world units.
        float Up(Vector3 p) => camera.WorldToViewportPoint(p).Y * 2f * camera.OrthographicSize;
        float labelBottom = Up(label.WorldPosition) - label.WorldFontSize; // two lines centred on the position
        // A head reaches at most 1.3 from its centre at scale 1 (its tongue, when it faces up the screen).
        float headTop = Up(head.Position) + 1.3f * snakeScale;
        Assert.True(labelBottom > headTop, $"the label's bottom {labelBottom:0.00} is not above the head's top {headTop:0.00}");

        // World height of a line as a share of the visible height, times the screen's pixels: a
        // line of 1 in a view 20 high on 1080 pixels would be 54 tall.
        float pixelsPerLine = label.WorldFontSize * host.Screen.Height / (2f * camera.OrthographicSize);
        Assert.True(pixelsPerLine >= 18f, $"a line is {pixelsPerLine:0.0} pixels tall at the starting zoom on a {host.Screen.Height}-pixel screen");
    }

    [Fact]
    public void A_head_completed_twice_keeps_one_label()
    {
        var (head, _, _) = Head("Enemy", "Cana", 2f);
        // The helper has already completed this head once, so this is the second call.
        CameraAndLabelsContent.CompleteHead(head);

        Assert.Single(head.Children, c => c.GetComponent<LevelText>() != null);
    }

    [Fact]
    public void A_label_outside_any_snake_stays_blank_and_says_why()
    {
        var e = new Entity("Stray");
        var label = e.AddComponent<TextLabel3D>();
        e.AddComponent<LevelText>();
        // Two ticks show that the error is logged once and not again on the next frame.
        host.RunTicks(2);

        Assert.Equal("", label.Text);
        Assert.Single(log.Entries, x => x.Level == LogLevel.Error && x.Text.StartsWith("LevelText:", StringComparison.Ordinal));
    }
}
