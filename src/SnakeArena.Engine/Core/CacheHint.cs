using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace SnakeArena.Engine;

/// <summary>
/// Tells the processor which objects a loop is about to read, so that their memory is on its way
/// while the loop still works on earlier ones. A loop over thousands of entities scattered over
/// the heap otherwise waits for each one's memory in turn.
/// </summary>
/// <remarks>
/// Only a hint: nothing is read or written, and no result can change. An object the collector
/// moves between the hint and the read is merely fetched from its new place by the read itself;
/// a hint for a stale address cannot fault. On processors without the instruction it does nothing.
/// </remarks>
public static class CacheHint
{
    private const int LineBytes = 64;

    /// <summary>Enough for the fields a per-tick loop reads of an entity or a collider: their first four lines.</summary>
    public const int ObjectHead = 4 * LineBytes;

    /// <summary>Asks for every cache line of the object's first <paramref name="bytes"/> bytes (at most 512).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? item, int bytes)
    {
        if (!Sse.IsSupported || item is null) return;
        nint start = Unsafe.As<object, nint>(ref item);
        nint end = start + Math.Min(bytes, 512);
        for (nint line = start & ~(nint)(LineBytes - 1); line < end; line += LineBytes) Sse.Prefetch0((void*)line);
    }

    /// <summary>Asks for every cache line of the <paramref name="bytes"/> bytes (at most 512) from <paramref name="start"/>, an element of an array, say.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T start, int bytes)
    {
        if (!Sse.IsSupported) return;
        nint first = (nint)Unsafe.AsPointer(ref start);
        nint end = first + Math.Min(bytes, 512);
        for (nint line = first & ~(nint)(LineBytes - 1); line < end; line += LineBytes) Sse.Prefetch0((void*)line);
    }

    /// <summary>
    /// Asks for the lines of an entity that writing its placement reads and writes (its fields are
    /// laid out for this: see <see cref="Entity"/>), and no others.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void PrefetchEntity(Entity? entity)
    {
        if (!Sse.IsSupported || entity is null) return;
        // The fields start after the object's type pointer.
        nint first = Unsafe.As<Entity, nint>(ref entity) + sizeof(nint);
        Sse.Prefetch0((void*)first);
        Sse.Prefetch0((void*)(first + LineBytes));
        // Two lines hold the write's bytes unless they start late in the first.
        if ((first & (LineBytes - 1)) + Entity.WriteBytes > 2 * LineBytes) Sse.Prefetch0((void*)(first + 2 * LineBytes));
    }
}
