namespace Corvel.Analytics.Cloud;

/// <summary>
/// The desktop's stand-in for the mobile-analytics service: its clients write to files in the data
/// folder and nothing is uploaded anywhere.
/// </summary>
public sealed class LocalCloudAnalyticsService : ICloudAnalyticsService
{
    private readonly Dictionary<string, LocalCloudAnalyticsClient> m_clients = new(StringComparer.Ordinal);

    public void UseEngineWebRequests()
    {
    }

    public ICloudAnalyticsClient GetOrCreateClient(string applicationId, CloudIdentityCredentials credentials, string region, CloudClientConfig config)
    {
        string key = applicationId + "\n" + region;
        if (!m_clients.TryGetValue(key, out var client))
        {
            client = new LocalCloudAnalyticsClient(applicationId);
            m_clients[key] = client;
        }
        return client;
    }
}
