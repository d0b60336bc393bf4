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

    /// <summary>
    /// Attribute name to value; storing a name again replaces its value. Values are 32- or 64-bit
    /// integers, floats, doubles, texts or another convertible kind; the generic add may store a null.
    /// </summary>
    public Dictionary<string, object> Attributes { get; } = new(StringComparer.Ordinal);

    public AnalyticEvent AddInt(string name, int value)
    {
        Attributes[name] = value;
        return this;
    }

    public AnalyticEvent AddFloat(string name, float value)
    {
        Attributes[name] = value;
        return this;
    }

    public AnalyticEvent AddDouble(string name, double value)
    {
        Attributes[name] = value;
        return this;
    }

    /// <summary>Stores a text attribute; an empty or missing text is left out with an error.</summary>
    public AnalyticEvent AddString(string name, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            Log.Error(LogID.ANALYTICS, "{0} value was null - Ignoring", name);
            return this;
        }
        Attributes[name] = value;
        return this;
    }

    /// <summary>
    /// Stores a value of any convertible kind as it is (a 64-bit integer stays 64-bit). A text that
    /// is null or empty is left out with an error.
    /// </summary>
    public AnalyticEvent Add<T>(string name, T value)
        where T : IConvertible?
    {
        if (typeof(T) == typeof(string) && string.IsNullOrEmpty((string?)(object?)value))
        {
            Log.Error(LogID.ANALYTICS, "{0} value was null", name);
            return this;
        }
        Attributes[name] = value!;
        return this;
    }

    public void Send() => Analytics.Send(this);
}
