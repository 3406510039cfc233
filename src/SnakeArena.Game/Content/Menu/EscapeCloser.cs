using SnakeArena.Engine;
using SnakeArena.Game.Desktop;

namespace SnakeArena.Game.Content;

/// <summary>
/// Esc closes the panel on top: of the panels given to it that are open, the one given last
/// (panels are given in the order they lie, back to front). One press closes one panel.
/// </summary>
/// <remarks>
/// The key itself is read in one place for the whole game, the pause menu's back key, which
/// also pauses a match and asks before quitting; each panel given here is marked for it.
/// </remarks>
public sealed class EscapeCloser : Component
{
    private readonly List<(Entity Panel, Action Close)> panels = new();

    /// <summary>A panel Esc may close, and how it is closed; give them back to front.</summary>
    public void Add(Entity panel, Action close)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(close);
        panels.Add((panel, close));
        ClosesOnEscape.Mark(panel, close);
    }

    /// <summary>Closes the open panel on top; false when none is open.</summary>
    public bool CloseTop()
    {
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            var (panel, close) = panels[i];
            if (panel.IsDestroyed || !panel.ActiveInHierarchy) continue;
            close();
            return true;
        }
        return false;
    }
}
