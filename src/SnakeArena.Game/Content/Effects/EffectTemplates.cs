using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Arena;

namespace SnakeArena.Game.Content.Effects;

/// <summary>
/// The six effect templates of the folder "FX" and the lasting speed-up trail every head
/// carries, made from the engine's particle systems and primitive shapes. Sizes are for a
/// head of scale 1 before the effect's own factor; the effects manager scales them to the head.
/// </summary>
/// <remarks>
/// The one-shot effects (bite, wall, level-up, speed-up burst) carry
/// <see cref="ParticleAutoDestruction"/> and go back to the pool when their particles have
/// died; the magnet field and the shield bubble last until their power-up ends and are
/// returned by it. Every effect is tagged "FX".
/// </remarks>
public static class EffectTemplates
{
    public const string Folder = "FX";
    public const string Tag = Tags.FX;

    private static readonly Color Gold = Color.FromHex("#FFD166");
    private static readonly Color Coral = Color.FromHex("#FF5D73");
    private static readonly Color Sky = Color.FromHex("#4CC9F0");
    private static readonly Color Spark = Color.FromHex("#FFF3B0");
    private static readonly Color Ember = Color.FromHex("#FF8C42");
    private static readonly Color Violet = Color.FromHex("#B388EB");
    // Read once: a level-up or a bite is made again whenever more of them show at once than ever before.
    private static readonly Color TrailStart = Color.FromHex("#1FB6F0");
    private static readonly Color TrailEnd = Color.FromHex("#C8F4FF");
    private static readonly Color SpeedRing = Color.FromHex("#2BB0E8");
    private static readonly Color FieldInner = Color.FromHex("#8A5CF6");
    private static readonly Color PullSpark = Color.FromHex("#E6D5FF");
    private static readonly Color Amber = Color.FromHex("#FFB000");
    private static readonly Color Sparkle = Color.FromHex("#FFE066");
    private static readonly Color Bubble = Color.FromHex("#3FA9F5");

    public static IReadOnlyList<Template> All() =>
    [
        new(FXManager.EatTemplate, BuildEat),
        new(FXManager.SpeedUpTemplate, BuildSpeedUpBurst),
        new(FXManager.MagnetTemplate, BuildMagnet),
        new(FXManager.LevelUpTemplate, BuildLevelUp),
        new(FXManager.WallTemplate, BuildWall),
        new(FXManager.ShieldTemplate, BuildShield),
    ];

    /// <summary>Adds the six templates to "FX", each unless the folder holds its name already. Call before the resource catalogue is created.</summary>
    public static void Register(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var t in All())
            if (assets.LoadTemplate(Folder, t.Name) == null) assets.AddTemplate(Folder, t);
    }

    /// <summary>Adds the effects manager and its lasting trail "SpeedUp_fx_New" (switched off) to a head.</summary>
    public static void CompleteHead(Entity head)
    {
        ArgumentNullException.ThrowIfNull(head);
        if (head.FindChild(FXManager.LastingSpeedUpName) == null)
        {
            var trail = new Entity(FXManager.LastingSpeedUpName, head) { Tag = Tag, LocalPosition = new Vector3(0, 0.1f, -0.5f) };
            var p = trail.AddComponent<ParticleSystem>();
            p.Loop = true;
            p.Duration = 1f;
            p.RateOverTime = 50f;
            p.MaxParticles = 40;
            p.Shape = EmitterShape.Sphere;
            p.ShapeRadius = 0.35f;
            p.StartSpeed = new FloatRange(0f, 0.4f);
            p.StartLifetime = new FloatRange(0.35f, 0.5f);
            p.StartSize = new FloatRange(0.6f, 0.9f);
            p.SizeOverLifetime = 0.1f;
            p.StartColor = TrailStart;
            p.EndColor = TrailEnd.WithAlpha(0f);
            p.SimulationSpace = ParticleSimulationSpace.World;
            trail.SetActive(false);
        }
        if (head.GetComponent<FXManager>() == null) head.AddComponent<FXManager>();
    }

    /// <summary>The bite: a burst of gold crumbs turning coral, and a quick white flash.</summary>
    private static Entity BuildEat()
    {
        var root = Root(FXManager.EatTemplate);
        var crumbs = Burst(root, 32, lifetime: new FloatRange(0.4f, 0.6f), speed: new FloatRange(5f, 8.5f), size: new FloatRange(0.45f, 0.8f),
            Gold, Coral.WithAlpha(0f), gravity: -9f);
        crumbs.ShapeRadius = 0.3f;
        var flash = Burst(new Entity("Flash", root) { LocalPosition = new Vector3(0, 0.8f, 0) }, 5, lifetime: 0.2f, speed: new FloatRange(0.5f, 1.5f), size: new FloatRange(2f, 2.6f),
            Color.White.WithAlpha(0.95f), Spark.WithAlpha(0f), gravity: 0f);
        flash.SizeOverLifetime = 1.6f;
        Ring(root, Coral, speed: 7f, count: 28);
        return OneShot(root);
    }

    /// <summary>The speed-up: a flat ring of sky-blue streaks bursting outward.</summary>
    private static Entity BuildSpeedUpBurst()
    {
        var root = Root(FXManager.SpeedUpTemplate);
        var streaks = Burst(root, 36, lifetime: new FloatRange(0.3f, 0.45f), speed: new FloatRange(7f, 10f), size: new FloatRange(0.4f, 0.6f),
            Color.White, Sky.WithAlpha(0f), gravity: 0f);
        streaks.Shape = EmitterShape.Circle;
        streaks.ShapeRadius = 0.3f;
        Ring(root, SpeedRing, speed: 9f, count: 32);
        return OneShot(root);
    }

    /// <summary>The magnet field: a faint violet disc with four poles turning round it, sparks drawn in toward the head.</summary>
    private static Entity BuildMagnet()
    {
        var root = Root(FXManager.MagnetTemplate);
        var field = new Entity("Field", root);
        Shape(field, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.75f, 0.02f, 1.75f), Violet.WithAlpha(0.3f), 0.5f);
        Shape(field, PrimitiveShape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(1.1f, 0.02f, 1.1f), FieldInner.WithAlpha(0.25f), 0.5f);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4;
            Shape(field, PrimitiveShape.Sphere, new Vector3(MathF.Sin(a) * 0.85f, 0.05f, MathF.Cos(a) * 0.85f), new Vector3(0.22f),
                (i & 1) == 0 ? Coral : Sky, 0.8f);
        }
        field.AddComponent<EffectMotion>().spin = 200f;

        var pull = root.AddComponent<ParticleSystem>();
        pull.Loop = true;
        pull.Duration = 1f;
        pull.RateOverTime = 24f;
        pull.MaxParticles = 30;
        pull.Shape = EmitterShape.Circle;
        pull.ShapeRadius = 0.9f;
        pull.StartSpeed = new FloatRange(-1.6f, -1.2f); // inward
        pull.StartLifetime = new FloatRange(0.45f, 0.55f);
        pull.StartSize = 0.16f;
        pull.StartColor = PullSpark;
        pull.EndColor = Violet.WithAlpha(0f);
        pull.SimulationSpace = ParticleSimulationSpace.Local;
        return root;
    }

    /// <summary>The level-up: a gold ring that rises and fades, with sparkles climbing round the head.</summary>
    private static Entity BuildLevelUp()
    {
        var root = Root(FXManager.LevelUpTemplate);
        var ring = new Entity("Ring", root) { LocalPosition = new Vector3(0, 0.1f, 0) };
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            Shape(ring, PrimitiveShape.Sphere, new Vector3(MathF.Sin(a) * 1.1f, 0, MathF.Cos(a) * 1.1f), new Vector3(0.42f),
                (i & 1) == 0 ? Amber : Ember, 0.35f);
        }
        var motion = ring.AddComponent<EffectMotion>();
        motion.rise = 2.5f;
        motion.grow = 0.8f;
        motion.fade = 0.7f;

        var sparkles = Burst(root, 30, lifetime: new FloatRange(0.55f, 0.8f), speed: new FloatRange(0.2f, 0.6f), size: new FloatRange(0.35f, 0.55f),
            Sparkle, Amber.WithAlpha(0f), gravity: 5f);
        sparkles.Shape = EmitterShape.Circle;
        sparkles.ShapeRadius = 0.9f;
        sparkles.AddBurst(0.12f, 16);
        sparkles.SimulationSpace = ParticleSimulationSpace.Local;
        return OneShot(root);
    }

    /// <summary>The wall hit: hot sparks spraying and falling, and a white flash at the point of contact.</summary>
    private static Entity BuildWall()
    {
        var root = Root(FXManager.WallTemplate);
        var sparks = Burst(root, 36, lifetime: new FloatRange(0.25f, 0.45f), speed: new FloatRange(6f, 10f), size: new FloatRange(0.25f, 0.4f),
            Spark, Ember.WithAlpha(0f), gravity: -14f);
        sparks.ShapeRadius = 0.2f;
        var flash = Burst(new Entity("Flash", root) { LocalPosition = new Vector3(0, 0.8f, 0) }, 3, lifetime: 0.14f, speed: 0f, size: new FloatRange(2f, 2.4f),
            Color.White.WithAlpha(0.95f), Spark.WithAlpha(0f), gravity: 0f);
        flash.SizeOverLifetime = 1.5f;
        Ring(root, Ember, speed: 8f, count: 24);
        return OneShot(root);
    }

    /// <summary>The shield: a translucent sky-blue bubble with a turning band and slow glints.</summary>
    private static Entity BuildShield()
    {
        var root = Root(FXManager.ShieldTemplate);
        var bubble = new Entity("Bubble", root);
        Shape(bubble, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(1f), Bubble.WithAlpha(0.34f), 0.35f);
        Shape(bubble, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(1.05f, 0.07f, 1.05f), Color.White.WithAlpha(0.55f), 0.6f);
        bubble.AddComponent<EffectMotion>().spin = 60f;

        var glints = root.AddComponent<ParticleSystem>();
        glints.Loop = true;
        glints.Duration = 1f;
        glints.RateOverTime = 10f;
        glints.MaxParticles = 16;
        glints.Shape = EmitterShape.Sphere;
        glints.ShapeRadius = 0.45f;
        glints.StartSpeed = new FloatRange(0.05f, 0.2f);
        glints.StartLifetime = new FloatRange(0.6f, 0.9f);
        glints.StartSize = new FloatRange(0.08f, 0.14f);
        glints.StartColor = Color.White;
        glints.EndColor = Sky.WithAlpha(0f);
        glints.SimulationSpace = ParticleSimulationSpace.Local;
        return root;
    }

    // ---- Building blocks ------------------------------------------------------------------

    private static Entity Root(string name)
    {
        var root = new Entity(name) { Tag = Tag };
        // Culled as a whole: out of view its emitters stop, and play again when it comes back.
        root.AddComponent<VisibilityController>();
        return root;
    }

    /// <summary>A one-shot emitter on <paramref name="holder"/>: one burst at its start, nothing after.</summary>
    private static ParticleSystem Burst(Entity holder, int count, FloatRange lifetime, FloatRange speed, FloatRange size,
        Color from, Color to, float gravity)
    {
        // Tagged as the effect is, so that the culling only stops it out of view; it never parks a part on its own.
        holder.Tag = Tag;
        var p = holder.AddComponent<ParticleSystem>();
        p.Loop = false;
        p.Duration = 0.2f;
        p.RateOverTime = 0f;
        p.MaxParticles = count + 20;
        p.Shape = EmitterShape.Sphere;
        p.ShapeRadius = 0.25f;
        p.StartLifetime = lifetime;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.SizeOverLifetime = 0f;
        p.StartColor = from;
        p.EndColor = to;
        p.Gravity = new Vector3(0, gravity, 0);
        p.AddBurst(0f, count);
        return p;
    }

    /// <summary>A ring of bright dots flying out flat from the centre at one speed: what makes a burst read at a glance.</summary>
    private static void Ring(Entity root, Color color, float speed, int count)
    {
        var ring = Burst(new Entity("Ring", root) { LocalPosition = new Vector3(0, 0.3f, 0) }, count, lifetime: 0.32f, speed: speed, size: 0.6f, color, color.WithAlpha(0f), gravity: 0f);
        ring.Shape = EmitterShape.Circle;
        ring.ShapeRadius = 0.05f;
        ring.SizeOverLifetime = 0.4f;
    }

    private static void Shape(Entity holder, PrimitiveShape shape, Vector3 offset, Vector3 size, Color color, float emissive)
    {
        var r = holder.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.LocalOffset = offset;
        r.LocalSize = size;
        r.Color = color;
        r.Emissive = emissive;
    }

    /// <summary>Adds the return to the pool last, so that it finds every emitter.</summary>
    private static Entity OneShot(Entity root)
    {
        root.AddComponent<ParticleAutoDestruction>();
        return root;
    }
}
