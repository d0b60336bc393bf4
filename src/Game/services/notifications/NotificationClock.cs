namespace Corvel.Notifications;

/// <summary>The time notifications are scheduled against; tests fix it.</summary>
public static class NotificationClock
{
    private static Func<DateTime> s_utcNow = static () => DateTime.UtcNow;

    public static DateTime UtcNow => s_utcNow();

    internal static void Set(Func<DateTime> utcNow) => s_utcNow = utcNow;

    internal static void Reset() => s_utcNow = static () => DateTime.UtcNow;
}
