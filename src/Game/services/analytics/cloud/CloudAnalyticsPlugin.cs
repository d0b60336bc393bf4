using Engine;

namespace Corvel.Analytics.Cloud;

/// <summary>
/// The service's engine plug-in, on the analytics hub's object: it holds the service the cloud
/// providers make their clients with. The desktop's is the local, file-writing one.
/// </summary>
public sealed class CloudAnalyticsPlugin : Component
{
    private static Func<ICloudAnalyticsService> s_createService = static () => new LocalCloudAnalyticsService();

    private ICloudAnalyticsService? m_service;

    public ICloudAnalyticsService Service => m_service ??= s_createService();

    internal static void SetServiceFactoryForTests(Func<ICloudAnalyticsService> create) => s_createService = create;

    internal static void ResetForTests() => s_createService = static () => new LocalCloudAnalyticsService();
}
