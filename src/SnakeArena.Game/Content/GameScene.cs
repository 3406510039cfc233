using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Arena;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Content;

/// <summary>
/// The "Game" scene, shared by the main menu and the match: the closed arena with its
/// patterned floor and walls, the camera above it, the container of the computer snakes and
/// the two canvases (menu and match). Each subsystem adds its own part of the scene through
/// its content builder, called by name below (<c>XContent.Build(host, scene)</c>), so the
/// scene's frame stays in one place and a missing part does not compile.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(GameHost host)
    {
        // Services that live for the whole run; a later copy (a reload of the scene) removes itself.
        new Entity(nameof(PlayerPrefsManager)).AddComponent<PlayerPrefsManager>();
        new Entity(nameof(ResourcesManager)).AddComponent<ResourcesManager>();

        var scene = new GameSceneParts();
        scene.Camera = BuildCamera();
        ArenaScenery.Build(ArenaBounds.Of(host).InnerRadius);
        scene.Enemys = new Entity("Enemys");
        BuildCentrePiece();
        BuildMainCanvas(scene);
        scene.GameCanvas = BuildGameCanvas(scene);

        // The subsystems' parts, in this order: each may rely on the parts before it.
        PlayerSnakeBuilder.Build(host, scene, GameContent.CompleteHead);
        ArenaContent.Build(host, scene);
        AudioContent.Build(host);
        MatchFlowContent.Build(host, scene);
        CameraAndLabelsContent.Build(host, scene);
        LeaderboardContent.Build(host, scene);
        ProgressionContent.Build(host, scene);
        ShellButtonsContent.Build(host, scene);
        DesktopContent.Build(host, scene);

        // Last: every label the parts made shows in the player's language.
        TranslatedLabel.FollowAll(host);
    }

    private static Entity BuildCamera()
    {
        var e = new Entity("Main Camera") { Tag = Tags.MainCamera };
        e.Position = ArenaLayout.Centre + ArenaLayout.CameraOffset;
        e.Rotation = Rotations.Euler(ArenaLayout.CameraPitch, 0, 0);
        var camera = e.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ArenaLayout.CameraSize;
        camera.NearClip = 0.3f;
        camera.FarClip = 500f;
        camera.BackgroundColor = Palette.Outside; // never seen past the ground, but the same dark if it were
        e.AddComponent<VisibilityManager>();
        e.AddComponent<PerformanceSet>();
        return e;
    }

    /// <summary>The starting pad at the centre: two soft rings the player's snake waits on while the menu shows.</summary>
    private static void BuildCentrePiece()
    {
        var pad = new Entity("StartPad") { Position = ArenaLayout.Centre };
        Disc(pad, "PadRim", 13f, 0.02f, Palette.PadRim);
        Disc(pad, "Pad", 11.4f, 0.03f, Palette.Pad);
        Disc(pad, "PadCentre", 4f, 0.04f, Palette.PadRim);
    }

    private static void Disc(Entity parent, string name, float diameter, float height, Color color)
    {
        var disc = new Entity(name, parent) { LocalPosition = new Vector3(0, height, 0) };
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Cylinder;
        renderer.LocalSize = new Vector3(diameter, 0.04f, diameter);
        renderer.Color = color;
    }

    /// <summary>
    /// The menu: the title on an opaque banner at the top, the start control at the bottom,
    /// the middle left clear for the player's snake.
    /// </summary>
    private static void BuildMainCanvas(GameSceneParts scene)
    {
        var canvas = UiFactory.Canvas("MainCanvas", 10);
        var e = canvas.Entity;
        scene.MainCanvas = e;
        // Between the balance pills in the top corners even in a 4:3 window (960 units across),
        // with room for the title in either language.
        var banner = UiFactory.Panel(e, "TitleBanner", Palette.Banner, new Vector2(0.5f, 1f), new Vector2(560, 168), new Vector2(0, -24));
        banner.RaycastTarget = false;
        var title = UiFactory.Label(banner.Entity, "Title", "蛇蛇竞技场", 72, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(540, 92), new Vector2(0, -12));
        title.Bold = true;
        UiFactory.Label(banner.Entity, "Subtitle", "Snake Arena", 30, Palette.Subtitle, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(540, 44), new Vector2(0, -108));
        var start = UiFactory.Button(e, "StartButton", "开始游戏", new Vector2(0.5f, 0f), new Vector2(320, 96), new Vector2(0, 110), 40);
        // The match controller's part of the scene binds the start control.
        scene.StartButton = start;
    }

    private static Entity BuildGameCanvas(GameSceneParts scene)
    {
        var canvas = UiFactory.Canvas("GameCanvas", 5);
        var e = canvas.Entity;
        var clockBack = UiFactory.Panel(e, "ClockBack", Palette.PanelBack, new Vector2(0.5f, 1f), new Vector2(200, 64), new Vector2(0, -16));
        clockBack.RaycastTarget = false;
        var clock = UiFactory.Label(clockBack.Entity, "CountDownText", "01:20", 44, Palette.HudText, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 0.5f), new Vector2(200, 64), Vector2.Zero);
        clock.Bold = true;
        scene.CountDownText = clock;
        FirstMatchHintContent.AddTo(e);
        return e;
    }
}
