/*
 * Checks the ladder that turns the best score into a rank, unlocks reward steps as the rank climbs
 * and pays each step once. Preferences are written first, then MenuScene loads on them and the
 * ladder fills its texts and the unlock flags. A press on the reward button pays the waiting step,
 * marks it collected and moves on to the next. Unlocked and collected are separate stored flags
 * for each step, which is how a later scene knows what is already paid.
 */
using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Tests.Progression;

namespace SnakeArena.Game.Tests.Match;

public sealed class UniversalLeaderboardManagerTests
{
    /// <summary>
    /// Returns a setup that must run on the store before the scene reads it; coins default to 1, so
    /// a test that names only a score starts from a known balance.
    /// </summary>
    private static Action<PreferencesStore> Best(int best, int coins = 1) => prefs =>
    {
        prefs.SetInt(PlayerPrefsKeys.BestScore, best);
        prefs.SetInt(PlayerPrefsKeys.Coin, coins);
    };

    private static int Number(Text? label) => int.Parse(label!.Content, CultureInfo.InvariantCulture);

    private static int UnlockedSteps(MenuScene scene) => scene.Prefs.achievementUnlocked.Count(f => f);

    [Fact]
    public void A_fresh_installation_stands_at_1210_below_two_rivals_with_nothing_to_collect()
    {
        // The seeds vary the rivals' scores, while the player's rank, the captions and the flags
        // must come out the same.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var scene = new MenuScene(seed: seed);
            var ladder = scene.Ladder;
            Assert.Equal(1210, ladder.playerRank);
            Assert.Equal(("1210", "1"), (ladder.playerRankText!.Content, ladder.playerScoreText!.Content));
            // The rivals stand two places and one place above the player: 1210 - 2 and 1210 - 1.
            Assert.Equal(("1208", "1209"), (ladder.virtualPlayer1RankText!.Content, ladder.virtualPlayer2RankText!.Content));
            Assert.InRange(Number(ladder.virtualPlayer1ScoreText), 21, 99);
            Assert.InRange(Number(ladder.virtualPlayer2ScoreText), 11, 50);
            Assert.Equal(UniversalLeaderboardManager.LockedCaption, ladder.rewardButtonText!.Content);
            Assert.Equal("目标排名\n1200", ladder.rewardtargetLevelText!.Content);
            Assert.False(ladder.rewardButton!.Interactable);
            Assert.Equal(0, UnlockedSteps(scene));
        }
    }

    /// <summary>
    /// The expected ranks fit 1210 - (best + 1) / 33 in whole numbers: best 328 gives 329 / 33 = 9
    /// and rank 1201, best 329 gives 330 / 33 = 10 and rank 1200. Reaching 1200 exactly is enough,
    /// and the target then moves on to 1100 while the first reward waits.
    /// </summary>
    [Theory]
    [InlineData(328, 1201, false, "未解锁！", "目标排名\n1200")]
    [InlineData(329, 1200, true, "1.00K", "目标排名\n1100")]
    public void The_first_step_unlocks_exactly_at_rank_1200(int best, int rank, bool unlocked, string caption, string target)
    {
        using var scene = new MenuScene(Best(best));
        var ladder = scene.Ladder;
        Assert.Equal(rank, ladder.playerRank);
        Assert.Equal(unlocked, scene.Prefs.achievementUnlocked[0]);
        Assert.Equal(unlocked, scene.Log.Contains(LogLevel.Log, "Achievement 1 unlocked!"));
        Assert.Equal(caption, ladder.rewardButtonText!.Content);
        Assert.Equal(target, ladder.rewardtargetLevelText!.Content);
        Assert.Equal(unlocked, ladder.rewardButton!.Interactable);
        Assert.False(scene.Prefs.achievementUnlocked[1]);
    }

    [Fact]
    public void A_jump_past_several_steps_unlocks_them_all_and_each_press_pays_one_step_once_per_installation()
    {
        string file = Path.Combine(Path.GetTempPath(), "snake-arena-ladder-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // 33 * 510 points climb 510 places from 1210, reaching the steps at 1200, 1100, 1000,
            // 900, 800 and 700. The using block closes this scene before the second one opens the
            // same file.
            using (var scene = new MenuScene(Best(best: 33 * 510, coins: 100), prefsPath: file)) // rank 700: six steps
            {
                Assert.Equal(700, scene.Ladder.playerRank);
                Assert.Equal(6, UnlockedSteps(scene));
                scene.Ui.OpenOrCloseLeaderboards(true);
                scene.Host.Tick();

                int coins = 100;
                for (int step = 0; step < 6; step++)
                {
                    // The caption shows the waiting step's reward, lowest step first; step n pays
                    // n thousand, and both coin labels must follow at once.
                    Assert.Equal((step + 1).ToString(CultureInfo.InvariantCulture) + ".00K", scene.Ladder.rewardButtonText!.Content);
                    Assert.True(scene.Click(scene.Ladder.rewardButton!));
                    coins += 1000 * (step + 1);
                    Assert.Equal(coins, scene.Prefs.coin);
                    Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), scene.Upgrades.leaderboardCoin!.Content);
                    Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), scene.Upgrades.mainCoin!.Content);
                }
                Assert.Equal(UniversalLeaderboardManager.LockedCaption, scene.Ladder.rewardButtonText!.Content);
                Assert.Equal("目标排名\n600", scene.Ladder.rewardtargetLevelText!.Content);
                Assert.False(scene.Ladder.rewardButton!.Interactable);
                scene.Ladder.OnRewardButtonClick(); // nothing waits: nothing happens
                Assert.Equal(coins, scene.Prefs.coin);
            }

            // The program starts again on the same file: nothing is paid twice.
            using var again = new MenuScene(prefsPath: file);
            // No setup is passed to this scene, since Best would overwrite the stored coins. The
            // rewards from 1000 to 6000 add up to 21000 on top of the first 100.
            Assert.Equal(100 + 21000, again.Prefs.coin);
            Assert.Equal(6, again.Prefs.rewardCollection.Count(f => f));
            Assert.Equal(UniversalLeaderboardManager.LockedCaption, again.Ladder.rewardButtonText!.Content);
            Assert.False(again.Ladder.rewardButton!.Interactable);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_two_rivals_never_share_a_name_and_the_higher_one_scores_more()
    {
        var names = new HashSet<string>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var scene = new MenuScene(Best(5000), seed: seed);
            var ladder = scene.Ladder;
            Assert.NotEqual(ladder.virtualPlayer1NameText!.Content, ladder.virtualPlayer2NameText!.Content);
            Assert.Contains(ladder.virtualPlayer1NameText.Content, ladder.possibleNames);
            Assert.True(Number(ladder.virtualPlayer1ScoreText) > Number(ladder.virtualPlayer2ScoreText));
            Assert.True(Number(ladder.virtualPlayer2ScoreText) > 5000);
            names.Add(ladder.virtualPlayer1NameText.Content);
        }
        Assert.True(names.Count > 10, "the first rival's name is drawn at random");
    }

    [Fact]
    public void A_name_list_with_no_second_name_shows_it_twice_rather_than_draw_for_ever()
    {
        using var scene = new MenuScene();
        var e = new Entity("SoloLadder");
        var solo = e.AddComponent<UniversalLeaderboardManager>();
        // The list and labels are set before the tick in which the ladder draws its names. With a
        // single name, redrawing until the two differ would never end, so the ladder warns and
        // repeats it.
        solo.possibleNames = ["Solo"];
        solo.virtualPlayer1NameText = new Entity("Name1", e).AddComponent<Text>();
        solo.virtualPlayer2NameText = new Entity("Name2", e).AddComponent<Text>();
        scene.Host.Tick();

        Assert.Equal(("Solo", "Solo"), (solo.virtualPlayer1NameText.Content, solo.virtualPlayer2NameText.Content));
        Assert.Contains(scene.Log.Entries, l => l.Level == LogLevel.Warning && l.Text.Contains("no second name", StringComparison.Ordinal));
    }

    /// <summary>
    /// 39895 falls one point short of rank 1 and leaves the fifteenth step locked. The rank is not
    /// held at 1: the largest score gives a large negative rank, which still unlocks 15 steps.
    /// </summary>
    [Theory]
    [InlineData(39895, 2, 14)]
    [InlineData(39896, 1, 15)]
    [InlineData(int.MaxValue, 1210 - 65075262, 15)]
    public void Rank_one_unlocks_every_step(int best, int rank, int unlocked)
    {
        using var scene = new MenuScene(Best(best));
        Assert.Equal(rank, scene.Ladder.playerRank);
        Assert.Equal(unlocked, UnlockedSteps(scene));
    }

    [Fact]
    public void While_the_last_reward_waits_the_target_says_the_top_is_reached()
    {
        using var scene = new MenuScene(prefs =>
        {
            prefs.SetInt(PlayerPrefsKeys.BestScore, 40000);
            // The first fourteen steps are stored as unlocked and paid, so the load unlocks only
            // the fifteenth and its reward is the one waiting.
            for (int i = 0; i < 14; i++)
            {
                prefs.SetInt(PlayerPrefsKeys.Slot(PlayerPrefsKeys.AchievementUnlocked, i), 1);
                prefs.SetInt(PlayerPrefsKeys.Slot(PlayerPrefsKeys.RewardCollection, i), 1);
            }
        });
        var ladder = scene.Ladder;
        Assert.Equal("15.00K", ladder.rewardButtonText!.Content);
        Assert.Equal(UniversalLeaderboardManager.TopTarget, ladder.rewardtargetLevelText!.Content);
        Assert.True(ladder.rewardButton!.Interactable);

        ladder.OnRewardButtonClick();
        Assert.Equal(1 + 15000, scene.Prefs.coin);
        Assert.False(ladder.rewardButton.Interactable);
        Assert.Equal(UniversalLeaderboardManager.TopTarget, ladder.rewardtargetLevelText.Content);
        Assert.All(scene.Prefs.rewardCollection, Assert.True);

        // The next load: every step collected, the button says so and stays unusable.
        scene.Match.Restart();
        scene.Host.RunTicks(3);
        // The ladder is read from the scene again, because the restart loads a new one and the
        // local variable still holds the old.
        Assert.Equal(RankLadderPanelBuilder.AllCollectedCaption, scene.Ladder.rewardButtonText!.Content);
        Assert.Equal(UniversalLeaderboardManager.TopTarget, scene.Ladder.rewardtargetLevelText!.Content);
        Assert.False(scene.Ladder.rewardButton!.Interactable);
        Assert.Equal(1 + 15000, scene.Prefs.coin);
    }
}
