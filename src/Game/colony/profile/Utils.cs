namespace Profile;

/// <summary>Time as the save counts it: whole seconds since 1 January 1970, UTC.</summary>
public static class Utils
{
    public static readonly DateTime EpochTimeStamp = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The last second the calendar holds (31 December 9999, 23:59:59 UTC).</summary>
    public const long LatestEpochTime = 253_402_300_799L;

    private static Func<DateTime> s_utcNow = static () => DateTime.UtcNow;

    /// <summary>Whole seconds from the epoch to now, the fraction dropped.</summary>
    public static long TimeSinceEpoch() => UTCTimeToEpochTime(GetCurrentTime());

    /// <summary>Whole seconds from the epoch to the time, the fraction dropped.</summary>
    public static long UTCTimeToEpochTime(DateTime dateTime) => (long)(dateTime.ToUniversalTime() - EpochTimeStamp).TotalSeconds;

    /// <summary>A time read from a save that date arithmetic can use: after the epoch and within the calendar.</summary>
    public static bool IsUsableSavedTime(long epochTime) => epochTime > 0 && epochTime <= LatestEpochTime;

    /// <summary>The time of whole seconds since the epoch, clamped to the calendar's ends (a damaged save holds any number).</summary>
    public static DateTime EpochTimeToUTCTime(long epochTime)
        => epochTime <= 0 ? EpochTimeStamp : epochTime >= LatestEpochTime ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : EpochTimeStamp.AddSeconds(epochTime);

    /// <summary>The current UTC time.</summary>
    public static DateTime GetCurrentTime() => s_utcNow();

    /// <summary>Replaces the clock (tests that move time on).</summary>
    internal static void SetClock(Func<DateTime> utcNow) => s_utcNow = utcNow;

    internal static void ResetClock() => s_utcNow = static () => DateTime.UtcNow;
}
