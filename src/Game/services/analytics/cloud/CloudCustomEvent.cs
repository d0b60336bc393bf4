namespace Corvel.Analytics.Cloud;

/// <summary>One custom event of the service: a name, numeric metrics and text attributes, each in the order added.</summary>
public sealed class CloudCustomEvent
{
    public CloudCustomEvent(string name) => Name = name;

    public string Name { get; }

    public Dictionary<string, double> Metrics { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Attributes { get; } = new(StringComparer.Ordinal);

    public void AddMetric(string name, double value) => Metrics[name] = value;

    public void AddAttribute(string name, string value) => Attributes[name] = value;
}
