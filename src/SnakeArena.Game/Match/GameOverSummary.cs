using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Match;

/// <summary>
/// The game-over panel's own figures beside the rank and level: the coins this match paid
/// and the best score, with "new best" in place of its caption when this match beat it.
/// Filled each time the panel opens, which the match's end does after paying and storing.
/// </summary>
public sealed class GameOverSummary : Component
{
    public const string BestCaption = "最高纪录";
    public const string NewBestCaption = "新纪录！";

    public Text? coinsText;
    public Text? bestText;
    public Text? bestCaptionText;

    public Color captionColor = Color.White;
    public Color newBestColor = Color.White;

    protected override void OnEnable()
    {
        var match = GameManager.instance;
        int coins = match?.coinsPaid ?? 0;
        int best = PlayerPrefsManager.instance?.bestScore ?? 0;
        bool newBest = LeaderboardManager.instance is { isNewBestScore: true };

        if (coinsText != null) coinsText.Content = "+" + coins.ToString(CultureInfo.InvariantCulture);
        if (bestText != null) bestText.Content = best.ToString(CultureInfo.InvariantCulture);
        if (bestCaptionText != null)
        {
            bestCaptionText.Content = newBest ? NewBestCaption : BestCaption;
            bestCaptionText.Color = newBest ? newBestColor : captionColor;
        }
    }
}
