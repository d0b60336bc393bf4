/*
 * Picks what DateFormatter.ToFormatedDate writes: the date, the time, or both.
 */
namespace Corvel.Localisation;

public enum FormatStyle
{
    DateAndTime = 0,
    DateOnly = 1,
    TimeOnly = 2,
}
