using System.Numerics;

namespace SnakeArena.Engine;

/// <summary>
/// The user interface of the host: its canvases, the order in which their graphics are
/// drawn, and the routing of pointer presses, drags and lifts to the elements' handlers.
/// </summary>
/// <remarks>
/// <para>Drawing order, back to front: canvases by <see cref="Canvas.SortingOrder"/> (then
/// creation), and within a canvas each element before its children and children in
/// sibling order. What is drawn later lies on top, and the pointer meets the element on top.</para>
/// <para>An element takes the pointer when it is active, its rectangle contains the point,
/// and it has an enabled graphic that is a raycast target or an enabled pointer handler.
/// From the topmost such element a press goes up the parent chain to the first entity with
/// a press handler; the drag and the click go to the first entity up the chain with a
/// handler of their own. Moves and the lift go to the entities that took the press; the
/// click happens only when the lift is over the element that would have taken a click at
/// the press. Handlers on entities that went inactive or were destroyed meanwhile are skipped,
/// and a button or toggle switched off while held does not click even if it is back by the lift.</para>
/// <para>The desktop calls the pointer operations from the mouse between ticks; tests call them directly.</para>
/// </remarks>
public sealed class UiSystem
{
    private readonly GameHost host;
    private readonly List<Canvas> registered = new();

    private PointerEventData? gesture;
    private Entity? pressTarget;
    private Entity? clickTarget;
    private Entity? dragTarget;

    internal UiSystem(GameHost host) => this.host = host;

    /// <summary>The active outermost canvases, back to front.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            var list = new List<Canvas>(registered.Count);
            foreach (var c in registered)
                if (c.IsActiveAndEnabled && !c.Entity.IsBeingDestroyed && c.IsRootCanvas) list.Add(c);
            list.Sort(static (a, b) =>
            {
                int byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
                return byOrder != 0 ? byOrder : a.Entity.Id.CompareTo(b.Entity.Id);
            });
            return list;
        }
    }

    /// <summary>The press in progress, from press to lift; null between gestures.</summary>
    public PointerEventData? CurrentPointer => gesture;

    internal void Register(Canvas canvas)
    {
        if (!registered.Contains(canvas)) LongLivedArray.Add(registered, canvas); // the list outlives scenes: see LongLivedArray
    }

    internal void Unregister(Canvas canvas) => registered.Remove(canvas);

    // ---- Drawing ------------------------------------------------------------------------

    /// <summary>Calls <paramref name="visit"/> for every visible graphic, back to front.</summary>
    public void VisitDrawables(Action<UiDrawItem> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        foreach (var canvas in Canvases)
            Walk(canvas.Entity, canvas.RootLayout(), canvas, isCanvasRoot: true, (e, layout) =>
            {
                foreach (var c in e.Components)
                    if (c is Graphic g && g.IsVisible) visit(new UiDrawItem(g, canvas, layout.ScreenRect, layout.Scale));
            });
    }

    /// <summary>Appends every visible graphic, back to front, to <paramref name="into"/> (which it does not clear).</summary>
    public void CollectDrawables(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        VisitDrawables(into.Add);
    }

    // ---- Hit testing --------------------------------------------------------------------

    /// <summary>The topmost element that takes the pointer at the screen point, or null.</summary>
    public Entity? ElementAt(Vector2 screenPoint)
    {
        Entity? top = null;
        foreach (var canvas in Canvases)
            Walk(canvas.Entity, canvas.RootLayout(), canvas, isCanvasRoot: true, (e, layout) =>
            {
                if (layout.ScreenRect.Contains(screenPoint) && TakesPointer(e)) top = e;
            });
        return top;
    }

    public bool IsPointerOverElement(Vector2 screenPoint) => ElementAt(screenPoint) != null;

    private static bool TakesPointer(Entity e)
    {
        foreach (var c in e.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is Graphic { RaycastTarget: true } || c is IPointerEventHandler) return true;
        }
        return false;
    }

    private static void Walk(Entity e, UiLayout parent, Canvas canvas, bool isCanvasRoot, Action<Entity, UiLayout> visit)
    {
        if (!e.ActiveInHierarchy || e.IsBeingDestroyed) return;
        UiLayout layout;
        if (isCanvasRoot) layout = parent;
        else layout = e.GetComponent<RectTransform>() is { } rect ? rect.LayoutIn(parent) : parent;
        visit(e, layout);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], layout, canvas, isCanvasRoot: false, visit);
    }

    // ---- Pointer routing ----------------------------------------------------------------

    /// <summary>
    /// Presses the pointer. True when the press landed on an element of the interface
    /// (whether or not anything handles it); false when it fell through to the game.
    /// A press while another is held first ends that one, without a click.
    /// </summary>
    public bool PointerDown(Vector2 screenPoint, PointerButton button = PointerButton.Left)
    {
        if (gesture != null) CancelPointer();

        var hit = ElementAt(screenPoint);
        if (hit == null) return false;

        var data = new PointerEventData
        {
            Position = screenPoint,
            PressPosition = screenPoint,
            Button = button,
            PressedElement = hit,
        };
        gesture = data;
        var downTarget = HandlerAbove<IPointerDownHandler>(hit);
        clickTarget = HandlerAbove<IPointerClickHandler>(hit);
        dragTarget = HandlerAbove<IDragHandler>(hit) ?? HandlerAbove<IBeginDragHandler>(hit);
        pressTarget = downTarget ?? clickTarget;
        data.PointerPressTarget = pressTarget;
        data.PointerDragTarget = dragTarget;

        if (downTarget != null) Send<IPointerDownHandler>(downTarget, data, static (h, d) => h.OnPointerDown(d));
        return true;
    }

    /// <summary>Moves the pointer; while it is pressed this drags. True while a press is in progress.</summary>
    public bool PointerMove(Vector2 screenPoint)
    {
        var data = gesture;
        if (data == null) return false;
        var delta = screenPoint - data.Position;
        if (delta == Vector2.Zero) return true;

        data.Position = screenPoint;
        data.Delta = delta;
        var target = dragTarget;
        if (target == null || !IsAlive(target)) return true;
        if (!data.IsDragging)
        {
            data.IsDragging = true;
            Send<IBeginDragHandler>(target, data, static (h, d) => h.OnBeginDrag(d));
        }
        if (gesture == data) Send<IDragHandler>(target, data, static (h, d) => h.OnDrag(d));
        return true;
    }

    /// <summary>Lifts the pointer: the press ends, with a click if it is lifted over what it pressed. True when a press was in progress.</summary>
    public bool PointerUp(Vector2 screenPoint)
    {
        var data = gesture;
        if (data == null) return false;
        PointerMove(screenPoint);
        if (gesture != data) return true; // a drag handler started or ended a gesture itself

        data.Delta = Vector2.Zero;
        var press = pressTarget;
        var click = clickTarget;
        var drag = dragTarget;
        bool wasDragging = data.IsDragging;
        EndGesture();

        if (press != null) Send<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        if (click != null && HandlerAbove<IPointerClickHandler>(ElementAt(screenPoint)) == click)
            Send<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d));
        if (wasDragging && drag != null)
        {
            data.IsDragging = false;
            Send<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        }
        return true;
    }

    /// <summary>Ends the press in progress without a click, as when the window loses the pointer.</summary>
    public void CancelPointer()
    {
        var data = gesture;
        if (data == null) return;
        var press = pressTarget;
        var drag = dragTarget;
        bool wasDragging = data.IsDragging;
        EndGesture();
        data.Delta = Vector2.Zero;
        if (press != null) Send<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        if (wasDragging && drag != null)
        {
            data.IsDragging = false;
            Send<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        }
    }

    /// <summary>A press and a lift at one point, as a tap of the finger.</summary>
    public bool Tap(Vector2 screenPoint)
    {
        bool taken = PointerDown(screenPoint);
        PointerUp(screenPoint);
        return taken;
    }

    private void EndGesture()
    {
        gesture = null;
        pressTarget = clickTarget = dragTarget = null;
    }

    private static bool IsAlive(Entity e) => !e.IsDestroyed && !e.IsBeingDestroyed && e.ActiveInHierarchy;

    /// <summary>The nearest entity from <paramref name="from"/> up whose enabled components include a handler of the kind.</summary>
    private static Entity? HandlerAbove<T>(Entity? from) where T : class
    {
        for (var e = from; e != null; e = e.Parent)
            foreach (var c in e.Components)
                if (c is T && c.IsActiveAndEnabled) return e;
        return null;
    }

    private static void Send<T>(Entity target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!IsAlive(target)) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception ex)
            {
                // A faulty handler must not leave the pointer stuck or take the frame loop down.
                Log.Error($"{c.GetType().Name} on '{target.Name}' failed to handle {typeof(T).Name[1..^7]}: {ex}");
            }
        }
    }
}
