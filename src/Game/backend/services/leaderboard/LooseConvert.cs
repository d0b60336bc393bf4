using System.Globalization;

namespace Corvel.Vantor.Services.Leaderboard;

/// <summary>
/// The lenient conversions the leaderboard records are read with: a number or numeric text becomes
/// an integer (fractions round half to even), most values become text, a bool may come as a JSON
/// bool, a number or the words true and false. Unlike the typed reads, text is accepted for
/// numbers. Everything is read in the invariant culture, and dates as ISO 8601 taken as UTC, so
/// an answer means the same on every device.
/// </summary>
public static class LooseConvert
{
    public static bool TryToInt32(object? value, out int result)
    {
        result = 0;
        if (!TryToInt64(value, out long wide) || wide is < int.MinValue or > int.MaxValue)
        {
            return false;
        }
        result = (int)wide;
        return true;
    }

    public static bool TryToInt64(object? value, out long result)
    {
        result = 0;
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case int i:
                result = i;
                return true;
            case double d:
                return TryRound(d, out result);
            case float f:
                return TryRound(f, out result);
            case bool b:
                result = b ? 1 : 0;
                return true;
            case string s:
                if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result))
                {
                    return true;
                }
                return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) && TryRound(parsed, out result);
            default:
                return false;
        }
    }

    public static bool TryToText(object? value, out string? result)
    {
        result = null;
        switch (value)
        {
            case null:
                return true;
            case string s:
                result = s;
                return true;
            case IDictionary<string, object?>:
            case IList<object?>:
                return false;
            case IConvertible convertible:
                result = convertible.ToString(CultureInfo.InvariantCulture);
                return true;
            default:
                return false;
        }
    }

    public static bool TryToBool(object? value, out bool result)
    {
        result = false;
        switch (value)
        {
            case bool b:
                result = b;
                return true;
            case long l:
                result = l != 0;
                return true;
            case double d:
                result = d != 0;
                return true;
            case string s when bool.TryParse(s.Trim(), out bool parsed):
                result = parsed;
                return true;
            default:
                return false;
        }
    }

    /// <summary>ISO 8601 text; a time without a zone is UTC. The result is in UTC.</summary>
    public static bool TryToUtcDate(object? value, out DateTime result)
    {
        result = default;
        return value is string s
            && DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out result);
    }

    private static bool TryRound(double value, out long result)
    {
        result = 0;
        double rounded = Math.Round(value, MidpointRounding.ToEven);
        if (double.IsNaN(rounded) || rounded < long.MinValue || rounded >= 9.2233720368547758E18)
        {
            return false;
        }
        result = (long)rounded;
        return true;
    }
}
