using SnakeArena.Engine;

namespace SnakeArena.Game.Desktop;

/// <summary>The panels of a host that Esc can close, open now.</summary>
internal sealed class OpenPanels
{
    private readonly List<ClosesOnEscape> open = new();
    private long sequence;

    public static OpenPanels Of(GameHost host) => host.GetService(() => new OpenPanels());

    public void Add(ClosesOnEscape panel)
    {
        panel.openedAt = ++sequence;
        if (!open.Contains(panel)) open.Add(panel);
    }

    public void Remove(ClosesOnEscape panel) => open.Remove(panel);

    /// <summary>The open panel on top, or null.</summary>
    public ClosesOnEscape? Top
    {
        get
        {
            ClosesOnEscape? top = null;
            foreach (var p in open)
            {
                if (!p.IsActiveAndEnabled) continue;
                if (top == null || p.IsDrawnOver(top)) top = p;
            }
            return top;
        }
    }
}
