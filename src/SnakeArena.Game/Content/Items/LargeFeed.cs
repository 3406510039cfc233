using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Items;

/// <summary>
/// The large food item "Feed1.7", which a bitten-off segment leaves behind (at 2.5 times this
/// size) and the spawner scatters: a glowing orange berry with a shine, on the layer "Prop".
/// </summary>
public static class LargeFeed
{
    public const string Name = "Feed1.7";
    public const string Folder = "prop";

    public static Template Template() => new(Name, Build);

    public static Entity Build()
    {
        var e = new Entity(Name) { Tag = Name, Layer = Layers.Prop };
        e.AddComponent<SphereCollider>().Radius = 0.3f;
        var berry = e.AddComponent<MeshRenderer>();
        berry.Shape = PrimitiveShape.Sphere;
        berry.LocalSize = new Vector3(0.5f);
        berry.Color = Color.FromHex("#FF9F1C");
        berry.Emissive = 0.45f;

        var shine = new Entity("Shine", e).AddComponent<MeshRenderer>();
        shine.Shape = PrimitiveShape.Sphere;
        shine.LocalOffset = new Vector3(0.1f, 0.16f, 0.06f);
        shine.LocalSize = new Vector3(0.14f);
        shine.Color = Color.FromHex("#FFF3C4");
        shine.Emissive = 1f;
        return e;
    }
}
