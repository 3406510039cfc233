/*
 * Runs the real "Game" scene against a recording sound device and checks the music, the one-shot
 * effects and the stored music and vibration switches. The constructor starts a match and ticks it
 * twice before each test case, and Dispose ends it. Two tests swap in another match, because
 * stored preferences have to be in place before the scene loads. Music and Settings look up the
 * static managers on each use, so they follow whichever match is live.
 */
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Content.Sounds;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;
using SnakeArena.Game.Tests.Arena;

namespace SnakeArena.Game.Tests.Progression;

/// <summary>The audio manager and the settings panel in the real "Game" scene.</summary>
public sealed class AudioAndSettingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, as two tests dispose this match and assign a new one, which Dispose then ends.
    /// </summary>
    private ArenaMatch game = new(seed: 3);

    public AudioAndSettingsTests() => game.Host.RunTicks(2);

    public void Dispose() => game.Dispose();

    private static MusicManager Music => MusicManager.instance!;

    private SettingManager Settings => UIManager.instance!.settingPanel!.GetComponent<SettingManager>()!;

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_music_plays_from_the_menu_on_and_starts_muted_when_it_was_switched_off(int stored, bool heard)
    {
        // A manager that meets a live first instance removes itself, so the old match has to end
        // before the next scene loads.
        game.Dispose();
        game = new ArenaMatch(seed: 3, storedPrefs: p => p.SetInt("music", stored));
        game.Host.RunTicks(2);

        var source = Music.AudioSource!;
        // The stored 0 mutes the source but does not stop it: playing, clip and loop are the same
        // for both rows, and only Mute differs.
        Assert.True(source.IsPlaying);
        Assert.Equal(GameSounds.Music, source.Clip!.Name);
        Assert.True(source.Loop);
        Assert.Equal(!heard, source.Mute);
        Assert.Equal(GameSounds.Music, Assert.Single(game.Audio.Played).Clip.Name);
    }

    [Fact]
    public void With_music_off_an_effect_plays_nothing_even_while_the_source_is_not_muted()
    {
        // The argument means audible: Mute(true) leaves the source's own Mute false, as the last
        // assertion confirms. That leaves the stored 0 as the only thing that can silence the
        // second effect.
        Music.Mute(true);
        Music.PlayOneShot(Music.eat);
        PlayerPrefsManager.instance!.SetIntPlayerPrefs("music", 0);
        Music.PlayOneShot(Music.eat);
        Music.PlayOneShot(null);

        Assert.Equal(1, game.Audio.Count(GameSounds.Eat));
        Assert.False(Music.AudioSource!.Mute);
    }

    [Fact]
    public void Effects_overlap_and_a_music_call_without_a_clip_leaves_the_music_playing()
    {
        Music.PlayOneShot(Music.wall);
        Music.PlayOneShot(Music.wall);
        Music.PlayOneShot(Music.levelUp);
        Music.PlayMusic(null);

        Assert.Equal([GameSounds.Wall, GameSounds.Wall, GameSounds.LevelUp], game.Audio.OneShots.Select(c => c.Name));
        Assert.True(Music.AudioSource!.IsPlaying);
        Assert.Equal(GameSounds.Music, Music.AudioSource.Clip!.Name);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void The_switches_are_stored_when_the_panel_closes_and_shown_when_it_opens_again(bool music, bool vibrate)
    {
        var ui = UIManager.instance!;
        ui.OpenOrCloseSettingPanel(true);
        Settings.musicToggle!.IsOn = music;
        Settings.vibrateToggle!.IsOn = vibrate;
        ui.OpenOrCloseSettingPanel(false);

        Assert.Equal(music ? 1 : 0, game.Host.Prefs.GetInt("music"));
        Assert.Equal(vibrate ? 1 : 0, game.Host.Prefs.GetInt("vibrate"));
        Assert.Equal(!music, Music.AudioSource!.Mute);

        // Flips the switches without raising their change handlers, so the stored values stay put
        // and reopening has to bring the old positions back.
        Settings.musicToggle.SetIsOnWithoutNotify(!music);
        Settings.vibrateToggle.SetIsOnWithoutNotify(!vibrate);
        ui.OpenOrCloseSettingPanel(true);
        Assert.Equal(music, Settings.musicToggle.IsOn);
        Assert.Equal(vibrate, Settings.vibrateToggle.IsOn);
    }

    [Fact]
    public void Loading_the_scene_stores_nothing_and_leaves_the_stored_settings_as_they_were()
    {
        game.Dispose();
        game = new ArenaMatch(seed: 3, storedPrefs: p => { p.SetInt("music", 0); p.SetInt("vibrate", 0); });
        game.Host.RunTicks(2);

        // Absent switches are created as 1, so a 0 here can't come from defaults being written
        // over the stored values.
        Assert.Equal(0, game.Host.Prefs.GetInt("music"));
        Assert.Equal(0, game.Host.Prefs.GetInt("vibrate"));
        Assert.False(PlayerPrefsManager.instance!.music);
    }

    [Fact]
    public void A_second_manager_removes_its_own_entity_and_effects_keep_playing_through_the_first()
    {
        var first = Music;
        var second = new Entity("MusicManager").AddComponent<MusicManager>();
        game.Host.Tick();

        Assert.True(second.Entity.IsDestroyed);
        Assert.Same(first, MusicManager.instance);
        first.PlayOneShot(first.prop);
        Assert.Equal(1, game.Audio.Count(GameSounds.Prop));

        // A new match reloads the scene: the manager and its music go on.
        game.Match.Restart();
        game.Host.RunTicks(3);
        Assert.Same(first, MusicManager.instance);
        // The device adds an entry for each start of music, so a single entry after the restart
        // means the track was not begun again.
        Assert.Single(game.Audio.Played);
    }
}
