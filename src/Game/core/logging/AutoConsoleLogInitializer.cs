using Engine;

namespace Corvel.Core.Logging;

/// <summary>
/// Applies the log configuration asset when it wakes, before every singleton and ordinary
/// component, so their categories already carry the real configuration when they first log.
/// Set <see cref="Config"/> where the object is built (a scene builder wakes its objects after it returns).
/// </summary>
[ExecutionOrder(-31999)]
public sealed class AutoConsoleLogInitializer : Component
{
    private LogConfigCollectionSO? m_config;

    public LogConfigCollectionSO? Config
    {
        get => m_config;
        set => m_config = value;
    }

    protected override void OnWake()
    {
        if (m_config == null)
        {
            return;
        }
        foreach (var record in m_config.AllConfigs)
        {
            if (record != null)
            {
                Log.CreateOrGetCategoryWithLogger<ConsoleLogger>(record);
            }
        }
    }
}
