using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Items;

/// <summary>
/// The large food item "Feed1.7", which a bitten-off segment leaves behind (at 2.5 times this
/// size) and the spawner scatters: a glowing orange berry with a shine and a leaf, on the layer "Prop".
/// </summary>
public static class LargeFeed
{
    public const string Name = Tags.LargeFeed;
    public const string Folder = ItemShapes.Folder;
    public const float Size = 1.05f;

    // Read once: a bitten-off segment's food is made in the middle of a fight.
    private static readonly Color Berry = Color.FromHex("#FF9F1C");
    private static readonly Color Shine = Color.FromHex("#FFF3C4");
    private static readonly Color Leaf = Color.FromHex("#2FA84F");

    public static Template Template() => new(Name, Build);

    public static Entity Build()
    {
        var e = ItemShapes.Root(Name, 0.55f);
        ItemShapes.Shape(e, PrimitiveShape.Sphere, new Vector3(0, Size / 2, 0), new Vector3(Size), Berry, 0.45f);
        ItemShapes.Shape(e, PrimitiveShape.Sphere, new Vector3(0.2f, Size * 0.78f, 0.12f), new Vector3(0.26f), Shine, 1f);
        var leaf = ItemShapes.Shape(e, PrimitiveShape.Sphere, new Vector3(-0.15f, Size + 0.02f, -0.08f), new Vector3(0.4f, 0.1f, 0.2f), Leaf, 0.2f);
        leaf.LocalRotationOffset = Rotations.Euler(0, 35, 15);
        return e;
    }
}
