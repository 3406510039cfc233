using SnakeArena.Engine;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// Marks a panel that the Esc key (or the gamepad's B) closes while it is open. Of several
/// open panels the one on top closes: the one on the canvas drawn last, and on one canvas
/// the one opened last. Without a <see cref="close"/> action the panel's entity is hidden.
/// </summary>
public sealed class ClosesOnEscape : Component
{
    /// <summary>How the panel closes, when it must go through its owner (the panel manager reports openings).</summary>
    public Action? close;

    internal long openedAt;

    protected override void OnEnable() => OpenPanels.Of(Host).Add(this);
    protected override void OnDisable() => OpenPanels.Of(Host).Remove(this);

    public void Close()
    {
        if (close != null) close();
        else Entity.SetActive(false);
    }

    internal int CanvasOrder => Entity.GetComponentInParent<Canvas>()?.SortingOrder ?? 0;
}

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
                if (top == null || p.CanvasOrder > top.CanvasOrder || (p.CanvasOrder == top.CanvasOrder && p.openedAt > top.openedAt)) top = p;
            }
            return top;
        }
    }
}
