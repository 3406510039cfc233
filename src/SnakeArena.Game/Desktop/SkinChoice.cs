using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// The player's look, kept under "currentskin" in the stored format "Normal_1" … "Normal_6"
/// ("Normal_1" is the first look). The menu's look picker stores a choice and reloads the
/// scene, so the snake on the menu and the match that follows wear it at once; its panel
/// opens again after the reload.
/// </summary>
public sealed class SkinChoice : Component
{
    public const string Prefix = "Normal_";

    /// <summary>The looks the stored format names, "Normal_1" to "Normal_6".</summary>
    public const int LookCount = 6;

    public static readonly DesktopText[] LookNames =
    [
        new("珊瑚", "Coral"), new("湖蓝", "Lagoon"), new("钴蓝", "Cobalt"),
        new("阳光", "Sunny"), new("葡萄", "Grape"), new("余烬", "Ember"),
    ];

    /// <summary>The picker's panel, reopened after the reload that a choice makes.</summary>
    public Entity? panel;

    /// <summary>The look index a stored value names; an unknown value names the first look (<paramref name="known"/> false).</summary>
    public static int IndexOf(string? stored, out bool known)
    {
        known = false;
        if (stored == null || !stored.StartsWith(Prefix, StringComparison.Ordinal)) return 0;
        var digits = stored.AsSpan(Prefix.Length);
        if (digits.Length == 0 || digits.Length > 2 || digits[0] == '0') return 0;
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return 0;
        if (number < 1 || number > LookCount) return 0;
        known = true;
        return number - 1;
    }

    /// <summary>The stored value of the look of index <paramref name="index"/>.</summary>
    public static string StoredName(int index) => Prefix + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The index of the look the stored value names, with a warning when it names none (the value itself is left as it is).</summary>
    public static int LookFor(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        string stored = host.Prefs.GetString(PlayerPrefsKeys.CurrentSkin, PlayerPrefsManager.DefaultSkin);
        int index = IndexOf(stored, out bool known);
        if (!known)
            Log.Warning($"The stored look \"{stored}\" is not one of \"{StoredName(0)}\" to \"{StoredName(LookCount - 1)}\"; the snake wears the first look.");
        return index;
    }

    /// <summary>The look the player wears now.</summary>
    public int Current => IndexOf(Host.Prefs.GetString(PlayerPrefsKeys.CurrentSkin, PlayerPrefsManager.DefaultSkin), out _);

    protected override void Start()
    {
        if (Host.TryGetService<ReopenSkinPanel>() == null) return;
        Host.SetService<ReopenSkinPanel>(null);
        panel?.SetActive(true);
    }

    public void Open() => panel?.SetActive(true);

    /// <summary>Wears look <paramref name="index"/>: stored, and the scene reloaded with the picker open again. The menu only.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= LookCount) return;
        if (GameManager.instance is { isGameStart: true }) return;
        if (index == Current) return;
        var prefs = PlayerPrefsManager.instance;
        if (prefs != null) prefs.SetStringPlayerPrefs(PlayerPrefsKeys.CurrentSkin, StoredName(index));
        else Host.Prefs.SetString(PlayerPrefsKeys.CurrentSkin, StoredName(index));
        Host.SetService(new ReopenSkinPanel());
        Host.Scenes.LoadSceneAsync(GameManager.SceneName);
    }

    private sealed class ReopenSkinPanel;
}
