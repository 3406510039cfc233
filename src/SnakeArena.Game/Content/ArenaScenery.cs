using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>
/// The arena as the player sees it: a checkered floor out to the wall, the wall itself with
/// height, a dark foot, a light top and posts along it, a shadow on the floor at its foot, and
/// dark rough ground beyond it as far as any camera can see, so the edge reads as a wall and
/// the world never ends in a void.
/// </summary>
/// <remarks>
/// Each wall block is an entity named and tagged "Wall" with its trigger box (the height and
/// thickness the contacts have always used); only its drawing is taller. The floor's tiles lie
/// wholly inside the wall's inner face; a plain rim inside each block lies over the steps the
/// square tiles leave at the round edge.
/// </remarks>
public static class ArenaScenery
{
    public const float VisibleWallHeight = 5.5f;
    public const int PostEvery = 4;
    public const float OutsideReach = 1200f;
    public const int OutsideStones = 420;

    // Square tiles wholly inside the round wall leave at most a tile's diagonal bare.
    private const float EdgeDepth = ArenaLayout.TileSize * 1.45f;

    /// <summary>The arena of the normal match.</summary>
    public static void Build() => Build(ArenaLayout.WallRadius);

    /// <summary>The arena with its wall's inner face at <paramref name="wallRadius"/>.</summary>
    public static void Build(float wallRadius)
    {
        var arena = new Entity("Arena") { Position = ArenaLayout.Centre };
        BuildFloor(arena, wallRadius);
        BuildWalls(arena, wallRadius);
        BuildOutside(arena, wallRadius);
    }

    private static void BuildFloor(Entity arena, float r)
    {
        var floor = new Entity("Floor", arena);
        // A checker of tiles so that movement shows everywhere on the floor.
        float tileSize = ArenaLayout.TileSizeFor(r);
        float half = tileSize / 2;
        int n = (int)MathF.Ceiling(r / tileSize);
        for (int ix = -n; ix < n; ix++)
        {
            for (int iz = -n; iz < n; iz++)
            {
                var centre = new Vector3((ix + 0.5f) * tileSize, 0, (iz + 0.5f) * tileSize);
                var farCorner = new Vector2(MathF.Abs(centre.X) + half, MathF.Abs(centre.Z) + half);
                if (farCorner.Length() > r) continue;
                var tile = new Entity("Tile", floor) { LocalPosition = centre - new Vector3(0, 0.05f, 0) };
                var mr = tile.AddComponent<MeshRenderer>();
                mr.Shape = PrimitiveShape.Plane;
                mr.LocalSize = new Vector3(tileSize, 1, tileSize);
                mr.Color = ((ix + iz) & 1) == 0 ? Palette.FloorLight : Palette.FloorDark;
            }
        }
    }

    /// <summary>A ring of wall blocks, each a trigger the snake heads bump into, drawn taller than its box.</summary>
    private static void BuildWalls(Entity arena, float radius)
    {
        var walls = new Entity("Walls", arena);
        int segments = ArenaLayout.WallSegmentsFor(radius);
        float step = MathF.Tau / segments;
        float length = 2 * radius * MathF.Tan(step / 2) + 0.6f;
        float thickness = ArenaLayout.WallThickness;
        float h = VisibleWallHeight;
        for (int i = 0; i < segments; i++)
        {
            float a = i * step;
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var wall = new Entity("Wall", walls) { Tag = Tags.Wall };
            wall.LocalPosition = outward * (radius + thickness / 2) + new Vector3(0, ArenaLayout.WallHeight / 2, 0);
            wall.LocalRotation = Rotations.LookRotation(outward);
            wall.AddComponent<BoxCollider>().Size = new Vector3(length, ArenaLayout.WallHeight, thickness);

            // Drawn from the floor up: the wall's own box raised to the visible height, a dark
            // foot, a light top that overhangs a little, and a shadow cast on the floor inside.
            float floorY = -ArenaLayout.WallHeight / 2;
            var body = wall.AddComponent<MeshRenderer>();
            body.Shape = PrimitiveShape.Cube;
            body.LocalSize = new Vector3(length, h, thickness);
            body.LocalOffset = new Vector3(0, floorY + h / 2, 0);
            body.Color = Palette.Wall;
            Shape(wall, "WallFoot", PrimitiveShape.Cube, new Vector3(0, floorY + 0.5f, 0), new Vector3(length + 0.02f, 1f, thickness + 0.12f), Palette.WallFoot);
            Shape(wall, "WallCap", PrimitiveShape.Cube, new Vector3(0, floorY + h + 0.2f, 0), new Vector3(length, 0.4f, thickness + 0.5f), Palette.WallCap);
            // A plain rim along the wall, over the tiles' stepped edge: the floor ends in a smooth border.
            Shape(wall, "FloorEdge", PrimitiveShape.Cube, new Vector3(0, floorY - 0.03f, -thickness / 2 - EdgeDepth / 2 + 0.5f),
                new Vector3(length + 0.4f, 0.04f, EdgeDepth + 1f), Palette.FloorBorder);
            Shape(wall, "WallShadow", PrimitiveShape.Plane, new Vector3(0, floorY + 0.02f, -thickness / 2 - 1.1f), new Vector3(length - 0.7f, 1, 2.2f), Palette.WallShadow);

            if (i % PostEvery == 0)
            {
                Shape(wall, "Post", PrimitiveShape.Cube, new Vector3(0, floorY + (h + 1.2f) / 2, 0), new Vector3(2.4f, h + 1.2f, thickness + 0.9f), Palette.WallPost);
                Shape(wall, "PostLamp", PrimitiveShape.Sphere, new Vector3(0, floorY + h + 1.6f, 0), new Vector3(1.3f), Palette.WallCap).Emissive = 0.8f;
            }
        }
    }

    /// <summary>Dark ground beyond the wall to any view's edge, with stones scattered near the wall so it reads as ground.</summary>
    private static void BuildOutside(Entity arena, float radius)
    {
        var outside = new Entity("Outside", arena);
        float reach = OutsideReach + (radius - ArenaLayout.WallRadius);
        Shape(outside, "OutsideGround", PrimitiveShape.Plane, new Vector3(0, -0.3f, 0), new Vector3(reach * 2, 1, reach * 2), Palette.Outside);

        // A scatter of its own seed, the same in every match, that draws nothing from the game's random source;
        // as many stones along every stretch of wall whatever the arena's size.
        var rng = new RandomSource(1507);
        int stones = (int)MathF.Round(OutsideStones * MathF.Max(1f, radius / ArenaLayout.WallRadius));
        for (int i = 0; i < stones; i++)
        {
            float a = rng.Range(0f, MathF.Tau);
            float d = radius + 7f + MathF.Pow(rng.Value, 0.8f) * 100f;
            float s = 1.2f + rng.Value * 3.5f;
            var at = new Vector3(MathF.Sin(a) * d, -0.25f, MathF.Cos(a) * d);
            var color = (i % 3) switch { 0 => Palette.OutsideStone, 1 => Palette.OutsideTuft, _ => Palette.OutsideDark };
            var shape = i % 3 == 1 ? PrimitiveShape.Cone : PrimitiveShape.Sphere;
            var size = shape == PrimitiveShape.Cone ? new Vector3(s * 0.7f, s * 0.8f, s * 0.7f) : new Vector3(s, s * 0.45f, s * 0.85f);
            Shape(outside, "Stone", shape, at + new Vector3(0, size.Y * 0.3f, 0), size, color);
        }
    }

    private static MeshRenderer Shape(Entity parent, string name, PrimitiveShape shape, Vector3 offset, Vector3 size, Color color)
    {
        var e = new Entity(name, parent) { LocalPosition = offset };
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.LocalSize = size;
        r.Color = color;
        return r;
    }
}
