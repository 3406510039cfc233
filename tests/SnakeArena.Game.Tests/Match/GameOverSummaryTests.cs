/*
 * Ends a match by a win or a loss and compares the coins and best score on the game-over panel
 * with what was paid and stored. The panel is read one tick after the end.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Tests.Match;

/// <summary>The game-over panel's coins and best score, filled by the end of a real match.</summary>
public sealed class GameOverSummaryTests
{
    private static string Shown(MatchFlowScene m, string name) =>
        m.Ui.gameOverPanel!.FindChild(name)!.GetComponent<Text>()!.Content;

    [Theory]
    [InlineData(true, 10, 148, "37", GameOverSummary.NewBestCaption)]   // won: twice 2 × 37; 37 beats 10
    [InlineData(false, 10, 74, "37", GameOverSummary.NewBestCaption)]   // lost: once
    [InlineData(true, 50, 148, "50", GameOverSummary.BestCaption)]      // 37 does not beat 50, which stays
    [InlineData(true, 37, 148, "37", GameOverSummary.BestCaption)]      // equal is no new best
    public void The_panel_shows_the_coins_the_match_paid_and_the_best_score(bool won, int storedBest, int coins, string best, string caption)
    {
        using var m = new MatchFlowScene();
        // Has to be stored before the match ends, because the end compares the new score with it:
        // 37.9 counts as 37.
        PlayerPrefsManager.instance!.SetIntPlayerPrefs(PlayerPrefsKeys.BestScore, storedBest);
        int before = m.Coins;
        m.PressStart();
        m.Host.RunTicks(10);
        m.RecordPlayerLevel(37.9f);

        // Both calls end the match directly: 0 s left counts as a win, a declined revival as a
        // loss, even though the player was not eaten.
        if (won) m.Match.UpdateTimerText(0f);
        else m.Match.NoResurrection();
        m.Host.RunTicks(1);

        Assert.True(m.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(coins, m.Coins - before);
        Assert.Equal("+" + coins, Shown(m, MatchFlowContent.CoinsLabelName));
        Assert.Equal(best, Shown(m, MatchFlowContent.BestLabelName));
        Assert.Equal(caption, m.Ui.gameOverPanel!.FindChild("BestStat")!.FindChild("Caption")!.GetComponent<Text>()!.Content);
    }
}
