/*
 * Checks the LongLivedArray helpers that add to or grow lists, arrays and sets of references.
 * Items must survive growth, and storage given up by a list or array must end up holding only
 * nulls. To see that storage after it is replaced, the tests keep a span or a second reference to
 * it.
 */
using System.Runtime.InteropServices;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

public sealed class LongLivedArrayTests
{
    [Fact]
    public void A_growing_list_keeps_its_items_in_order_and_leaves_the_storage_it_gives_up_empty()
    {
        // Room for exactly four: the fifth Add has to move to new storage while the first span
        // still views the old.
        var list = new List<object>(4);
        var items = Enumerable.Range(0, 9).Select(i => (object)$"item {i}").ToList();
        for (int i = 0; i < 4; i++) LongLivedArray.Add(list, items[i]);
        var first = CollectionsMarshal.AsSpan(list); // the storage of four
        LongLivedArray.Add(list, items[4]);
        var second = CollectionsMarshal.AsSpan(list);
        // The null check on the second span holds only if this call replaces the storage again, so
        // the growth to five must have left less room than is asked for here.
        LongLivedArray.EnsureRoom(list, 9);

        Assert.Equal(4, first.Length);
        foreach (var o in first) Assert.Null(o);
        Assert.Equal(5, second.Length);
        foreach (var o in second) Assert.Null(o);
        Assert.True(list.Capacity >= 9);
        for (int i = 5; i < 9; i++) LongLivedArray.Add(list, items[i]);
        Assert.Equal(items, list);
    }

    [Fact]
    public void A_grown_array_has_the_old_items_and_the_old_array_none()
    {
        var array = new object?[] { "a", "b", "c" };
        // Grow reassigns the variable passed by reference, so this second reference is the way
        // back to the old array.
        var old = array;
        LongLivedArray.Grow(ref array, 6);
        Assert.Equal(new object?[] { "a", "b", "c", null, null, null }, array);
        Assert.All(old, Assert.Null);
    }

    [Fact]
    public void A_growing_set_keeps_every_item_once()
    {
        var set = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var items = Enumerable.Range(0, 40).Select(i => new object()).ToArray();
        foreach (var item in items)
        {
            Assert.True(LongLivedArray.Add(set, item));
            Assert.False(LongLivedArray.Add(set, item)); // a second add, full or not, changes nothing
        }
        Assert.Equal(items.Length, set.Count);
        Assert.All(items, item => Assert.Contains(item, set));
    }
}
