/*
 * Checks that the menu's controls lie inside the window and can be reached by the pointer, and
 * that the ladder and key panels open, show their reward state and close. Each test builds its own
 * MenuScene, acts on it through clicks, Escape or the panel controllers, and then reads active
 * flags, rectangles and colours from the entities. The first test walks the whole menu with two
 * geometric helpers, AssertOnScreen for the bounds and TakesPointer for what lies on top. The
 * other tests set up one state each, so none depends on what another has stored or opened.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Tests.Progression;

namespace SnakeArena.Game.Tests.Content;

public sealed class MenuPanelsTests
{
    /// <summary>
    /// FindChild looks these up from the main canvas, so each name has to match an entity reachable
    /// from there. The upgrade buttons are gathered separately because they share one name across
    /// their tiles.
    /// </summary>
    private static readonly string[] MenuButtons =
    [
        MenuSideBuilder.FreeCoinsButtonName, MenuSideBuilder.KeysButtonName, "LeaderboardsButton",
    ];

    private static void AssertOnScreen(MenuScene scene, Entity element)
    {
        var r = RectTransform.Of(element).GetScreenRect();
        var s = scene.Host.Screen;
        // The bounds are inclusive: in a 1280 wide window a control at X 1180 with width 100 ends
        // at 1280 and passes, while one at X 1181 fails.
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= s.Width && r.Y + r.Height <= s.Height,
            $"{element.Name} lies at {r.X},{r.Y} {r.Width}x{r.Height}, outside the {s.Width}x{s.Height} window");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_control_of_the_menu_and_its_panels_is_on_screen_and_takes_the_mouse(int width, int height)
    {
        using var scene = new MenuScene(width: width, height: height);

        // OfType drops the null that FindChild gives for a tile without a button. The count below
        // is therefore what catches a missing button, which the loop alone would pass over.
        var upgradeButtons = scene.MainCanvas.FindChild(UpgradePanelBuilder.CardName)!.Children
            .Select(tile => tile.FindChild("UpgradeButton")).OfType<Entity>().ToList();
        Assert.Equal(3, upgradeButtons.Count);
        foreach (var balance in new[] { "CoinBalance", "DiamondBalance", "KeyBalance" })
            AssertOnScreen(scene, scene.MainCanvas.FindChild(balance)!);
        foreach (var e in upgradeButtons.Concat(MenuButtons.Select(n => scene.MainCanvas.FindChild(n)!)))
        {
            // Both checks are needed: a control can lie wholly inside the window and still have
            // another element over its middle.
            AssertOnScreen(scene, e);
            Assert.True(TakesPointer(scene, e), e.Name + " is covered");
        }

        // The ladder, from its menu control, then closed by its cross.
        Assert.True(scene.Click(MenuScene.ButtonIn(scene.MainCanvas, "LeaderboardsButton")));
        var ladder = scene.Ui.leaderboardsPanel!;
        Assert.True(ladder.ActiveSelf);
        // The range cuts the method name with its bracket from the front and the closing bracket
        // from the end of the last recorded call, so "changeState(4)" leaves "4".
        Assert.Equal("4", scene.Sdk.CallsTo("changeState")[^1]["changeState(".Length..^1]);
        foreach (var name in new[] { RankLadderPanelBuilder.RewardButtonName, "CloseButton", "TargetText", "Player" })
            AssertOnScreen(scene, ladder.FindChild(name)!);
        Assert.True(scene.Click(MenuScene.ButtonIn(ladder, "CloseButton")));
        Assert.False(ladder.ActiveSelf);

        // The key panel, its three buttons, then closed by its cross.
        Assert.True(scene.Click(MenuScene.ButtonIn(scene.MainCanvas, MenuSideBuilder.KeysButtonName)));
        // The panel is reached through its controller, since the key button opens it without
        // returning it.
        var keys = scene.Keys.ShowRewardPanel!;
        foreach (var name in new[] { UnlockKeyPanelBuilder.OpenRewardButtonName, UnlockKeyPanelBuilder.VideoYesButtonName, UnlockKeyPanelBuilder.VideoNoButtonName, "CloseButton" })
        {
            AssertOnScreen(scene, keys.FindChild(name)!);
            Assert.True(TakesPointer(scene, keys.FindChild(name)!), name + " is covered");
        }
        Assert.True(scene.Click(MenuScene.ButtonIn(keys, "CloseButton")));
        Assert.False(keys.ActiveSelf);
    }

    [Fact]
    public void A_reward_button_with_nothing_to_collect_looks_unusable_and_takes_its_colours_back_when_usable()
    {
        using var scene = new MenuScene();
        Assert.False(scene.MainCanvas.FindChild(ProgressionContent.LadderButtonName)!.FindChild(ProgressionContent.BadgeName)!.ActiveSelf);
        var button = scene.Ladder.rewardButton!;
        var face = button.Entity.GetComponent<Image>()!;
        var caption = scene.Ladder.rewardButtonText!;
        // The panel is opened and one tick run before the colours are read, so the unusable look
        // has had a frame to be applied.
        scene.Ui.OpenOrCloseLeaderboards(true);
        scene.Host.Tick();
        var coin = button.Entity.FindChild("Coin")!.FindChild("CoinRim")!.GetComponent<Image>()!;
        Assert.Equal((MenuStyle.UnusableFace, MenuStyle.UnusableText), (face.Color, caption.Color));
        // Only the coin's alpha is compared here, as it has to be fainter by no set amount; the
        // assertion after the switch back demands the exact colour.
        Assert.True(coin.Color.A < MenuStyle.CoinRim.A);

        button.Interactable = true;
        scene.Host.Tick();
        Assert.Equal((Palette.ButtonFace, Palette.ButtonText, MenuStyle.CoinRim), (face.Color, caption.Color, coin.Color));
    }

    [Fact]
    public void A_waiting_rank_reward_shows_a_dot_on_the_ladder_control_until_it_is_collected()
    {
        // A best score of 400 is put in the preferences as the scene is set up, which is enough
        // for a reward to be waiting. The test above stores no score and expects the same dot to
        // be hidden.
        using var scene = new MenuScene(prefs => prefs.SetInt(SnakeArena.Game.Progression.PlayerPrefsKeys.BestScore, 400));
        scene.Host.Tick();
        var dot = scene.MainCanvas.FindChild(ProgressionContent.LadderButtonName)!.FindChild(ProgressionContent.BadgeName)!;
        Assert.True(dot.ActiveSelf);

        Assert.True(scene.Click(MenuScene.ButtonIn(scene.MainCanvas, ProgressionContent.LadderButtonName)));
        Assert.True(scene.Click(scene.Ladder.rewardButton!));
        // No tick is run after the click, so the dot must be gone by the time Click returns.
        Assert.False(dot.ActiveSelf);
    }

    [Fact]
    public void Esc_closes_the_panel_on_top_one_press_at_a_time()
    {
        using var scene = new MenuScene();
        var ladder = scene.Ui.leaderboardsPanel!;
        var keys = scene.Keys.ShowRewardPanel!;
        scene.Ui.OpenOrCloseLeaderboards(true);
        // The order matters: the key panel is opened second, so it is the one expected to close
        // first.
        scene.Ui.OpenOrClosePanel(keys, true);

        scene.Host.Input.SetKey(Key.Escape, true);
        scene.Host.RunTicks(10); // held: still one press
        Assert.False(keys.ActiveSelf);
        Assert.True(ladder.ActiveSelf);
        // Releasing the key and ticking once ends the held press; only then can the next Escape
        // count as a new one.
        scene.Host.Input.SetKey(Key.Escape, false);
        scene.Host.Tick();

        scene.PressEscape();
        Assert.False(ladder.ActiveSelf);

        scene.PressEscape(); // nothing open: the menu stays as it is
        Assert.True(scene.MainCanvas.ActiveSelf);
    }

    /// <summary>The pointer at the element's middle meets the element itself or something inside it.</summary>
    private static bool TakesPointer(MenuScene scene, Entity e)
    {
        var r = RectTransform.Of(e).GetScreenRect();
        // The topmost element is often a part of the control, so the loop climbs from it towards
        // the root. A hit on a button's caption reaches the button and returns true; a hit on an
        // unrelated overlay climbs past the root and returns false, as does a point with no
        // element.
        for (var hit = scene.Host.UI.ElementAt(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)); hit != null; hit = hit.Parent)
            if (hit == e) return true;
        return false;
    }
}
