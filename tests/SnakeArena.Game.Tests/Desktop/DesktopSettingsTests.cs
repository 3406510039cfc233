/*
 * Checks the desktop settings at two levels: through the settings panel of a full MenuScene, and
 * directly through DesktopSettings on an in-memory store. The restart test runs two scenes one
 * after the other on the same preferences file, so the second sees only what the first saved. The
 * store tests feed in missing, out-of-range or unknown values and look at both the value read and
 * whether a warning was logged. The last two tests open the panel and measure where its rows and
 * switch knobs lie on screen.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Tests.Progression;

namespace SnakeArena.Game.Tests.Desktop;

/// <summary>The desktop's own settings: their keys, their defaults, what reads them and that they last.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets a folder of its
    /// own and no preferences file carries over between them.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("snake-settings-").FullName;
    private string PrefsPath => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// The delete is recursive because the folder may hold the preferences file. Scenes using that
    /// file are disposed inside the test, before this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Every key the phone game keeps, with its value.</summary>
    private static Dictionary<string, string> GameKeys(PreferencesStore prefs) =>
        prefs.Keys.Where(k => !k.StartsWith("launch", StringComparison.Ordinal) && k is not (DesktopSettings.MusicVolumeKey or DesktopSettings.EffectsVolumeKey or DesktopSettings.FullScreenKey or Minimap.PrefsKey))
            .ToDictionary(k => k, k => prefs.GetString(k, "") + "|" + prefs.GetInt(k));

    /// <summary>A press and lift over the middle of a control, as the mouse makes it; false when something else lies on top.</summary>
    private static bool Press(MenuScene scene, Selectable control)
    {
        var r = RectTransform.Of(control.Entity).GetScreenRect();
        var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var top = scene.Host.UI.ElementAt(at);
        // Tap acts on whatever is at the point, so the check comes first: only the control itself
        // or one of its descendants, such as a switch's knob, counts as being on top. Otherwise
        // nothing is tapped and the caller's assertion fails.
        if (top == null || (top != control.Entity && !top.IsChildOf(control.Entity))) return false;
        scene.Host.UI.Tap(at);
        scene.Host.Tick();
        return true;
    }

    [Fact]
    public void Settings_changed_in_the_panel_are_heard_at_once_survive_a_restart_and_leave_the_games_own_keys_alone()
    {
        // Declared outside both scenes so that the keys read in the first run can also be compared
        // after the restart.
        Dictionary<string, string> before;
        using (var scene = new MenuScene(prefsPath: PrefsPath))
        {
            Assert.Equal(0.8f, scene.Host.Audio.MusicVolume, 3); // 80 when nothing is stored
            // Taken before the panel is opened, so anything that opening or using it wrote to the
            // game's keys would show as a difference.
            before = GameKeys(scene.Host.Prefs);
            scene.Ui.OpenOrCloseSettingPanel(true);
            var panel = scene.Ui.settingPanel!;
            var settings = panel.GetComponent<DesktopSettingsPanel>()!;
            Assert.Equal(80, settings.musicVolume!.Value);

            // No tick is run between setting the sliders and reading the audio, so the change must
            // be applied by the setter's own notification. The slider's 0 to 100 becomes 0 to 1
            // for the audio: 35 gives 0.35.
            settings.musicVolume.Value = 35;
            settings.effectsVolume!.Value = 0;
            Assert.Equal(0.35f, scene.Host.Audio.MusicVolume, 3);
            Assert.Equal(0f, scene.Host.Audio.EffectsVolume);
            Assert.Equal("35", settings.musicValue!.Content);
            Assert.True(Press(scene, settings.fullScreen!));
            // The switch does not resize anything here; it leaves a request, and the test picks
            // that up as the window's owner would.
            Assert.True(WindowRequests.Of(scene.Host).TakeFullScreen());
            Assert.True(Press(scene, settings.minimap!));
            Assert.True(scene.Click(settings.english!));
            // The language choice takes effect at the next launch, so the test looks for the tip
            // among the recorded SDK calls instead of for changed texts.
            Assert.Contains(scene.Sdk.Calls, c => c.Contains(DesktopSettingsPanel.NextLaunchTip, StringComparison.Ordinal));
            scene.PressEscape();
            Assert.False(panel.ActiveSelf);
            Assert.False(scene.Host.Prefs.IsDirty); // saved as the panel closed
            Assert.Equal(before, GameKeys(scene.Host.Prefs));
        }

        // Opening the same file in a new scene stands for the restart. The first scene's using
        // block has ended by then, so values can come only from what was saved.
        using (var again = new MenuScene(prefsPath: PrefsPath))
        {
            var prefs = again.Host.Prefs;
            Assert.Equal(35, prefs.GetInt(DesktopSettings.MusicVolumeKey));
            Assert.Equal(0, prefs.GetInt(DesktopSettings.EffectsVolumeKey));
            Assert.True(DesktopSettings.FullScreen(prefs));
            Assert.Equal(0, prefs.GetInt(Minimap.PrefsKey));
            Assert.Equal("en", DesktopSettings.Language(prefs));
            Assert.Equal(DesktopSettings.EnglishChannel, DesktopSettings.LaunchChannel(prefs));
            Assert.Equal(0.35f, again.Host.Audio.MusicVolume, 3);
            Assert.True(WindowRequests.Of(again.Host).TakeFullScreen()); // the window goes full screen at the launch
            again.Ui.OpenOrCloseSettingPanel(true);
            var settings = again.Ui.settingPanel!.GetComponent<DesktopSettingsPanel>()!;
            // The controls are checked as well as the stored values, since a panel that opened
            // with its defaults would show 80 here instead of 35.
            Assert.Equal(35, settings.musicVolume!.Value);
            Assert.False(settings.minimap!.IsOn);
            Assert.True(settings.fullScreen!.IsOn);
            Assert.Equal(before, GameKeys(prefs));
        }
    }

    [Theory]
    [InlineData(null, 80, false)]
    [InlineData(55, 55, false)]
    [InlineData(0, 0, false)]
    [InlineData(100, 100, false)]
    [InlineData(250, 100, true)]
    [InlineData(-3, 0, true)]
    public void A_stored_volume_reads_within_0_to_100(int? stored, int volume, bool warned)
    {
        using var capture = Log.Capture();
        var prefs = PreferencesStore.InMemory();
        // A null case leaves the key out altogether, which differs from storing 0: the first reads
        // as 80, the second as silence.
        if (stored is int v) prefs.SetInt(DesktopSettings.MusicVolumeKey, v);
        Assert.Equal(volume, DesktopSettings.Volume(prefs, DesktopSettings.MusicVolumeKey));
        // A warning is expected only when the value had to be clamped: 250 reads as 100 with a
        // warning, while a stored 100 reads the same without one.
        Assert.Equal(warned, capture.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_volume_stored_as_text_reads_as_the_default_with_a_warning()
    {
        using var capture = Log.Capture();
        var prefs = PreferencesStore.InMemory();
        // Text under a key that is read as a number gives the same 80 as a missing key; the
        // warning is what tells the two apart.
        prefs.SetString(DesktopSettings.EffectsVolumeKey, "loud");
        Assert.Equal(80, DesktopSettings.Volume(prefs, DesktopSettings.EffectsVolumeKey));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("not a number", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en", "overseas")]
    [InlineData("zh", "none")]
    [InlineData(null, null)]   // no choice: the command line or the system decides
    [InlineData("fr", null)]
    public void The_next_launch_reports_the_channel_of_the_chosen_language(string? chosen, string? channel)
    {
        using var capture = Log.Capture();
        var prefs = PreferencesStore.InMemory();
        if (chosen != null) prefs.SetString(DesktopSettings.LanguageKey, chosen);
        Assert.Equal(channel, DesktopSettings.LaunchChannel(prefs));
        // An unknown language and no choice both give a null channel, but only the unknown one,
        // "fr", may log a warning.
        Assert.Equal(chosen == "fr", capture.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_settings_panels_rows_sit_beside_the_music_and_vibration_switches()
    {
        using var scene = new MenuScene();
        scene.Ui.OpenOrCloseSettingPanel(true);
        var card = scene.Ui.settingPanel!.FindChild("CardEdge")!.FindChild("Card")!;
        var music = RectTransform.Of(card.FindChild(SettingsPanelContent.MusicToggleName + "Row")!).GetScreenRect();
        var volume = RectTransform.Of(card.FindChild(DesktopContent.MusicVolumeName + "Row")!).GetScreenRect();
        // The comparison is strict and only horizontal: the music row has to end before the volume
        // row begins, whatever their heights.
        Assert.True(music.XMax < volume.XMin);
    }

    [Fact]
    public void Every_switch_of_the_settings_has_one_size_and_a_knob_at_the_left_when_off_and_at_the_right_when_on()
    {
        using var scene = new MenuScene();
        scene.Ui.OpenOrCloseSettingPanel(true);
        scene.Host.Tick();
        var panel = scene.Ui.settingPanel!;
        var manager = panel.GetComponent<SettingManager>()!;
        var desktop = panel.GetComponent<DesktopSettingsPanel>()!;
        var card = panel.FindChild("CardEdge")!.FindChild("Card")!;
        // The switches come from two components, the game's SettingManager and the
        // DesktopSettingsPanel, which is why their sizes could drift apart. The first one serves
        // as the measure for the rest.
        var switches = new[] { manager.musicToggle!, manager.vibrateToggle!, desktop.fullScreen!, desktop.minimap! };
        var first = RectTransform.Of(switches[0].Entity).GetScreenRect();
        float caption = card.FindChild(SettingsPanelContent.MusicToggleName + "Row")!.FindChild("Caption")!.GetComponent<Text>()!.FontSize;
        Assert.Equal(caption, card.FindChild(DesktopContent.FullScreenName + "Row")!.FindChild("Caption")!.GetComponent<Text>()!.FontSize);
        foreach (var toggle in switches)
        {
            var edge = RectTransform.Of(toggle.Entity).GetScreenRect();
            Assert.Equal(first.Width, edge.Width, 3);
            Assert.Equal(first.Height, edge.Height, 3);
            var knob = toggle.Entity.FindChild("Track")!.FindChild("Knob")!;
            // Two presses visit both states whichever one the switch starts in, and leave it as it
            // was. A switch that starts on is checked off with its knob left, then on with its
            // knob right.
            for (int flip = 0; flip < 2; flip++)
            {
                Assert.True(Press(scene, toggle), toggle.Entity.Name + " lies under nothing");
                // The knob is measured again after each press because it moves, while the outer
                // edge is measured once per switch.
                var k = RectTransform.Of(knob).GetScreenRect();
                Assert.True(k.XMin >= edge.XMin && k.XMax <= edge.XMax, toggle.Entity.Name + "'s knob stays on its track");
                // The knob's centre must be more than 10 pixels from the switch's centre: with the
                // switch centred at 500, on needs over 510 and off under 490, so a knob left in
                // the middle fails in either state.
                if (toggle.IsOn) Assert.True(k.Center.X > edge.Center.X + 10, toggle.Entity.Name + " on: the knob sits right");
                else Assert.True(k.Center.X < edge.Center.X - 10, toggle.Entity.Name + " off: the knob sits left");
            }
        }
    }
}
