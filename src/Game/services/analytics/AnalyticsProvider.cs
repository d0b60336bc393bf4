namespace Corvel.Analytics;

/// <summary>Where the hub sends events.</summary>
public abstract class AnalyticsProvider
{
    public abstract void Send(AnalyticEvent analyticEvent);
}
