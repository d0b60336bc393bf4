namespace Corvel.Analytics;

/// <summary>The in-house provider: configured, but sends nothing anywhere.</summary>
public sealed class CorvelAnalyticsProvider : AnalyticsProvider
{
    /// <summary>The in-house dashboard's address, a setting; empty, since nothing sends to it.</summary>
    public string m_internalAnalyticsServerURL = string.Empty;

    public Dictionary<string, object> m_eventData = new(StringComparer.Ordinal);

    public bool m_deviceInfoPopulated;

    public override void ResumeSession()
    {
    }

    public override void PauseSession()
    {
    }

    public override void Send(AnalyticEvent analyticEvent)
    {
    }

    public override void SetUserID(string id)
    {
    }
}
