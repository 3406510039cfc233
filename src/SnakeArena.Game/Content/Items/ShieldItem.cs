/*
 * Builds the shield power-up as a single entity carrying many renderers. Root supplies the trigger
 * and Halo the disc, then PowerUpShape adds core, bubble and beads, multiplying offsets and sizes
 * by 1.4, so the numbers here are base measures.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Items;

/// <summary>
/// The power-up "Shield": a translucent blue bubble round a bright core, girt by a tilted
/// ring of golden beads, on the layer "Prop".
/// </summary>
public static class ShieldItem
{
    public const string Name = Tags.Shield;
    public const string Folder = ItemShapes.Folder;
    public const int RingBeads = 12;

    private static readonly Color Blue = Color.FromHex("#1E6BFF");
    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color Core = Color.FromHex("#D8F0FF");

    public static Template Template() => new(Name, Build);

    public static Entity Build()
    {
        var e = ItemShapes.Root(Name, ItemShapes.PowerUpRadius);
        ItemShapes.Halo(e, Blue);
        const float y = 0.7f;
        ItemShapes.PowerUpShape(e, PrimitiveShape.Sphere, new Vector3(0, y, 0), new Vector3(0.5f), Core, 0.8f);
        // Radius 0.65 around height 0.7 keeps the bubble just above the floor; its alpha lets the
        // core show through.
        ItemShapes.PowerUpShape(e, PrimitiveShape.Sphere, new Vector3(0, y, 0), new Vector3(1.3f), Blue.WithAlpha(0.6f), 0.2f);
        var tilt = Rotations.Euler(-25, 0, 15);
        for (int i = 0; i < RingBeads; i++)
        {
            float a = i * MathF.Tau / RingBeads;
            // Tilted before the height is added, so the ring turns about the bubble's centre, not
            // the root. Beads are 30° apart: i = 3 gives (0.86, 0, 0) before the tilt.
            var local = Vector3.Transform(new Vector3(MathF.Sin(a) * 0.86f, 0, MathF.Cos(a) * 0.86f), tilt);
            ItemShapes.PowerUpShape(e, PrimitiveShape.Sphere, new Vector3(0, y, 0) + local, new Vector3(0.22f), Gold, 0.7f);
        }
        return e;
    }
}
