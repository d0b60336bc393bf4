/*
 * Swaps in a combined or reduced delegate with compare-and-exchange, so concurrent subscribers and
 * unsubscribers on the same field do not lose each other's changes.
 */
namespace Corvel.Core;

/// <summary>Lock-free subscription to a delegate field: retries until no one changed it in between.</summary>
internal static class Delegates
{
    public static void Combine<T>(ref T? field, T? handler)
        where T : Delegate
    {
        T? observed;
        T? current = field;
        do
        {
            observed = current;
            // Stores only if the field still holds observed; otherwise returns the newer value,
            // from which the next pass recombines.
            current = Interlocked.CompareExchange(ref field, (T?)Delegate.Combine(observed, handler), observed);
        }
        while (current != observed);
    }

    public static void Remove<T>(ref T? field, T? handler)
        where T : Delegate
    {
        T? observed;
        T? current = field;
        do
        {
            observed = current;
            current = Interlocked.CompareExchange(ref field, (T?)Delegate.Remove(observed, handler), observed);
        }
        while (current != observed);
    }
}
