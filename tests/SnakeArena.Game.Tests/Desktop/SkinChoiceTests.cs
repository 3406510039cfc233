/*
 * Follows the player's chosen look from its stored text to the snake in the scene. The first test
 * checks the text format alone; the others build a menu scene, two of them with a stored value put
 * in through the constructor's callback, and tell the look worn by the names of the head, body and
 * tail entities. The last test goes the whole way: a click in the picker, the stored value, the
 * menu shown again and then the match.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Content.Snakes;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;
using SnakeArena.Game.Tests.Progression;

namespace SnakeArena.Game.Tests.Desktop;

/// <summary>The player's look: the stored format, a value that names no look, and the menu's picker.</summary>
public sealed class SkinChoiceTests
{
    /// <summary>
    /// The number in the name is one more than the index, so Normal_4 gives 3, and 1 to 6 are the
    /// valid numbers. The match is on the exact text: "01" and "+2" could be read as numbers but
    /// are not stored names, and case counts. A rejected value gives index 0 with the flag false,
    /// which tells it from a real Normal_1.
    /// </summary>
    [Theory]
    [InlineData("Normal_1", 0, true)]
    [InlineData("Normal_4", 3, true)]
    [InlineData("Normal_6", 5, true)]
    [InlineData("Normal_7", 0, false)]
    [InlineData("Normal_0", 0, false)]
    [InlineData("Normal_01", 0, false)]
    [InlineData("Normal_+2", 0, false)]
    [InlineData("Normal_", 0, false)]
    [InlineData("normal_2", 0, false)]
    [InlineData("Coral", 0, false)]
    [InlineData("", 0, false)]
    public void A_stored_value_names_a_look_or_falls_back_to_the_first(string stored, int index, bool known)
    {
        Assert.Equal(index, SkinChoice.IndexOf(stored, out bool isKnown));
        Assert.Equal(known, isKnown);
        // The way back holds for known values only: Normal_7 falls back to index 0, whose stored
        // name is a different text.
        if (known) Assert.Equal(stored, SkinChoice.StoredName(index));
        Assert.Equal(SkinChoice.LookCount, SnakeLooks.All.Count); // every stored name has a look to wear
    }

    private static string PlayerHeadName(MenuScene scene) => scene.Match.playerHead!.Name;

    [Fact]
    public void An_unknown_stored_look_dresses_the_player_in_the_first_with_a_warning_and_keeps_the_value()
    {
        using var scene = new MenuScene(store => store.SetString(PlayerPrefsKeys.CurrentSkin, "Golden_9"));
        Assert.Equal(SnakeLooks.All[0].HeadName, PlayerHeadName(scene));
        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"Golden_9\""));
        Assert.Equal("Golden_9", scene.Prefs.currentskin);
    }

    [Fact]
    public void A_stored_look_dresses_the_players_snake_from_head_to_tail()
    {
        using var scene = new MenuScene(store => store.SetString(PlayerPrefsKeys.CurrentSkin, "Normal_5"));
        var look = SnakeLooks.All[4];
        Assert.Equal(look.HeadName, PlayerHeadName(scene));
        var chain = scene.Match.playerHead!.GetComponent<SnakeController>()!.bodyParts;
        // Assert.All passes on an empty list and chain[^1] would throw on one, so the chain must
        // be shown to have parts first. The last part is the tail and is checked apart from the
        // rest.
        Assert.NotEmpty(chain);
        Assert.All(chain.SkipLast(1), part => Assert.StartsWith(look.BodyName, part.Name));
        Assert.StartsWith(look.TailName, chain[^1].Name);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("stored look"));
    }

    [Fact]
    public void Picking_a_look_on_the_menu_stores_it_and_the_menu_comes_back_wearing_it_with_the_picker_open()
    {
        using var scene = new MenuScene();
        Assert.True(scene.Click(MenuScene.ButtonIn(scene.MainCanvas, DesktopContent.SkinsButtonName)));
        var panel = scene.Host.Find(DesktopContent.SkinPanelName)!;
        Assert.True(scene.Click(MenuScene.ButtonIn(panel, "Look_Normal_3")));
        scene.Host.RunTicks(2);

        Assert.Equal("Normal_3", scene.Host.Prefs.GetString(PlayerPrefsKeys.CurrentSkin));
        Assert.Equal(SnakeLooks.All[2].HeadName, PlayerHeadName(scene));
        // The picker is looked up again instead of using the panel found before the click, because
        // the menu has been put up anew since then.
        Assert.True(scene.Host.Find(DesktopContent.SkinPanelName) is { ActiveInHierarchy: true });
        Assert.False(scene.Match.isGameStart);

        scene.PressEscape();
        Assert.Null(scene.Host.Find(DesktopContent.SkinPanelName));
        scene.Match.GameStart();
        scene.Host.RunTicks(3);
        Assert.Equal(SnakeLooks.All[2].HeadName, PlayerHeadName(scene)); // the match wears it
    }
}
