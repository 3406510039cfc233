using SnakeArena.Engine;

namespace SnakeArena.Game.Progression;

/// <summary>
/// The settings panel's two switches, music and vibration: opening the panel shows the stored
/// settings, closing it stores what the switches show. Music off silences the effects and
/// mutes the music; vibration off stops the shake (and its log line) of the player's bounces
/// and bites.
/// </summary>
public sealed class SettingManager : Component
{
    public bool music;
    public bool vibrate;
    public Toggle? musicToggle;
    public Toggle? vibrateToggle;

    // Set while the panel is open: only a panel that showed the settings stores them when it closes.
    private bool shown;

    protected override void OnEnable()
    {
        if (PlayerPrefsManager.instance is not { } prefs)
        {
            Log.Error("SettingManager: no preferences manager is running; the settings cannot be shown.");
            return;
        }
        shown = true;
        music = prefs.music;
        vibrate = prefs.vibrate;
        musicToggle?.SetIsOnWithoutNotify(music);
        vibrateToggle?.SetIsOnWithoutNotify(vibrate);
        MusicOpenOrClose(music);
    }

    protected override void OnDisable()
    {
        if (!shown) return;
        shown = false;
        if (PlayerPrefsManager.instance is not { } prefs)
        {
            Log.Error("SettingManager: no preferences manager is running; the settings are not stored.");
            return;
        }
        prefs.SetIntPlayerPrefs(PlayerPrefsKeys.Music, musicToggle is { IsOn: true } ? 1 : 0);
        prefs.SetIntPlayerPrefs(PlayerPrefsKeys.Vibrate, vibrateToggle is { IsOn: true } ? 1 : 0);
        music = prefs.music;
        vibrate = prefs.vibrate;
        MusicOpenOrClose(music);
    }

    /// <summary>Mutes or unmutes the audio manager's source; the music toggle may call it as it changes.</summary>
    public void MusicOpenOrClose(bool OpenOrClose)
    {
        MusicManager.instance?.Mute(OpenOrClose);
    }
}
