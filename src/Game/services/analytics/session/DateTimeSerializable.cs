namespace Corvel.Analytics;

/// <summary>A stored UTC date-time: a Windows file time (100 ns ticks since 1601-01-01 UTC), or -1 for none.</summary>
public readonly struct DateTimeSerializable
{
    public const long None = -1;

    public readonly long value;

    public DateTimeSerializable(long value) => this.value = value;

    public static DateTimeSerializable From(DateTime? time)
    {
        // File times cannot hold a date before 1601; such a date counts as none.
        if (time == null || time.Value.ToUniversalTime() < DateTime.FromFileTimeUtc(0))
        {
            return new DateTimeSerializable(None);
        }
        return new DateTimeSerializable(time.Value.ToUniversalTime().ToFileTimeUtc());
    }

    public DateTime? ToOptional() => value == None ? null : DateTime.FromFileTimeUtc(value);

    /// <summary>The date-time, or the current UTC time for none.</summary>
    public DateTime ToDateTime() => value == None ? AnalyticsClock.UtcNow : DateTime.FromFileTimeUtc(value);
}
