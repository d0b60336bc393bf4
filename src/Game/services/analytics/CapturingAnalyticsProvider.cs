namespace Corvel.Analytics;

/// <summary>Keeps every event sent, with a copy of its attributes at the time of sending (tests).</summary>
public sealed class CapturingAnalyticsProvider : AnalyticsProvider
{
    private readonly List<(string Name, Dictionary<string, object> Attributes)> m_events = new();

    public IReadOnlyList<(string Name, Dictionary<string, object> Attributes)> Events => m_events;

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

    public void Clear() => m_events.Clear();

    public override void Send(AnalyticEvent analyticEvent)
        => m_events.Add((analyticEvent.Name, new Dictionary<string, object>(analyticEvent.Attributes, StringComparer.Ordinal)));
}
