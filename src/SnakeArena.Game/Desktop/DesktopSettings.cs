using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// The settings a desktop player expects beside music and vibration, each under a key of its
/// own (the phone game's keys and defaults are never touched): music and effects volumes
/// from 0 to 100 (80 when absent), full screen, and the interface language of the next
/// launch. The language is kept as the channel the desktop reports at its next launch,
/// because the splash sets the language from the channel on every launch.
/// </summary>
public static class DesktopSettings
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string FullScreenKey = "fullScreen";
    public const string LanguageKey = "launchLanguage";
    public const int DefaultVolume = 80;

    /// <summary>The channel the splash turns into English, and the one it turns into Chinese.</summary>
    public const string EnglishChannel = "overseas";
    public const string ChineseChannel = "none";

    /// <summary>A stored volume from 0 to 100; absent, not a number or out of range reads as its nearest sound value, with a warning for the latter two.</summary>
    public static int Volume(PreferencesStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!prefs.HasKey(key)) return DefaultVolume;
        const string notAString = "\u0000";
        if (prefs.GetString(key, notAString) != notAString)
        {
            Log.Warning($"The stored \"{key}\" is not a number; the volume is {DefaultVolume}.");
            return DefaultVolume;
        }
        int value = prefs.GetInt(key, DefaultVolume);
        if (value is >= 0 and <= 100) return value;
        int kept = Math.Clamp(value, 0, 100);
        Log.Warning($"The stored \"{key}\" of {value} lies outside 0 to 100; the volume is {kept}.");
        return kept;
    }

    public static void SetVolume(GameHost host, string key, int value)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Prefs.SetInt(key, Math.Clamp(value, 0, 100));
        ApplyVolumes(host);
    }

    /// <summary>The stored volumes reach the audio at once.</summary>
    public static void ApplyVolumes(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Audio.MusicVolume = Volume(host.Prefs, MusicVolumeKey) / 100f;
        host.Audio.EffectsVolume = Volume(host.Prefs, EffectsVolumeKey) / 100f;
    }

    public static bool FullScreen(PreferencesStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(FullScreenKey, 0) == 1;
    }

    /// <summary>Stores the full-screen choice and asks the window for it now.</summary>
    public static void SetFullScreen(GameHost host, bool on)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Prefs.SetInt(FullScreenKey, on ? 1 : 0);
        WindowRequests.Of(host).FullScreen = on;
    }

    /// <summary>The language chosen for the next launch: "zh" or "en", or, before any choice, the language in use.</summary>
    public static string Language(PreferencesStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        string chosen = prefs.GetString(LanguageKey, "");
        if (chosen is "zh" or "en") return chosen;
        return prefs.GetString(PlayerPrefsKeys.Lang, "zh") == "en" ? "en" : "zh";
    }

    public static void SetLanguage(GameHost host, string language)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (language is not ("zh" or "en")) throw new ArgumentOutOfRangeException(nameof(language), language, "The language is \"zh\" or \"en\".");
        host.Prefs.SetString(LanguageKey, language);
    }

    /// <summary>
    /// The channel that gives the language the player chose for the next launch, or null when
    /// none is chosen (an unknown stored choice is ignored with a warning); what the command
    /// line gives wins over it.
    /// </summary>
    public static string? LaunchChannel(PreferencesStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!prefs.HasKey(LanguageKey)) return null;
        string chosen = prefs.GetString(LanguageKey, "");
        if (chosen == "en") return EnglishChannel;
        if (chosen == "zh") return ChineseChannel;
        Log.Warning($"The stored \"{LanguageKey}\" \"{chosen}\" is neither \"zh\" nor \"en\"; the launch takes its language from the command line or the system.");
        return null;
    }
}
