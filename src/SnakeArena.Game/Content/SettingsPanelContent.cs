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
    private static readonly Color Knob = Color.FromHex("#FFFFFF");

    /// <summary>One look for every row of the settings: its caption's size, the row, the switch and its knob.</summary>
    internal const float CaptionSize = 22;
    internal static readonly Vector2 RowSize = new(420, 60);
    internal const float RowStep = 68;
    private static readonly Vector2 SwitchSize = new(112, 54);
    private static readonly Vector2 KnobSize = new(38, 38);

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
        var music = SwitchRow(card, MusicToggleName, "音乐", new Vector2(0, RowStep / 2));
        var vibrate = SwitchRow(card, VibrateToggleName, "振动", new Vector2(0, -RowStep / 2));
        var manager = panel.AddComponent<SettingManager>();
        manager.musicToggle = music;
        manager.vibrateToggle = vibrate;
        // Switching the music is heard at once; it is stored when the panel closes.
        music.OnValueChanged.AddListener(manager.MusicOpenOrClose);
        return manager;
    }

    /// <summary>A row of the settings centred at <paramref name="at"/> on the card, its caption on the left.</summary>
    internal static Entity Row(Entity card, string name, string caption, Vector2 at)
    {
        var row = UiFactory.Element(card, name, new Vector2(0.5f, 0.5f), RowSize, at);
        UiFactory.Label(row, "Caption", caption, CaptionSize, LabelColour, TextAlignment.MiddleLeft,
            new Vector2(0f, 0.5f), new Vector2(196, RowSize.Y - 4), Vector2.Zero);
        return row;
    }

    /// <summary>
    /// A row with a switch at its right: an edged track, filled while the switch is on, and a
    /// round knob that sits at the left while off and at the right while on, so the state reads
    /// without its colour. The track sits 4 reference pixels inside the edge.
    /// </summary>
    internal static Toggle SwitchRow(Entity card, string name, string caption, Vector2 at)
    {
        var row = Row(card, name + "Row", caption, at);
        var edge = UiFactory.Panel(row, name, TrackEdge, new Vector2(1f, 0.5f), SwitchSize, Vector2.Zero);
        var inner = SwitchSize - new Vector2(8, 8);
        var track = UiFactory.Panel(edge.Entity, "Track", TrackOff, new Vector2(0.5f, 0.5f), inner, Vector2.Zero);
        track.RaycastTarget = false;
        var check = UiFactory.Panel(track.Entity, "Checkmark", KnobOn, new Vector2(0.5f, 0.5f), inner, Vector2.Zero);
        check.RaycastTarget = false;
        var knob = UiFactory.Panel(track.Entity, "Knob", Knob, new Vector2(0.5f, 0.5f), KnobSize, Vector2.Zero);
        knob.RaycastTarget = false;
        knob.CornerRadius = KnobSize.X / 2;
        var toggle = edge.Entity.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.KnobTravel = (inner.X - KnobSize.X) / 2 - 4;
        toggle.Knob = RectTransform.Of(knob.Entity);
        return toggle;
    }
}
