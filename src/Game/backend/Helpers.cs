using System.Globalization;
using System.Text;

namespace Corvel.Vantor;

/// <summary>
/// Typed reads from a parsed answer, used by every answer parser: numbers convert between the six
/// numeric types (floating values round half to even; a value out of the target's range is a
/// failed read), every other type must match exactly; a JSON null counts as missing.
/// </summary>
public static partial class Helpers
{
    public static readonly HashSet<Type> s_numericOutputTypes = new()
    {
        typeof(double), typeof(long), typeof(float), typeof(int), typeof(short), typeof(byte),
    };

    public static readonly DateTime EpochTimeStamp = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static bool TryGetTypedValue<M>(IReadOnlyDictionary<string, object?>? map, string key, out M? value)
        => TryGetTypedValue(map, key, default, out value);

    public static bool TryGetTypedValue<M>(IReadOnlyDictionary<string, object?>? map, string key, M? defaultValue, out M? value)
    {
        if (s_numericOutputTypes.Contains(typeof(M)))
        {
            return TryGetNumericValue(map, key, defaultValue, out value);
        }
        value = defaultValue;
        if (map == null || !map.TryGetValue(key, out object? stored))
        {
            return false;
        }
        if (stored is M typed)
        {
            value = typed;
            return true;
        }
        return false;
    }

    public static bool TryGetNumericValue<M>(IReadOnlyDictionary<string, object?>? map, string key, M? defaultValue, out M? value)
    {
        value = defaultValue;
        if (map == null || !map.TryGetValue(key, out object? stored) || stored == null || !s_numericOutputTypes.Contains(stored.GetType()))
        {
            return false;
        }
        try
        {
            value = (M)Convert.ChangeType(stored, typeof(M), CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            value = defaultValue;
            return false;
        }
    }

    /// <summary>Unix seconds of the first and the last whole second a date can hold.</summary>
    public const long MinEpochSeconds = -62135596800L;
    public const long MaxEpochSeconds = 253402300799L;

    /// <summary>The date of Unix seconds, held to the dates that exist: a value beyond them gives the first or last one, never an exception.</summary>
    public static DateTime EpochTimeToUTCTime(long seconds)
        => TryEpochTimeToUTCTime(seconds, out DateTime time) ? time : seconds < 0 ? DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc) : DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);

    /// <summary>False when the seconds name no date (an answer's value out of range).</summary>
    public static bool TryEpochTimeToUTCTime(long seconds, out DateTime time)
    {
        if (seconds is < MinEpochSeconds or > MaxEpochSeconds)
        {
            time = default;
            return false;
        }
        time = EpochTimeStamp.AddSeconds(seconds);
        return true;
    }

    /// <summary>The date moved by whole days, held to the dates that exist.</summary>
    public static DateTime AddDaysClamped(DateTime time, double days)
    {
        double room = days < 0 ? (time - DateTime.MinValue).TotalDays : (DateTime.MaxValue - time).TotalDays;
        if (double.IsNaN(days) || Math.Abs(days) >= room)
        {
            return DateTime.SpecifyKind(days < 0 ? DateTime.MinValue : DateTime.MaxValue, time.Kind);
        }
        return time.AddDays(days);
    }

    public static string ListToString<M>(IReadOnlyList<M>? list)
    {
        if (list == null)
        {
            return string.Empty;
        }
        var text = new StringBuilder("[");
        for (int i = 0; i < list.Count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{i}: {list[i]}, ");
        }
        return text.Append(']').ToString();
    }
}
