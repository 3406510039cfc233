/*
 * Checks the world-space boxes of mesh renderers, with expected values worked out by hand from
 * position, rotation and scale. A unit shape goes through the local size, rotation offset and
 * offset first, and then through the entity's and its parents' transforms. Bounds is read straight
 * after each change, without a tick, so it must reflect the current transforms. Host is not named
 * in the tests, but the field creates one before each test body runs.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Engine.Tests.Mathematics;

namespace SnakeArena.Engine.Tests.Rendering;

public sealed class RendererBoundsTests : IDisposable
{
    private static readonly float Root2 = MathF.Sqrt(2f);

    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The placement is local to the parent when one is given, and in world space otherwise.
    /// </summary>
    private static MeshRenderer Cube(Vector3 position, Quaternion rotation, Vector3 scale, Entity? parent = null)
    {
        var e = new Entity("cube", parent) { LocalPosition = position, LocalRotation = rotation, LocalScale = scale };
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        return r;
    }

    [Fact]
    public void A_scaled_cube_turned_45_degrees_is_boxed_by_its_turned_corners()
    {
        var r = Cube(new Vector3(1f, 2f, 3f), Rotations.Euler(0f, 45f, 0f), new Vector3(2f, 1f, 1f));

        Bounds b = r.Bounds;

        // Half sizes (1, 0.5, 0.5) turned 45° about y reach (1 + 0.5)/√2 along x and z.
        MathAssert.Near(new Vector3(1f, 2f, 3f), b.Center);
        // The full width is twice the half width: 2 · 1.5/√2 = 1.5·√2, about 2.12. The height
        // stays 1 because the turn is about y.
        MathAssert.Near(new Vector3(1.5f * Root2, 1f, 1.5f * Root2), b.Size, 1e-4f);
    }

    [Fact]
    public void The_local_size_rotation_and_offset_shape_the_box_before_the_entity_places_it()
    {
        var r = Cube(new Vector3(10f, 0f, 0f), Rotations.Euler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        r.LocalSize = new Vector3(1f, 1f, 3f);            // long along local z
        r.LocalRotationOffset = Rotations.Euler(0f, 0f, 90f); // a roll, which leaves z alone
        r.LocalOffset = new Vector3(0f, 0f, 1f);          // one unit forward, before the entity's scale

        Bounds b = r.Bounds;

        // The entity turns local +z onto world +x and doubles everything.
        MathAssert.Near(new Vector3(12f, 0f, 0f), b.Center, 1e-4f);
        MathAssert.Near(new Vector3(6f, 2f, 2f), b.Size, 1e-4f);
        // One corner step by step: size (0.5, 0.5, 1.5), roll (−0.5, 0.5, 1.5), offset
        // (−0.5, 0.5, 2.5), scale (−1, 1, 5), turn (5, 1, 1), move (15, 1, 1).
        MathAssert.Near(new Vector3(15f, 1f, 1f), Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), r.WorldMatrix), 1e-4f);
    }

    /// <summary>
    /// The capsule is twice as high as it is wide and the plane has no height, unlike the other
    /// shapes, which fill a unit cube.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Plane, 1f, 0f, 1f)]
    public void Unit_shapes_have_the_documented_sizes(PrimitiveShape shape, float x, float y, float z)
    {
        var r = new Entity("shape").AddComponent<MeshRenderer>();
        r.Shape = shape;

        MathAssert.Near(new Vector3(x, y, z), r.Bounds.Size);
        MathAssert.Near(Vector3.Zero, r.Bounds.Center);
    }

    [Fact]
    public void The_box_follows_a_moving_parent_and_a_changed_local_size()
    {
        var parent = new Entity("snake") { LocalScale = new Vector3(2f, 2f, 2f) };
        var r = Cube(new Vector3(1f, 0f, 0f), Quaternion.Identity, Vector3.One, parent);
        // The parent's scale also applies to the child's position, so 1 becomes 2.
        MathAssert.Near(new Vector3(2f, 0f, 0f), r.Bounds.Center);

        parent.Position = new Vector3(0f, 0f, 5f);
        MathAssert.Near(new Vector3(2f, 0f, 5f), r.Bounds.Center);

        parent.Rotation = Rotations.Euler(0f, -90f, 0f); // +x turns onto +z
        // The child sits 2 along the parent's +x, which now points to +z: 5 + 2 = 7.
        MathAssert.Near(new Vector3(0f, 0f, 7f), r.Bounds.Center, 1e-4f);

        r.LocalSize = new Vector3(1f, 3f, 1f);
        MathAssert.Near(new Vector3(2f, 6f, 2f), r.Bounds.Size, 1e-4f);
    }

    [Fact]
    public void A_skinned_renderer_places_its_shape_like_a_mesh_renderer()
    {
        var e = new Entity("head") { Position = new Vector3(0f, 1f, 0f), LocalScale = new Vector3(3f, 3f, 3f) };
        var skinned = e.AddComponent<SkinnedMeshRenderer>();
        skinned.Shape = PrimitiveShape.Sphere;

        Assert.IsAssignableFrom<MeshRenderer>(skinned);
        MathAssert.Near(new Vector3(0f, 1f, 0f), skinned.Bounds.Center);
        MathAssert.Near(new Vector3(3f, 3f, 3f), skinned.Bounds.Size);
    }

    /// <summary>
    /// NaN has its own row because it compares false with both limits, so a check written as "below
    /// 0 or above 1" would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void Emissive_strength_outside_0_to_1_is_refused(float value)
    {
        var r = new Entity("food").AddComponent<MeshRenderer>();
        r.Emissive = 0.6f;

        Assert.Throws<ArgumentOutOfRangeException>(() => r.Emissive = value);
        Assert.Equal(0.6f, r.Emissive);
    }
}
