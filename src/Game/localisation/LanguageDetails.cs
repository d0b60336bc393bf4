namespace Corvel.Localisation;

public partial class LocalisationManager
{
    /// <summary>Composite-format patterns of the four duration units; each takes the count as {0}.</summary>
    public struct TimeSpanFormat
    {
        public string Days;
        public string Hours;
        public string Minutes;
        public string Seconds;

        public TimeSpanFormat(string days, string hours, string minutes, string seconds)
        {
            Days = days;
            Hours = hours;
            Minutes = minutes;
            Seconds = seconds;
        }
    }

    /// <summary>
    /// How a language writes dates and clock times. <see cref="DateFormat"/> takes the day {0}, the
    /// month {1} (its name, or its number when <see cref="UseMonthNames"/> is off) and the year {2};
    /// <see cref="TimeFormat"/> takes the hour {0}, the minute {1} and, on a 12-hour clock, the AM or PM word {2}.
    /// </summary>
    public struct DateTimeFormat
    {
        public string DateFormat;
        public string[]? LongMonths;
        public string[]? ShortMonths;
        public string TimeFormat;
        public bool Is24Hour;
        public string? AM;
        public string? PM;
        public bool UseMonthNames;
    }

    /// <summary>The fixed presentation record of one language: its own name, request header, culture and the words of dates and durations.</summary>
    public sealed class LanguageDetails
    {
        public string Title = string.Empty;
        public string? AcceptHeader;
        public string? CultureCode;
        public string? TimeSpanDelimeter;
        public TimeSpanFormat TimeSpanFormatLong;
        public TimeSpanFormat TimeSpanFormatShort;
        public DateTimeFormat DateFormat;
    }
}
