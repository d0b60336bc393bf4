/*
 * Reads typed values from the key-value store through one shared Read, which answers a missing or
 * unconvertible entry with the caller's fallback.
 */
using Corvel.Core.Storage;

namespace Profile;

/// <summary>Reads of the store's counters and marks that give the default for a missing or unreadable value.</summary>
internal static class StoredCounters
{
    public static int GetInt(string key, int fallback) => Read(key, fallback, fallback, static v => (int)v);

    public static long GetLong(string key, long fallback) => Read(key, fallback, fallback, static v => (long)v);

    public static bool GetBool(string key, bool fallback) => Read(key, fallback, fallback, static v => (bool)v);

    /// <summary>
    /// Takes the fallback twice: as T to return, and as a Value to hand to GetValue.
    /// </summary>
    private static T Read<T>(string key, T fallback, Value storedFallback, Func<Value, T> convert)
    {
        if (!KeyValueStorage.Contains(key))
        {
            return fallback;
        }
        // Exception types outside the filter below still reach the caller.
        try
        {
            return convert(KeyValueStorage.GetValue(key, storedFallback));
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return fallback;
        }
    }
}
