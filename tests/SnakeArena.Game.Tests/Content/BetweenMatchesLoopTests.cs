/*
 * Follows the player's coins, rank and speed upgrade through one full round: win a match, restart,
 * collect the ladder reward, buy an upgrade and start again. A second MenuScene then opens the
 * same preferences file and must show the same state. The steps depend on each other, because each
 * expected balance is the previous one plus a reward or minus a price.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;
using SnakeArena.Game.Tests.Progression;

namespace SnakeArena.Game.Tests.Content;

public sealed class BetweenMatchesLoopTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps tests running side by side from sharing saved progress.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "snake-arena-loop-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// Runs after the test method has disposed both scenes; deleting a file that was never written
    /// does nothing.
    /// </summary>
    public void Dispose() => File.Delete(file);

    [Fact]
    public void A_match_pays_the_menu_shows_it_on_the_next_load_and_an_upgrade_bought_there_is_in_the_next_match()
    {
        // The block disposes the first scene before the second one opens the same file.
        using (var scene = new MenuScene(prefsPath: file))
        {
            // A won match at level 350: twice 700 coins, and a best score that reaches rank 1200.
            scene.Match.gameDuration = 0.5f;
            Assert.True(scene.Click(MenuScene.ButtonIn(scene.MainCanvas, "StartButton")));
            scene.Match.playerSnakeStateManager!.currentSnakeLevel = 350f;
            // The level and the leaderboard entry are set separately, so both must be given the
            // same 350.
            LeaderboardManager.instance!.AddPlayerToLeaderboard(SnakeStateManager.PlayerName, 350f);
            Assert.True(scene.Host.RunUntil(() => scene.Match.isGameOver, 120));
            Assert.Equal(1 + 1400, scene.Prefs.coin);

            Assert.True(scene.Click(MenuScene.ButtonIn(scene.Ui.gameOverPanel!, "RestartButton")));
            scene.Host.RunTicks(3);

            // The next load of the scene: the new balance, the new rank, a reward waiting.
            var upgrades = scene.Upgrades;
            Assert.Equal("1401", upgrades.mainCoin!.Content);
            Assert.Equal(1200, scene.Ladder.playerRank);
            Assert.Equal("1200", scene.Ladder.playerRankText!.Content);
            Assert.Equal("350", scene.Ladder.playerScoreText!.Content);

            Assert.True(scene.Click(MenuScene.ButtonIn(scene.MainCanvas, "LeaderboardsButton")));
            Assert.Equal("1.00K", scene.Ladder.rewardButtonText!.Content);
            Assert.True(scene.Click(scene.Ladder.rewardButton!));
            // 1401 coins plus the 1.00K reward.
            Assert.Equal("2401", upgrades.leaderboardCoin!.Content);
            scene.PressEscape();

            var speed = scene.MainCanvas.FindChild(UpgradePanelBuilder.RowName(PlayerPrefsKeys.SnakeSpeedLevel))!;
            Assert.True(scene.Click(MenuScene.ButtonIn(speed, UpgradePanelBuilder.ButtonName)));
            // The upgrade cost 800: 2401 - 800 = 1601.
            Assert.Equal("1601", upgrades.mainCoin.Content);

            // The next match's player snake carries the upgrade.
            Assert.True(scene.Click(MenuScene.ButtonIn(scene.MainCanvas, "StartButton")));
            Assert.True(scene.Match.isGameStart);
            Assert.Equal(9.2f, scene.Match.playerSnakeStateManager!.moveSpeed, 4);
            Assert.Equal(9.2f, scene.Match.playerSnakeStateManager.currentmoveSpeed, 4);
        }

        // The program starts again on the same file: everything is where it was left.
        using var again = new MenuScene(prefsPath: file);
        Assert.Equal("1601", again.Upgrades.mainCoin!.Content);
        Assert.Equal("Lv +2", again.Upgrades.snakeSpeedLevel!.Content);
        Assert.Equal("1.6K", again.Upgrades.snakeSpeedLevelCoin!.Content);
        Assert.Equal(1200, again.Ladder.playerRank);
        // The reward was collected before the restart, so the same rank must not offer it a second
        // time.
        Assert.Equal(UniversalLeaderboardManager.LockedCaption, again.Ladder.rewardButtonText!.Content);
        Assert.True(again.Click(MenuScene.ButtonIn(again.MainCanvas, "StartButton")));
        Assert.Equal(9.2f, again.Match.playerSnakeStateManager!.moveSpeed, 4);
        Assert.DoesNotContain(again.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
