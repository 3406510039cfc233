using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Content;

/// <summary>
/// The "Game" scene, shared by the main menu and the match: the closed arena with its
/// patterned floor and walls, the camera above it, the container of the computer snakes and
/// the two canvases (menu and match). Each subsystem adds its own part of the scene in a
/// file of its own through the hooks below, so the scene's frame stays in one place.
/// </summary>
public static partial class GameScene
{
    public const string Name = "Game";

    public static void Build(GameHost host)
    {
        // Services that live for the whole run; a later copy (a reload of the scene) removes itself.
        new Entity(nameof(PlayerPrefsManager)).AddComponent<PlayerPrefsManager>();
        new Entity(nameof(ResourcesManager)).AddComponent<ResourcesManager>();

        var scene = new GameSceneParts();
        scene.Camera = BuildCamera();
        BuildArena();
        scene.Enemys = new Entity("Enemys");
        BuildCentrePiece();
        BuildMainCanvas(scene);
        scene.GameCanvas = BuildGameCanvas(scene);

        AddPlayer(host, scene);
        AddArenaContent(host, scene);
        AddMatchFlow(host, scene);
        AddCameraAndLabels(host, scene);
        AddLeaderboards(host, scene);
        AddProgression(host, scene);
        AddDesktopExtras(host, scene);
    }

    // The subsystems' parts of the scene; each is written in a file of its own.
    static partial void AddPlayer(GameHost host, GameSceneParts scene);
    static partial void AddArenaContent(GameHost host, GameSceneParts scene);
    static partial void AddMatchFlow(GameHost host, GameSceneParts scene);
    static partial void AddCameraAndLabels(GameHost host, GameSceneParts scene);
    static partial void AddLeaderboards(GameHost host, GameSceneParts scene);
    static partial void AddProgression(GameHost host, GameSceneParts scene);
    static partial void AddDesktopExtras(GameHost host, GameSceneParts scene);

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
        camera.BackgroundColor = Palette.Sky;
        e.AddComponent<VisibilityManager>();
        return e;
    }

    private static void BuildArena()
    {
        var arena = new Entity("Arena") { Position = ArenaLayout.Centre };

        // A checker of tiles so that movement shows everywhere on the floor.
        var floor = new Entity("Floor", arena);
        float r = ArenaLayout.FloorRadius;
        int n = (int)MathF.Ceiling(r / ArenaLayout.TileSize);
        for (int ix = -n; ix < n; ix++)
        {
            for (int iz = -n; iz < n; iz++)
            {
                var centre = new Vector3((ix + 0.5f) * ArenaLayout.TileSize, 0, (iz + 0.5f) * ArenaLayout.TileSize);
                if (new Vector2(centre.X, centre.Z).Length() > r) continue;
                var tile = new Entity("Tile", floor) { LocalPosition = centre - new Vector3(0, 0.05f, 0) };
                var mr = tile.AddComponent<MeshRenderer>();
                mr.Shape = PrimitiveShape.Plane;
                mr.LocalSize = new Vector3(ArenaLayout.TileSize, 1, ArenaLayout.TileSize);
                mr.Color = ((ix + iz) & 1) == 0 ? Palette.FloorLight : Palette.FloorDark;
            }
        }

        // A ring of wall blocks, each a trigger the snake heads bump into.
        var walls = new Entity("Walls", arena);
        float step = MathF.Tau / ArenaLayout.WallSegments;
        float length = 2 * ArenaLayout.WallRadius * MathF.Tan(step / 2) + 0.6f;
        for (int i = 0; i < ArenaLayout.WallSegments; i++)
        {
            float a = i * step;
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var wall = new Entity("Wall", walls) { Tag = Tags.Wall };
            wall.LocalPosition = outward * (ArenaLayout.WallRadius + ArenaLayout.WallThickness / 2) + new Vector3(0, ArenaLayout.WallHeight / 2, 0);
            wall.LocalRotation = Rotations.LookRotation(outward);
            var size = new Vector3(length, ArenaLayout.WallHeight, ArenaLayout.WallThickness);
            wall.AddComponent<BoxCollider>().Size = size;
            var body = wall.AddComponent<MeshRenderer>();
            body.Shape = PrimitiveShape.Cube;
            body.LocalSize = size;
            body.Color = Palette.Wall;
            var cap = new Entity("WallCap", wall) { LocalPosition = new Vector3(0, ArenaLayout.WallHeight / 2, 0) };
            var capRenderer = cap.AddComponent<MeshRenderer>();
            capRenderer.Shape = PrimitiveShape.Cube;
            capRenderer.LocalSize = new Vector3(length, 0.4f, ArenaLayout.WallThickness + 0.4f);
            capRenderer.Color = Palette.WallCap;
        }
    }

    /// <summary>The starting pad at the centre, with the arena's name floating over it.</summary>
    private static void BuildCentrePiece()
    {
        var pad = new Entity("StartPad") { Position = ArenaLayout.Centre };
        var disc = new Entity("Pad", pad) { LocalPosition = new Vector3(0, 0.02f, 0) };
        var discRenderer = disc.AddComponent<MeshRenderer>();
        discRenderer.Shape = PrimitiveShape.Cylinder;
        discRenderer.LocalSize = new Vector3(12, 0.06f, 12);
        discRenderer.Color = Color.FromHex("#C8F0A8");

        var shapes = new[] { PrimitiveShape.Sphere, PrimitiveShape.Cone, PrimitiveShape.Capsule, PrimitiveShape.Cube, PrimitiveShape.Cylinder, PrimitiveShape.Sphere };
        var colours = new[] { "#FF5D73", "#FFD166", "#4CC9F0", "#B388EB", "#06D6A0", "#F78C6B" };
        for (int i = 0; i < shapes.Length; i++)
        {
            float a = i * MathF.Tau / shapes.Length;
            var post = new Entity("Marker", pad) { LocalPosition = new Vector3(MathF.Sin(a) * 9, 0.6f, MathF.Cos(a) * 9) };
            var mr = post.AddComponent<MeshRenderer>();
            mr.Shape = shapes[i];
            mr.LocalSize = shapes[i] == PrimitiveShape.Capsule ? new Vector3(0.9f, 0.6f, 0.9f) : new Vector3(1.2f, 1.2f, 1.2f);
            mr.Color = Color.FromHex(colours[i]);
        }

        var title = new Entity("ArenaTitle", pad) { LocalPosition = new Vector3(15, 1.5f, 0) };
        var label = title.AddComponent<TextLabel3D>();
        label.Text = "蛇蛇竞技场";
        label.FontSize = 1.6f;
        label.Color = Color.White;
        label.OutlineColor = Color.FromHex("#1B2540");
    }

    private static void BuildMainCanvas(GameSceneParts scene)
    {
        var canvas = UiFactory.Canvas("MainCanvas", 10);
        var e = canvas.Entity;
        scene.MainCanvas = e;
        var banner = UiFactory.Panel(e, "TitleBanner", Palette.PanelBack, new Vector2(0.5f, 1f), new Vector2(640, 210), new Vector2(0, -36));
        banner.RaycastTarget = false;
        var title = UiFactory.Label(e, "Title", "蛇蛇竞技场", 96, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(900, 140), new Vector2(0, -62));
        title.Bold = true;
        UiFactory.Label(e, "Subtitle", "Snake Arena", 36, Palette.Title, TextAlignment.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(900, 60), new Vector2(0, -178));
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
        return e;
    }
}
