using System.Collections;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Shell;

/// <summary>
/// The first scene of every launch. Channels that require it see the player advisory for
/// three seconds and then the loading panel for three, on real time (so a stopped game clock
/// does not hold them); the others go straight on. Either way the interface language is set
/// from the channel, replacing any choice of an earlier run, and <see cref="NextScene"/> loads.
/// </summary>
public sealed class Health : Component
{
    /// <summary>The splash's scene.</summary>
    public const string SceneName = "health";

    /// <summary>Seconds the advisory shows, and then the loading panel.</summary>
    public const float SplashSeconds = 3f;

    /// <summary>The advisory panel.</summary>
    public Entity? health;

    public string NextScene = "MainMenu";

    public Entity? LoadingPanel;

    /// <summary>At application start: the splash comes first, whatever scene came up.</summary>
    public static void EnsureFirst(GameHost host)
    {
        if (host.Scenes.ActiveSceneName != SceneName) host.Scenes.LoadScene(SceneName);
    }

    /// <summary>Channels that go straight to the next scene, without the advisory.</summary>
    public static bool SkipsAdvisory(string channel) => channel is "none" or "overseas" or "hwedu";

    protected override void Start()
    {
        string channel = HostAnswers.Channel(Host);
        if (SkipsAdvisory(channel))
        {
            health?.SetActive(false);
            DownHealth();
        }
        else
        {
            health?.SetActive(true);
            StartTask(Splash(SplashSeconds));
        }

        string lang = channel == "overseas" ? LocalizationManager.english : LocalizationManager.chinese;
        Host.Prefs.SetString(PlayerPrefsKeys.Lang, lang);
        // A manager made before this frame read the earlier run's language; it follows too.
        LocalizationManager.Existing?.setLang(lang);
    }

    public void DownHealth() => Host.Scenes.LoadScene(NextScene);

    private IEnumerator Splash(float seconds)
    {
        yield return new WaitForRealSeconds(seconds);
        LoadingPanel?.SetActive(true);
        yield return new WaitForRealSeconds(seconds);
        Host.Scenes.LoadScene(NextScene);
    }
}
