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
    public static void EnsureMusic(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (MusicManager.instance != null) return;
        var manager = new Entity(ManagerName).AddComponent<MusicManager>();
        manager.Mute(PlayerPrefsManager.instance is not { music: false });
        var music = host.Assets.LoadClip(GameSounds.Folder + "/" + GameSounds.Music);
        if (music == null) Log.Error($"AudioContent: there is no clip \"{GameSounds.Music}\"; the game plays no music.");
        manager.PlayMusic(music);
    }
}
