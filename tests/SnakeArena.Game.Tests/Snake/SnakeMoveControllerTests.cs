/*
 * Drives the on-screen joystick through the headless UI and input of a SnakeScene and reads back
 * its steering vector. The constructor builds a canvas with a stretched touch area, gives the
 * controller its ring and knob templates and runs one tick, after which a test presses, drags and
 * lifts through UI or holds keys. Pointer calls are checked right after they return, while keys
 * need a tick to take effect. Both routes write the same inputDirection, which keeps its last
 * value once input ends, so the tests often set or steer it first to tell "unchanged" from
 * "reset".
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Snake;

/// <summary>The joystick on a 1280 × 720 canvas at scale 1, with a ring 200 wide: the knob travels 100 pixels.</summary>
public sealed class SnakeMoveControllerTests : IDisposable
{
    private static readonly Vector2 Press = new(400, 300);

    private readonly SnakeScene scene = new();
    private readonly SnakeMoveController joystick;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own scene and
    /// joystick. The tick comes last so that the controller's first frame finds its panel and both
    /// templates in place.
    /// </summary>
    public SnakeMoveControllerTests()
    {
        var canvas = new Entity("GameCanvas");
        canvas.AddComponent<Canvas>();
        var area = new Entity("JoystickArea", canvas);
        area.AddComponent<RectTransform>().Stretch();
        joystick = area.AddComponent<SnakeMoveController>();
        joystick.panelForJoystick = area;
        joystick.backgroundTemplate = new Template("JoystickRing", () => Element("JoystickRing", 200));
        joystick.handleTemplate = new Template("JoystickKnob", () => Element("JoystickKnob", 80));
        scene.Host.RunTicks(1);
    }

    public void Dispose() => scene.Dispose();

    private static Entity Element(string name, float size)
    {
        var e = new Entity(name);
        var rect = e.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size, size);
        // Raycasts pass through the ring and knob, so the pointer goes on hitting the area beneath
        // them.
        e.AddComponent<Image>().RaycastTarget = false;
        return e;
    }

    private UiSystem UI => scene.Host.UI;

    /// <summary>
    /// Compares by distance, because scaling and normalising leave rounding errors that exact
    /// vector equality would reject.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Until_the_player_steers_the_snake_heads_along_world_forward()
    {
        Assert.Equal(new Vector2(0, 1), joystick.inputDirection);
        Assert.Equal(joystick.inputDirection, joystick.GetInputDirection());
    }

    [Fact]
    public void A_press_shows_the_ring_under_the_finger_with_the_knob_at_its_centre_and_changes_nothing()
    {
        // Neither the default (0, 1) nor zero, so a press that reset the steering to either would
        // be caught.
        joystick.inputDirection = new Vector2(-0.2f, 0.3f);

        Assert.True(UI.PointerDown(Press));

        Assert.True(joystick.isDragging);
        // Half the ring's width of 200, taken from the template's instance and not set by the
        // test.
        Assert.Equal(100f, joystick.maxRadius);
        var ring = RectTransform.Of(joystick.backgroundInstance!);
        Assert.Equal(Press, ring.GetScreenRect().Center);
        Assert.Same(joystick.backgroundInstance, joystick.handleInstance!.Parent);
        Assert.Equal(Press, RectTransform.Of(joystick.handleInstance).GetScreenRect().Center);
        Assert.Equal(new Vector2(-0.2f, 0.3f), joystick.inputDirection);

        UI.PointerUp(Press);
        Assert.Equal(new Vector2(-0.2f, 0.3f), joystick.inputDirection);
    }

    /// <summary>
    /// Steering is the knob's offset divided by the radius of 100, times 0.6. An offset of (300,
    /// -400) is 500 long, so the knob is pulled back to (60, -80) on the rim and the steering is
    /// (0.36, -0.48): the direction survives, the length is capped.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2> Drags => new()
    {
        // pointer offset from the press → steering vector, knob position in the ring
        { new Vector2(0, 100), new Vector2(0, 0.6f), new Vector2(0, 100) },
        { new Vector2(0, 200), new Vector2(0, 0.6f), new Vector2(0, 100) },
        { new Vector2(50, 0), new Vector2(0.3f, 0), new Vector2(50, 0) },
        { new Vector2(-60, -80), new Vector2(-0.36f, -0.48f), new Vector2(-60, -80) },
        { new Vector2(300, -400), new Vector2(0.36f, -0.48f), new Vector2(60, -80) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Dragging_sets_the_steering_along_the_knob_growing_to_0_6_at_the_rim(Vector2 offset, Vector2 steering, Vector2 knob)
    {
        UI.PointerDown(Press);

        UI.PointerMove(Press + offset);

        Near(steering, joystick.inputDirection);
        Near(knob, RectTransform.Of(joystick.handleInstance!).LocalPosition);
    }

    [Fact]
    public void Dragging_back_onto_the_centre_stops_the_snake()
    {
        UI.PointerDown(Press);
        UI.PointerMove(Press + new Vector2(40, 70));

        // Returning to the centre is an explicit zero, unlike lifting or releasing keys, which
        // leave the last vector standing.
        UI.PointerMove(Press);

        Assert.Equal(Vector2.Zero, joystick.inputDirection);
    }

    [Fact]
    public void Lifting_removes_the_ring_and_keeps_the_last_steering()
    {
        UI.PointerDown(Press);
        UI.PointerMove(Press + new Vector2(50, 0));
        // Both references are taken before the lift, since the controller's own field is null
        // afterwards.
        var ring = joystick.backgroundInstance!;
        var knob = joystick.handleInstance!;

        UI.PointerUp(Press + new Vector2(50, 0));
        scene.Host.RunTicks(1);

        Assert.False(joystick.isDragging);
        Assert.True(ring.IsDestroyed && knob.IsDestroyed);
        Assert.Null(joystick.backgroundInstance);
        Near(new Vector2(0.3f, 0), joystick.inputDirection);
    }

    [Fact]
    public void A_second_press_while_a_ring_is_shown_replaces_it_at_the_new_point()
    {
        // The handler is called directly, with no lift between the two presses, to reach the state
        // where a ring is already shown.
        joystick.OnPointerDown(new PointerEventData { Position = Press });
        var first = joystick.backgroundInstance!;

        joystick.OnPointerDown(new PointerEventData { Position = new Vector2(900, 500) });
        scene.Host.RunTicks(1);

        Assert.True(first.IsDestroyed);
        var second = joystick.backgroundInstance!;
        Assert.False(second.IsDestroyed);
        Assert.Equal(new Vector2(900, 500), RectTransform.Of(second).GetScreenRect().Center);
        // Instances carry the template's name plus "(Clone)"; exactly one of them may still be
        // alive.
        Assert.Single(scene.Host.World.FindAllNamed("JoystickRing(Clone)"), e => !e.IsDestroyed);
    }

    public static TheoryData<Key[], Vector2?> KeyCases
    {
        get
        {
            // Two perpendicular keys share the deflection, about 0.424 on each axis, so a diagonal
            // is still 0.6 long and no faster than a straight course.
            float d = 0.6f / MathF.Sqrt(2f);
            return new()
            {
                { new[] { Key.Up }, new Vector2(0, 0.6f) },
                { new[] { Key.W }, new Vector2(0, 0.6f) },
                { new[] { Key.Down }, new Vector2(0, -0.6f) },
                { new[] { Key.S }, new Vector2(0, -0.6f) },
                { new[] { Key.Right }, new Vector2(0.6f, 0) },
                { new[] { Key.D }, new Vector2(0.6f, 0) },
                { new[] { Key.Left }, new Vector2(-0.6f, 0) },
                { new[] { Key.A }, new Vector2(-0.6f, 0) },
                { new[] { Key.Up, Key.Right }, new Vector2(d, d) },
                { new[] { Key.W, Key.A }, new Vector2(-d, d) },
                { new[] { Key.S, Key.D }, new Vector2(d, -d) },
                { new[] { Key.Down, Key.A }, new Vector2(-d, -d) },
                { new[] { Key.Up, Key.W }, new Vector2(0, 0.6f) },
                { new[] { Key.Left, Key.Right, Key.Up }, new Vector2(0, 0.6f) },
                { new[] { Key.Left, Key.Right }, null }, // opposite keys give no direction: the last one stays
                { Array.Empty<Key>(), null },
            };
        }
    }

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void The_arrow_keys_and_WASD_steer_at_full_deflection(Key[] keys, Vector2? expected)
    {
        // Matches none of the expected vectors, so a null case passes only if the tick really left
        // the steering alone.
        var before = new Vector2(0.1f, -0.2f);
        joystick.inputDirection = before;
        foreach (var key in keys) scene.Host.Input.SetKey(key, true);

        scene.Host.RunTicks(1);

        Near(expected ?? before, joystick.inputDirection);
    }

    [Fact]
    public void Keys_give_way_to_a_drag_in_progress_and_releasing_them_keeps_the_last_steering()
    {
        UI.PointerDown(Press);
        UI.PointerMove(Press + new Vector2(0, -50));
        scene.Host.Input.SetKey(Key.Right, true);
        scene.Host.RunTicks(1);
        Near(new Vector2(0, -0.3f), joystick.inputDirection);

        // Right is still held when the finger lifts, so the next tick hands the steering to the
        // keyboard: from (0, -0.3) by drag to (0.6, 0) by key.
        UI.PointerUp(Press);
        scene.Host.RunTicks(1);
        Near(new Vector2(0.6f, 0), joystick.inputDirection);

        scene.Host.Input.SetKey(Key.Right, false);
        scene.Host.RunTicks(1);
        Near(new Vector2(0.6f, 0), joystick.inputDirection);
    }

    [Fact]
    public void A_keyboard_player_steers_the_snake_without_a_drag()
    {
        var player = scene.AddPlayer();
        // These ticks run before the match starts and must not move the snake, or the distance
        // checked below would be off.
        scene.Host.RunTicks(5);
        scene.Match.isGameStart = true;
        scene.Host.Input.SetKey(Key.D, true);

        scene.Host.RunTicks(10);

        Assert.Same(joystick, player.Controller.joystick);
        // Ten ticks of 0.02 at 0.6 of the snake's speed; at a speed of 9.1 that is 1.092 along X.
        // Z stays 0 because the key replaced the default forward steering before the first moving
        // tick.
        Assert.Equal(10 * 0.6f * player.State.currentmoveSpeed * 0.02f, player.Head.Position.X, 4);
        Assert.Equal(0f, player.Head.Position.Z, 5);
    }
}
