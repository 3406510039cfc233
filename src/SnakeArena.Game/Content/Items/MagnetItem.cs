using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Items;

/// <summary>
/// The power-up "Magnet": a red horseshoe magnet with silver poles lying on a red halo,
/// opening up the screen, on the layer "Prop".
/// </summary>
public static class MagnetItem
{
    public const string Name = Tags.Magnet;
    public const string Folder = ItemShapes.Folder;

    private static readonly Color Red = Color.FromHex("#E8313F");
    private static readonly Color Pole = Color.FromHex("#E6ECF2");
    private static readonly Color Sparks = Color.FromHex("#FFF6A8");

    public static Template Template() => new(Name, Build);

    public static Entity Build()
    {
        var e = ItemShapes.Root(Name, ItemShapes.PowerUpRadius);
        ItemShapes.Halo(e, Red);
        const float y = 0.25f, bar = 0.34f, half = 0.42f;
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            ItemShapes.PowerUpShape(e, PrimitiveShape.Cube, new Vector3(half * side, y, 0.05f), new Vector3(bar, bar, 0.75f), Red, 0.25f);
            ItemShapes.PowerUpShape(e, PrimitiveShape.Cube, new Vector3(half * side, y, 0.56f), new Vector3(bar, bar, 0.3f), Pole, 0.55f);
            // Rounded corners of the bend.
            ItemShapes.PowerUpShape(e, PrimitiveShape.Cylinder, new Vector3(half * side * 0.78f, y, -0.36f), new Vector3(0.46f, bar, 0.46f), Red, 0.25f);
        }
        ItemShapes.PowerUpShape(e, PrimitiveShape.Cube, new Vector3(0, y, -0.44f), new Vector3(0.6f, bar, bar), Red, 0.25f);
        // Two sparks between the poles: the pull.
        ItemShapes.PowerUpShape(e, PrimitiveShape.Sphere, new Vector3(0, y, 0.5f), new Vector3(0.16f), Sparks, 1f);
        ItemShapes.PowerUpShape(e, PrimitiveShape.Sphere, new Vector3(0, y, 0.78f), new Vector3(0.1f), Sparks, 1f);
        return e;
    }
}
