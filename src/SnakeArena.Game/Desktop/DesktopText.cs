using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Desktop;

/// <summary>A text of the desktop's own panels in both interface languages.</summary>
public readonly record struct DesktopText(string Zh, string En)
{
    /// <summary>The English form when the stored interface language is "en", else the Chinese one.</summary>
    public string For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Prefs.GetString(PlayerPrefsKeys.Lang, "zh") == "en" ? En : Zh;
    }
}
