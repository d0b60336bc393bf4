using Corvel.Core;
using static Corvel.Localisation.LocalisationManager;

namespace Corvel.Localisation;

/// <summary>Durations as at most two consecutive units ("2 days 3 hours") in a language's words.</summary>
public static class TimeSpanFormatter
{
    private const int SecondsPerDay = 86400;

    /// <summary>
    /// The largest non-zero unit and the one after it; the second appears when it is not zero or
    /// when <paramref name="keepZeros"/> is set. A negative duration shows as zero, and one with
    /// a negative part is first carried into whole units, so no "-3 minutes" ever shows.
    /// </summary>
    public static string ToString(int days, int hours, int minutes, int seconds, bool useShort, bool keepZeros, LanguageDetails? languageDetails = null)
    {
        if (days < 0 || hours < 0 || minutes < 0 || seconds < 0)
        {
            long total = Math.Max(0L, ((long)days * SecondsPerDay) + ((long)hours * 3600) + ((long)minutes * 60) + seconds);
            days = (int)(total / SecondsPerDay);
            hours = (int)(total % SecondsPerDay / 3600);
            minutes = (int)(total % 3600 / 60);
            seconds = (int)(total % 60);
        }
        var details = DateFormatter.DetailsOrCurrent(languageDetails);
        var units = useShort ? details.TimeSpanFormatShort : details.TimeSpanFormatLong;
        if (days > 0)
        {
            return Join(details, units.Days, days, units.Hours, hours, keepZeros);
        }
        if (hours > 0)
        {
            return Join(details, units.Hours, hours, units.Minutes, minutes, keepZeros);
        }
        if (minutes > 0)
        {
            return Join(details, units.Minutes, minutes, units.Seconds, seconds, keepZeros);
        }
        return seconds != 0 || keepZeros ? Unit(units.Seconds, seconds) : string.Empty;
    }

    public static string ToFormattedString(TimeSpan timeSpan, bool useShort, bool keepZeros, LanguageDetails? languageDetails = null)
        => ToString(timeSpan.Days, timeSpan.Hours, timeSpan.Minutes, timeSpan.Seconds, useShort, keepZeros, languageDetails);

    /// <summary>A span counted in seconds.</summary>
    public static string UnixTimeSpanToFormattedString(long time, bool useShort, bool keepZeros, LanguageDetails? languageDetails = null)
        => ToString((int)(time / SecondsPerDay), (int)(time % SecondsPerDay / 3600), (int)(time % 3600 / 60), (int)(time % 60), useShort, keepZeros, languageDetails);

    private static string Join(LanguageDetails details, string? leading, int leadingValue, string? following, int followingValue, bool keepZeros)
    {
        if (followingValue == 0 && !keepZeros)
        {
            return Unit(leading, leadingValue);
        }
        using var scope = new SharedStringBuilderScope();
        return scope.Builder.Append(Unit(leading, leadingValue)).Append(details.TimeSpanDelimeter).Append(Unit(following, followingValue)).ToString();
    }

    private static string Unit(string? pattern, int value) => StringUtils.Format(pattern ?? "{0}", value);
}
