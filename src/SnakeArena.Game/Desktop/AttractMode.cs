using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// The menu's demonstration: after <see cref="IdleSeconds"/> on the menu without a key, a
/// press or a move of the pointer, a match plays behind the menu with the autopilot steering
/// the player's snake and a "press any key" caption. Any input brings back the plain menu.
/// Nothing of a demonstration is kept: a round ends before it could pay anything (at the
/// revival offer, or just before the clock runs out, when the next round begins), and the
/// stored progress is put back as it was when the demonstration began.
/// </summary>
public sealed class AttractMode : Component
{
    public const float IdleSeconds = 20f;

    /// <summary>A round ends this many game seconds before the clock would run out.</summary>
    public const float EndBeforeClock = 2f;

    /// <summary>The caption and the cover that takes every press during a demonstration.</summary>
    public Entity? cover;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private float idle;
    private Vector2 lastPointer;
    private bool pointerSeen;
    private float startedAt = -1f;
    private bool leaving;
    private bool reloading;

    /// <summary>A demonstration is running on this host (it lasts across the reloads between rounds).</summary>
    public static bool IsRunning(GameHost host) => host.TryGetService<AttractSession>() != null;

    public float IdleFor => idle;

    protected override void Start()
    {
        cover?.SetActive(false);
        if (IsRunning(Host)) BeginRound();
    }

    protected override void Update()
    {
        bool input = ReadInput();
        if (IsRunning(Host))
        {
            if (input) Leave();
            else FollowRound();
            return;
        }
        var match = GameManager.instance;
        if (input || match == null || match.isGameStart || OpenPanels.Of(Host).Top != null || Host.Pause.IsPaused)
        {
            idle = 0;
            return;
        }
        idle += Time.UnscaledDeltaTime;
        if (idle >= IdleSeconds) Begin();
    }

    /// <summary>Starts a demonstration now, keeping the stored progress to put back afterwards.</summary>
    public void Begin()
    {
        if (IsRunning(Host)) return;
        Host.SetService(new AttractSession(Snapshot(Host.Prefs)));
        BeginRound();
    }

    /// <summary>Ends the demonstration: the stored progress as it was, and the plain menu.</summary>
    public void Leave()
    {
        if (leaving) return;
        leaving = true;
        var session = Host.TryGetService<AttractSession>();
        Host.SetService<AttractSession>(null);
        if (session != null) Restore(Host.Prefs, session.Stored);
        Reload();
    }

    private void BeginRound()
    {
        cover?.SetActive(true);
        if (Host.FindObjectOfType<AutoPilot>() == null) new Entity(nameof(AutoPilot)).AddComponent<AutoPilot>();
        idle = 0;
    }

    /// <summary>Keeps the round behind the menu and ends it before it can pay: at the revival offer or near the end of the clock.</summary>
    private void FollowRound()
    {
        var match = GameManager.instance;
        if (match == null) return;
        if (!match.isGameStart) return;
        if (startedAt < 0)
        {
            startedAt = Time.GameTime;
            match.mainCanvas?.SetActive(true);
            match.gameCanvas?.SetActive(false);
        }
        bool offer = UIManager.instance?.resurrectionPanel is { ActiveSelf: true };
        if (match.isGameOver || offer || Time.GameTime - startedAt >= match.gameDuration - EndBeforeClock) Reload();
    }

    // An asynchronous load asked for again each tick would never come: ask once.
    private void Reload()
    {
        if (reloading) return;
        reloading = true;
        var match = GameManager.instance;
        if (match != null) match.Restart();
        else Host.Scenes.LoadSceneAsync(GameManager.SceneName);
    }

    /// <summary>A key down, the pointer pressed, or the pointer moved since the last tick.</summary>
    private bool ReadInput()
    {
        var input = Host.Input;
        bool any = input.PointerDown || GamepadSteering.Direction(input.LeftStick) != null;
        foreach (var key in AllKeys) any |= input.IsKeyDown(key);
        if (pointerSeen && input.PointerPosition != lastPointer) any = true;
        lastPointer = input.PointerPosition;
        pointerSeen = true;
        return any;
    }

    // ---- Keeping the stored progress -------------------------------------------------------------

    private static Dictionary<string, object> Snapshot(PreferencesStore store)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            const string notAString = "\u0000";
            string text = store.GetString(key, notAString);
            values[key] = text == notAString ? store.GetInt(key) : text;
        }
        return values;
    }

    private static void Restore(PreferencesStore store, Dictionary<string, object> values)
    {
        bool changed = false;
        foreach (var key in store.Keys)
        {
            if (values.ContainsKey(key)) continue;
            store.DeleteKey(key);
            changed = true;
        }
        foreach (var (key, value) in values)
        {
            if (value is int i)
            {
                if (!store.HasKey(key) || store.GetInt(key, i ^ 1) != i) { store.SetInt(key, i); changed = true; }
            }
            else if (value is string s && store.GetString(key, s + "\u0000") != s)
            {
                store.SetString(key, s);
                changed = true;
            }
        }
        if (!changed) return;
        store.Save();
        PlayerPrefsManager.instance?.InitPlayerPrefs();
    }

    private sealed record AttractSession(Dictionary<string, object> Stored);
}
