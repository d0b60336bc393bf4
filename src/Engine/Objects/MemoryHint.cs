using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start bringing memory into its caches and returns at once. A loop over many
/// objects that lie far apart (each on lines of its own) waits for each in turn; naming the ones a few
/// places ahead lets those waits overlap the work on the current one. Only a hint: nothing is read, a stale
/// or wrong address does no harm (the instruction never faults), and on processors without it nothing happens.
/// </summary>
public static class MemoryHint
{
    /// <summary>The first two lines of <paramref name="o"/> (its type and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Prefetch(object? o) => Prefetch(o, 2);

    /// <summary>The first <paramref name="lines"/> lines of <paramref name="o"/> (64 bytes each), for an object
    /// whose fields in use reach further.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int lines)
    {
        if (Sse.IsSupported && o != null)
        {
            byte* p = *(byte**)Unsafe.AsPointer(ref o);
            for (int i = 0; i < lines; i++)
            {
                Sse.Prefetch0(p + (64 * i));
            }
        }
    }

    /// <summary>Where <paramref name="transform"/>'s pose is kept (read through the transform, so name the transform first).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PrefetchPose(Transform? transform)
    {
        if (transform != null)
        {
            var entries = transform.m_store.m_entries;
            int index = transform.m_index;
            if ((uint)index < (uint)entries.Length)
            {
                Prefetch(ref entries[index]);
            }
        }
    }

    /// <summary>The lines holding <paramref name="value"/> (an array element, a field): its first and its last
    /// byte's, as an element need not start on a line and may reach into the next.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T value)
    {
        if (Sse.IsSupported)
        {
            byte* p = (byte*)Unsafe.AsPointer(ref value);
            Sse.Prefetch0(p);
            if (Unsafe.SizeOf<T>() > 1)
            {
                Sse.Prefetch0(p + Unsafe.SizeOf<T>() - 1);
            }
        }
    }
}
