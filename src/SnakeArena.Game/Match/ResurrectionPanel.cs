using System.Globalization;
using SnakeArena.Engine;

namespace SnakeArena.Game.Match;

/// <summary>
/// The revival offer's countdown: a fill image and the seconds left, counted in real time
/// because game time stands still while the offer shows. When it runs out the match ends
/// (lost), unless the player has accepted or declined first.
/// </summary>
public sealed class ResurrectionPanel : Component
{
    /// <summary>Fills from 0 to 1 as the offer runs out.</summary>
    public Image? fillImage;

    /// <summary>Whole seconds left, rounded up.</summary>
    public Text? countdownText;

    /// <summary>Length of the offer in seconds.</summary>
    public float countdownTime = 5f;

    /// <summary>Real seconds since the offer opened.</summary>
    public float currentTime;

    public bool isCountingDown;

    /// <summary>Every opening of the panel offers the full time again.</summary>
    protected override void OnEnable() => StartCountdown();

    protected override void Start()
    {
        if (fillImage != null) fillImage.FillAmount = 0f;
        if (countdownText != null) countdownText.Content = countdownTime.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!isCountingDown) return;
        currentTime += Time.UnscaledDeltaTime;
        // A scene that sets no time at all has an offer that is over at once.
        float fill = countdownTime > 0 ? currentTime / countdownTime : 1f;
        if (fillImage != null) fillImage.FillAmount = fill;
        if (countdownText != null) countdownText.Content = SecondsLeft(countdownTime - currentTime);
        if (currentTime >= countdownTime)
        {
            isCountingDown = false;
            var match = GameManager.instance;
            if (match != null) match.GameOver();
            else Log.Error("ResurrectionPanel: the revival offer ran out but there is no match controller to end the match.");
        }
    }

    public void StartCountdown()
    {
        isCountingDown = true;
        currentTime = 0f;
    }

    private static readonly string[] Small = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];

    /// <summary>Seconds left rounded up; the panel's usual figures are kept to spare a string every frame.</summary>
    private static string SecondsLeft(float left)
    {
        int whole = (int)MathF.Ceiling(left);
        if (whole < 0) whole = 0;
        return whole < Small.Length ? Small[whole] : whole.ToString(CultureInfo.InvariantCulture);
    }
}
