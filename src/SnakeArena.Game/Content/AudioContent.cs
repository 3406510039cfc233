using SnakeArena.Engine;
using SnakeArena.Game.Content.Sounds;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Content;

/// <summary>
/// The audio manager of the run, made at the first load of the "Game" scene: its source plays
/// the background music from the menu on, and starts muted when the stored music setting is
/// off, so a player who switched the music off does not hear it at the next launch.
/// </summary>
public static class AudioContent
{
    public const string ManagerName = nameof(MusicManager);

    /// <summary>Makes the audio manager unless one lives already (a reload of the scene keeps the music going).</summary>
    public static void Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (MusicManager.instance != null || host.FindObjectOfType<MusicManager>() != null) return;
        var music = host.Assets.LoadClip(GameSounds.Folder + "/" + GameSounds.Music);
        if (music == null) Log.Error($"AudioContent: there is no clip \"{GameSounds.Music}\"; the game plays no music.");
        var entity = new Entity(ManagerName);
        // The source's scene settings: the music, looping, playing from the start, muted if the player switched it off.
        var source = entity.AddComponent<AudioSource>();
        source.Clip = music;
        source.Loop = true;
        source.PlayOnAwake = music != null;
        // Read from the store itself: the preferences manager of this scene has not woken yet. An absent key means on.
        source.Mute = host.Prefs.GetInt(PlayerPrefsKeys.Music, 1) == 0;
        entity.AddComponent<MusicManager>();
    }
}
