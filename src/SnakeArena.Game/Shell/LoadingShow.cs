using System.Collections;
using SnakeArena.Engine;

namespace SnakeArena.Game.Shell;

/// <summary>
/// The loading overlay, kept for the whole run: whenever the active scene changes to a new
/// name (not "Main") it shows a random picture with a bar that fills by 0.04 every 0.03 s of
/// game time, and hides half a second after the bar is full. A reload of the same scene
/// shows nothing.
/// </summary>
public sealed class LoadingShow : Component
{
    public const string IgnoredScene = "Main";
    public const float Step = 0.04f;
    public const float StepSeconds = 0.03f;
    public const float HideAfterSeconds = 0.5f;

    public Entity? objectToActivate;
    public Slider? progressBar;
    public Image? imageToReplace;
    public Sprite[] randomSprites = [];

    /// <summary>The name of the scene last seen.</summary>
    public string nowLevel = " ";

    /// <summary>The overlay of the run, or null.</summary>
    public static LoadingShow? Instance => Singletons.Of<LoadingShow>();

    protected override void Awake() => Host.Singletons.Claim(this, SingletonLifetime.Run);

    protected override void Start() => nowLevel = Host.Scenes.ActiveSceneName;

    protected override void Update()
    {
        string scene = Host.Scenes.ActiveSceneName;
        if (scene == nowLevel || scene == IgnoredScene) return;
        ActivateAndHideWithProgress();
        nowLevel = scene;
        Log.Info("LoadingShow: " + scene);
    }

    public void ActivateAndHideWithProgress()
    {
        Log.Info("loading");
        StartTask(Overlay());
    }

    private IEnumerator Overlay()
    {
        objectToActivate?.SetActive(true);
        if (imageToReplace != null && randomSprites.Length > 0)
            imageToReplace.Sprite = randomSprites[Host.Random.Range(0, randomSprites.Length)];
        float progress = 0f;
        progressBar?.SetValueWithoutNotify(0f);
        yield return new WaitForSeconds(StepSeconds);
        while (true)
        {
            progress += Step;
            if (progress > 1f) break;
            progressBar?.SetValueWithoutNotify(progress);
            yield return new WaitForSeconds(StepSeconds);
        }
        yield return new WaitForSeconds(HideAfterSeconds);
        objectToActivate?.SetActive(false);
        progressBar?.SetValueWithoutNotify(0f);
    }
}
