namespace Corvel.Analytics;

/// <summary>Keeps every event sent, with a copy of its attributes at the time of sending, and every session call (tests).</summary>
public sealed class CapturingAnalyticsProvider : AnalyticsProvider
{
    private readonly List<(string Name, Dictionary<string, object> Attributes)> m_events = new();
    private readonly List<string> m_calls = new();

    public IReadOnlyList<(string Name, Dictionary<string, object> Attributes)> Events => m_events;

    /// <summary>"Resume", "Pause" and "SetUserID:id", in order.</summary>
    public IReadOnlyList<string> SessionCalls => m_calls;

    public IEnumerable<Dictionary<string, object>> Named(string name)
    {
        foreach (var e in m_events)
        {
            if (e.Name == name)
            {
                yield return e.Attributes;
            }
        }
    }

    public void Clear()
    {
        m_events.Clear();
        m_calls.Clear();
    }

    public override void ResumeSession() => m_calls.Add("Resume");

    public override void PauseSession() => m_calls.Add("Pause");

    public override void SetUserID(string id) => m_calls.Add("SetUserID:" + id);

    public override void Send(AnalyticEvent analyticEvent)
        => m_events.Add((analyticEvent.Name, new Dictionary<string, object>(analyticEvent.Attributes, StringComparer.Ordinal)));
}
