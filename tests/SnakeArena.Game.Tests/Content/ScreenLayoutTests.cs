using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Content;
using SnakeArena.Game.Match;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Tests.Content;

/// <summary>
/// The "Game" scene laid out in windows from 1024 × 600 to 2560 × 1440, at 4:3, 16:9, 21:9 and
/// portrait 9:16, and the odd sizes players met (square among them): every canvas, and every panel that its
/// controls open, checked by <see cref="LayoutAudit"/> in the states a player sees.
/// </summary>
public sealed class ScreenLayoutTests
{
    private static readonly (int Width, int Height)[] Windows =
    [
        (1024, 600), (1280, 720), (1920, 1080), (2560, 1440), // 16:9 and near it
        (1024, 768), (1600, 1200),                            // 4:3
        (1720, 720), (2560, 1080),                            // 21:9
        (720, 1280), (608, 1080),                             // portrait 9:16
        (1500, 500), (700, 1000), (800, 800), (1280, 400),
    ];

    /// <summary>Every window in both languages: the English texts are longer.</summary>
    public static TheoryData<int, int, string> Sizes
    {
        get
        {
            var data = new TheoryData<int, int, string>();
            foreach (var (w, h) in Windows)
                foreach (var lang in new[] { "zh", "en" })
                    data.Add(w, h, lang);
            return data;
        }
    }

    private static GameHost StartGame(int width, int height, string lang = "zh")
    {
        Engine.Log.ToConsole = false;
        var host = new GameHost(new GameHostOptions { Seed = 5, ScreenWidth = width, ScreenHeight = height });
        GameBootstrap.Install(host);
        host.Prefs.SetString(PlayerPrefsKeys.Lang, lang);
        host.Start(GameScene.Name);
        host.RunTicks(3);
        return host;
    }

    private static List<Canvas> RootCanvases(GameHost host) =>
        host.World.Entities.Select(e => e.GetComponent<Canvas>()).OfType<Canvas>().Where(c => c.IsRootCanvas).ToList();

    private static List<string> CheckShownCanvases(GameHost host, string state) =>
        RootCanvases(host).Where(c => c.Entity.ActiveInHierarchy)
            .SelectMany(c => LayoutAudit.Check(c).Select(f => $"{state}: {f}")).ToList();

    /// <summary>
    /// Each canvas as it loads and with each of its hidden panels shown on its own (a panel
    /// being an element that is hidden while everything above it is shown; one lying over most
    /// of a shown sibling shows in its place): whatever other parts of the game add to a canvas
    /// is checked too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_canvas_and_every_panel_on_it_fits_the_window(int width, int height, string lang)
    {
        using var host = StartGame(width, height, lang);
        var faults = new List<string>();
        foreach (var canvas in RootCanvases(host))
        {
            var root = canvas.Entity;
            bool wasShown = root.ActiveSelf;
            root.SetActive(true);
            host.RunTicks(1); // bound labels take their language's text
            faults.AddRange(LayoutAudit.Check(canvas).Select(f => $"{root.Name}: {f}"));
            foreach (var panel in HiddenPanels(root))
            {
                panel.SetActive(true);
                // A hidden element over most of a shown sibling is its alternative (a picture or
                // its caption): it shows in that sibling's place, so the sibling goes meanwhile.
                var replaced = Replaced(panel);
                foreach (var sibling in replaced) sibling.SetActive(false);
                host.RunTicks(1);
                faults.AddRange(LayoutAudit.Check(canvas).Select(f => $"{root.Name} with {panel.Name}: {f}"));
                foreach (var sibling in replaced) sibling.SetActive(true);
                panel.SetActive(false);
            }
            root.SetActive(wasShown);
        }
        Assert.True(faults.Count == 0, $"at {width} × {height} in {lang}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_match_and_the_end_table_fit_the_window(int width, int height, string lang)
    {
        using var host = StartGame(width, height, lang);
        var match = GameManager.instance!;
        match.GameStart();
        host.RunTicks(240); // the ranking rows fill with real names and levels
        var faults = CheckShownCanvases(host, "during the match");

        match.GameOver();
        host.RunTicks(2);
        faults.AddRange(CheckShownCanvases(host, "at the end"));
        Assert.True(faults.Count == 0, $"at {width} × {height} in {lang}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The player's snake and the start pad's ring it waits on, as the camera shows them: no
    /// control of the menu lies on either (the ring's size follows the window's height, the
    /// canvas its width, so on a square or portrait window the ring reaches toward the sides).
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void On_the_menu_the_players_snake_and_the_start_pad_show_in_the_clear(int width, int height, string lang)
    {
        using var host = StartGame(width, height, lang);
        var head = GameManager.instance!.playerHead!;
        var camera = Camera.FindMain(host)!;
        var menu = host.Find(GameManager.MainCanvasName)!.GetComponent<Canvas>()!;
        var shown = RootCanvases(host).Where(c => c.Entity.ActiveInHierarchy).ToList();

        var at = camera.WorldToScreenPoint(head.Position);
        Assert.InRange(at.X, width * 0.2f, width * 0.8f);
        Assert.InRange(at.Y, height * 0.2f, height * 0.8f);
        var half = ScreenLayout.SnakeClearance * menu.ScaleFactor;
        var clear = new Rect(at.X - half.X, at.Y - half.Y, 2 * half.X, 2 * half.Y);
        var covering = shown.SelectMany(c => LayoutAudit.Covering(c, clear)).ToList();
        Assert.True(covering.Count == 0, $"at {width} × {height} the snake at {at} is covered by:\n" + string.Join("\n", covering));

        var ring = RingOnScreen(host, camera);
        Assert.InRange(ring.Width, 0.1f * MathF.Min(width, height), width);
        covering = shown.SelectMany(c => LayoutAudit.Covering(c, ring)).ToList();
        Assert.True(covering.Count == 0, $"at {width} × {height} in {lang} the start pad's ring {ring} is covered by:\n" + string.Join("\n", covering));
    }

    /// <summary>The window rectangle around the pad's outer disc, from the camera's own projection of its rim.</summary>
    private static Rect RingOnScreen(GameHost host, Camera camera)
    {
        var rim = host.Find(StartPadClearance.PadName)!.FindChild(StartPadClearance.RimName)!;
        float radius = rim.GetComponent<MeshRenderer>()!.LocalSize.X / 2;
        var points = Enumerable.Range(0, 32)
            .Select(i => rim.Position + radius * new Vector3(MathF.Cos(i * MathF.Tau / 32), 0, MathF.Sin(i * MathF.Tau / 32)))
            .Select(p => camera.WorldToScreenPoint(p)).ToList();
        float x = points.Min(p => p.X), y = points.Min(p => p.Y);
        return new Rect(x, y, points.Max(p => p.X) - x, points.Max(p => p.Y) - y);
    }

    [Fact]
    public void The_audit_finds_a_control_outside_two_that_overlap_and_text_too_small_or_too_long()
    {
        using var host = StartGame(1280, 720);
        var canvas = UiFactory.Canvas("TestCanvas", 99);
        var e = canvas.Entity;
        UiFactory.Panel(e, "Outside", Color.White, new Vector2(1, 1), new Vector2(100, 100), new Vector2(40, 0));
        UiFactory.Panel(e, "Left", Color.White, new Vector2(0, 0), new Vector2(100, 100), new Vector2(20, 20));
        UiFactory.Panel(e, "Right", Color.White, new Vector2(0, 0), new Vector2(100, 100), new Vector2(90, 90));
        UiFactory.Label(e, "Tiny", "小", 14, Color.White, TextAlignment.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(60, 30), Vector2.Zero);
        UiFactory.Label(e, "Long", "Snake Arena", 40, Color.White, TextAlignment.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(120, 60), new Vector2(0, 20));
        // Held content, content over a backdrop it lies inside, and a full-screen layer's content are not overlaps.
        UiFactory.Button(e, "Held", "好", new Vector2(0.5f, 1f), new Vector2(120, 60), new Vector2(0, -20));
        UiFactory.Panel(e, "Frame", Color.White, new Vector2(1, 0), new Vector2(200, 200), new Vector2(-20, 20));
        UiFactory.Panel(e, "Framed", Color.White, new Vector2(1, 0), new Vector2(180, 180), new Vector2(-30, 30));
        var layer = UiFactory.Stretched(e, "Layer");
        layer.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        UiFactory.Panel(layer, "OnLayer", Color.White, new Vector2(0, 0), new Vector2(100, 100), new Vector2(20, 20));

        var faults = LayoutAudit.Check(canvas);

        Assert.Equal(4, faults.Count);
        Assert.Contains(faults, f => f.Contains("Outside", StringComparison.Ordinal) && f.Contains("outside the window", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Left", StringComparison.Ordinal) && f.Contains("overlaps TestCanvas/Right", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Tiny", StringComparison.Ordinal) && f.Contains("too small", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Long", StringComparison.Ordinal) && f.Contains("across", StringComparison.Ordinal));
    }

    private static List<Entity> Replaced(Entity shown)
    {
        var replaced = new List<Entity>();
        if (shown.Parent == null || shown.GetComponent<RectTransform>() is not { } own) return replaced;
        var a = own.GetScreenRect();
        foreach (var sibling in shown.Parent.Children)
        {
            if (sibling == shown || !sibling.ActiveSelf || sibling.GetComponent<RectTransform>() is not { } rect) continue;
            var b = rect.GetScreenRect();
            float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin);
            float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin);
            if (w > 0 && h > 0 && w * h >= 0.5f * MathF.Min(a.Width * a.Height, b.Width * b.Height)) replaced.Add(sibling);
        }
        return replaced;
    }

    /// <summary>Elements hidden while every element above them, up to the canvas, is shown.</summary>
    private static IEnumerable<Entity> HiddenPanels(Entity root)
    {
        foreach (var child in root.Children.ToList())
        {
            if (child.GetComponent<RectTransform>() == null) continue;
            if (!child.ActiveSelf) yield return child;
            else foreach (var deeper in HiddenPanels(child)) yield return deeper;
        }
    }
}
