/*
 * Checks the geometry of sphere and box contacts, mostly by placing two shapes, running one tick
 * and looking at what the mover's recorder heard. The table of cases sits closely on either side
 * of the touching distance, so a wrong radius, scale, turn or offset changes an answer. A separate
 * test builds its boxes by hand to reach the one situation where face directions cannot separate
 * them. The last test calls the sphere's radius calculation directly and compares it bit for bit
 * with a plain formula.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

/// <summary>Whether two shapes touch, found through a real step between a mover and a static collider.</summary>
public sealed class ShapeOverlapTests
{
    /// <summary>
    /// Describes one collider and its entity. Angles are in degrees, a missing size means a unit
    /// cube, and the offset becomes the collider's centre in the entity's own axes. Size matters
    /// only for a box and Radius only for a sphere.
    /// </summary>
    public sealed record Shape(bool IsBox, Vector3 At, Vector3 Euler = default, Vector3? Size = null, float Radius = 0.5f, Vector3? Scale = null, Vector3? Offset = null)
    {
        public override string ToString() =>
            (IsBox ? $"box {Size ?? Vector3.One}" : $"sphere r{Radius}") + $" at {At}" +
            (Euler != default ? $" turned {Euler}" : "") + (Scale is { } s ? $" scaled {s}" : "") + (Offset is { } o ? $" offset {o}" : "");
    }

    private static Shape Ball(float x, float y = 0, float z = 0, float radius = 0.5f, Vector3? scale = null) =>
        new(false, new Vector3(x, y, z), Radius: radius, Scale: scale);

    private static Shape Cube(float x, float z = 0, float size = 2, float yaw = 0, Vector3? scale = null, Vector3? offset = null) =>
        new(true, new Vector3(x, 0, z), new Vector3(0, yaw, 0), new Vector3(size), Scale: scale, Offset: offset);

    /// <summary>
    /// Worked distances: the ball at (1.3, 1.3) is 0.3 off the cube's corner on both axes, 0.42 in
    /// all and within its radius of 0.5; at 1.4 it is 0.57 away. A cube of size 2 turned by 45
    /// degrees puts its corner at 1.41, so the ball at 1.8 touches, and a second cube's face meets
    /// it at a distance of 2.41, between 2.3 and 2.5. Two such corners meet at 2.83, beyond 2.7. A
    /// yaw of 90 degrees carries the offset (2, 0, 0) to (0, 0, -2).
    /// </summary>
    public static TheoryData<string, Shape, Shape, bool> Cases => new()
    {
        // Sphere against sphere.
        { "apart along x", Ball(0), Ball(1.1f), false },
        { "overlapping along x", Ball(0), Ball(0.9f), true },
        { "just touching", Ball(0), Ball(1f), true },
        { "apart in height only", Ball(0), Ball(0, y: 1.2f), false },
        { "diagonal overlap", Ball(0), Ball(0.6f, 0.6f), true },
        { "apart diagonally, bounds overlapping", Ball(0), Ball(0.8f, 0, 0.8f), false },
        { "the largest scale axis widens the sphere every way", Ball(0, scale: new Vector3(1, 3, 1)), Ball(1.9f), true },
        { "the largest scale axis widens the sphere, still short", Ball(0, scale: new Vector3(1, 3, 1)), Ball(2.1f), false },
        { "a negative scale counts by size", Ball(0, scale: new Vector3(-2, 1, 1)), Ball(1.4f), true },
        { "a resting sphere is widened by its own largest scale axis", Ball(0), Ball(1.9f, scale: new Vector3(1, 3, 1)), true },
        { "a resting sphere widened by its scale, still short", Ball(0), Ball(2.1f, scale: new Vector3(1, 3, 1)), false },

        // Sphere against box (box of size 2 unless said otherwise).
        { "sphere beside a face", Ball(1.4f), Cube(0), true },
        { "sphere clear of a face", Ball(1.6f), Cube(0), false },
        { "sphere near a corner", Ball(1.3f, 0, 1.3f), Cube(0), true },
        { "sphere inside the corner's bounding box but off the corner", Ball(1.4f, 0, 1.4f), Cube(0), false },
        { "sphere in front of a turned box's corner", Ball(1.8f), Cube(0, yaw: 45), true },
        { "same sphere, box not turned", Ball(1.8f), Cube(0), false },
        { "sphere off a turned box's face, inside its bounds", Ball(1.2f, 0, 1.2f), Cube(0, yaw: 45), false },
        { "same sphere at the unturned box's corner", Ball(1.2f, 0, 1.2f), Cube(0), true },
        { "sphere inside a box", Ball(0.2f, radius: 0.1f), Cube(0), true },
        { "box stretched by scale", Ball(2.4f), Cube(0, size: 1, scale: new Vector3(4, 1, 1)), true },
        { "box offset turns with the entity", Ball(0, 0, -2), Cube(0, size: 1, yaw: 90, offset: new Vector3(2, 0, 0)), true },
        { "box offset is not in world axes", Ball(2), Cube(0, size: 1, yaw: 90, offset: new Vector3(2, 0, 0)), false },

        // Box against box.
        { "boxes overlapping", Cube(0, size: 1), Cube(0.9f, size: 1), true },
        { "boxes apart", Cube(0, size: 1), Cube(1.1f, size: 1), false },
        { "turned corner into a face", Cube(0, yaw: 45), Cube(2.3f), true },
        { "turned corner short of a face", Cube(0, yaw: 45), Cube(2.5f), false },
        { "turned boxes apart diagonally, bounds overlapping", Cube(0, yaw: 45), Cube(2.1f, 2.1f, yaw: 45), false },
        { "turned boxes overlapping", Cube(0, yaw: 45), Cube(2.7f, yaw: 45), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_touch_or_not(string what, Shape mover, Shape other, bool touching)
    {
        using var scene = new PhysicsScene();
        var a = Build(mover, "mover");
        // Only the first shape gets a rigidbody, so the pair is one mover against one resting
        // collider, and swapping the two shapes of a case would test something else.
        a.AddComponent<Rigidbody>();
        var b = Build(other, "other");
        var log = scene.Record(a);

        scene.Host.Tick();

        Assert.True(touching == (log.Count == 1), $"{what}: {mover} and {other} should {(touching ? "" : "not ")}touch");
    }

    /// <summary>
    /// Half the diagonal of a unit cube's face is 0.707, so the lower cube's top edge and the upper
    /// cube's bottom edge meet at a distance of 1.414. The two gaps lie 0.05 above and below that.
    /// </summary>
    [Theory]
    [InlineData(1.464f, false)]
    [InlineData(1.364f, true)]
    public void Boxes_with_crossed_edges_are_told_apart_by_the_edges_alone(float gap, bool touching)
    {
        // Two unit cubes, one turned about z and one about x, one above the other: their top and
        // bottom edges cross at right angles. The pair is turned off the world axes, so that
        // neither the bounds nor any face of either box separates them; only the cross product
        // of the two edges does.
        using var scene = new PhysicsScene();
        var frame = new Entity("frame");
        frame.Rotation = Rotations.Euler(0, 0, 30);
        var lower = new Entity("lower", frame);
        lower.LocalRotation = Rotations.Euler(0, 0, 45);
        lower.AddComponent<BoxCollider>();
        lower.AddComponent<Rigidbody>();
        var upper = new Entity("upper", frame);
        // The gap runs along the frame's own y axis. That is also the cross product of the two
        // edges, since the lower one runs along z and the upper one along x.
        upper.LocalPosition = new Vector3(0, gap, 0);
        upper.LocalRotation = Rotations.Euler(45, 0, 0);
        upper.AddComponent<BoxCollider>();
        var log = scene.Record(lower);

        scene.Host.Tick();

        // Guards the setup: if the world bounds were apart, the pair could be dismissed before the
        // edges are looked at, and the case would prove nothing about them.
        Assert.True(lower.GetComponent<Collider>()!.WorldBounds.Intersects(upper.GetComponent<Collider>()!.WorldBounds));
        Assert.Equal(touching, log.Count == 1);
    }

    private static Entity Build(Shape s, string name)
    {
        var e = new Entity(name);
        e.Position = s.At;
        e.Rotation = Rotations.Euler(s.Euler);
        if (s.Scale is { } scale) e.LocalScale = scale;
        Collider c;
        if (s.IsBox)
        {
            var box = e.AddComponent<BoxCollider>();
            box.Size = s.Size ?? Vector3.One;
            c = box;
        }
        else
        {
            var sphere = e.AddComponent<SphereCollider>();
            sphere.Radius = s.Radius;
            c = sphere;
        }
        // The centre belongs to the common collider type, so one assignment serves boxes and
        // spheres alike.
        if (s.Offset is { } o) c.Center = o;
        return e;
    }

    /// <summary>
    /// Sizes count without their sign: (-4, 2, -3) with radius 0.5 gives 0.5 * 4 = 2. The last row
    /// multiplies zero by infinity, which is NaN, so that is the expected answer there.
    /// </summary>
    public static TheoryData<string, float, Vector3> RadiusScales => new()
    {
        { "plain", 0.5f, Vector3.One },
        { "largest axis last", 0.5f, new Vector3(1f, 2f, 3f) },
        { "negative sizes count by size", 0.5f, new Vector3(-4f, 2f, -3f) },
        { "negative zeros", 0.5f, new Vector3(-0f, 0f, -0f) },
        { "below the smallest normal number", 2f, new Vector3(1e-45f, 3e-44f, -2e-44f) },
        { "infinite", 0.5f, new Vector3(1f, float.NegativeInfinity, 2f) },
        { "not a number", 0.5f, new Vector3(1f, 2f, float.NaN) },
        { "not a number beside an infinity", 0.5f, new Vector3(float.NaN, float.PositiveInfinity, 1f) },
        { "a zero radius under an infinite scale", 0f, new Vector3(float.PositiveInfinity, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(RadiusScales))]
    public void A_spheres_world_radius_is_its_radius_times_its_largest_size(string name, float radius, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // MathF.Max passes NaN on, so a NaN on one axis wins even over an infinity on another.
        float expected = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        float got = SphereCollider.WorldRadiusFor(radius, scale);
        // Comparing bits allows no tolerance and tells 0 from -0, which an ordinary float
        // comparison would not. NaN is handled apart because it has many bit patterns.
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(got), $"{name}: {got}");
        else Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(got));
    }
}
