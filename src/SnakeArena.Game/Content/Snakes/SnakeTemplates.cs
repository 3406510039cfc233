using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Content.Snakes;

/// <summary>
/// Builds a look's head, body segment and tail from primitive shapes. Sizes are for a snake
/// of scale 1 in world units: segments 0.95 wide, 0.6 apart, so that they overlap into one
/// body; the head a little wider, with eyes, a muzzle, a forked tongue and the look's feature.
/// </summary>
/// <remarks>
/// The entity's own scale belongs to the game's rules (each growth step adds 0.01), so every
/// shape is sized through its renderer. The head's shapes hang under a child "Model" whose
/// animator plays the "Eat" gulp: a quick swell of the whole head that ends exactly where it began.
/// </remarks>
public static class SnakeTemplates
{
    public const string ModelName = "Model";
    public const float GulpDuration = 0.35f;

    private static readonly Color EyeWhite = Color.FromHex("#FFFFFF");
    private static readonly Color Pupil = Color.FromHex("#1B1B2F");
    private static readonly Color Tongue = Color.FromHex("#E0245E");

    /// <param name="completeHead">Adds what later parts of the game put on every head (contact handler, effects, level label).</param>
    public static Template Head(SnakeLook look, Action<Entity>? completeHead = null) =>
        new(look.HeadName, () => BuildHead(look, null, completeHead));

    public static Template Body(SnakeLook look) => new(look.BodyName, () => BuildBody(look));

    public static Template Tail(SnakeLook look) => new(look.TailName, () => BuildTail(look));

    /// <summary>A head of the look as a computer snake's (<see cref="SnakeType.Enemy"/>), under <paramref name="parent"/> if given.</summary>
    public static Entity BuildHead(SnakeLook look, Entity? parent, Action<Entity>? completeHead = null)
    {
        var head = new Entity(look.HeadName, parent) { Tag = Tags.SnakeHead, Layer = Layers.Snake };
        head.AddComponent<SphereCollider>().Radius = 0.6f;
        head.AddComponent<Rigidbody>();
        head.AddComponent<SnakeStateManager>().snakeType = SnakeType.Enemy;
        head.AddComponent<SnakeController>();

        var model = new Entity(ModelName, head);
        Shape(model, "Skull", PrimitiveShape.Sphere, new Vector3(0, 0.05f, 0.05f), new Vector3(1.2f, 0.9f, 1.35f), look.Skin);
        Shape(model, "Snout", PrimitiveShape.Sphere, new Vector3(0, -0.05f, 0.5f), new Vector3(0.85f, 0.5f, 0.7f), look.Snout);
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            Shape(model, "Eye", PrimitiveShape.Sphere, new Vector3(0.3f * side, 0.33f, 0.3f), new Vector3(0.4f), EyeWhite);
            Shape(model, "Pupil", PrimitiveShape.Sphere, new Vector3(0.32f * side, 0.45f, 0.4f), new Vector3(0.2f), Pupil);
            Shape(model, "Glint", PrimitiveShape.Sphere, new Vector3(0.28f * side, 0.55f, 0.43f), new Vector3(0.07f), EyeWhite).Emissive = 1f;
            Shape(model, "Nostril", PrimitiveShape.Sphere, new Vector3(0.13f * side, 0.14f, 0.82f), new Vector3(0.07f), Pupil);
            var fork = Shape(model, "TongueTip", PrimitiveShape.Cube, new Vector3(0.05f * side, -0.12f, 1.2f), new Vector3(0.05f, 0.03f, 0.16f), Tongue);
            fork.LocalRotationOffset = Rotations.Euler(0, 25 * side, 0);
        }
        Shape(model, "Tongue", PrimitiveShape.Cube, new Vector3(0, -0.12f, 0.95f), new Vector3(0.1f, 0.03f, 0.4f), Tongue);
        AddFeature(model, look);
        AddGulp(model);
        head.AddComponent<VisibilityController>();

        completeHead?.Invoke(head);
        return head;
    }

    public static Entity BuildBody(SnakeLook look)
    {
        var body = Segment(look.BodyName, 0.45f);
        Shape(body, null, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.95f, 0.8f, 0.95f), look.Skin);
        Shape(body, "Spot", PrimitiveShape.Sphere, new Vector3(0, 0.36f, 0), new Vector3(0.45f, 0.16f, 0.45f), look.Pattern);
        return body;
    }

    /// <summary>A smaller ball that tapers into a cone pointing back, away from the head.</summary>
    public static Entity BuildTail(SnakeLook look)
    {
        var tail = Segment(look.TailName, 0.4f);
        Shape(tail, null, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.8f, 0.68f, 0.8f), look.Skin);
        var tip = Shape(tail, "Tip", PrimitiveShape.Cone, new Vector3(0, 0, -0.62f), new Vector3(0.62f, 1f, 0.5f), look.Skin);
        tip.LocalRotationOffset = Rotations.Euler(-90, 0, 0);
        Shape(tail, "Band", PrimitiveShape.Sphere, new Vector3(0, 0.28f, -0.1f), new Vector3(0.45f, 0.12f, 0.3f), look.Pattern);
        return tail;
    }

    private static Entity Segment(string name, float radius)
    {
        var e = new Entity(name) { Tag = Tags.SnakeBody, Layer = Layers.Snake };
        e.AddComponent<SnakeBodyManager>().snakeType = SnakeType.Enemy;
        e.AddComponent<SphereCollider>().Radius = radius;
        e.AddComponent<VisibilityController>();
        return e;
    }

    private static void AddFeature(Entity model, SnakeLook look)
    {
        var c = look.Pattern;
        switch (look.Feature)
        {
            case HeadFeature.Crest:
                Shape(model, "Crest", PrimitiveShape.Sphere, new Vector3(0, 0.47f, -0.05f), new Vector3(0.26f, 0.26f, 0.95f), c);
                Shape(model, "CrestPeak", PrimitiveShape.Cone, new Vector3(0, 0.62f, 0.05f), new Vector3(0.22f, 0.4f, 0.22f), c)
                    .LocalRotationOffset = Rotations.Euler(-35, 0, 0);
                break;
            case HeadFeature.Frill:
                Shape(model, "Hood", PrimitiveShape.Cylinder, new Vector3(0, 0.08f, -0.3f), new Vector3(1.95f, 0.07f, 1.1f), c);
                Shape(model, "HoodMark", PrimitiveShape.Sphere, new Vector3(0, 0.42f, -0.3f), new Vector3(0.4f, 0.1f, 0.3f), look.Snout);
                break;
            case HeadFeature.Antennae:
                foreach (float side in stackalloc[] { -1f, 1f })
                {
                    Shape(model, "Feeler", PrimitiveShape.Cylinder, new Vector3(0.26f * side, 0.72f, 0.05f), new Vector3(0.08f, 0.6f, 0.08f), look.Skin)
                        .LocalRotationOffset = Rotations.Euler(0, 0, -22 * side);
                    Shape(model, "Bobble", PrimitiveShape.Sphere, new Vector3(0.38f * side, 1.02f, 0.05f), new Vector3(0.3f), c).Emissive = 0.5f;
                }
                break;
            case HeadFeature.Horns:
                foreach (float side in stackalloc[] { -1f, 1f })
                    Shape(model, "Horn", PrimitiveShape.Cone, new Vector3(0.4f * side, 0.55f, -0.3f), new Vector3(0.28f, 0.8f, 0.28f), c)
                        .LocalRotationOffset = Rotations.Euler(-45, 0, -20 * side);
                break;
            case HeadFeature.NoseHorn:
                Shape(model, "NoseHorn", PrimitiveShape.Cone, new Vector3(0, 0.32f, 0.68f), new Vector3(0.32f, 0.75f, 0.32f), c)
                    .LocalRotationOffset = Rotations.Euler(30, 0, 0);
                break;
            case HeadFeature.Spikes:
                for (int i = 0; i < 4; i++)
                    Shape(model, "Spike", PrimitiveShape.Cone, new Vector3(0, 0.5f - 0.03f * i, 0.28f - 0.24f * i), new Vector3(0.26f, 0.45f, 0.26f), c)
                        .LocalRotationOffset = Rotations.Euler(-30, 0, 0);
                break;
        }
    }

    /// <summary>The "Eat" clip: the head swells wide and long and squashes a little, once, and is back to its shape at the end.</summary>
    private static void AddGulp(Entity model)
    {
        var animator = model.AddComponent<Animator>();
        animator.AddClip(SnakeController.EatTrigger, GulpDuration, static (e, t) =>
        {
            float s = t >= 1f ? 0f : MathF.Sin(MathF.PI * t);
            e.LocalScale = new Vector3(1f + 0.22f * s, 1f - 0.12f * s, 1f + 0.28f * s);
        });
    }

    /// <summary>A shape on <paramref name="parent"/> itself (no name) or on a new child of that name.</summary>
    private static MeshRenderer Shape(Entity parent, string? name, PrimitiveShape shape, Vector3 offset, Vector3 size, Color color)
    {
        var holder = name == null ? parent : new Entity(name, parent);
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.LocalOffset = offset;
        renderer.LocalSize = size;
        renderer.Color = color;
        return renderer;
    }
}
