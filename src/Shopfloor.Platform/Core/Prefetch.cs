using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Shopfloor.Platform.Core;

/// <summary>
/// Asks the processor to start fetching an object into the cache a few loop turns before the loop
/// reads it. A crowd of 2,000 people's agents, figures and components does not fit the per-core
/// cache, and a loop whose every turn runs a long body (an Update, an agent's steering) otherwise
/// waits on each object in turn. Only a hint: the object's address is read from the reference and
/// never dereferenced here, a hint for an address the collector has just moved away from is merely
/// wasted, and without SSE nothing is done. Nothing a program computes can depend on it.
/// </summary>
internal static unsafe class Prefetch
{
    // From an object's start: its header and the fields the per-frame loops read.
    private const int Lines = 4;

    /// <summary>
    /// The fewest objects in a loop worth hinting: fewer stay in the cache from frame to frame, and a
    /// normal day's frame of a few microseconds would only pay for the hints.
    /// </summary>
    public const int WorthFrom = 768;

    /// <summary>
    /// In a loop over <paramref name="items"/> of <see cref="WorthFrom"/> or more, hints the item
    /// <paramref name="ahead"/> turns after <paramref name="at"/>, if there is one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Ahead<T>(ReadOnlySpan<T> items, int at, int ahead) where T : class
    {
        if (items.Length >= WorthFrom && at + ahead < items.Length) Object(items[at + ahead]);
    }

    /// <summary>Hints the first cache lines of <paramref name="target"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? target)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* start = *(byte**)Unsafe.AsPointer(ref target);
        for (int line = 0; line < Lines; line++) Sse.Prefetch0(start + 64 * line);
    }
}
