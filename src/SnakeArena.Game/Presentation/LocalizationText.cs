using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// Binds the text label on its entity to a key of the string table. It checks every frame,
/// so a language switch shows on the next frame, and any other writer of the label is
/// overwritten; the label is written only when its text changes.
/// </summary>
public sealed class LocalizationText : Component
{
    public string key = " ";

    private Text? label;

    protected override void Start()
    {
        label = GetComponent<Text>();
        if (label == null) Log.Warning($"LocalizationText on '{Name}' finds no text label on its entity.");
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (label == null) return;
        var text = LocalizationManager.GetInstance.Show(key);
        if (!string.Equals(label.Content, text, StringComparison.Ordinal)) label.Content = text;
    }
}
