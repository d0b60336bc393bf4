namespace Corvel.Analytics;

/// <summary>
/// Keeps events that carry a device or advertising identifier from the providers until the player's
/// answer is known. Allowed: held events go out as they were. Refused: held and later events go out
/// with those identifiers as "null". Events carrying none pass at once, and an event whose
/// identifiers already read "null" (limited tracking) carries none. When more than
/// <see cref="Capacity"/> wait, or the app quits unanswered, the oldest go out without identifiers:
/// nothing is lost and nothing is sent against an answer not yet given.
/// </summary>
internal sealed class IdentifierHold
{
    public const int Capacity = 64;
    public const string Withheld = "null";

    /// <summary>The attributes that identify the device or the player across apps.</summary>
    public static readonly string[] IdentifierAttributes = { ParameterIDs.ADVERTIZING_ID, "publisherID" };

    private readonly Queue<AnalyticEvent> m_held = new();

    public IdentifierConsent Consent { get; private set; }

    public int HeldCount => m_held.Count;

    /// <summary>True when the event goes out now; otherwise it is held, and any older events it pushed out are added to <paramref name="released"/>.</summary>
    public bool TryPass(AnalyticEvent e, List<AnalyticEvent> released)
    {
        switch (Consent)
        {
            case IdentifierConsent.Allowed:
                return true;
            case IdentifierConsent.Refused:
                Strip(e);
                return true;
        }
        if (!CarriesIdentifier(e))
        {
            return true;
        }
        m_held.Enqueue(Copy(e));
        while (m_held.Count > Capacity)
        {
            var oldest = m_held.Dequeue();
            Strip(oldest);
            released.Add(oldest);
        }
        return false;
    }

    /// <summary>Records the answer; the held events are returned for delivery, stripped when refused.</summary>
    public void SetConsent(IdentifierConsent consent, List<AnalyticEvent> released)
    {
        Consent = consent;
        if (consent == IdentifierConsent.Unknown)
        {
            return;
        }
        while (m_held.Count > 0)
        {
            var e = m_held.Dequeue();
            if (consent == IdentifierConsent.Refused)
            {
                Strip(e);
            }
            released.Add(e);
        }
    }

    /// <summary>Everything still held, without identifiers (the app is quitting unanswered).</summary>
    public void ReleaseStripped(List<AnalyticEvent> released)
    {
        while (m_held.Count > 0)
        {
            var e = m_held.Dequeue();
            Strip(e);
            released.Add(e);
        }
    }

    private static bool CarriesIdentifier(AnalyticEvent e)
    {
        foreach (string name in IdentifierAttributes)
        {
            if (e.Attributes.TryGetValue(name, out object? value) && !(value is string text && (text.Length == 0 || text == Withheld)))
            {
                return true;
            }
        }
        return false;
    }

    private static void Strip(AnalyticEvent e)
    {
        foreach (string name in IdentifierAttributes)
        {
            if (e.Attributes.ContainsKey(name))
            {
                e.Attributes[name] = Withheld;
            }
        }
    }

    // The caller may change or send its event again: the held one is a copy as it was sent.
    private static AnalyticEvent Copy(AnalyticEvent e)
    {
        var copy = new AnalyticEvent(e.Name, includeCommonSegmentation: false);
        foreach (var (key, value) in e.Attributes)
        {
            copy.Attributes[key] = value;
        }
        return copy;
    }
}
