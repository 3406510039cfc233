/*
 * Checks how the contact grid's cells store entries: arrays are handed from cell to cell through
 * EntryArrays, removed entries leave gaps that are filled again, and cells shrink as they empty.
 * Two tests drive a Cell directly, and the last goes through a whole physics scene to show that
 * queries stay right while arrays are swapped underneath.
 */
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
            // Notes each array at the moment it is full, just before Add replaces it with a larger
            // one. The first noted is the one the cell started with, which the comparisons below
            // leave out.
            if (first.Count == first.Entries.Length) sizes.Add(first.Entries);
            first.Add(null!, i, arrays);
        }
        var busiest = first.Entries;
        Assert.Equal(32, busiest.Length);
        first.Clear();
        // Emptying alone keeps the large array; Shrink is the step that hands it back and leaves
        // the cell with the smallest size.
        arrays.Shrink(first);
        Assert.Equal(SpatialGrid.EntryArrays.Smallest, first.Entries.Length);

        // The next busy spot is another cell: it grows through the same arrays, none made anew.
        var second = new SpatialGrid.Cell();
        var taken = new List<SpatialGrid.Entry[]>();
        for (int i = 0; i < 20; i++)
        {
            if (second.Count == second.Entries.Length) taken.Add(second.Entries);
            // Slots start at 100 so that any left over from the first cell, which used 0 to 19,
            // would be noticed.
            second.Add(null!, 100 + i, arrays);
        }
        Assert.Same(busiest, second.Entries);
        Assert.Equal(Enumerable.Range(100, 20), second.Entries.Take(20).Select(e => e.Slot));
        Assert.All(second.Entries.Skip(20), e => Assert.Equal(0, e.Slot));
        Assert.Equal(sizes.Skip(1).Select(a => a.Length), taken.Skip(1).Select(a => a.Length));
        Assert.All(taken.Skip(1), a => Assert.Contains(sizes, s => ReferenceEquals(s, a)));
    }

    [Fact]
    public void An_entry_taken_out_leaves_a_gap_the_next_one_fills_and_gaps_at_the_end_close_up()
    {
        var arrays = new SpatialGrid.EntryArrays();
        var cell = new SpatialGrid.Cell();
        // Add returns the position of the new entry, and Remove later takes that position, so it
        // must stay valid while other entries come and go.
        for (int i = 0; i < 5; i++) Assert.Equal(i, cell.Add(null!, 10 + i, arrays));

        Assert.True(cell.Remove(1));
        Assert.True(cell.Remove(3));
        // Count is the stretch of the array in use, gaps included, while Live counts real entries:
        // five positions, two of them gaps.
        Assert.Equal((5, 3), (cell.Count, cell.Live));
        Assert.Equal([10, 12, 14], Listed(cell));
        Assert.Equal(1, cell.Add(null!, 20, arrays)); // the first gap; no other entry moved
        Assert.Equal([10, 20, 12, 14], Listed(cell));

        // Position 3 was already a gap, so removing position 4 takes Count from 5 down to 3 in one
        // go.
        Assert.True(cell.Remove(4)); // the last: the gap before it closes up too
        Assert.Equal((3, 3), (cell.Count, cell.Live));
        Assert.All(cell.Entries.Skip(cell.Count), e => Assert.Equal(default, e));
        Assert.Equal(3, cell.Add(null!, 21, arrays));

        Assert.True(cell.Remove(0));
        Assert.True(cell.Remove(3));
        Assert.True(cell.Remove(2));
        // Remove returns false once no live entry remains, which tells the caller that the cell is
        // empty.
        Assert.False(cell.Remove(1)); // left empty, and its array with it
        Assert.Equal((0, 0), (cell.Count, cell.Live));
        Assert.All(cell.Entries, e => Assert.Equal(default, e));
    }

    /// <summary>
    /// Reads slots in array order and leaves out gaps, so a moved entry would show up as a changed
    /// order.
    /// </summary>
    private static int[] Listed(SpatialGrid.Cell cell) =>
        cell.Entries.Take(cell.Count).Where(e => e.Slot != SpatialGrid.Entry.Gap).Select(e => e.Slot).ToArray();

    [Fact]
    public void A_cell_that_thins_out_and_fills_again_finds_exactly_what_it_holds()
    {
        using var scene = new PhysicsScene();
        scene.Physics.CellSize = 100f; // all in one cell
        var items = Enumerable.Range(0, 40).Select(i => scene.Sphere($"item{i}", new Vector3(i * 0.5f, 0, 0), radius: 0.2f)).ToArray();
        scene.Host.Tick();
        // The sphere reaches from x = -20 to 40 and the items lie between 0 and 19.5, so each
        // active item must be found. Names are sorted because the order of hits is not part of the
        // check.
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
