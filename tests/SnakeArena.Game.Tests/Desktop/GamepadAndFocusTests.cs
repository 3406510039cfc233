/*
 * Drives a complete match scene with simulated stick, pad and keyboard input, and checks which
 * control has the focus, what a press does to the match and how the stick steers the snake. The
 * scene tests each build a MatchFlowScene of their own, set Host.Input or call PressKey, let ticks
 * run, and then read the outcome from the FocusNavigator, the pause state or the GameManager.
 * Ticks are what read the input, so a test that sets Host.Input must run at least one before it
 * asserts. The arithmetic of the stick is checked apart from the scene, by calling GamepadSteering
 * directly.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;
using SnakeArena.Game.Tests.Match;

namespace SnakeArena.Game.Tests.Desktop;

/// <summary>Playing without the mouse: the stick steers, the d-pad or the keys walk the controls, A or Enter presses.</summary>
public sealed class GamepadAndFocusTests
{
    /// <summary>
    /// The cap acts on the length of the vector, not on each axis: (0.8, 0.6) has length 1 and is
    /// scaled by 0.6 to (0.48, 0.36), which keeps its direction, where a cap per axis would give
    /// (0.6, 0.6). A null in steerX means "no steering", and NaN has to end there too instead of
    /// becoming a heading.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, null, null)]
    [InlineData(0.1f, 0.1f, null, null)]       // inside the dead zone
    [InlineData(0.2f, 0f, null, null)]         // its edge still counts as rest
    [InlineData(0.3f, 0f, 0.3f, 0f)]
    [InlineData(0f, -0.6f, 0f, -0.6f)]
    [InlineData(1f, 0f, 0.6f, 0f)]             // capped at the joystick's full deflection
    [InlineData(0.8f, 0.6f, 0.48f, 0.36f)]
    [InlineData(float.NaN, 0f, null, null)]
    public void The_stick_has_a_dead_zone_of_0_2_and_is_capped_at_0_6(float x, float y, float? steerX, float? steerY)
    {
        var steer = GamepadSteering.Direction(new Vector2(x, y));
        // The rows give null for both expected values or for neither, so testing steerX is enough
        // and steerY may be read with ! below.
        if (steerX == null)
        {
            Assert.Null(steer);
            return;
        }
        Assert.NotNull(steer);
        Assert.Equal(steerX.Value, steer.Value.X, 4);
        Assert.Equal(steerY!.Value, steer.Value.Y, 4);
    }

    /// <summary>
    /// Searches the world on every call, so a test that reloads the scene gets the navigator now in
    /// use by calling this again.
    /// </summary>
    private static FocusNavigator Focus(MatchFlowScene scene) => scene.Host.World.FindObjectOfType<FocusNavigator>()!;

    [Fact]
    public void The_stick_steers_the_players_snake_and_resting_it_keeps_the_last_heading()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        var joystick = scene.Host.World.FindObjectOfType<SnakeMoveController>()!;
        scene.Host.Input.LeftStick = new Vector2(0, -1);
        scene.Host.RunTicks(30);
        Assert.Equal(new Vector2(0, -0.6f), joystick.inputDirection);
        // Read after 30 ticks of steering, so the later comparison measures just the travel made
        // with the stick at rest.
        float z = scene.Match.playerHead!.Position.Z;
        // A length of about 0.11 lies inside the dead zone: the controller must hold its last
        // direction, not take a zero one that would stop the steering.
        scene.Host.Input.LeftStick = new Vector2(0.05f, 0.1f);
        scene.Host.RunTicks(30);
        Assert.Equal(new Vector2(0, -0.6f), joystick.inputDirection);
        Assert.True(scene.Match.playerHead.Position.Z < z - 1f, "the snake goes on down the screen");
        Assert.False(Focus(scene).RingShown); // nothing to choose during play
    }

    [Fact]
    public void On_the_menu_the_start_control_has_the_focus_and_A_starts_the_match()
    {
        using var scene = new MatchFlowScene();
        // The focus is read after one tick and before any navigation key, so this is the control
        // chosen by default.
        scene.Host.Tick();
        Assert.Equal("StartButton", Focus(scene).Focused!.Entity.Name);
        scene.PressKey(Key.PadA);
        Assert.True(scene.Match.isGameStart);
    }

    [Fact]
    public void Start_pauses_the_d_pad_walks_the_pause_panel_and_Enter_presses_what_has_the_focus()
    {
        using var scene = new MatchFlowScene();
        scene.PressStart();
        scene.Host.RunTicks(10);
        scene.PressKey(Key.PadStart);
        Assert.True(scene.Host.Pause.IsPaused);
        var focus = Focus(scene);
        Assert.Equal("ResumeButton", focus.Focused!.Entity.Name);

        scene.PressKey(Key.PadDown);
        Assert.Equal("RestartButton", focus.Focused!.Entity.Name);
        Assert.True(focus.RingShown);
        // Two steps lead from RestartButton to MenuButton, so one more control lies between them.
        // A control added to the panel changes these counts.
        scene.PressKey(Key.Down);
        scene.PressKey(Key.Down);
        Assert.Equal("MenuButton", focus.Focused!.Entity.Name);
        scene.PressKey(Key.Down); // nothing lies further down
        Assert.Equal("MenuButton", focus.Focused!.Entity.Name);
        scene.PressKey(Key.Tab);  // Tab goes round
        Assert.Equal("ResumeButton", focus.Focused!.Entity.Name);

        // A relative shift is a movement wherever the pointer stood before.
        scene.Host.Input.PointerPosition += new Vector2(5, 5);
        scene.Host.Tick();
        Assert.False(focus.RingShown); // the mouse is in use

        // The focus was on the top control before the mouse moved, so Up has nowhere to go: the
        // arrows stop at both ends, and wrapping is left to Tab.
        scene.PressKey(Key.Up);
        scene.PressKey(Key.Up);
        Assert.Equal("ResumeButton", focus.Focused!.Entity.Name);
        scene.PressKey(Key.Enter);
        Assert.False(scene.Host.Pause.IsPaused);
    }

    /// <summary>
    /// Enter presses whatever has the focus when the question opens. The panel closing with no quit
    /// requested shows that this was the control that declines, so a stray Enter can't end the
    /// game.
    /// </summary>
    [Fact]
    public void The_question_before_quitting_has_its_focus_on_staying()
    {
        using var scene = new MatchFlowScene();
        scene.PressKey(Key.Escape);
        scene.PressKey(Key.Enter);
        Assert.False(scene.Host.QuitRequested);
        Assert.False(scene.Host.World.FindObjectOfType<PauseMenu>()!.quitPanel!.ActiveSelf);
    }

    [Fact]
    public void In_the_settings_a_switch_flips_a_slider_moves_and_B_closes_the_panel()
    {
        using var scene = new MatchFlowScene();
        scene.Ui.OpenOrCloseSettingPanel(true);
        scene.Host.Tick();
        var focus = Focus(scene);
        var settings = scene.Ui.settingPanel!.GetComponent<DesktopSettingsPanel>()!;

        // Twelve Tabs at most, so a slider that can't be reached fails the next assertion instead
        // of looping for ever.
        for (int i = 0; i < 12 && focus.Focused != settings.musicVolume; i++) scene.PressKey(Key.Tab);
        Assert.Same(settings.musicVolume, focus.Focused);
        // One press moves the slider by one step, here to 85, and the audio volume follows as a
        // hundredth of it: 0.85.
        scene.PressKey(Key.PadRight);
        Assert.Equal(85, settings.musicVolume!.Value);
        Assert.Equal(0.85f, scene.Host.Audio.MusicVolume, 3);

        scene.PressKey(Key.Down);
        scene.PressKey(Key.Down);
        Assert.Same(settings.fullScreen, focus.Focused);
        // The starting state is read, not assumed, so the flip is proved whether the switch began
        // on or off.
        bool was = settings.fullScreen!.IsOn;
        scene.PressKey(Key.PadA);
        Assert.Equal(!was, settings.fullScreen.IsOn);

        scene.PressKey(Key.PadB);
        Assert.False(scene.Ui.settingPanel.ActiveSelf);
        Assert.Equal("StartButton", focus.Focused!.Entity.Name); // back on the menu
    }

    /// <summary>
    /// The Enter that presses RestartButton is still down when the new scene runs its first ticks
    /// with a control in focus. Unless that held key counts as used up, it would press the new
    /// scene's control as well and start a match nobody asked for.
    /// </summary>
    [Fact]
    public void An_Enter_held_across_a_reload_is_one_press_not_two()
    {
        using var scene = new MatchFlowScene();
        scene.StartShortMatchAt(3);
        Assert.True(scene.Host.RunUntil(() => scene.Ui.gameOverPanel!.ActiveInHierarchy, 300));
        scene.Host.RunTicks(2);
        Assert.Equal("RestartButton", Focus(scene).Focused!.Entity.Name);

        // Play again with Enter, held for a few frames as a hand holds it: the new scene shows its menu.
        scene.Host.Input.SetKey(Key.Enter, true);
        scene.Host.RunTicks(8);
        scene.Host.Input.SetKey(Key.Enter, false);
        scene.Host.RunTicks(3);
        Assert.False(scene.Match.isGameStart);
        Assert.True(scene.Match.mainCanvas!.ActiveInHierarchy);

        // Pause, then Restart with a held Enter: the new match starts once.
        scene.PressStart();
        scene.Host.RunTicks(5);
        scene.PressKey(Key.Escape);
        scene.PressKey(Key.Down);
        Assert.Equal("RestartButton", Focus(scene).Focused!.Entity.Name);
        // isGameStart would be true after one start or two, so the start message is counted
        // instead: exactly one more line than before the restart means one start.
        int started = scene.LogCount(LogLevel.Log, "开始游戏!");
        scene.Host.Input.SetKey(Key.Enter, true);
        scene.Host.RunTicks(8);
        scene.Host.Input.SetKey(Key.Enter, false);
        scene.Host.RunTicks(10);
        Assert.True(scene.Match.isGameStart);
        Assert.Equal(started + 1, scene.LogCount(LogLevel.Log, "开始游戏!"));
    }

    [Fact]
    public void The_first_Tab_on_the_menu_shows_the_start_control_and_Tab_then_walks_the_menu_in_reading_order()
    {
        using var scene = new MatchFlowScene();
        scene.Host.Tick();
        var focus = Focus(scene);
        // StartButton has the focus from the first tick, but nothing shows it yet. The first Tab
        // therefore reveals the ring and does not move; moving at once would skip a control the
        // player never saw marked.
        Assert.False(focus.RingShown);
        scene.PressKey(Key.Tab);
        Assert.True(focus.RingShown);
        Assert.Equal("StartButton", focus.Focused!.Entity.Name);

        // One round of Tabs comes back to the start control, having met every control once.
        var round = new List<Selectable>();
        // Forty Tabs at most: an order that never returns to StartButton ends the loop and fails
        // the assertion after it. A smaller cycle that leaves StartButton out is caught earlier,
        // when a control turns up twice.
        for (int i = 0; i < 40; i++)
        {
            scene.PressKey(Key.Tab);
            if (focus.Focused!.Entity.Name == "StartButton") break;
            Assert.DoesNotContain(focus.Focused, round);
            round.Add(focus.Focused);
        }
        Assert.Equal("StartButton", focus.Focused!.Entity.Name);
        Assert.True(round.Count >= 6, $"the menu has its controls in the round ({round.Count})");
        Assert.Equal("SettingsButton", round[0].Entity.Name); // right of the start control, on its row

        // From the top-most control, each next one lies on a lower row, or on the same row to the right.
        int top = round.FindIndex(c => c.Entity.Name == "SkinsButton");
        // FindIndex gives -1 when SkinsButton was never met, and 0 is already taken by
        // SettingsButton, so a positive index means it was found later in the round.
        Assert.True(top > 0, "the round wraps from the bottom row to the top of the screen");
        // Rotates the round to begin at the top of the screen: with top = 3, entries 3 onwards
        // come first, then 0 to 2. StartButton is not in the list, because the loop breaks before
        // adding it.
        var order = round.Skip(top).Concat(round.Take(top)).ToList();
        for (int i = 1; i < order.Count; i++)
        {
            var a = order[i - 1].RectTransform.GetScreenRect();
            var b = order[i].RectTransform.GetScreenRect();
            // Screen y grows upwards here, so a lower row has the smaller centre. For heights 40
            // and 60, a drop of more than 20 counts as a lower row and a difference of up to 30 as
            // the same row; a drop of 25 passes as lower wherever b lies sideways.
            bool lowerRow = a.Center.Y - b.Center.Y > MathF.Min(a.Height, b.Height) / 2;
            bool sameRowRight = MathF.Abs(a.Center.Y - b.Center.Y) <= MathF.Max(a.Height, b.Height) / 2 && b.Center.X > a.Center.X;
            Assert.True(lowerRow || sameRowRight, $"{order[i - 1].Entity.Name} at {a.Center} then {order[i].Entity.Name} at {b.Center}");
        }
    }
}
