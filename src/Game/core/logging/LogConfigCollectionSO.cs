/*
 * Holds console log configurations in a private list, marked with JsonInclude so that the JSON
 * serialiser includes it, and exposes that same list through a read-only interface.
 */
using System.Text.Json.Serialization;
using Engine;

namespace Corvel.Core.Logging;

/// <summary>The log configuration asset: real configurations of categories, by name.</summary>
public sealed class LogConfigCollectionSO : DataAsset
{
    [JsonInclude]
    private List<ConsoleLogConfig> m_allConfigs = new();

    public LogConfigCollectionSO()
    {
    }

    public LogConfigCollectionSO(IEnumerable<ConsoleLogConfig> configs)
    {
        // Keeps order and duplicates, and shares the configuration objects.
        m_allConfigs.AddRange(configs);
    }

    public IReadOnlyList<ConsoleLogConfig> AllConfigs => m_allConfigs;
}
