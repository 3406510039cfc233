using SnakeArena.Engine;

namespace SnakeArena.Desktop.App;

/// <summary>
/// Tells the player in the window, in their language, that progress could not be saved: one
/// toast for each kind of failure (a full disk, a folder that may not be written, anything
/// else), however many saves fail the same way. The store keeps retrying at every save.
/// </summary>
public sealed class SaveFailureNotice
{
    public const string ChineseText = "进度无法保存";
    public const string EnglishText = "Progress could not be saved";

    private readonly PreferencesStore prefs;
    private readonly IHostSdk sdk;
    private readonly HashSet<SaveFailure> shown = new();

    public SaveFailureNotice(PreferencesStore prefs, IHostSdk sdk)
    {
        this.prefs = prefs;
        this.sdk = sdk;
        prefs.SaveFailed += OnSaveFailed;
    }

    private void OnSaveFailed(SaveFailure failure)
    {
        if (!shown.Add(failure)) return;
        sdk.showTip(prefs.GetString("lang", "zh") == "en" ? EnglishText : ChineseText);
    }
}
