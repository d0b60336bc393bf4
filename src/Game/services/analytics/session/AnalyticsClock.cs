namespace Corvel.Analytics;

/// <summary>The UTC time analytics reads; tests script it.</summary>
public static class AnalyticsClock
{
    private static Func<DateTime> s_now = static () => DateTime.UtcNow;

    public static DateTime UtcNow => s_now();

    internal static void Set(Func<DateTime> now) => s_now = now;

    internal static void Reset() => s_now = static () => DateTime.UtcNow;
}
