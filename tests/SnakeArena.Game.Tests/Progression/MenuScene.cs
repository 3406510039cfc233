using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Shell;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Tests.Progression;

/// <summary>
/// The shipped scene stopped at its menu, for the upgrades, the rank ladder, the keys and the
/// menu's controls. Dispose it at the end.
/// </summary>
internal sealed class MenuScene(Action<PreferencesStore>? stored = null, int seed = 3, string? prefsPath = null,
    RecordingHostSdk? sdk = null, bool testMode = false, int width = 1280, int height = 720)
    : ShippedGameScene(new GameHostOptions
    {
        Seed = seed, HostSdk = sdk ?? new RecordingHostSdk(), PrefsPath = prefsPath, TestMode = testMode, ScreenWidth = width, ScreenHeight = height,
    }, stored)
{
    public PlayerPrefsManager Prefs => PlayerPrefsManager.instance!;
    public InitialLevelManager Upgrades => Host.FindObjectOfType<InitialLevelManager>()!;
    public UniversalLeaderboardManager Ladder => Host.FindObjectOfType<UniversalLeaderboardManager>()!;
    public ShowReward Keys => Host.FindObjectOfType<ShowReward>()!;
    public SnakeController PlayerChain => Upgrades.snakeController!;
    public SnakeStateManager PlayerState => Upgrades.snakeStateManager!;
    public Entity MainCanvas => Host.Find(GameManager.MainCanvasName)!;

    public int StoredKeys => Host.Prefs.GetInt(PlayerPrefsKeys.UnLockKey, 0);

    /// <summary>The tips the host was asked to show, in order.</summary>
    public string[] Tips => Sdk.CallsTo("showTip").Select(c => c["showTip(".Length..^1]).ToArray();

    /// <summary>The button of that name anywhere under <paramref name="root"/>.</summary>
    public static Button ButtonIn(Entity root, string name) =>
        root.FindChild(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button '{name}' under '{root.Name}'");

    /// <summary>The text of the label of that name anywhere under <paramref name="root"/>.</summary>
    public static Text TextIn(Entity root, string name) =>
        root.FindChild(name)?.GetComponent<Text>() ?? throw new InvalidOperationException($"no label '{name}' under '{root.Name}'");

    /// <summary>
    /// Presses and lifts the pointer over the middle of the button, a few ticks apart, as a
    /// player's mouse does; false when something else lies over it there.
    /// </summary>
    public bool Click(Button button)
    {
        var rect = button.RectTransform.GetScreenRect();
        var at = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var top = Host.UI.ElementAt(at);
        if (top == null || !top.IsChildOf(button.Entity)) return false;
        Host.UI.PointerDown(at);
        Host.RunTicks(3);
        Host.UI.PointerUp(at);
        Host.Tick();
        return true;
    }

    /// <summary>Esc held for a few ticks, then let go.</summary>
    public void PressEscape()
    {
        Host.Input.SetKey(Key.Escape, true);
        Host.RunTicks(3);
        Host.Input.SetKey(Key.Escape, false);
        Host.Tick();
    }
}
