namespace Corvel.Analytics;

/// <summary>
/// Where the hub sends events. The hub calls <see cref="ResumeSession"/> and <see cref="PauseSession"/>
/// on focus changes, <see cref="Send"/> for every event, in the order of its provider list; a
/// provider that throws is logged and skipped.
/// </summary>
public abstract class AnalyticsProvider
{
    public abstract void ResumeSession();

    public abstract void PauseSession();

    public abstract void Send(AnalyticEvent analyticEvent);

    public abstract void SetUserID(string id);
}
