using SnakeArena.Engine;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// Marks a panel that the Esc key (or the gamepad's B) closes while it is open. Of several
/// open panels the one on top closes: the one drawn last (its canvas, then its place in the
/// canvas), so what the player sees on top goes first. Without a <see cref="close"/> action the panel's entity is hidden.
/// </summary>
public sealed class ClosesOnEscape : Component
{
    /// <summary>How the panel closes, when it must go through its owner (the panel manager reports openings).</summary>
    public Action? close;

    internal long openedAt;

    protected override void OnEnable() => OpenPanels.Of(Host).Add(this);
    protected override void OnDisable() => OpenPanels.Of(Host).Remove(this);

    /// <summary>Marks a panel for the back key with the way it closes; a panel marked already keeps its mark.</summary>
    public static ClosesOnEscape Mark(Entity panel, Action? close)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (panel.GetComponent<ClosesOnEscape>() is { } marked) return marked;
        var mark = panel.AddComponent<ClosesOnEscape>();
        mark.close = close;
        return mark;
    }

    public void Close()
    {
        if (close != null) close();
        else Entity.SetActive(false);
    }

    /// <summary>True when this panel is drawn over <paramref name="other"/>: on a later canvas, or later on the same one.</summary>
    internal bool IsDrawnOver(ClosesOnEscape other)
    {
        var mine = Entity.GetComponent<RectTransform>()?.Canvas;
        var theirs = other.Entity.GetComponent<RectTransform>()?.Canvas;
        int a = mine?.SortingOrder ?? 0, b = theirs?.SortingOrder ?? 0;
        if (a != b) return a > b;
        if (mine != theirs) return (mine?.Entity.Id ?? 0) > (theirs?.Entity.Id ?? 0);
        // One canvas: draw order is depth first, siblings in order; the later path lies on top.
        var p = Path(Entity);
        var q = Path(other.Entity);
        for (int i = 0; i < Math.Min(p.Count, q.Count); i++)
            if (p[i] != q[i]) return p[i] > q[i];
        return p.Count > q.Count || (p.Count == q.Count && openedAt > other.openedAt);
    }

    private static List<int> Path(Entity e)
    {
        var path = new List<int>();
        for (var x = e; x != null; x = x.Parent) path.Add(x.SiblingIndex);
        path.Reverse();
        return path;
    }
}
