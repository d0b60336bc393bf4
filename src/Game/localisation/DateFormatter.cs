using Corvel.Core;
using static Corvel.Localisation.LocalisationManager;

namespace Corvel.Localisation;

/// <summary>Dates and clock times in a language's own pattern and month names (the current language when none is given).</summary>
public static class DateFormatter
{
    public static string ToFormatedDate(DateTime dateTime, FormatStyle style, bool shortMonth, LanguageDetails? languageDetails = null)
    {
        var details = DetailsOrCurrent(languageDetails);
        return style switch
        {
            FormatStyle.TimeOnly => FormatTime(dateTime, details),
            FormatStyle.DateOnly => FormatDate(dateTime, details, shortMonth),
            _ => StringUtils.Format("{0} {1}", FormatDate(dateTime, details, shortMonth), FormatTime(dateTime, details)),
        };
    }

    /// <summary>The given record, else the manager's current one when a manager exists, else English; never creates the manager.</summary>
    internal static LanguageDetails DetailsOrCurrent(LanguageDetails? languageDetails)
    {
        if (languageDetails != null)
        {
            return languageDetails;
        }
        return LocalisationManager.Exists ? LocalisationManager.Instance.CurrentLanguageDetails : GetLanguageDetails("english");
    }

    private static string FormatDate(DateTime dateTime, LanguageDetails languageDetails, bool shortMonth)
    {
        var format = languageDetails.DateFormat;
        var months = shortMonth ? format.ShortMonths : format.LongMonths;
        object month = format.UseMonthNames && months is { Length: 12 } ? months[dateTime.Month - 1] : dateTime.Month;
        return StringUtils.Format(format.DateFormat ?? "{0}/{1}/{2}", dateTime.Day, month, dateTime.Year);
    }

    /// <summary>
    /// On a 12-hour clock midnight and noon show as 12, and the afternoon word starts at noon:
    /// 0:05 is "12:05 am" and 12:30 is "12:30 pm".
    /// </summary>
    private static string FormatTime(DateTime dateTime, LanguageDetails languageDetails)
    {
        var format = languageDetails.DateFormat;
        string pattern = format.TimeFormat ?? "{0}:{1:D2}";
        if (format.Is24Hour)
        {
            return StringUtils.Format(pattern, dateTime.Hour, dateTime.Minute);
        }
        int hour = dateTime.Hour % 12;
        if (hour == 0)
        {
            hour = 12;
        }
        string? word = dateTime.Hour < 12 ? format.AM : format.PM;
        return StringUtils.Format(pattern, hour, dateTime.Minute, word);
    }
}
