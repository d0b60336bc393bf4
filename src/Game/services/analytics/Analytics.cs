using Corvel.Core.Logging;

namespace Corvel.Analytics;

/// <summary>
/// The analytics hub: every event goes through it to each configured provider, after the
/// registered segmentation providers have added their attributes. Synchronous, main thread only.
/// Until a configuration says otherwise, events go to the log.
/// </summary>
public sealed class Analytics
{
    private static Analytics? s_instance;

    private readonly List<AnalyticsProvider> m_providers = new() { new LogAnalyticsProvider() };
    private readonly List<ICommonSegmentationProvider> m_commonSegmentationProviders = new();

    public static Analytics Instance => s_instance ??= new Analytics();

    public IReadOnlyList<AnalyticsProvider> Providers => m_providers;

    /// <summary>Sets the providers, in order, as the hub's configuration would.</summary>
    public static void ConfigureProviders(params AnalyticsProvider[] providers)
    {
        var hub = Instance;
        hub.m_providers.Clear();
        hub.m_providers.AddRange(providers);
    }

    /// <summary>Appends a segmentation provider; registering one twice makes it run twice.</summary>
    public static void RegisterSegmentationProvider(ICommonSegmentationProvider provider)
        => Instance.m_commonSegmentationProviders.Add(provider);

    public static void Send(AnalyticEvent analyticEvent)
    {
        var hub = Instance;
        if (analyticEvent.IncludeCommonSegmentation)
        {
            // The list is re-read every step: a provider may register another while it runs.
            for (int i = 0; i < hub.m_commonSegmentationProviders.Count; i++)
            {
                var provider = hub.m_commonSegmentationProviders[i];
                if (provider == null)
                {
                    continue;
                }
                try
                {
                    provider.AttachCommonSegmentationParams(analyticEvent);
                }
                catch (Exception e)
                {
                    Log.Error(LogID.ANALYTICS, "[Analytics] Could not attach segmentation provider parameters to AnalyticEvent " + e);
                }
            }
        }
        for (int i = 0; i < hub.m_providers.Count; i++)
        {
            var provider = hub.m_providers[i];
            if (provider == null)
            {
                continue;
            }
            try
            {
                provider.Send(analyticEvent);
            }
            catch (Exception e)
            {
                Log.Error(LogID.ANALYTICS, "[Analytics] Could not send AnalyticEvent with provider " + e);
            }
        }
    }

    /// <summary>Forgets the hub, its providers and registrations (tests).</summary>
    internal static void Reset() => s_instance = null;
}
