using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Items;

/// <summary>
/// The power-up "SpeedUp": three glowing chevrons of cones, yellow to orange, lying on a
/// yellow halo and pointing up the screen, on the layer "Prop".
/// </summary>
public static class SpeedUpItem
{
    public const string Name = Tags.SpeedUp;
    public const string Folder = ItemShapes.Folder;

    private static readonly Color Yellow = Color.FromHex("#FFE14D");

    /// <summary>The chevrons' colours, back to front: orange to yellow.</summary>
    private static readonly Color[] Chevrons = [Color.FromHex("#FF7A1A"), Color.FromHex("#FFAA1F"), Yellow];

    public static Template Template() => new(Name, Build);

    public static Entity Build()
    {
        var e = ItemShapes.Root(Name, ItemShapes.PowerUpRadius);
        ItemShapes.Halo(e, Yellow);
        // A cone's tip is +y; turned 90° about x it points along +z, flat on the floor.
        var flat = Rotations.Euler(90, 0, 0);
        for (int i = 0; i < Chevrons.Length; i++)
        {
            var cone = ItemShapes.PowerUpShape(e, PrimitiveShape.Cone, new Vector3(0, 0.28f, -0.5f + 0.45f * i), new Vector3(0.85f, 0.5f, 0.42f), Chevrons[i], 0.6f);
            cone.LocalRotationOffset = flat;
        }
        return e;
    }
}
