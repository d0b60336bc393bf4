namespace Profile;

/// <summary>Time as the save counts it: whole seconds since 1 January 1970, UTC.</summary>
public static class Utils
{
    public static readonly DateTime EpochTimeStamp = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static Func<DateTime> s_utcNow = static () => DateTime.UtcNow;

    /// <summary>Whole seconds from the epoch to now, the fraction dropped.</summary>
    public static long TimeSinceEpoch() => UTCTimeToEpochTime(GetCurrentTime());

    /// <summary>Whole seconds from the epoch to the time, the fraction dropped.</summary>
    public static long UTCTimeToEpochTime(DateTime dateTime) => (long)(dateTime.ToUniversalTime() - EpochTimeStamp).TotalSeconds;

    public static DateTime EpochTimeToUTCTime(long epochTime) => EpochTimeStamp.AddSeconds(epochTime);

    /// <summary>The current UTC time.</summary>
    public static DateTime GetCurrentTime() => s_utcNow();

    /// <summary>Replaces the clock (tests that move time on).</summary>
    internal static void SetClock(Func<DateTime> utcNow) => s_utcNow = utcNow;

    internal static void ResetClock() => s_utcNow = static () => DateTime.UtcNow;
}
