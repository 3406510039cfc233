using System.Runtime.InteropServices;

namespace SnakeArena.Engine;

/// <summary>
/// Growing the collections of structures that outlive scenes (the engine's lists of entities,
/// components, colliders and tasks) so that the storage they give up is left empty.
/// </summary>
/// <remarks>
/// Such a structure lives in the oldest generation while the entities it lists are young. When
/// it grows, the array it gives up stays where it is until a full collection, and if it still
/// lists entities of the scene it keeps them, and through them the whole scene, alive through
/// every young collection: the scene that should have died young at the next scene change is
/// promoted and dies old, and a full collection follows. Emptied, the array keeps nothing.
/// </remarks>
internal static class LongLivedArray
{
    /// <summary>Replaces <paramref name="array"/> by a copy of <paramref name="length"/> places and empties the old one.</summary>
    public static void Grow<T>(ref T[] array, int length)
    {
        var grown = new T[length];
        Array.Copy(array, grown, Math.Min(array.Length, length));
        Array.Clear(array);
        array = grown;
    }

    /// <summary>Adds to the list; when it is full, it first moves to storage twice the size and empties the old.</summary>
    public static void Add<T>(List<T> list, T item)
    {
        if (list.Count == list.Capacity) EnsureRoom(list, list.Count + 1);
        list.Add(item);
    }

    /// <summary>Gives the list room for <paramref name="count"/> items (at least twice its room when it must grow), emptying the storage it gives up.</summary>
    public static void EnsureRoom<T>(List<T> list, int count)
    {
        if (list.Capacity >= count) return;
        var old = CollectionsMarshal.AsSpan(list);
        list.Capacity = Math.Max(count, Math.Max(4, list.Capacity * 2));
        old.Clear(); // still the old storage: the list has copied it into the new
    }

    /// <summary>Adds to the set; when it is full, its items move to storage twice the size, leaving the old empty.</summary>
    public static bool Add<T>(HashSet<T> set, T item)
    {
        int room = set.EnsureCapacity(0);
        if (set.Count == room && !set.Contains(item))
        {
            var items = new T[set.Count];
            set.CopyTo(items);
            set.Clear();
            set.EnsureCapacity(Math.Max(4, room * 2));
            foreach (var x in items) set.Add(x);
        }
        return set.Add(item);
    }
}
