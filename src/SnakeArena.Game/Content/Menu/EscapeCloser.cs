using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>
/// Esc closes the panel on top: of the panels given to it that are open, the one given last
/// (panels are given in the order they lie, back to front). One press closes one panel.
/// </summary>
public sealed class EscapeCloser : Component
{
    private readonly List<(Entity Panel, Action Close)> panels = new();
    private bool wasDown;

    /// <summary>A panel Esc may close, and how it is closed; give them back to front.</summary>
    public void Add(Entity panel, Action close)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(close);
        panels.Add((panel, close));
    }

    protected override void Update()
    {
        bool down = Host.Input.IsKeyDown(Key.Escape);
        bool pressed = down && !wasDown;
        wasDown = down;
        if (pressed) CloseTop();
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
