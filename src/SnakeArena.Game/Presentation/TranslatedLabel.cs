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
        if (label == null && label3D != null)
        {
            Follow3D(label3D);
            return;
        }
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

    // A 3D label (a snake's level label, rewritten at every level) is read and written as characters:
    // what its writers last put there and what is shown for it, as the strings above are for a flat label.
    private char[] sourceChars = [], shownChars = [];
    private int sourceLength, shownLength = -1;

    private void Follow3D(TextLabel3D target)
    {
        var current = target.TextSpan;
        var manager = LocalizationManager.GetInstance;
        bool rewritten = shownLength < 0 || !current.SequenceEqual(shownChars.AsSpan(0, shownLength));
        if (!rewritten && language == manager.language) return;
        if (rewritten) sourceLength = CopyInto(current, ref sourceChars);
        language = manager.language;
        var source = sourceChars.AsSpan(0, sourceLength);
        if (manager.TranslateInto(source, ref shownChars, out int length)) shownLength = length;
        else shownLength = CopyInto(source, ref shownChars);
        var shown = shownChars.AsSpan(0, shownLength);
        if (current.SequenceEqual(shown)) return;
        target.SetText(shown);
    }

    private static int CopyInto(ReadOnlySpan<char> text, ref char[] into)
    {
        if (into.Length < text.Length) into = new char[Math.Max(text.Length + 8, 2 * into.Length)];
        text.CopyTo(into);
        return text.Length;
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

    /// <summary>Gives one label's entity a translator unless it has a key or a translator already, or is marked <see cref="Untranslated"/>.</summary>
    public static void Follow(Entity e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.GetComponent<LocalizationText>() == null && e.GetComponent<TranslatedLabel>() == null && e.GetComponent<Untranslated>() == null)
            e.AddComponent<TranslatedLabel>();
    }
}
