using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// Shows a label that the game writes in Chinese (a caption, a panel's line, a status set by
/// code, the player's name on its level label) in the current language: after the frame's
/// updates it takes what the writers last put there and shows the string table's text for it.
/// Text the table does not know (a number, a computer snake's name) shows as written. A
/// language switch shows on the next frame.
/// </summary>
/// <remarks>
/// It serves the flat text labels and the 3D labels alike. Writers keep writing their Chinese
/// texts; a label written by nobody costs one comparison a frame.
/// </remarks>
public sealed class TranslatedLabel : Component
{
    private Text? label;
    private TextLabel3D? label3D;
    private string source = "";
    private string? shown;
    private string? language;

    protected override void Start()
    {
        label = GetComponent<Text>();
        label3D = label == null ? GetComponent<TextLabel3D>() : null;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        string? current = label?.Content ?? label3D?.Text;
        if (current == null) return;
        var manager = LocalizationManager.GetInstance;
        bool rewritten = !ReferenceEquals(current, shown) && !string.Equals(current, shown, StringComparison.Ordinal);
        if (!rewritten && language == manager.language) return;
        if (rewritten) source = current;
        language = manager.language;
        shown = manager.Translate(source);
        if (string.Equals(current, shown, StringComparison.Ordinal)) return;
        if (label != null) label.Content = shown;
        else if (label3D != null) label3D.Text = shown;
    }

    /// <summary>
    /// Gives every text label and 3D label of the loaded scenes that has no key of its own a
    /// translator, inactive ones included (panels not yet open, pooled rows).
    /// </summary>
    public static void FollowAll(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var text in host.World.FindObjectsOfType<Text>(includeInactive: true)) Follow(text.Entity);
        foreach (var text in host.World.FindObjectsOfType<TextLabel3D>(includeInactive: true)) Follow(text.Entity);
    }

    /// <summary>Gives one label's entity a translator unless it has a key or a translator already.</summary>
    public static void Follow(Entity e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.GetComponent<LocalizationText>() == null && e.GetComponent<TranslatedLabel>() == null) e.AddComponent<TranslatedLabel>();
    }
}
