using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Content;

/// <summary>
/// The two switches of the settings panel, music and vibration, and the settings manager that
/// shows the stored values when the panel opens and stores the switches when it closes.
/// </summary>
public static class SettingsPanelContent
{
    public const string MusicToggleName = "MusicToggle";
    public const string VibrateToggleName = "VibrateToggle";

    private static readonly Color LabelColour = Color.FromHex("#FFFFFF");
    internal static readonly Color TrackOff = Color.FromHex("#0E1530");
    private static readonly Color TrackEdge = Color.FromHex("#8C96B4");
    internal static readonly Color KnobOn = Color.FromHex("#06D6A0");

    /// <summary>
    /// Puts the switches on the panel's card, in place of its placeholder text, and the settings
    /// manager on the panel. The panel is closed first: the manager stores nothing for a panel
    /// that never showed the settings.
    /// </summary>
    public static SettingManager AddSwitches(Entity panel, Entity card)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(card);
        panel.SetActive(false);
        card.FindChild("Body")?.SetActive(false);
        var music = Switch(card, MusicToggleName, "音乐", 38);
        var vibrate = Switch(card, VibrateToggleName, "振动", -52);
        var manager = panel.AddComponent<SettingManager>();
        manager.musicToggle = music;
        manager.vibrateToggle = vibrate;
        // Switching the music is heard at once; it is stored when the panel closes.
        music.OnValueChanged.AddListener(manager.MusicOpenOrClose);
        return manager;
    }

    /// <summary>A row with the caption on the left and a switch on the right, <paramref name="y"/> above the card's middle.</summary>
    private static Toggle Switch(Entity card, string name, string caption, float y)
    {
        var row = UiFactory.Element(card, name + "Row", new Vector2(0.5f, 0.5f), new Vector2(420, 76), new Vector2(0, y));
        UiFactory.Label(row, "Caption", caption, 36, LabelColour, TextAlignment.MiddleLeft,
            new Vector2(0f, 0.5f), new Vector2(240, 64), Vector2.Zero);
        return SwitchTrack(row, name, new Vector2(132, 64), new Vector2(112, 44));
    }

    /// <summary>
    /// A switch at the right of <paramref name="row"/>: an edged track whose knob fills it while
    /// the switch is on. The track sits 4 reference pixels inside the edge.
    /// </summary>
    internal static Toggle SwitchTrack(Entity row, string name, Vector2 size, Vector2 knobSize)
    {
        var edge = UiFactory.Panel(row, name, TrackEdge, new Vector2(1f, 0.5f), size, Vector2.Zero);
        var track = UiFactory.Panel(edge.Entity, "Track", TrackOff, new Vector2(0.5f, 0.5f), size - new Vector2(8, 8), Vector2.Zero);
        track.RaycastTarget = false;
        var check = UiFactory.Panel(track.Entity, "Checkmark", KnobOn, new Vector2(0.5f, 0.5f), knobSize, Vector2.Zero);
        check.RaycastTarget = false;
        var toggle = edge.Entity.AddComponent<Toggle>();
        toggle.Graphic = check;
        return toggle;
    }
}
