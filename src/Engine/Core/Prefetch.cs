using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace CoilRush.Engine;

/// <summary>
/// Asks the processor for an object's first cache lines ahead of use. The per-frame passes
/// (placing moved colliders, resuming routines, stepping tweens and behaviours) walk lists of
/// objects spread over the heap; after a draw none of them is in the caches, and a pass that
/// meets each miss in turn waits for them one by one. Asking a few entries ahead lets the misses
/// overlap. Only a hint: a stale address (the collector moved the object) costs nothing and is
/// never read, and where the instruction is missing this does nothing.
/// </summary>
internal static class Prefetch
{
    private const int LineSize = 64;

    /// <summary>How many entries ahead a pass asks for the objects it walks, and the half of that for what they point at.</summary>
    public const int Ahead = 8;
    public const int Near = Ahead / 2;

    /// <summary>The first <paramref name="lines"/> cache lines of the object (its header and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? o, int lines)
    {
        if (!Sse.IsSupported || o == null) return;
        // The reference is the object's address; it is only read, never followed.
        nint at = Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0((void*)(at + k * LineSize));
    }
}
