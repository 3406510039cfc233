/*
 * Runs a MatchFlowScene tick by tick to check when AttractMode starts, what it plays and what is
 * left once input ends it. Each test first idles to just before or just after IdleTicks, then
 * disturbs the scene and reads AttractMode.IsRunning together with the match flags. The long test
 * takes its snapshot of preferences and coins before idling, because the same values have to come
 * back after the demonstration.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Tests.Match;

namespace SnakeArena.Game.Tests.Desktop;

/// <summary>The demonstration behind an idle menu: when it starts, that it plays, and that it keeps nothing.</summary>
public sealed class AttractModeTests
{
    /// <summary>
    /// Converts the idle time at 60 ticks to the second. Tests wait a few ticks short of it or
    /// beyond it rather than exactly on it.
    /// </summary>
    private const int IdleTicks = (int)(AttractMode.IdleSeconds * 60);

    /// <summary>
    /// Each key is read both as text and as a number, so a change to either kind of value alters
    /// the result, and so does an added or removed key.
    /// </summary>
    private static string Stored(GameHost host) =>
        string.Join(";", host.Prefs.Keys.Select(k => $"{k}={host.Prefs.GetString(k, "")}{host.Prefs.GetInt(k)}"));

    [Fact]
    public void An_idle_menu_plays_matches_that_store_nothing_and_any_key_brings_the_plain_menu_back()
    {
        using var scene = new MatchFlowScene();
        var before = Stored(scene.Host);
        int coins = scene.Coins;

        // Five ticks short of the limit nothing may run yet; the match then has to start within
        // the bound given to RunUntil.
        scene.Host.RunTicks(IdleTicks - 5);
        Assert.False(AttractMode.IsRunning(scene.Host));
        Assert.True(scene.Host.RunUntil(() => GameManager.instance is { isGameStart: true }, 60));
        Assert.True(AttractMode.IsRunning(scene.Host));
        scene.Host.Tick();
        Assert.True(scene.Match.mainCanvas!.ActiveSelf); // behind the menu
        Assert.False(scene.Match.gameCanvas!.ActiveSelf);

        // Long enough for rounds to end (by the revival offer or near the clock's end) and start again.
        var rounds = new HashSet<GameManager>();
        // The set counts distinct GameManager instances, so two entries mean that a second round
        // was started with a new manager.
        float highest = 0;
        for (int i = 0; i < 9000; i++)
        {
            scene.Host.Tick();
            if (GameManager.instance is { isGameStart: true } m)
            {
                rounds.Add(m);
                highest = MathF.Max(highest, m.playerSnakeStateManager!.currentSnakeLevel);
                // A started match must not be seen as over on any tick, so the demonstration has
                // to replace a round before its end shows.
                Assert.False(m.isGameOver, $"win {m.isWin} revived {m.isResurrectioned} at tick {i} game time {scene.Host.Time.GameTime}");
            }
        }
        Assert.True(rounds.Count >= 2, $"{rounds.Count} rounds");
        Assert.True(highest > 5, $"the pilot reached level {highest}");
        Assert.Equal(coins, scene.Coins);

        // With this extra key in the store, the later comparison passes only if the stored values
        // are put back, not merely if the matches wrote nothing.
        scene.Host.Prefs.SetInt("shownDuringTheDemo", 1); // what some other part might store meanwhile
        scene.Host.Input.SetKey(Key.Space, true);
        scene.Host.RunTicks(2);
        scene.Host.Input.SetKey(Key.Space, false);
        scene.Host.RunTicks(2);
        Assert.False(AttractMode.IsRunning(scene.Host));
        Assert.False(scene.Match.isGameStart);
        Assert.Null(scene.Host.FindObjectOfType<AutoPilot>());
        Assert.Equal(before, Stored(scene.Host));
        // The manager's own coin count is checked besides the stored text, as the two could
        // differ.
        Assert.Equal(coins, PlayerPrefsManager.instance!.coin);

        scene.Host.RunTicks(IdleTicks - 10); // the idle count starts again
        Assert.False(AttractMode.IsRunning(scene.Host));
    }

    [Fact]
    public void A_press_during_the_demonstration_presses_nothing_of_the_menu()
    {
        using var scene = new MatchFlowScene();
        scene.Host.RunTicks(IdleTicks + 40);
        Assert.True(AttractMode.IsRunning(scene.Host));
        var start = RectTransform.Of(scene.Host.Find("StartButton")!).GetScreenRect();
        // The tap lands on the middle of the start button, where it would begin a match if the
        // press reached the menu.
        scene.Host.UI.Tap(new Vector2(start.X + start.Width / 2, start.Y + start.Height / 2));
        scene.Host.RunTicks(2);
        Assert.False(AttractMode.IsRunning(scene.Host));
        Assert.False(scene.Match.isGameStart); // the plain menu, not a match started by the press
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    [InlineData("panel")]
    public void Input_or_an_open_panel_keeps_the_menu_plain(string what)
    {
        using var scene = new MatchFlowScene();
        // The wait stops 60 ticks early; with the 1 and 120 ticks below, the test ends 61 ticks
        // past the moment an undisturbed menu would have reached the limit.
        scene.Host.RunTicks(IdleTicks - 60);
        switch (what)
        {
            case "pointer": scene.Host.Input.PointerPosition += new Vector2(3, 0); break;
            case "key": scene.Host.Input.SetKey(Key.Left, true); break;
            case "panel": scene.Ui.OpenOrCloseSettingPanel(true); break;
        }
        scene.Host.Tick();
        // Lifts the key for the "key" case; in the other two it was not down.
        scene.Host.Input.SetKey(Key.Left, false);
        scene.Host.RunTicks(120);
        Assert.False(AttractMode.IsRunning(scene.Host));
        Assert.False(scene.Match.isGameStart);
    }
}
