using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// Walking the menus without the mouse. Wherever controls are showing for the player to
/// choose from — the open panel on top, the revival offer, the game-over panel, or the main
/// menu — one of them has the focus, shown by a ring: the d-pad, the arrow keys and Tab move
/// it, A or Enter presses it (a switch flips; left and right move a slider). During play with
/// nothing open the arrows steer and no ring shows. Moving or pressing the mouse hides the
/// ring until the next key.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>How far left or right moves a focused slider, in its own units.</summary>
    public const float SliderStep = 5f;

    /// <summary>The bars of the ring, on a canvas above everything: four of the dark outer ring, then four of the bright inner one.</summary>
    public Image[] ring = [];
    public float ringThickness = 4f;

    private static readonly Color OuterColor = Color.FromHex("#14183A");
    private static readonly Color InnerColor = Color.FromHex("#FFD23F");

    private static readonly Key[] Watched =
    [
        Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter,
        Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadA,
    ];

    private readonly bool[] wasDown = new bool[Enum.GetValues<Key>().Length];
    private readonly List<Selectable> candidates = new();
    private Entity? scope;
    private Vector2 lastPointer;
    private bool ringShown;

    public Selectable? Focused { get; private set; }

    public bool RingShown => ringShown && Focused != null;

    protected override void OnEnable()
    {
        // A key still held from the scene before (the Enter that pressed "play again") is not a new press here.
        Remember();
        Host.Pause.PausedTick += Step;
    }

    protected override void OnDisable() => Host.Pause.PausedTick -= Step;

    protected override void Update() => Step();

    private void Step()
    {
        var input = Host.Input;
        if (input.PointerDown || input.PointerPosition != lastPointer) ringShown = false;
        else if (input.IsKeyDown(Key.Escape) || input.IsKeyDown(Key.PadB) || input.IsKeyDown(Key.PadStart)) ringShown = true;
        lastPointer = input.PointerPosition;

        var now = Scope();
        if (now != scope)
        {
            // The ring stays in sight while the keys or the gamepad are in use: a panel opened with Esc shows it at once.
            scope = now;
            Focused = null;
        }
        if (scope == null || AttractMode.IsRunning(Host))
        {
            Forget();
            ShowRing();
            return;
        }
        // The controls are gathered when the focus is needed, not every tick.
        bool keyPressed = AnyPressed();
        if (Focused == null || keyPressed || !Focused.IsInteractable)
        {
            Collect(scope);
            if (Focused == null || !candidates.Contains(Focused)) Focused = Default();
        }

        if (Pressed(Key.Tab)) Move(next: true);
        else if (Pressed(Key.Up) || Pressed(Key.PadUp)) Move(new Vector2(0, 1));
        else if (Pressed(Key.Down) || Pressed(Key.PadDown)) Move(new Vector2(0, -1));
        else if (Pressed(Key.Left) || Pressed(Key.PadLeft)) Sideways(-1);
        else if (Pressed(Key.Right) || Pressed(Key.PadRight)) Sideways(1);
        else if (Pressed(Key.Enter) || Pressed(Key.PadA)) Press();
        Remember();
        ShowRing();
    }

    /// <summary>Where the player is choosing now: the panel on top, the revival or game-over panel, the menu; null during play.</summary>
    private Entity? Scope()
    {
        if (OpenPanels.Of(Host).Top is { } top) return top.Entity;
        var ui = UIManager.instance;
        if (ui?.resurrectionPanel is { ActiveInHierarchy: true } revival) return revival;
        if (ui?.gameOverPanel is { ActiveInHierarchy: true } over) return over;
        var match = GameManager.instance;
        if (match != null && !match.isGameStart && match.mainCanvas is { ActiveInHierarchy: true } menu) return menu;
        return null;
    }

    private void Collect(Entity root)
    {
        candidates.Clear();
        foreach (var s in root.GetComponentsInChildren<Selectable>())
        {
            if (!s.IsInteractable) continue;
            var r = s.RectTransform.GetScreenRect();
            if (r.Width > 1 && r.Height > 1 && Host.UI.ElementAt(r.Center) is { } hit && (hit == s.Entity || hit.IsChildOf(s.Entity)))
                candidates.Add(s);
        }
    }

    /// <summary>The control marked <see cref="DefaultFocus"/>, else the largest: the start control on the menu, resume on the pause panel.</summary>
    private Selectable? Default()
    {
        foreach (var c in candidates)
            if (c.GetComponent<DefaultFocus>() != null) return c;
        Selectable? best = null;
        float area = -1;
        foreach (var c in candidates)
        {
            var r = c.RectTransform.GetScreenRect();
            if (r.Width * r.Height > area) { area = r.Width * r.Height; best = c; }
        }
        return best;
    }

    private void Move(bool next)
    {
        // The first Tab while no ring shows only shows it, on the control that has the focus (the start control on the menu).
        bool shown = RingShown;
        ringShown = true;
        if (candidates.Count == 0 || (!shown && Focused != null)) return;
        SortInReadingOrder(candidates);
        int i = Focused == null ? -1 : candidates.IndexOf(Focused);
        Focused = candidates[(i + (next ? 1 : candidates.Count - 1)) % candidates.Count];
    }

    /// <summary>
    /// Reading order: rows from the top, each from the left. A control whose middle lies within
    /// half the height of the row's first (highest) control belongs to that row.
    /// </summary>
    internal static void SortInReadingOrder(List<Selectable> controls)
    {
        controls.Sort(static (a, b) => b.RectTransform.GetScreenRect().Center.Y.CompareTo(a.RectTransform.GetScreenRect().Center.Y));
        var rows = new List<List<Selectable>>();
        float top = 0, half = 0;
        foreach (var c in controls)
        {
            var r = c.RectTransform.GetScreenRect();
            if (rows.Count == 0 || top - r.Center.Y > half)
            {
                rows.Add(new List<Selectable>());
                top = r.Center.Y;
                half = r.Height / 2;
            }
            rows[^1].Add(c);
        }
        controls.Clear();
        foreach (var row in rows)
        {
            row.Sort(static (a, b) => a.RectTransform.GetScreenRect().Center.X.CompareTo(b.RectTransform.GetScreenRect().Center.X));
            controls.AddRange(row);
        }
    }

    private void Sideways(int sign)
    {
        if (Focused is Slider slider)
        {
            slider.Value += sign * SliderStep;
            return;
        }
        Move(new Vector2(sign, 0));
    }

    /// <summary>To the nearest control whose middle lies that way, those straight ahead first.</summary>
    private void Move(Vector2 direction)
    {
        ringShown = true;
        if (Focused == null) return;
        var from = Focused.RectTransform.GetScreenRect().Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == Focused) continue;
            var d = c.RectTransform.GetScreenRect().Center - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focused = best;
    }

    private void Press()
    {
        ringShown = true;
        var target = Focused;
        if (target == null || !target.IsInteractable) return;
        switch (target)
        {
            case Button button:
                button.OnClick.Invoke();
                break;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
        }
    }

    private bool AnyPressed()
    {
        foreach (var k in Watched) if (Pressed(k)) return true;
        return false;
    }

    private bool Pressed(Key key) => Host.Input.IsKeyDown(key) && !wasDown[(int)key];

    private void Remember()
    {
        foreach (var k in Watched) wasDown[(int)k] = Host.Input.IsKeyDown(k);
    }

    private void Forget()
    {
        Focused = null;
        Remember();
    }

    private void ShowRing()
    {
        if (ring.Length != 8) return;
        if (!RingShown)
        {
            foreach (var bar in ring) bar.Color = Color.Clear;
            return;
        }
        var canvas = ring[0].Entity.Parent!;
        var scale = RectTransform.Of(canvas).ScreenScale;
        if (scale.X <= 0 || scale.Y <= 0) return;
        var r = Focused!.RectTransform.GetScreenRect();
        float t = ringThickness, gap = 2f;
        var min = new Vector2(r.X, r.Y) / scale - new Vector2(gap + 2 * t);
        var size = new Vector2(r.Width, r.Height) / scale + new Vector2(2 * (gap + 2 * t));
        Frame(0, min, size, t, OuterColor);
        Frame(4, min + new Vector2(t), size - new Vector2(2 * t), t, InnerColor);
    }

    private void Frame(int first, Vector2 min, Vector2 size, float t, Color color)
    {
        Place(ring[first], min, new Vector2(size.X, t), color);
        Place(ring[first + 1], min + new Vector2(0, size.Y - t), new Vector2(size.X, t), color);
        Place(ring[first + 2], min, new Vector2(t, size.Y), color);
        Place(ring[first + 3], min + new Vector2(size.X - t, 0), new Vector2(t, size.Y), color);
    }

    private static void Place(Image bar, Vector2 at, Vector2 size, Color color)
    {
        var rect = bar.RectTransform;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        bar.Color = color;
    }
}
