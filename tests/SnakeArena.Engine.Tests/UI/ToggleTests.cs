/*
 * Checks that a toggle's state, its notifications and its checkmark stay in step, whether the
 * change comes from a tap, an assignment or the silent setter. A nested helper builds the toggle
 * at the window's centre, records what listeners hear and owns the host that disposal ends. Tests
 * tap (640, 360) to click it.
 */
using System.Numerics;

namespace SnakeArena.Engine.Tests.UI;

public class ToggleTests
{
    private sealed class MusicSwitch : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Toggle Toggle;
        public readonly Image Checkmark;
        public readonly List<bool> Heard = new();

        public MusicSwitch()
        {
            var canvas = Ui.AddCanvas("Canvas");
            var background = UiFixture.AddImage("MusicToggle", canvas.Entity, Vector2.Zero, new Vector2(80, 80));
            Checkmark = UiFixture.AddImage("Checkmark", background.Entity, Vector2.Zero, new Vector2(60, 60));
            // The checkmark covers the middle of the background, right where the tests tap. Taking
            // it out of hit testing lets the tap reach the background, which carries the toggle.
            Checkmark.RaycastTarget = false;
            Toggle = background.Entity.AddComponent<Toggle>();
            Toggle.Graphic = Checkmark;
            Toggle.OnValueChanged.AddListener(Heard.Add);
            Ui.Settle();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData("on", true, new[] { true })]
    [InlineData("on on", true, new[] { true })]
    [InlineData("on off on", true, new[] { true, false, true })]
    [InlineData("off", false, new bool[0])]
    [InlineData("quiet-on", true, new bool[0])]
    [InlineData("quiet-on off", false, new[] { false })]
    [InlineData("click", true, new[] { true })]
    [InlineData("click click", false, new[] { true, false })]
    [InlineData("quiet-on click", false, new[] { false })]
    public void Listeners_hear_each_change_once_and_nothing_when_the_state_stays(string steps, bool finalState, bool[] heard)
    {
        // Steps run in order on one toggle that starts off. In "quiet-on off" the first step
        // changes the state unheard, so the list holds just false; in "on on" the second step
        // changes nothing and adds nothing.
        using var s = new MusicSwitch();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "on": s.Toggle.IsOn = true; break;
                case "off": s.Toggle.IsOn = false; break;
                case "quiet-on": s.Toggle.SetIsOnWithoutNotify(true); break;
                case "click": s.Ui.UI.Tap(new Vector2(640, 360)); break;
            }
        }

        Assert.Equal(finalState, s.Toggle.IsOn);
        Assert.Equal(heard, s.Heard);
    }

    [Fact]
    public void The_checkmark_shows_only_while_on()
    {
        using var s = new MusicSwitch();
        var drawn = new List<UiDrawItem>();

        s.Ui.UI.CollectDrawables(drawn);
        Assert.False(s.Checkmark.IsVisible);
        Assert.DoesNotContain(drawn, d => d.Graphic == s.Checkmark);

        s.Toggle.SetIsOnWithoutNotify(true);
        // Emptied so that the second check cannot be met by items from the first collection.
        drawn.Clear();
        s.Ui.UI.CollectDrawables(drawn);
        Assert.True(s.Checkmark.IsVisible);
        Assert.Contains(drawn, d => d.Graphic == s.Checkmark);
    }

    [Fact]
    public void A_toggle_that_is_not_usable_ignores_clicks_but_the_game_can_still_set_it()
    {
        using var s = new MusicSwitch();
        // This blocks pointer input alone: the tap leaves the state off and unheard, while the
        // assignment below still changes it and notifies, giving exactly one entry.
        s.Toggle.Interactable = false;

        s.Ui.UI.Tap(new Vector2(640, 360));
        Assert.False(s.Toggle.IsOn);

        s.Toggle.IsOn = true;
        Assert.Equal(new[] { true }, s.Heard);
    }
}
