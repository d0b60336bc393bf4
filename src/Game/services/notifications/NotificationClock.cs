namespace Corvel.Notifications;

/// <summary>The time notifications are scheduled against; tests fix it.</summary>
public static class NotificationClock
{
    private static Func<DateTime> s_utcNow = static () => DateTime.UtcNow;

    public static DateTime UtcNow => s_utcNow();

    /// <summary>
    /// Now plus <paramref name="seconds"/> and <paramref name="minutes"/>; a time past the calendar's end
    /// (or no number at all, from a damaged save) is <see cref="DateTime.MaxValue"/>, which is never
    /// scheduled, instead of an exception in the quit handler.
    /// </summary>
    public static DateTime After(double seconds, double minutes = 0)
    {
        var now = UtcNow;
        double total = seconds + (minutes * 60d);
        if (double.IsNaN(total) || total >= (DateTime.MaxValue - now).TotalSeconds)
        {
            return DateTime.MaxValue;
        }
        if (total <= -(now - DateTime.MinValue).TotalSeconds)
        {
            return DateTime.MinValue;
        }
        return now.AddSeconds(total);
    }

    internal static void Set(Func<DateTime> utcNow) => s_utcNow = utcNow;

    internal static void Reset() => s_utcNow = static () => DateTime.UtcNow;
}
