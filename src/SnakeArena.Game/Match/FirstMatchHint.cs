using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Match;

/// <summary>
/// The hint over the first match of an installation: how to steer and what to do, in the
/// player's language, for the first seconds of the match. It goes at the player's first
/// press or steering key, and is never shown again: the store remembers it from the moment
/// it shows (on disk from the next save), under a key of the game's own beside the ones the
/// progress uses.
/// </summary>
public sealed class FirstMatchHint : Component
{
    /// <summary>1 once the hint has been shown on this installation.</summary>
    public const string SeenKey = "firstMatchHintSeen";

    public const float ShowSeconds = 8f;
    public const float FadeSeconds = 0.6f;

    // Both languages in one place; the string table may take them over under these keys.
    public const string TextKey = "firstMatchHint";
    public const string ChineseText = "拖动屏幕或按方向键转向\n吃食物升级、变长\n大蛇吃小蛇，小心！";
    public const string EnglishText = "Drag, or hold the arrow keys, to steer\nEat food to level up and grow\nBigger snakes eat smaller ones";

    /// <summary>The hint's panel, hidden until the match starts; set by the scene.</summary>
    public Entity? panel;

    /// <summary>The hint's label under the panel; set by the scene.</summary>
    public Text? label;

    private bool shown, finished, pointerWasDown;
    private float elapsed;
    private Graphic[] faded = [];
    private Color[] fadedColors = [];

    /// <summary>The hint shows now.</summary>
    public bool IsShowing => shown && !finished;

    public static string TextFor(string language) => language == "en" ? EnglishText : ChineseText;

    protected override void Start()
    {
        panel?.SetActive(false);
        if (Host.Prefs.GetInt(SeenKey) == 1) finished = true;
    }

    protected override void Update()
    {
        if (finished) return;
        if (!shown)
        {
            if (GameManager.instance is not { isGameStart: true }) return;
            Show();
            return;
        }

        var input = Host.Input;
        bool pressed = input.PointerDown && !pointerWasDown;
        pointerWasDown = input.PointerDown;
        if (pressed || SnakeMoveController.KeyboardDirection(input) != null)
        {
            Hide();
            return;
        }

        // Real time: the hint keeps its pace while game time stands still.
        elapsed += Time.UnscaledDeltaTime;
        float left = ShowSeconds - elapsed;
        if (left <= 0f) Hide();
        else if (left < FadeSeconds) SetAlpha(left / FadeSeconds);
    }

    private void Show()
    {
        shown = true;
        // A plain write: it reaches the disk with the match's own save at its end (or at exit).
        Host.Prefs.SetInt(SeenKey, 1);
        if (panel == null) return;
        if (label != null) label.Content = TextFor(LocalizationManager.Existing?.language ?? Host.Prefs.GetString(PlayerPrefsKeys.Lang, "zh"));
        panel.SetActive(true);
        faded = panel.GetComponentsInChildren<Graphic>().ToArray();
        fadedColors = faded.Select(g => g.Color).ToArray();
        pointerWasDown = Host.Input.PointerDown;
    }

    private void Hide()
    {
        finished = true;
        panel?.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        for (int i = 0; i < faded.Length; i++)
        {
            var c = fadedColors[i];
            faded[i].Color = new Color(c.R, c.G, c.B, c.A * alpha);
        }
    }
}
