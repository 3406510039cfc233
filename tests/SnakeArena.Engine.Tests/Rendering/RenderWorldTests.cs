/*
 * Checks the lists that RenderWorld keeps of a host's renderers, particle systems, labels and
 * cameras, and how labels are placed and sorted. Components enter and leave the lists as they are
 * enabled, disabled, activated, deactivated or destroyed, and the tests compare the lists after
 * such changes. Enabling and disabling show up at once, while destruction is checked after a tick.
 * Each test has its own host, so its lists start empty.
 */
using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Engine.Tests.Mathematics;

namespace SnakeArena.Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    private IReadOnlyList<MeshRenderer> Meshes => RenderWorld.Of(host).MeshRenderers;

    [Fact]
    public void Only_enabled_renderers_on_active_entities_are_listed()
    {
        var a = new Entity("a").AddComponent<MeshRenderer>();
        // A skinned renderer belongs in the same list as the plain ones, since it derives from
        // MeshRenderer.
        var b = new Entity("b").AddComponent<SkinnedMeshRenderer>();
        var c = new Entity("c").AddComponent<MeshRenderer>();
        Assert.Equal(new MeshRenderer[] { a, b, c }, Meshes);

        a.Enabled = false;           // culled
        c.Entity.SetActive(false);   // pooled
        Assert.Equal(new MeshRenderer[] { b }, Meshes);

        a.Enabled = true;
        c.Entity.SetActive(true);
        Assert.Equal(3, Meshes.Count);
        // Compared as sets, because a renderer that comes back need not return to its old place.
        Assert.Equal(new HashSet<MeshRenderer> { a, b, c }, Meshes.ToHashSet());
    }

    [Fact]
    public void Leaving_in_any_order_keeps_the_list_exact()
    {
        var renderers = Enumerable.Range(0, 6).Select(i => new Entity("r" + i).AddComponent<MeshRenderer>()).ToArray();

        // The first, then the last, then one from the middle: each removal moves another entry.
        foreach (int i in new[] { 0, 5, 2, 3 })
        {
            renderers[i].Enabled = false;
            var expected = renderers.Where(r => r.Enabled).ToHashSet();
            Assert.Equal(expected, Meshes.ToHashSet());
            // A set hides duplicates, so the count is checked too: an entry listed twice would
            // pass the line above and fail here.
            Assert.Equal(expected.Count, Meshes.Count);
        }
        foreach (var r in renderers) r.Enabled = true;
        Assert.Equal(renderers.ToHashSet(), Meshes.ToHashSet());
        Assert.Equal(6, Meshes.Count);
    }

    [Fact]
    public void Destroyed_components_leave_every_list()
    {
        var e = new Entity("effect");
        e.AddComponent<MeshRenderer>();
        e.AddComponent<ParticleSystem>();
        e.AddComponent<TextLabel3D>();
        e.AddComponent<Camera>();
        var world = RenderWorld.Of(host);
        Assert.Single(world.MeshRenderers);
        Assert.Single(world.ParticleSystems);
        Assert.Single(world.TextLabels);
        Assert.Single(world.Cameras);

        e.Destroy();
        host.Tick();

        Assert.Empty(world.MeshRenderers);
        Assert.Empty(world.ParticleSystems);
        Assert.Empty(world.TextLabels);
        Assert.Empty(world.Cameras);
    }

    [Fact]
    public void A_label_floats_at_a_world_offset_that_ignores_the_entity_turning()
    {
        var head = new Entity("head") { Position = new Vector3(3f, 0f, 4f), LocalScale = new Vector3(2f, 2f, 2f) };
        var label = head.AddComponent<TextLabel3D>();
        label.Offset = new Vector3(0f, 1.5f, 0f);
        label.FontSize = 0.5f;

        head.Rotation = Rotations.Euler(0f, 0f, 90f);

        // The offset is neither turned nor scaled: turned by 90° about z it would point along x,
        // and doubled it would give a height of 3. The font size does follow the scale: 0.5 · 2 =
        // 1.
        MathAssert.Near(new Vector3(3f, 1.5f, 4f), label.WorldPosition);
        Assert.Equal(1f, label.WorldFontSize, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => label.FontSize = 0f);
        Assert.Equal(0.5f, label.FontSize);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, "a b c")]
    [InlineData(new[] { 1, 0, 0 }, "b c a")]
    [InlineData(new[] { 0, 2, 0, 1, 2 }, "a c d b e")] // equal orders keep their places
    [InlineData(new[] { 0, -1, 0 }, "b a c")]
    public void Labels_of_a_higher_order_are_drawn_later(int[] orders, string expected)
    {
        // Creates the labels in the order a, b, c and so on, which is the order that equal sorting
        // orders must keep.
        for (int i = 0; i < orders.Length; i++)
            new Entity(((char)('a' + i)).ToString()).AddComponent<TextLabel3D>().SortingOrder = orders[i];
        var drawn = new List<TextLabel3D> { null! }; // what was in the list goes

        RenderWorld.Of(host).LabelsInDrawOrder(drawn);

        // A null entry left in the list would throw here when its Entity is read.
        Assert.Equal(expected, string.Join(" ", drawn.Select(l => l.Entity.Name)));
    }
}
