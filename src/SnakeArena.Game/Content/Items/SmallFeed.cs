/*
 * Builds the smallest food from two spheres on one entity, using Shape directly, so its sizes are
 * final and not enlarged like a power-up's.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Items;

/// <summary>The small food item "Feed1.0": a glowing sky-blue pearl with a shine, on the layer "Prop".</summary>
public static class SmallFeed
{
    public const string Name = Tags.SmallFeed;
    public const string Folder = ItemShapes.Folder;
    public const float Size = 0.7f;

    private static readonly Color Pearl = Color.FromHex("#4DD8FF");
    private static readonly Color Shine = Color.FromHex("#E9FBFF");

    public static Template Template() => new(Name, Build);

    public static Entity Build()
    {
        var e = ItemShapes.Root(Name, 0.4f);
        ItemShapes.Shape(e, PrimitiveShape.Sphere, new Vector3(0, Size / 2, 0), new Vector3(Size), Pearl, 0.55f);
        // Lies about 0.26 from the pearl's centre; with its radius of 0.1 it just breaks the 0.35
        // surface.
        ItemShapes.Shape(e, PrimitiveShape.Sphere, new Vector3(0.13f, Size * 0.8f, 0.08f), new Vector3(0.2f), Shine, 1f);
        return e;
    }
}
