/*
 * Builds the desktop's additions to a match scene whose other parts already stand: Build makes one
 * canvas for the pause, quit, replay and skin panels, then hangs the minimap, settings column,
 * demonstration cover and gamepad focus on entities found in the scene or on canvases of their
 * own. The Build helpers create entities and assign the references and listeners that the
 * components work with later; no state is kept here between calls. Existing panels are looked up
 * by name, so they must be built before Build runs; a missing one is skipped or logged.
 * CompleteHead stands apart from Build and is called once a snake head exists.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Desktop;
using SnakeArena.Game.Match;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Content;

/// <summary>
/// What the desktop adds to the "Game" scene beside the phone game's own parts: the pause
/// panel and the quit question on a canvas of their own between the match and the panels,
/// and the back key on the panels that it closes.
/// </summary>
public static class DesktopContent
{
    public const string CanvasName = "DesktopCanvas";
    public const string PausePanelName = "PausePanel";
    public const string QuitPanelName = "QuitPanel";

    /// <summary>Above the menu and the match, below the panels (settings opened from the pause panel lies over it).</summary>
    public const int CanvasOrder = 18;

    /// <summary>
    /// The accent shared by the pause, quit and skin cards' borders and by the replay, restart and
    /// settings buttons, so a change here recolours them together.
    /// </summary>
    private static readonly Color CardEdge = Color.FromHex("#4CC9F0");

    /// <summary>
    /// Call after the scene's own canvases, panels and joystick exist: the helpers search the world
    /// by name or type at this moment and do not look again. PauseMenu is added before its two
    /// panels because their buttons and back key bind to its methods.
    /// </summary>
    public static void Build(GameHost host, GameSceneParts scene)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.Canvas(CanvasName, CanvasOrder).Entity;
        var menu = canvas.AddComponent<PauseMenu>();
        menu.startButton = scene.StartButton;
        menu.pausePanel = BuildPausePanel(host, canvas, menu);
        menu.quitPanel = BuildQuitPanel(host, canvas, menu);
        // The panels are hidden only after they are built and assigned. PauseMenu sits on the
        // canvas, not on a panel, so hiding a panel does not switch off the component that must
        // show it again.
        menu.pausePanel.SetActive(false);
        menu.quitPanel.SetActive(false);
        // The map goes on the match's own canvas rather than the desktop one, so it is shown and
        // hidden together with the rest of that canvas.
        BuildMinimap(host, scene.GameCanvas);
        BuildReplay(host, scene, canvas);
        BuildAttract(host);
        BuildSkinPicker(host, scene, canvas);
        BuildSettings(host);
        BuildGamepadAndFocus(host);
        canvas.AddComponent<DesktopStartup>();
    }

    /// <summary>
    /// CompleteHead uses this name both to create the cue and to recognise a head that already has
    /// one, so the two uses must stay the same.
    /// </summary>
    public const string SizeCueName = "SizeCue";
    public const string MinimapName = "Minimap";

    public const string ReplayName = "Replay";
    public const string ReplayOverlayName = "ReplayOverlay";
    public const string ReplayButtonName = "ReplayButton";

    /// <summary>
    /// The recorder of the last seconds, the player that shows them with its stand-ins and
    /// caption, and its button on the revival offer and on the game-over panel.
    /// </summary>
    private static void BuildReplay(GameHost host, GameSceneParts scene, Entity canvas)
    {
        // Recorder and player share one entity, and the player holds a direct reference to the
        // recorder whose data it shows.
        var e = new Entity(ReplayName);
        var recorder = e.AddComponent<MatchRecorder>();
        var player = e.AddComponent<ReplayPlayer>();
        player.recorder = recorder;
        recorder.lookHeadNames = Content.Snakes.SnakeLooks.All.Select(l => l.HeadName).ToArray();
        player.looks = Content.Snakes.SnakeLooks.All.Select(l => new PuppetLook(l.Skin, l.Snout)).ToArray();
        player.puppetRoot = new Entity("ReplayPuppets");
        player.puppetRoot.SetActive(false);
        player.cameraEntity = scene.Camera;
        player.cameraOffset = ArenaLayout.CameraOffset;
        // A root that the scene lacks is left out of the list without an error.
        foreach (var kept in new[] { "Arena", "StartPad" })
            if (host.Find(kept) is { } root) player.keptInView.Add(root);
        // Collects the canvases to hide during a replay. More than one entity may carry a name, so
        // each match is checked, and those without a Canvas are passed over. A canvas created
        // after this point is not in the list.
        foreach (var name in new[] { MatchFlowContent.PanelCanvasName, GameManager.GameCanvasName })
            foreach (var c in host.World.FindAllNamed(name))
                if (c.GetComponent<Canvas>() is { } hidden) player.hiddenCanvases.Add(hidden);

        var overlay = UiFactory.Stretched(canvas, ReplayOverlayName);
        // The back key and the end button below both run player.Stop, so a replay ends the same
        // way whichever is used.
        overlay.AddComponent<ClosesOnEscape>().close = player.Stop;
        var banner = UiFactory.Panel(overlay, "Banner", Palette.PanelBack, new Vector2(0.5f, 1f), new Vector2(880, 64), new Vector2(0, -16));
        banner.RaycastTarget = false;
        UiFactory.Label(banner.Entity, "Caption", DesktopTexts.ReplayCaption.For(host), 30, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(860, 60), Vector2.Zero).Bold = true;
        var end = UiFactory.Button(overlay, "EndReplayButton", DesktopTexts.EndReplay.For(host), new Vector2(0.5f, 0f), new Vector2(240, 66), new Vector2(0, 36), 30);
        end.OnClick.AddListener(player.Stop);
        // Switched off once its children are complete; the player gets the reference because it
        // has to show and hide the overlay itself.
        overlay.SetActive(false);
        player.overlay = overlay;

        // Below the revival offer's card (its title fills the card's width), in the game-over card's top right corner.
        foreach (var panel in host.World.FindAllNamed(MatchFlowContent.ResurrectionPanelName))
            ReplayButton(host, panel, player, new Vector2(0.5f, 0.5f), new Vector2(180, 56), new Vector2(0, -262));
        // The button belongs on the card, two levels down at CardEdge, then Card. If either level
        // is missing it falls back to the panel itself, so the button still exists but sits in the
        // panel's corner instead of the card's.
        foreach (var panel in host.World.FindAllNamed(MatchFlowContent.GameOverPanelName))
            ReplayButton(host, panel.FindChild("CardEdge")?.FindChild("Card") ?? panel, player, new Vector2(1f, 1f), new Vector2(120, 52), new Vector2(-14, -14));
    }

    /// <summary>
    /// Runs once for each offer or game-over panel found, so several buttons can share the name
    /// ReplayButton; a search by that name alone does not tell them apart. They all start the same
    /// player.
    /// </summary>
    private static void ReplayButton(GameHost host, Entity parent, ReplayPlayer player, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var button = UiFactory.Button(parent, ReplayButtonName, DesktopTexts.Replay.For(host), anchor, size, offset, 26);
        MenuWidgets.Restyle(button, CardEdge, MenuStyle.QuietText);
        button.OnClick.AddListener(player.Play);
    }

    public const string FocusCanvasName = "FocusCanvas";

    /// <summary>The stick on the joystick, and the focus with its ring on a canvas above everything.</summary>
    private static void BuildGamepadAndFocus(GameHost host)
    {
        // Inactive entities are included because the joystick may be switched off while the menu
        // shows, and a plain search would then miss it. Without a joystick the error is logged and
        // the focus ring is still built, so keyboard focus does not depend on it.
        var joystick = host.World.FindObjectOfType<SnakeArena.Game.Snake.SnakeMoveController>(includeInactive: true);
        if (joystick != null) joystick.Entity.AddComponent<GamepadSteering>().joystick = joystick;
        else Log.Error("The scene has no joystick; the gamepad's stick steers nothing.");

        // Order 40 puts the ring above the demonstration's canvas at 30 and the desktop canvas at
        // 18; a new canvas that should take focus must stay below 40.
        var canvas = UiFactory.Canvas(FocusCanvasName, 40).Entity;
        var navigator = canvas.AddComponent<FocusNavigator>();
        // A dark outer ring reads on the light floor, the bright inner one on the dark panels.
        var bars = new Image[8];
        // The eight bars serve the two rings, four sides each. They start with zero size and a
        // clear colour, so nothing shows until the navigator places and colours them.
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = UiFactory.Element(canvas, "FocusRing", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // With the pivot at the lower left corner, a bar's position and size describe its
            // rectangle directly, with no half sizes to add.
            RectTransform.Of(bar).Pivot = Vector2.Zero;
            bars[i] = bar.AddComponent<Image>();
            // The bars lie over the focused control on the topmost canvas, so they must let
            // presses through to it.
            bars[i].RaycastTarget = false;
            bars[i].CornerRadius = 0;
            bars[i].Color = Color.Clear;
        }
        navigator.ring = bars;
    }

    public const string MusicVolumeName = "MusicVolume";
    public const string EffectsVolumeName = "EffectsVolume";
    public const string FullScreenName = "FullScreenToggle";
    public const string MinimapToggleName = "MinimapToggle";
    public const string ChineseName = "ChineseButton";
    public const string EnglishName = "EnglishButton";


    /// <summary>
    /// The settings panel grows a second column beside its music and vibration switches: the
    /// volumes, full screen, the minimap and the language of the next launch.
    /// </summary>
    private static void BuildSettings(GameHost host)
    {
        // Takes the first panel of that name. If the panel, its edge or its card is missing, the
        // method logs and returns before changing anything, so the phone's settings are never left
        // half rearranged.
        var named = host.World.FindAllNamed(MatchFlowContent.SettingPanelName);
        var panel = named.Count > 0 ? named[0] : null;
        var edge = panel?.FindChild("CardEdge");
        var card = edge?.FindChild("Card");
        if (panel == null || edge == null || card == null)
        {
            Log.Error("The settings panel has no card to put the desktop's settings on.");
            return;
        }
        var size = new Vector2(920, 580);
        // The edge is the card's border: 928 by 588 behind a card of 920 by 580 shows 4 units on
        // each side. Resize both together.
        RectTransform.Of(edge).SizeDelta = size + new Vector2(8, 8);
        RectTransform.Of(card).SizeDelta = size;
        // The phone game's switches move into the left column.
        float x = 230, y = 150, step = SettingsPanelContent.RowStep;
        // The phone game's switches move into the left column, level with the first rows of the right one.
        var left = new[] { SettingsPanelContent.MusicToggleName + "Row", SettingsPanelContent.VibrateToggleName + "Row" };
        // Row i lands at y - i * step, so music comes level with its volume and vibration with the
        // effects volume. A switch whose row is absent is skipped and its place stays empty.
        for (int i = 0; i < left.Length; i++)
            if (card.FindChild(left[i]) is { } r) RectTransform.Of(r).AnchoredPosition = new Vector2(-x, y - i * step);

        // The component sits on the panel and receives each control as it is made. This method
        // only builds and hands over; it neither reads nor stores a setting.
        var settings = panel.AddComponent<DesktopSettingsPanel>();
        (settings.musicVolume, settings.musicValue) = VolumeRow(card, MusicVolumeName, DesktopTexts.MusicVolume.For(host), new Vector2(x, y));
        (settings.effectsVolume, settings.effectsValue) = VolumeRow(card, EffectsVolumeName, DesktopTexts.EffectsVolume.For(host), new Vector2(x, y - step));
        settings.fullScreen = SettingsPanelContent.SwitchRow(card, FullScreenName, DesktopTexts.FullScreen.For(host), new Vector2(x, y - 2 * step));
        settings.minimap = SettingsPanelContent.SwitchRow(card, MinimapToggleName, DesktopTexts.MinimapSetting.For(host), new Vector2(x, y - 3 * step));
        var language = SettingsPanelContent.Row(card, "LanguageRow", DesktopTexts.Language.For(host), new Vector2(x, y - 4 * step));
        // Both buttons hang from the row's right edge. English ends at the edge and Chinese is
        // shifted 112 left; with a width of 104 that leaves 8 between them.
        settings.chinese = UiFactory.Button(language, ChineseName, DesktopTexts.Chinese.For(host), new Vector2(1f, 0.5f), new Vector2(104, 50), new Vector2(-112, 0), 22);
        settings.english = UiFactory.Button(language, EnglishName, DesktopTexts.English.For(host), new Vector2(1f, 0.5f), new Vector2(104, 50), Vector2.Zero, 22);
        // The two faces are passed on rather than applied, since which language is chosen is not
        // decided here.
        settings.chosenFace = Palette.ButtonFace;
        settings.otherFace = MenuStyle.QuietFace;
        foreach (var b in new[] { settings.chinese, settings.english })
            if (b.Entity.FindChild("Text")?.GetComponent<Text>() is { } t)
            {
                t.Color = MenuStyle.QuietText;
                t.Entity.AddComponent<Untranslated>(); // each language by its own name, in either language
            }
    }

    /// <summary>A slider from 0 to 100 in whole steps with its value beside it.</summary>
    private static (Slider, Text) VolumeRow(Entity card, string name, string caption, Vector2 at)
    {
        // The row is named name + "Row" while the track below takes the plain name, so a search
        // for MusicVolume finds the entity that carries the slider.
        var row = SettingsPanelContent.Row(card, name + "Row", caption, at);
        var body = UiFactory.Panel(row, name, SettingsPanelContent.TrackOff, new Vector2(0f, 0.5f), new Vector2(150, 26), new Vector2(204, 0));
        // The fill and the knob are one picture on the track.
        var graphics = UiFactory.Stretched(body.Entity, "Graphics");
        var fillArea = UiFactory.Stretched(graphics, "FillArea");
        var fill = UiFactory.Stretched(fillArea, "Fill");
        fill.AddComponent<Image>().Color = SettingsPanelContent.KnobOn;
        // Fill and knob ignore presses so that they reach the track, which holds the Slider; a
        // knob that caught them would block dragging from where players most often grab.
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handleArea = UiFactory.Stretched(graphics, "HandleArea");
        var handle = UiFactory.Stretched(handleArea, "Handle");
        var knob = handle.AddComponent<Image>();
        knob.Color = Color.White;
        knob.RaycastTarget = false;
        knob.CornerRadius = Minimap.Disc;
        var handleRect = RectTransform.Of(handle);
        handleRect.SizeDelta = new Vector2(30, 8);
        var slider = body.Entity.AddComponent<Slider>();
        // Range and whole steps are set before the value, so the default is placed on the 0 to 100
        // scale.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.FillRect = RectTransform.Of(fill);
        slider.HandleRect = handleRect;
        // Sets the starting position without raising the change event, so building the row does
        // not count as the player moving the slider.
        slider.SetValueWithoutNotify(DesktopSettings.DefaultVolume);
        var value = UiFactory.Label(row, name + "Value", "80", 24, Color.White, TextAlignment.MiddleRight, new Vector2(1f, 0.5f), new Vector2(52, 56), Vector2.Zero);
        return (slider, value);
    }

    public const string SkinPanelName = "SkinPanel";
    public const string SkinsButtonName = "SkinsButton";

    /// <summary>The menu's look picker: a button under the balances, and a panel with a row of the six looks.</summary>
    private static void BuildSkinPicker(GameHost host, GameSceneParts scene, Entity canvas)
    {
        // The component lives on the canvas because the panel it opens starts inactive.
        var choice = canvas.AddComponent<SkinChoice>();
        // Under the balances in the top left corner, in their width.
        var open = UiFactory.Button(scene.MainCanvas, SkinsButtonName, DesktopTexts.Skins.For(host), new Vector2(0, 1), new Vector2(136, 48), new Vector2(16, -124), 24);
        MenuWidgets.Restyle(open, Color.FromHex("#B388EB"), MenuStyle.QuietText);
        open.OnClick.AddListener(choice.Open);

        // The card lies low over a light backdrop, so the snake on the menu shows the look above it.
        var panel = UiFactory.Stretched(canvas, SkinPanelName);
        panel.AddComponent<Image>().Color = Color.FromHex("#0A0F1E59");
        // No close action is given, as on the quit panel: leaving the picker needs nothing beyond
        // hiding it, which is what the close button does. The pause panel differs, since leaving
        // it must resume the match.
        panel.AddComponent<ClosesOnEscape>();
        var edge = UiFactory.Panel(panel, "CardEdge", CardEdge, new Vector2(0.5f, 0f), new Vector2(948, 288), new Vector2(0, 20));
        var card = UiFactory.Panel(edge.Entity, "Card", MenuStyle.CardBack, new Vector2(0.5f, 0.5f), new Vector2(940, 280), Vector2.Zero).Entity;
        var title = UiFactory.Label(card, "Title", DesktopTexts.SkinsTitle.For(host), 36, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(600, 50), new Vector2(0, -12));
        title.Bold = true;
        // Read once while building, with the default skin when nothing is stored. Here it decides
        // only which tile starts out highlighted.
        int current = SkinChoice.IndexOf(host.Prefs.GetString(Progression.PlayerPrefsKeys.CurrentSkin, Progression.PlayerPrefsManager.DefaultSkin), out _);
        var looks = Content.Snakes.SnakeLooks.All;
        const float width = 136, gap = 12;
        // Centre of the first tile when the row is centred on the card. For six looks the row is 6
        // * 136 + 5 * 12 = 876 wide, so left is -438 + 68 = -370 and the last tile lies at -370 +
        // 5 * 148 = 370. That leaves 32 on each side of the 940 card; a seventh look would not fit
        // at this width.
        float left = -(looks.Count * width + (looks.Count - 1) * gap) / 2 + width / 2;
        for (int i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            // A for loop's variable is shared by the lambdas made in it, so capturing i would make
            // each tile choose the value left after the loop. The copy gives each tile its own
            // index.
            int index = i;
            // The button's own text is empty because the look's name is a separate label at the
            // foot, leaving the upper part to the icon.
            var tile = UiFactory.Button(card, "Look_" + SkinChoice.StoredName(i), "", new Vector2(0.5f, 0f), new Vector2(width, 180), new Vector2(left + i * (width + gap), 22), 24);
            MenuWidgets.Restyle(tile, i == current ? Color.FromHex("#F4F7FF") : Color.FromHex("#2B3A63"), Palette.Title);
            tile.OnClick.AddListener(() => choice.Choose(index));
            // A little snake of the look, one picture: three balls of its skin with the pattern's spots, and a head with eyes.
            var icon = UiFactory.Element(tile.Entity, "Icon", new Vector2(0.5f, 1f), new Vector2(width, 110), Vector2.Zero);
            for (int k = 0; k < 3; k++)
            {
                // The centres step by 26 while the balls are 34 wide, so neighbours overlap by 8
                // and read as one body. The middle one hangs 10 lower for a wave: (-38, -30),
                // (-12, -40), (14, -30), then the head at (40, -24).
                var ball = UiFactory.Panel(icon, "Segment", look.Skin, new Vector2(0.5f, 1f), new Vector2(34, 34), new Vector2(-38 + k * 26, -30 - (k % 2) * 10));
                // The icon's pictures cover much of the tile; each one lets presses through, or
                // clicking the snake would not choose the look.
                ball.RaycastTarget = false;
                ball.CornerRadius = Minimap.Disc;
                var spot = UiFactory.Panel(ball.Entity, "Spot", look.Pattern, new Vector2(0.5f, 0.5f), new Vector2(12, 12), Vector2.Zero);
                spot.RaycastTarget = false;
                spot.CornerRadius = Minimap.Disc;
            }
            var head = UiFactory.Panel(icon, "Head", look.Skin, new Vector2(0.5f, 1f), new Vector2(46, 46), new Vector2(40, -24));
            head.RaycastTarget = false;
            head.CornerRadius = Minimap.Disc;
            foreach (float side in new[] { -9f, 9f })
            {
                var eye = UiFactory.Panel(head.Entity, "Eye", Color.White, new Vector2(0.5f, 0.5f), new Vector2(13, 13), new Vector2(side, 6));
                eye.RaycastTarget = false;
                eye.CornerRadius = Minimap.Disc;
                var pupil = UiFactory.Panel(eye.Entity, "Pupil", Color.FromHex("#1B1B2F"), new Vector2(0.5f, 0.5f), new Vector2(6, 6), new Vector2(0, 1));
                pupil.RaycastTarget = false;
                pupil.CornerRadius = Minimap.Disc;
            }
            // LookNames is indexed by position in the list of looks, so it needs an entry for each
            // look in the same order; a shorter list fails here with an index error. The
            // highlighted tile is light and takes the dark text.
            UiFactory.Label(tile.Entity, "Name", SkinChoice.LookNames[i].For(host), 26, i == current ? MenuStyle.QuietText : Palette.Title, TextAlignment.MiddleCenter,
                new Vector2(0.5f, 0f), new Vector2(width, 40), new Vector2(0, 16)).Bold = true;
        }
        var close = UiFactory.Button(card, "CloseButton", "×", new Vector2(1f, 1f), new Vector2(52, 52), new Vector2(-12, -12), 38);
        MenuWidgets.Restyle(close, MenuStyle.QuietFace, MenuStyle.QuietText);
        close.OnClick.AddListener(() => panel.SetActive(false));
        choice.panel = panel;
        panel.SetActive(false);
    }

    public const string AttractCanvasName = "AttractCanvas";

    /// <summary>The demonstration behind the menu: its caption over a cover that takes every press, above everything.</summary>
    private static void BuildAttract(GameHost host)
    {
        // Order 30 covers the desktop canvas at 18, so menu buttons beneath cannot be pressed
        // during the demonstration; only the focus canvas at 40 lies higher.
        var canvas = UiFactory.Canvas(AttractCanvasName, 30).Entity;
        var attract = canvas.AddComponent<AttractMode>();
        var cover = UiFactory.Stretched(canvas, "AttractCover");
        cover.AddComponent<Image>().Color = Color.Clear; // takes the press without being seen
        cover.AddComponent<PressAnywhere>().onPress = attract.Leave;
        // Under the title card, in the strip that no menu control uses.
        var back = UiFactory.Panel(cover, "CaptionBack", Palette.PanelBack, new Vector2(0.5f, 1f), new Vector2(520, 48), new Vector2(0, -172));
        // A press on the caption must fall through to the cover behind it, which ends the
        // demonstration.
        back.RaycastTarget = false;
        UiFactory.Label(back.Entity, "Caption", DesktopTexts.AttractCaption.For(host), 26, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(500, 44), Vector2.Zero).Bold = true;
        attract.cover = cover;
        // Only the cover is switched off; the canvas stays active, so AttractMode on it can show
        // the cover later.
        cover.SetActive(false);
    }

    /// <summary>The round map in the match screen's bottom right corner: the wall's ring around the floor, then the dots.</summary>
    private static void BuildMinimap(GameHost host, Entity gameCanvas)
    {
        const float size = 200f;
        // The holder fixes the place in the corner, 24 units in from both edges, and carries the
        // component; the picture is in its child, so the map can change without moving the holder.
        var holder = UiFactory.Element(gameCanvas, MinimapName, new Vector2(1f, 0f), new Vector2(size, size), new Vector2(-24, 24));
        var map = UiFactory.Element(holder, "Map", new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        // This is a full disc in the wall's colour, not a hollow ring. The floor disc laid over it
        // is 12 smaller across, which leaves a rim 6 wide.
        var ring = UiFactory.Panel(map, "Edge", Palette.Wall, new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        ring.RaycastTarget = false;
        Minimap.MakeRound(ring);
        var floor = UiFactory.Panel(map, "Floor", Color.FromHex("#2E5A2ACC"), new Vector2(0.5f, 0.5f), new Vector2(size - 12, size - 12), Vector2.Zero);
        floor.RaycastTarget = false;
        Minimap.MakeRound(floor);
        // A point of zero size at the map's centre, so dots placed under it are measured from the
        // arena's centre. It is created after the floor so that the dots come later in the map's
        // children.
        var dots = UiFactory.Element(map, "Dots", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var minimap = holder.AddComponent<Minimap>();
        minimap.map = map;
        minimap.dots = dots;
        // The two radii give the scale from arena to map. The world radius comes from this match's
        // bounds rather than the layout constant, so a larger arena still fits. The map radius is
        // (200 - 12) / 2 = 94, the floor disc's edge, where a head touching the wall belongs.
        minimap.worldRadius = ArenaBounds.Of(host).InnerRadius;
        minimap.mapRadius = (size - 12) / 2f;
    }

    /// <summary>The size cue beside a head's level label; a head that has one already is left as it is.</summary>
    public static void CompleteHead(Entity head)
    {
        ArgumentNullException.ThrowIfNull(head);
        // Makes repeated calls for the same head harmless: a second call would otherwise stack
        // another cue on the first.
        if (head.FindChild(SizeCueName) != null) return;
        var e = new Entity(SizeCueName, head);
        var marker = e.AddComponent<TextLabel3D>();
        marker.FaceCamera = true;
        // Taken from the level label so the two keep the same line height when that constant
        // changes.
        marker.FontSize = CameraAndLabelsContent.LabelFontSize;
        e.AddComponent<SizeCue>();
    }

    private static Entity BuildPausePanel(GameHost host, Entity canvas, PauseMenu menu)
    {
        var panel = MenuWidgets.Backdrop(canvas, PausePanelName);
        // The back key follows the same path as the Resume button. Merely hiding the panel would
        // skip whatever ResumeMatch does to set the match going again.
        panel.AddComponent<ClosesOnEscape>().close = menu.ResumeMatch;
        var card = MenuWidgets.Card(panel, new Vector2(520, 470), CardEdge);
        Title(card, DesktopTexts.PauseTitle.For(host));
        // Offset of the first button from the card's top; the others are placed relative to it
        // with gaps of 12. Resume covers 110 to 182, Restart starts at 194, Settings at 270 and
        // the menu button ends at 410. The card is 470 high and the hint takes up to 44 from the
        // bottom, so another button needs a taller card.
        float y = -110;
        var resume = UiFactory.Button(card, "ResumeButton", DesktopTexts.Resume.For(host), new Vector2(0.5f, 1f), new Vector2(340, 72), new Vector2(0, y), 34);
        resume.OnClick.AddListener(menu.ResumeMatch);
        var restart = UiFactory.Button(card, "RestartButton", DesktopTexts.Restart.For(host), new Vector2(0.5f, 1f), new Vector2(340, 64), new Vector2(0, y - 84), 30);
        MenuWidgets.Restyle(restart, CardEdge, MenuStyle.QuietText);
        restart.OnClick.AddListener(menu.RestartMatch);
        var settings = UiFactory.Button(card, "SettingsButton", DesktopTexts.Settings.For(host), new Vector2(0.5f, 1f), new Vector2(340, 64), new Vector2(0, y - 160), 30);
        MenuWidgets.Restyle(settings, CardEdge, MenuStyle.QuietText);
        settings.OnClick.AddListener(menu.OpenSettings);
        var quit = UiFactory.Button(card, "MenuButton", DesktopTexts.QuitToMenu.For(host), new Vector2(0.5f, 1f), new Vector2(340, 64), new Vector2(0, y - 236), 30);
        MenuWidgets.Restyle(quit, MenuStyle.QuietFace, MenuStyle.QuietText);
        quit.OnClick.AddListener(menu.QuitToMenu);
        UiFactory.Label(card, "Hint", DesktopTexts.PauseHint.For(host), 22, MenuStyle.Muted, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0f), new Vector2(480, 30), new Vector2(0, 14));
        return panel;
    }

    private static Entity BuildQuitPanel(GameHost host, Entity canvas, PauseMenu menu)
    {
        var panel = MenuWidgets.Backdrop(canvas, QuitPanelName);
        panel.AddComponent<ClosesOnEscape>();
        var card = MenuWidgets.Card(panel, new Vector2(520, 300), CardEdge);
        Title(card, DesktopTexts.QuitTitle.For(host));
        UiFactory.Label(card, "Body", DesktopTexts.QuitBody.For(host), 28, MenuStyle.Muted, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(480, 40), new Vector2(0, 10));
        // The two buttons are 190 wide with centres at -110 and +110, leaving 30 between them.
        // This is the one control on the panel bound to QuitGame; cancelling just hides the panel.
        var quit = UiFactory.Button(card, "QuitButton", DesktopTexts.Quit.For(host), new Vector2(0.5f, 0f), new Vector2(190, 76), new Vector2(-110, 30), 32);
        quit.OnClick.AddListener(menu.QuitGame);
        var cancel = UiFactory.Button(card, "CancelButton", DesktopTexts.Cancel.For(host), new Vector2(0.5f, 0f), new Vector2(190, 76), new Vector2(110, 30), 32);
        MenuWidgets.Restyle(cancel, MenuStyle.QuietFace, MenuStyle.QuietText);
        cancel.OnClick.AddListener(() => panel.SetActive(false));
        cancel.Entity.AddComponent<DefaultFocus>(); // two presses of Enter must not quit
        return panel;
    }

    // ---- Building blocks, in the look of the match panels --------------------------------------

    internal static void Title(Entity card, string text)
    {
        // Starts 22 below the card's top and is 60 high, so it ends at 82; content below must
        // start lower, as the pause panel's first button does at 110. The width of 480 suits cards
        // 520 wide.
        var title = UiFactory.Label(card, "Title", text, 46, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(480, 60), new Vector2(0, -22));
        title.Bold = true;
    }
}
