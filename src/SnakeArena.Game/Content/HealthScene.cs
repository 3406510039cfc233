/*
 * Assembles the launch scene's entity tree in code and hands the finished pieces to the components
 * that run it. Build creates the Health component and the run-long services first, then a canvas
 * whose advisory and loading panel are stored on Health and left hidden. The overlay sits on a
 * canvas of its own and is made only while LoadingShow has no instance. Texts passed through Bound
 * start empty and carry a translation key, which is why TranslatedLabel.FollowAll comes last, when
 * the labels exist.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Presentation.Pictures;
using SnakeArena.Game.Shell;

namespace SnakeArena.Game.Content;

/// <summary>
/// The "health" scene every launch begins in: the player advisory, the loading panel that
/// follows it, and the loading overlay that stays for the whole run. Its next scene is "Game".
/// </summary>
public static class HealthScene
{
    public const string Name = Health.SceneName;
    public const string AdvisoryName = "HealthPanel";
    public const string LoadingPanelName = "LoadingPanel";
    public const string OverlayName = "LoadingShow";

    private static readonly Color Backdrop = Color.FromHex("#16203A");
    private static readonly Color CardBack = Color.FromHex("#223157");
    private static readonly Color CardEdge = Color.FromHex("#FFB627");
    private static readonly Color BodyText = Color.FromHex("#E4EAF8");
    private static readonly Color TrackBack = Color.FromHex("#0E1530");
    private static readonly Color BarFill = Color.FromHex("#FFD166");

    public static void Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // First, so that the splash decides before anything reads the language.
        var health = new Entity(nameof(Health)).AddComponent<Health>();
        health.NextScene = GameScene.Name;
        // Adds only the services that are missing; MatchFlowContent.Build makes the same call, so
        // whichever scene is built first creates them and the other finds them.
        MatchFlowContent.EnsureRunServices(host);

        var canvas = UiFactory.Canvas("HealthCanvas", 0).Entity;
        var back = UiFactory.Stretched(canvas, "Backdrop").AddComponent<Image>();
        back.Color = Backdrop;
        health.health = BuildAdvisory(canvas);
        health.LoadingPanel = BuildLoadingPanel(host, canvas);
        // Hidden only after both panels are complete; Health keeps the references, so it can reach
        // them while they are inactive.
        health.health.SetActive(false);
        health.LoadingPanel.SetActive(false);

        // Building this scene again while an overlay lives must not add a second one.
        if (LoadingShow.Instance == null) BuildOverlay(host);
        TranslatedLabel.FollowAll(host);
    }

    private static Entity BuildAdvisory(Entity canvas)
    {
        var panel = UiFactory.Stretched(canvas, AdvisoryName);
        // The edge is a plain panel behind the card, not an outline: 968x548 against 960x540
        // leaves a 4-unit border on each side. It has to be made before the card, and the two
        // sizes must change together.
        var edge = UiFactory.Panel(panel, "CardEdge", CardEdge, new Vector2(0.5f, 0.5f), new Vector2(968, 548), Vector2.Zero);
        edge.RaycastTarget = false;
        var card = UiFactory.Panel(panel, "Card", CardBack, new Vector2(0.5f, 0.5f), new Vector2(960, 540), Vector2.Zero).Entity;
        Bound(UiFactory.Label(card, "Game", "", 34, CardEdge, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(900, 60), new Vector2(0, -30)), "Title");
        var title = Bound(UiFactory.Label(card, "Title", "", 54, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(900, 80), new Vector2(0, -96)), "HealthTitle");
        title.Bold = true;
        var body = Bound(UiFactory.Label(card, "Text", "", 32, BodyText, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(820, 300), new Vector2(0, -50)), "HealthText");
        body.Wrap = true;
        body.LineSpacing = 1.25f;
        return panel;
    }

    private static Entity BuildLoadingPanel(GameHost host, Entity canvas)
    {
        var panel = UiFactory.Stretched(canvas, LoadingPanelName);
        var picture = UiFactory.Stretched(panel, "Picture").AddComponent<Image>();
        // One fixed picture from the folder whose sprites the overlay loads as a set.
        picture.Sprite = host.Assets.LoadSprite(ShellPictures.LoadingFolder + "/ArenaDash");
        picture.RaycastTarget = false;
        var strip = UiFactory.Panel(panel, "CaptionBack", Palette.PanelBack, new Vector2(0.5f, 0f), new Vector2(520, 76), new Vector2(0, 40));
        strip.RaycastTarget = false;
        var caption = UiFactory.Label(strip.Entity, "Caption", "", 36, Palette.Title, TextAlignment.MiddleLeft,
            new Vector2(0.5f, 0.5f), new Vector2(440, 76), Vector2.Zero);
        caption.Bold = true;
        // The caption gets no translation key, unlike the labels made through Bound;
        // LoadingAnimation is given it instead. Left alignment keeps the start of the text in
        // place when its length changes.
        panel.AddComponent<LoadingAnimation>().loadingText = caption;
        return panel;
    }

    /// <summary>The overlay over every scene: a picture, a tip and a progress bar, hidden until a scene changes.</summary>
    private static void BuildOverlay(GameHost host)
    {
        // Sort value 100 places this above the scene's own canvas at 0 and the match panels'
        // canvas at 20.
        var canvas = UiFactory.Canvas(OverlayName, 100);
        // The component goes on the canvas entity rather than on the overlay child, so switching
        // the child off at the end does not deactivate the entity that has to show it again.
        var show = canvas.Entity.AddComponent<LoadingShow>();
        var overlay = UiFactory.Stretched(canvas.Entity, "Overlay");
        var back = overlay.AddComponent<Image>();
        back.Color = Backdrop; // takes every press while it shows

        var picture = UiFactory.Stretched(overlay, "Picture").AddComponent<Image>();
        picture.RaycastTarget = false;
        show.imageToReplace = picture;
        show.randomSprites = host.Assets.LoadAllSprites(ShellPictures.LoadingFolder).ToArray();

        var tipBack = UiFactory.Panel(overlay, "TipBack", Palette.PanelBack, new Vector2(0.5f, 0f), new Vector2(900, 120), new Vector2(0, 28));
        tipBack.RaycastTarget = false;
        Bound(UiFactory.Label(tipBack.Entity, "Tip", "", 28, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(860, 50), new Vector2(0, -8)), "LoadingTip");

        // Tip and bar share the 120-high strip: the tip takes 8 to 58 from the top, the bar 20 to
        // 46 from the bottom, which leaves 16 between them.
        var track = UiFactory.Panel(tipBack.Entity, "Bar", TrackBack, new Vector2(0.5f, 0f), new Vector2(820, 26), new Vector2(0, 20));
        track.RaycastTarget = false;
        var fillArea = UiFactory.Stretched(track.Entity, "Fill Area");
        var fill = UiFactory.Stretched(fillArea, "Fill").AddComponent<Image>();
        fill.Color = BarFill;
        fill.RaycastTarget = false;
        var slider = track.Entity.AddComponent<Slider>();
        // The slider serves as a display only, so the player cannot drag the progress.
        slider.Interactable = false;
        slider.FillRect = RectTransform.Of(fill.Entity);
        // Sets the starting value without raising the slider's change event.
        slider.SetValueWithoutNotify(0f);
        show.progressBar = slider;

        show.objectToActivate = overlay;
        overlay.SetActive(false);
    }

    /// <summary>
    /// Attaches the translation key to the label's entity and returns the same label, so a caller
    /// can go on styling it.
    /// </summary>
    private static Text Bound(Text label, string key)
    {
        label.Entity.AddComponent<LocalizationText>().key = key;
        return label;
    }
}
