/*
 * Drives the menu's three upgrades, the coin and diamond balances and the video for coins, largely
 * through real button clicks in a MenuScene. Results are read from the preferences, the labels,
 * the player's snake and the tips sent to the recording SDK. Going up from level n costs 800 times
 * n coins. When coins run short a tip appears and, if the SDK offers videos, so does a panel whose
 * video pays for the level instead. PayVideo stands for a video watched to its end, so rewards are
 * checked only after it and a tick.
 */
using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Tests.Progression;

public sealed class InitialLevelManagerTests
{
    /// <summary>
    /// Builds the edit that gives a MenuScene its starting preferences. Levels not passed are
    /// written as 1, the value of a fresh installation, while diamonds are not written and keep
    /// their default.
    /// </summary>
    private static Action<PreferencesStore> Stored(int coins, int initial = 1, int speed = 1, int magnet = 1) => prefs =>
    {
        prefs.SetInt(PlayerPrefsKeys.Coin, coins);
        prefs.SetInt(PlayerPrefsKeys.SnakeInitialLevel, initial);
        prefs.SetInt(PlayerPrefsKeys.SnakeSpeedLevel, speed);
        prefs.SetInt(PlayerPrefsKeys.SnakeMagnetLevel, magnet);
    };

    /// <summary>
    /// The upgrade buttons share one name, so the search starts at the row, which is found by the
    /// upgrade's preference key.
    /// </summary>
    private static Button UpgradeButton(MenuScene scene, string upgrade) =>
        MenuScene.ButtonIn(scene.MainCanvas.FindChild(UpgradePanelBuilder.RowName(upgrade))!, UpgradePanelBuilder.ButtonName);

    [Fact]
    public void The_menu_shows_levels_prices_and_balances_of_a_fresh_installation()
    {
        using var scene = new MenuScene();
        var u = scene.Upgrades;
        // Level 1 reads "Lv +1" and its next level costs 800 coins, shown as 0.8K. Balances start
        // at 1, not 0.
        Assert.All(new[] { u.snakeInitialLevel, u.snakeSpeedLevel, u.snakeMagnetLevel }, t => Assert.Equal("Lv +1", t!.Content));
        Assert.All(new[] { u.snakeInitialLevelCoin, u.snakeSpeedLevelCoin, u.snakeMagnetLevelCoin }, t => Assert.Equal("0.8K", t!.Content));
        Assert.All(new[] { u.mainCoin, u.mainDiamond, u.leaderboardCoin, u.leaderboardDiamond }, t => Assert.Equal("1", t!.Content));
        Assert.Same(scene.PlayerState, scene.Match.playerSnakeStateManager);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fresh_installation_is_refused_every_upgrade_and_offered_a_video_only_when_videos_are_offered(bool videos)
    {
        using var scene = new MenuScene(sdk: new RecordingHostSdk { Reward = videos });
        foreach (var name in InitialLevelManager.UpgradeNames)
        {
            Assert.True(scene.Click(UpgradeButton(scene, name)));
            Assert.Equal(videos, scene.Ui.rewardPanel!.ActiveSelf);
            // An open offer covers the menu, so without closing it the next row's click would not
            // reach its button.
            scene.Ui.OpenOrCloseRewardPanel(false);
        }
        Assert.Equal(Enumerable.Repeat(InitialLevelManager.ShortOfCoinsTip, 3), scene.Tips);
        Assert.Equal(1, scene.Prefs.coin);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { scene.Prefs.snakeInitialLevel, scene.Prefs.snakeSpeedLevel, scene.Prefs.snakeMagnetLevel });
        // Being offered a video must not open one; that takes a click on the panel's yes button.
        Assert.Empty(scene.Sdk.CallsTo("openVideo"));
    }

    [Fact]
    public void A_video_paid_upgrade_raises_the_level_that_ran_short_last_and_leaves_the_coins()
    {
        // 700 coins are below the first price of 800, so both upgrades clicked below are refused
        // and lead to an offer.
        using var scene = new MenuScene(Stored(coins: 700));
        Assert.True(scene.Click(UpgradeButton(scene, PlayerPrefsKeys.SnakeSpeedLevel)));
        Assert.False(scene.Click(UpgradeButton(scene, PlayerPrefsKeys.SnakeMagnetLevel))); // the open offer covers the menu
        scene.PressEscape();
        Assert.False(scene.Ui.rewardPanel!.ActiveSelf);
        Assert.True(scene.Click(UpgradeButton(scene, PlayerPrefsKeys.SnakeMagnetLevel)));
        // Two offers were made, first for speed and then for magnet, yet one listener remains. If
        // the first had stayed attached, a single video would raise both levels.
        Assert.Equal(1, scene.Ui.getRewardyes!.OnClick.ListenerCount);

        Assert.True(scene.Click(scene.Ui.getRewardyes));
        Assert.True(scene.Sdk.VideoOpen);
        scene.Host.RunTicks(30);
        Assert.Equal(1, scene.Prefs.snakeMagnetLevel); // nothing before the video pays
        scene.Sdk.PayVideo();
        scene.Host.Tick();

        Assert.Equal((700, 1, 2), (scene.Prefs.coin, scene.Prefs.snakeSpeedLevel, scene.Prefs.snakeMagnetLevel));
        Assert.Equal("Lv +2", scene.Upgrades.snakeMagnetLevel!.Content);
        Assert.Equal("1.6K", scene.Upgrades.snakeMagnetLevelCoin!.Content);
        Assert.False(scene.Ui.rewardPanel!.ActiveSelf);
        Assert.Equal(InitialLevelManager.RewardCollectedTip, scene.Tips[^1]);
        // The action is detached once it has paid, so it cannot be carried over into the next
        // offer.
        Assert.Equal(0, scene.Ui.getRewardyes.OnClick.ListenerCount);
        // The stored level reaches the live snake too: at magnet level 2 its range is 10.2 without
        // reloading the scene.
        Assert.Equal(10f + 0.2f, scene.PlayerState.magneticRange, 4);
    }

    [Theory]
    [InlineData(800, true)]
    [InlineData(799, false)]
    public void Exactly_the_price_buys_a_level_and_one_coin_less_does_not(int coins, bool bought)
    {
        using var scene = new MenuScene(Stored(coins));
        scene.Click(UpgradeButton(scene, PlayerPrefsKeys.SnakeSpeedLevel));

        // With 800 coins the balance drops to 0, speed goes to level 2 and the snake moves at 9.2.
        // With 799 the coins, the level and the speed of 9.1 stay as they were, and the tip is
        // shown once.
        Assert.Equal(bought ? 0 : coins, scene.Prefs.coin);
        Assert.Equal(bought ? 2 : 1, scene.Prefs.snakeSpeedLevel);
        Assert.Equal(bought ? "Lv +2" : "Lv +1", scene.Upgrades.snakeSpeedLevel!.Content);
        Assert.Equal(bought ? "0" : "799", scene.Upgrades.mainCoin!.Content);
        Assert.Equal(bought ? 9.2f : 9.1f, scene.PlayerState.moveSpeed, 4);
        Assert.Equal(bought ? 0 : 1, scene.Tips.Count(t => t == InitialLevelManager.ShortOfCoinsTip));
    }

    /// <summary>
    /// Going from 4 to 5 reaches a multiple of five and adds a segment; going from 5 to 6 does not.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 0)]
    public void Buying_the_starting_level_up_to_a_multiple_of_five_grows_the_preview_snake_one_segment(int from, int grown)
    {
        // The coins match the price exactly, 3200 from level 4 and 4000 from level 5, so the
        // purchase goes through in both rows.
        using var scene = new MenuScene(Stored(coins: 800 * from, initial: from));
        // Both counts follow a wait of 20 ticks, which gives the chain time to reach its length
        // before it is measured.
        scene.Host.RunTicks(20);
        int before = scene.PlayerChain.bodyParts.Count;

        scene.Click(UpgradeButton(scene, PlayerPrefsKeys.SnakeInitialLevel));
        scene.Host.RunTicks(20);

        Assert.Equal(from + 1, scene.Prefs.snakeInitialLevel);
        Assert.Equal(from + 1, scene.PlayerState.currentSnakeLevel);
        Assert.Equal(before + grown, scene.PlayerChain.bodyParts.Count);
    }

    [Fact]
    public void An_unknown_upgrade_only_rewrites_the_labels()
    {
        using var scene = new MenuScene(Stored(coins: 5000));
        // Spoils two labels first; their return to the right text proves that Upgrade rewrites
        // them even for a name it doesn't know.
        scene.Upgrades.snakeSpeedLevel!.Content = "?";
        scene.Upgrades.mainCoin!.Content = "?";

        scene.Upgrades.Upgrade("snakeLengthLevel");

        Assert.Equal(("Lv +1", "5000"), (scene.Upgrades.snakeSpeedLevel.Content, scene.Upgrades.mainCoin.Content));
        Assert.Equal((5000, 1, 1, 1), (scene.Prefs.coin, scene.Prefs.snakeInitialLevel, scene.Prefs.snakeSpeedLevel, scene.Prefs.snakeMagnetLevel));
        Assert.Empty(scene.Tips);
    }

    [Fact]
    public void Coins_may_go_below_zero_and_show_their_sign_but_never_wrap_around()
    {
        using var scene = new MenuScene(Stored(coins: 100));
        // The amount is signed and there is no floor at zero: 100 - 250 gives -150.
        scene.Upgrades.ChangeCoin(-250);
        Assert.Equal(-150, scene.Prefs.coin);
        Assert.Equal("-150", scene.Upgrades.mainCoin!.Content);
        Assert.Equal("-150", scene.Upgrades.leaderboardCoin!.Content);

        // From -150 this reaches 2147483497, still in range. The next 1000 would pass the top by
        // 850, so the balance stops at int.MaxValue, and only that call warns.
        scene.Upgrades.ChangeCoin(int.MaxValue);
        scene.Upgrades.ChangeCoin(1000);
        Assert.Equal(int.MaxValue, scene.Prefs.coin);
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("stays at 2147483647", StringComparison.Ordinal));

        // Diamonds start at 1, so this gives -2147483647, one above the lowest int; the further -5
        // is held at int.MinValue.
        scene.Upgrades.ChangeDiamond(int.MinValue);
        scene.Upgrades.ChangeDiamond(-5);
        Assert.Equal(int.MinValue, scene.Prefs.diamond);
        Assert.Equal(int.MinValue.ToString(CultureInfo.InvariantCulture), scene.Upgrades.mainDiamond!.Content);
    }

    [Fact]
    public void The_video_for_coins_pays_the_amount_on_its_button_and_says_so()
    {
        using var scene = new MenuScene();
        var button = MenuScene.ButtonIn(scene.MainCanvas, MenuSideBuilder.FreeCoinsButtonName);
        Assert.True(scene.Click(button));
        // The click only opens the video. The balance stays at 1 until the SDK reports it as paid.
        Assert.Equal(1, scene.Prefs.coin);

        scene.Sdk.PayVideo();
        scene.Host.Tick();
        Assert.Equal(1 + ProgressionContent.FreeCoins, scene.Prefs.coin);
        Assert.Equal("501", scene.Upgrades.mainCoin!.Content);
        Assert.Equal("获得500金币奖励！", scene.Tips[^1]);
    }

    /// <summary>
    /// The label is 800 times the level, divided by 1000 and rounded to seven significant digits.
    /// Level 16 gives 12.8K, and 12345678 gives 9876542.4, shown as 9876542K. For int.MaxValue the
    /// price is far beyond the int range, so a 32-bit product would wrap instead of giving
    /// 1717987000K.
    /// </summary>
    [Theory]
    [InlineData(1, "0.8K")]
    [InlineData(3, "2.4K")]
    [InlineData(5, "4K")]
    [InlineData(16, "12.8K")]
    [InlineData(1250, "1000K")]
    [InlineData(12345678, "9876542K")]
    [InlineData(int.MaxValue, "1717987000K")]
    public void Prices_show_in_thousands_with_seven_significant_digits_on_every_culture(int level, string label)
    {
        // The culture belongs to the thread and would leak into later tests, so it is put back in
        // finally even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German and French write a decimal comma, so formatting with the current culture
            // would turn 0.8K into 0,8K.
            foreach (var culture in new[] { "en-US", "de-DE", "fr-FR" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal(label, InitialLevelManager.PriceLabel(level));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_upgrade_labels_keep_invariant_digits_under_a_german_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // The culture is switched before the scene is built, so that the labels written while
            // it loads are covered too. Speed level 16 costs 12800 coins.
            using var scene = new MenuScene(Stored(coins: 12345, speed: 16));
            Assert.Equal("12.8K", scene.Upgrades.snakeSpeedLevelCoin!.Content);
            Assert.Equal("12345", scene.Upgrades.mainCoin!.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
