using Corvel.Core.Logging;

namespace Corvel.Analytics;

/// <summary>A named analytics event with typed attributes, handed to the hub by <see cref="Send"/>.</summary>
public sealed class AnalyticEvent
{
    public AnalyticEvent(string name, bool includeCommonSegmentation)
    {
        Name = name;
        IncludeCommonSegmentation = includeCommonSegmentation;
    }

    public string Name { get; }

    /// <summary>When set, the registered segmentation providers add their attributes as the event is sent.</summary>
    public bool IncludeCommonSegmentation { get; }

    /// <summary>Attribute name to value; storing a name again replaces its value.</summary>
    public Dictionary<string, object> Attributes { get; } = new(StringComparer.Ordinal);

    public AnalyticEvent AddInt(string name, int Value)
    {
        Attributes[name] = Value;
        return this;
    }

    /// <summary>Stores a text attribute; an empty or missing text is left out with an error.</summary>
    public AnalyticEvent AddString(string name, string? Value)
    {
        if (string.IsNullOrEmpty(Value))
        {
            Log.Error(LogID.ANALYTICS, "{0} value was null - Ignoring", name);
            return this;
        }
        Attributes[name] = Value;
        return this;
    }

    public void Send() => Analytics.Send(this);
}
