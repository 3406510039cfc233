/*
 * Covers the hint that explains the controls during the first match of an installation. Each test
 * opens a fresh match scene, presses the start control and runs ticks, then checks whether the
 * hint's panel is visible. Showing the hint writes a preference at once, and that stored mark
 * keeps it away after the scene is loaded again. Input is set on the host and takes effect on the
 * next tick, so every change is followed by at least one.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Tests.Match;

/// <summary>The hint over the first match of an installation: when it shows, what ends it, and that it never comes back.</summary>
public sealed class FirstMatchHintTests
{
    /// <summary>
    /// Inactive objects are searched too, so the hint is found whether or not it is on screen. Each
    /// call searches again, which matters after a restart, when the scene holds a new hint.
    /// </summary>
    private static FirstMatchHint Hint(MatchFlowScene m) => m.Host.World.FindObjectOfType<FirstMatchHint>(includeInactive: true)!;

    private static string Shown(FirstMatchHint hint) => hint.label!.Content;

    public enum Ending { Press, ArrowKey, LetterKey, TimeRunsOut }

    [Theory]
    [InlineData(Ending.Press)]
    [InlineData(Ending.ArrowKey)]
    [InlineData(Ending.LetterKey)]
    [InlineData(Ending.TimeRunsOut)]
    public void On_a_fresh_installation_the_hint_shows_as_the_match_starts_until_the_first_input(Ending ending)
    {
        using var m = new MatchFlowScene();
        var hint = Hint(m);
        m.Host.RunTicks(30);
        Assert.False(hint.panel!.ActiveInHierarchy); // not over the menu

        m.PressStart();
        m.Host.RunTicks(1);
        Assert.True(hint.IsShowing);
        Assert.True(hint.panel.ActiveInHierarchy);
        Assert.Equal(FirstMatchHint.ChineseText, Shown(hint));
        m.Host.RunTicks(120);
        Assert.True(hint.IsShowing, "the hint went before any input");

        switch (ending)
        {
            case Ending.Press: m.Host.Input.PointerDown = true; break;
            case Ending.ArrowKey: m.Host.Input.SetKey(Key.Left, true); break;
            case Ending.LetterKey: m.Host.Input.SetKey(Key.W, true); break;
            // 121 ticks have passed since the start, so this wait ends 4 ticks before the time is
            // up and the hint must still show. Ten more ticks carry it over the end, which checks
            // the limit from both sides.
            case Ending.TimeRunsOut: m.Host.RunTicks((int)(FirstMatchHint.ShowSeconds * 60) - 120 - 5); Assert.True(hint.IsShowing); m.Host.RunTicks(10); break;
        }
        m.Host.RunTicks(1);

        Assert.False(hint.IsShowing);
        Assert.False(hint.panel.ActiveInHierarchy);
    }

    [Fact]
    public void A_press_held_down_from_the_start_control_does_not_end_the_hint_its_next_press_does()
    {
        using var m = new MatchFlowScene();
        var hint = Hint(m);
        // The pointer goes down before the match starts and stays down, as when the player keeps a
        // finger on the start control. The hint must wait for a new press, not for a pointer that
        // is merely down.
        m.Host.Input.PointerDown = true;
        m.PressStart();
        m.Host.RunTicks(30);
        Assert.True(hint.IsShowing);

        m.Host.Input.PointerDown = false;
        // The release needs a tick of its own; without it the pointer would seem never to have
        // been lifted, and the next press would not be new.
        m.Host.RunTicks(1);
        m.Host.Input.PointerDown = true;
        m.Host.RunTicks(1);
        Assert.False(hint.IsShowing);
    }

    [Fact]
    public void The_hint_is_in_english_when_that_is_the_players_language()
    {
        using var m = new MatchFlowScene();
        // The language is set before the start because the text is read on the first tick of the
        // match.
        LocalizationManager.GetInstance.setLang("en");
        m.PressStart();
        m.Host.RunTicks(1);
        Assert.Equal(FirstMatchHint.EnglishText, Shown(Hint(m)));
    }

    [Fact]
    public void After_the_first_match_the_hint_never_shows_again_and_only_its_own_key_was_written()
    {
        using var m = new MatchFlowScene();
        var before = Snapshot(m.Host.Prefs);
        m.PressStart();
        m.Host.RunTicks(1);
        Assert.True(Hint(m).IsShowing);

        // Remembered the moment it showed, so leaving during the first match keeps it seen.
        Assert.Equal(1, m.Host.Prefs.GetInt(FirstMatchHint.SeenKey));
        Assert.True(m.Host.Prefs.IsDirty); // stored with the next save
        var after = Snapshot(m.Host.Prefs);
        // With the hint's own key taken out, the two snapshots must be equal, so any other key
        // added, removed or changed by the start would fail the test.
        after.Remove(FirstMatchHint.SeenKey);
        Assert.Equal(before, after);

        var first = m.Match;
        first.UpdateTimerText(0f);
        first.Restart();
        // The instance must differ from the first match, since the old one may still be there for
        // some ticks after Restart.
        Assert.True(m.Host.RunUntil(() => GameManager.instance is { } next && next != first, 60), "the scene did not reload");
        m.Host.RunTicks(3);
        m.PressStart();
        // A whole second, so that a hint that came late would be caught as well.
        m.Host.RunTicks(60);
        Assert.False(Hint(m).IsShowing);
        Assert.False(Hint(m).panel!.ActiveInHierarchy);
    }

    /// <summary>
    /// Copies the store into a separate dictionary, so later writes do not alter an earlier
    /// snapshot. Each key is read both as a string and as an int, because the store's keys alone do
    /// not tell which kind a value is.
    /// </summary>
    private static Dictionary<string, string> Snapshot(Engine.PreferencesStore prefs) =>
        prefs.Keys.ToDictionary(k => k, k => prefs.GetString(k, "") + "|" + prefs.GetInt(k, int.MinValue));
}
