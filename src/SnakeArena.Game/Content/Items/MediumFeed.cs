using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Items;

/// <summary>The middle food item "Feed1.3": a glowing pink gem standing on a point, on the layer "Prop".</summary>
public static class MediumFeed
{
    public const string Name = Tags.MediumFeed;
    public const string Folder = ItemShapes.Folder;
    public const float Size = 0.58f;

    private static readonly Color Gem = Color.FromHex("#FF4FB8");
    private static readonly Color Shine = Color.FromHex("#FFE3F4");

    public static Template Template() => new(Name, Build);

    public static Entity Build()
    {
        var e = ItemShapes.Root(Name, 0.46f);
        // A cube turned onto a corner reads as a cut gem from above, unlike the round food.
        float lift = Size * 0.87f;
        var gem = ItemShapes.Shape(e, PrimitiveShape.Cube, new Vector3(0, lift, 0), new Vector3(Size), Gem, 0.5f);
        gem.LocalRotationOffset = Rotations.Euler(45, 0, 45);
        ItemShapes.Shape(e, PrimitiveShape.Sphere, new Vector3(-0.1f, lift + 0.34f, -0.07f), new Vector3(0.2f), Shine, 1f);
        return e;
    }
}
