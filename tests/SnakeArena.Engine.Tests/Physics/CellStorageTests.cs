using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

/// <summary>The contact grid's cells hand their entry arrays round instead of each growing its own.</summary>
public sealed class CellStorageTests
{
    [Fact]
    public void A_cell_that_fills_up_takes_the_arrays_an_emptied_cell_gave_back_and_finds_them_empty()
    {
        var arrays = new SpatialGrid.EntryArrays();
        var first = new SpatialGrid.Cell();
        var sizes = new List<SpatialGrid.Entry[]>();
        for (int i = 0; i < 20; i++)
        {
            if (first.Count == first.Entries.Length) sizes.Add(first.Entries);
            first.Add(null!, null!, i, 0, arrays);
        }
        var busiest = first.Entries;
        Assert.Equal(32, busiest.Length);
        first.Clear();
        arrays.Shrink(first);
        Assert.Equal(SpatialGrid.EntryArrays.Smallest, first.Entries.Length);

        // The next busy spot is another cell: it grows through the same arrays, none made anew.
        var second = new SpatialGrid.Cell();
        var taken = new List<SpatialGrid.Entry[]>();
        for (int i = 0; i < 20; i++)
        {
            if (second.Count == second.Entries.Length) taken.Add(second.Entries);
            second.Add(null!, null!, 100 + i, 0, arrays);
        }
        Assert.Same(busiest, second.Entries);
        Assert.Equal(Enumerable.Range(100, 20), second.Entries.Take(20).Select(e => e.Index));
        Assert.All(second.Entries.Skip(20), e => Assert.Equal(0, e.Index));
        Assert.Equal(sizes.Skip(1).Select(a => a.Length), taken.Skip(1).Select(a => a.Length));
        Assert.All(taken.Skip(1), a => Assert.Contains(sizes, s => ReferenceEquals(s, a)));
    }
    [Fact]
    public void A_cell_that_thins_out_and_fills_again_finds_exactly_what_it_holds()
    {
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = 100f; // all in one cell
        var items = Enumerable.Range(0, 40).Select(i => scene.Sphere($"item{i}", new Vector3(i * 0.5f, 0, 0), radius: 0.2f)).ToArray();
        scene.Host.Tick();
        string[] Found() => scene.Physics.OverlapSphere(new Vector3(10, 0, 0), 30f, Layers.AllMask).Select(c => c.Entity.Name).Order().ToArray();
        Assert.Equal(40, Found().Length);

        // Down to six: the cell moves into smaller arrays as it goes.
        for (int i = 0; i < 34; i++) items[i].SetActive(false);
        scene.Host.Tick();
        Assert.Equal(items.Skip(34).Select(e => e.Name).Order(), Found());

        for (int i = 0; i < 34; i++) items[i].SetActive(true);
        scene.Host.Tick();
        Assert.Equal(items.Select(e => e.Name).Order(), Found());
    }
}
