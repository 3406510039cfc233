using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace SnakeArena.Engine;

/// <summary>
/// Asks the processor to start loading an object's first cache lines before it is needed. A loop
/// over thousands of objects scattered through the heap (each moved collider and its entity, every
/// tick) otherwise waits on each one in turn; told a few iterations ahead, the loads overlap.
/// </summary>
/// <remarks>Only a hint: it changes no value, cannot fault, and does nothing where the instruction is missing.</remarks>
internal static class Prefetch
{
    // Enough for the fields the physics step reads of an entity or of a collider.
    private const int Lines = 4;
    private const int LineSize = 64;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (o == null || !Sse.IsSupported) return;
        // The object's address at this moment; should the collector move it, the hint is merely wasted.
        nint address = Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < Lines; i++) Sse.Prefetch0((void*)(address + i * LineSize));
    }
}
