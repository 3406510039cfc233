/*
 * Connects the controls of the settings panel to the stored preferences. Each opening attaches the
 * listeners if that is still to be done, then fills the controls from the store. Changes go
 * through DesktopSettings or the minimap while the panel is open, and closing it saves the store
 * if anything is unsaved. Every control is optional, and a missing one is skipped.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// The desktop's rows of the settings panel: the two volume sliders, full screen, the
/// minimap and the language of the next launch. They show the stored values when the panel
/// opens; a change is heard or seen at once, kept in the store, and saved when the panel closes.
/// </summary>
public sealed class DesktopSettingsPanel : Component
{
    public const string NextLaunchTip = "下次启动时生效";

    public Slider? musicVolume;
    public Slider? effectsVolume;
    public Text? musicValue;
    public Text? effectsValue;
    public Toggle? fullScreen;
    public Toggle? minimap;
    public Button? chinese;
    public Button? english;

    public Color chosenFace = Color.White;
    public Color otherFace = Color.White;

    private bool wired;

    /// <summary>
    /// Values are set without notifying, because the listeners are attached by then and would take
    /// the filling in for a change by the player.
    /// </summary>
    protected override void OnEnable()
    {
        Wire();
        var prefs = Host.Prefs;
        Show(musicVolume, musicValue, DesktopSettings.Volume(prefs, DesktopSettings.MusicVolumeKey));
        Show(effectsVolume, effectsValue, DesktopSettings.Volume(prefs, DesktopSettings.EffectsVolumeKey));
        // Shows on when either the window is full screen already or the stored choice asks for it.
        fullScreen?.SetIsOnWithoutNotify(Host.Screen.FullScreen || DesktopSettings.FullScreen(prefs));
        minimap?.SetIsOnWithoutNotify(prefs.GetInt(Minimap.PrefsKey, 1) != 0);
        ShowLanguage(DesktopSettings.Language(prefs));
    }

    protected override void OnDisable()
    {
        if (Host.Prefs.IsDirty) Host.Prefs.Save();
    }

    private void Wire()
    {
        // The panel can be enabled many times; a second round of listeners would handle each
        // change twice.
        if (wired) return;
        wired = true;
        musicVolume?.OnValueChanged.AddListener(v => Changed(DesktopSettings.MusicVolumeKey, musicValue, v));
        effectsVolume?.OnValueChanged.AddListener(v => Changed(DesktopSettings.EffectsVolumeKey, effectsValue, v));
        fullScreen?.OnValueChanged.AddListener(on => DesktopSettings.SetFullScreen(Host, on));
        minimap?.OnValueChanged.AddListener(on =>
        {
            // The search includes inactive objects, so a minimap that is switched off can still be
            // found and turned on.
            if (Host.World.FindObjectOfType<Minimap>(includeInactive: true) is { } map) map.SetShown(on);
            else Host.Prefs.SetInt(Minimap.PrefsKey, on ? 1 : 0);
        });
        chinese?.OnClick.AddListener(() => ChooseLanguage("zh"));
        english?.OnClick.AddListener(() => ChooseLanguage("en"));
    }

    private void Changed(string key, Text? value, float v)
    {
        // The slider gives fractions but the store keeps whole numbers: 79.6 is stored and shown
        // as 80.
        int volume = (int)MathF.Round(v);
        DesktopSettings.SetVolume(Host, key, volume);
        if (value != null) value.Content = Number(volume);
    }

    private void ChooseLanguage(string language)
    {
        // Before any choice is stored, Language answers with the language in use, so pressing that
        // one stores nothing and shows no tip.
        if (DesktopSettings.Language(Host.Prefs) == language) return;
        DesktopSettings.SetLanguage(Host, language);
        ShowLanguage(language);
        Constant.instance?.showTip(NextLaunchTip);
    }

    private void ShowLanguage(string language)
    {
        Face(chinese, language == "zh");
        Face(english, language == "en");
    }

    private void Face(Button? button, bool chosen)
    {
        if (button?.Entity.GetComponent<Image>() is { } image) image.Color = chosen ? chosenFace : otherFace;
    }

    private static void Show(Slider? slider, Text? value, int volume)
    {
        slider?.SetValueWithoutNotify(volume);
        if (value != null) value.Content = Number(volume);
    }

    /// <summary>
    /// The texts for 0 to 100 are made once, so dragging a slider creates no new strings.
    /// </summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 101).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string Number(int volume) => Numbers[Math.Clamp(volume, 0, 100)];
}
