using Corvel.Core.Storage;

namespace Profile;

/// <summary>Reads of the store's counters and marks that give the default for a missing or unreadable value.</summary>
internal static class StoredCounters
{
    public static int GetInt(string key, int fallback)
    {
        if (!KeyValueStorage.Contains(key))
        {
            return fallback;
        }
        try
        {
            return KeyValueStorage.GetValue(key, fallback);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return fallback;
        }
    }

    public static long GetLong(string key, long fallback)
    {
        if (!KeyValueStorage.Contains(key))
        {
            return fallback;
        }
        try
        {
            return KeyValueStorage.GetValue(key, fallback);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return fallback;
        }
    }

    public static bool GetBool(string key, bool fallback)
    {
        if (!KeyValueStorage.Contains(key))
        {
            return fallback;
        }
        try
        {
            return KeyValueStorage.GetValue(key, fallback);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            return fallback;
        }
    }
}
