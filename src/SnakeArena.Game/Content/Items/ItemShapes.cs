using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Content.Items;

/// <summary>
/// The common frame of every item template: a root on the layer "Prop", tagged with its
/// template's name, with a trigger sphere for the heads to touch; and the shapes its look is
/// made of, each sized through its renderer so that the entity's own scale stays the game's.
/// </summary>
/// <remarks>
/// Items carry no behaviour: 900 of them lie in the arena and none may cost anything per tick.
/// The root sits at the spawner's height, on the floor; the look is lifted so that it rests
/// on the floor rather than sinking into it.
/// </remarks>
internal static class ItemShapes
{
    public const string Folder = "prop";

    /// <summary>Power-ups are drawn this much larger than their base measures, to read at a glance among the food.</summary>
    public const float PowerUpScale = 1.4f;

    /// <summary>The trigger radius of every power-up.</summary>
    public const float PowerUpRadius = 1.0f;

    public static Entity Root(string name, float colliderRadius)
    {
        var e = new Entity(name) { Tag = name, Layer = Layers.Prop };
        var collider = e.AddComponent<SphereCollider>();
        collider.Radius = colliderRadius;
        collider.IsTrigger = true;
        // Registers the shapes added after it: a copy wakes once the whole tree is built.
        e.AddComponent<VisibilityController>();
        return e;
    }

    /// <summary>
    /// A shape of the item's look, on the item's own entity: an item of one entity is switched
    /// on and off by the pool in one step, where every child entity would add its own.
    /// </summary>
    public static MeshRenderer Shape(Entity item, PrimitiveShape shape, Vector3 offset, Vector3 size, Color color, float emissive = 0f)
    {
        var renderer = item.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.LocalOffset = offset;
        renderer.LocalSize = size;
        renderer.Color = color;
        renderer.Emissive = emissive;
        return renderer;
    }

    /// <summary>
    /// The disc of light under a power-up that sets it apart from the food around it: its
    /// colour paled toward white, since a deep colour seen through would turn muddy on the green floor.
    /// </summary>
    public static MeshRenderer Halo(Entity item, Color color) =>
        Shape(item, PrimitiveShape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(1.9f * PowerUpScale, 0.03f, 1.9f * PowerUpScale),
            Color.Lerp(color, Color.White, 0.6f).WithAlpha(0.6f), 0.7f);

    /// <summary>A power-up's shape: offset and size in base measures, drawn at <see cref="PowerUpScale"/>.</summary>
    public static MeshRenderer PowerUpShape(Entity item, PrimitiveShape shape, Vector3 offset, Vector3 size, Color color, float emissive = 0f) =>
        Shape(item, shape, offset * PowerUpScale, size * PowerUpScale, color, emissive);
}
