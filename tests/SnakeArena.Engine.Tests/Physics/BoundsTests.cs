/*
 * Checks the box type Bounds: its corners, containment, overlap, growth, distance and
 * transformation. Nearly all tests measure against one shared box with easy corners, so expected
 * values can be worked out by hand. Touching counts as being inside or meeting, and operations
 * that grow a box return a new one, which lets the tests share it.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

public sealed class BoundsTests
{
    /// <summary>
    /// Spans (0, 0, 0) to (2, 4, 6). The sides differ in length, so a mix-up of axes would change
    /// the results.
    /// </summary>
    private static readonly Bounds Unit = new(new Vector3(1, 2, 3), new Vector3(2, 4, 6));

    [Fact]
    public void Size_extents_and_corners_follow_from_centre_and_size()
    {
        Assert.Equal(new Vector3(1, 2, 3), Unit.Extents);
        Assert.Equal(new Vector3(2, 4, 6), Unit.Size);
        Assert.Equal(new Vector3(0, 0, 0), Unit.Min);
        Assert.Equal(new Vector3(2, 4, 6), Unit.Max);
        // The corners are passed in swapped order, and the next line uses a negative size; both
        // must give the same box.
        Assert.Equal(Unit, Bounds.FromMinMax(new Vector3(2, 4, 6), Vector3.Zero));
        Assert.Equal(Unit, new Bounds(Unit.Center, -Unit.Size));
    }

    [Theory]
    [InlineData(1, 2, 3, true)]
    [InlineData(0, 0, 0, true)] // a corner
    [InlineData(2, 4, 6, true)]
    [InlineData(2.01f, 2, 3, false)]
    [InlineData(1, -0.01f, 3, false)]
    [InlineData(1, 2, 6.01f, false)]
    public void Contains_counts_the_faces(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, Unit.Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(3, 2, 3, true)]    // sharing the face x = 2
    [InlineData(3.01f, 2, 3, false)]
    [InlineData(1, 2, 3, true)]    // the same place
    [InlineData(3, 6, 9, true)]    // sharing one corner
    [InlineData(3, 6, 9.01f, false)]
    [InlineData(-1, 2, 3.5f, true)]
    public void Boxes_intersect_when_they_meet_on_every_axis(float x, float y, float z, bool meet)
    {
        var other = new Bounds(new Vector3(x, y, z), new Vector3(2, 4, 6));
        Assert.Equal(meet, Unit.Intersects(other));
        Assert.Equal(meet, other.Intersects(Unit));
    }

    [Fact]
    public void Encapsulate_and_expand_grow_the_box()
    {
        var grown = Unit.Encapsulate(new Vector3(-1, 5, 3));
        Assert.Equal(new Vector3(-1, 0, 0), grown.Min);
        Assert.Equal(new Vector3(2, 5, 6), grown.Max);

        // The added box spans 9.5 to 10.5 on x and -0.5 to 0.5 on y and z, and the result takes
        // the outermost value on each axis.
        var both = Unit.Encapsulate(new Bounds(new Vector3(10, 0, 0), Vector3.One));
        Assert.Equal(new Vector3(0, -0.5f, -0.5f), both.Min);
        Assert.Equal(new Vector3(10.5f, 4, 6), both.Max);

        // The amount is added to the full size, so each side moves by half of it: an extent of 1
        // becomes 1.5.
        Assert.Equal(new Vector3(1.5f, 2.5f, 3.5f), Unit.Expand(1).Extents);
    }

    [Fact]
    public void Closest_point_and_distance_are_measured_to_the_surface()
    {
        Assert.Equal(new Vector3(2, 2, 3), Unit.ClosestPoint(new Vector3(5, 2, 3)));
        Assert.Equal(9f, Unit.SqrDistance(new Vector3(5, 2, 3)));
        Assert.Equal(0f, Unit.SqrDistance(new Vector3(1, 1, 1)));
        // The point lies 3 from the face x = 2, so a radius of 3 just touches (9 against 9), while
        // 2.9 falls short (8.41).
        Assert.True(Unit.IntersectsSphere(new Vector3(5, 2, 3), 3));
        Assert.False(Unit.IntersectsSphere(new Vector3(5, 2, 3), 2.9f));
    }

    [Fact]
    public void A_transformed_box_holds_every_transformed_corner_and_no_more()
    {
        var local = new Bounds(Vector3.Zero, new Vector3(2, 2, 4));
        // Matrices here apply from left to right: scale, then turn, then move. Another order would
        // stretch the wrong axis or swing the offset around the origin.
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);

        var world = local.TransformedBy(m);

        // Turned a quarter: local z (length 4) now runs along world x, local x (2 × 2) along world z.
        Assert.Equal(10f, world.Center.X, 4);
        Assert.Equal(2f, world.Extents.X, 4);
        Assert.Equal(1f, world.Extents.Y, 4);
        Assert.Equal(2f, world.Extents.Z, 4);
    }
}
