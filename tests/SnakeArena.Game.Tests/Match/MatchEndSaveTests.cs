/*
 * Runs short matches to their end through MatchFlowScene and checks the stored coins and best
 * score, with the save count read after the start so that earlier saves do not count.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Tests.Match;

/// <summary>What the end of a match stores, and how: one save, counts that never wrap.</summary>
public sealed class MatchEndSaveTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_match_end_stores_best_score_and_coins_in_one_save(bool win)
    {
        using var scene = new MatchFlowScene();
        int coins = scene.Coins;
        scene.StartShortMatchAt(37.9f);
        int savesBefore = scene.Host.Prefs.SaveCount;

        // Letting the clock run out wins the match; being eaten and declining the revival loses
        // it.
        if (win) Assert.True(scene.Host.RunUntil(() => scene.Match.isGameOver, 60));
        else
        {
            scene.EatPlayer();
            scene.Press(scene.Ui.resurrectionPanel!, "NoResurrectionButton");
        }

        Assert.True(scene.Match.isGameOver);
        Assert.Equal(savesBefore + 1, scene.Host.Prefs.SaveCount);
        Assert.False(scene.Host.Prefs.IsDirty);
        // The payout is twice the whole level, doubled for a win: 37.9 counts as 37, so a loss
        // pays 74 and a win 148.
        Assert.Equal(coins + (win ? 148 : 74), scene.Host.Prefs.GetInt(PlayerPrefsKeys.Coin));
        Assert.Equal(37, scene.Host.Prefs.GetInt(PlayerPrefsKeys.BestScore));
    }

    [Fact]
    public void A_reward_on_a_balance_near_the_int_maximum_stops_there_with_a_warning()
    {
        using var scene = new MatchFlowScene();
        PlayerPrefsManager.instance!.SetIntPlayerPrefs(PlayerPrefsKeys.Coin, 2_147_483_600);
        scene.Match.gameDuration = 0.5f;
        scene.PressStart();
        scene.RecordPlayerLevel(95f);

        Assert.True(scene.Host.RunUntil(() => scene.Match.isGameOver, 60));

        // Only 47 coins fit above 2,147,483,600, and four times level 95 is 380, so the balance is
        // held at int.MaxValue.
        Assert.Equal(int.MaxValue, scene.Coins);
        Assert.Equal(int.MaxValue, scene.Host.Prefs.GetInt(PlayerPrefsKeys.Coin));
        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("passes the largest count"));
    }
}
