namespace Corvel.Analytics.Cloud;

/// <summary>Anonymous identity-pool credentials for the mobile-analytics service.</summary>
public sealed record CloudIdentityCredentials(string AccountId, string IdentityPoolId, string UnauthenticatedRole, string AuthenticatedRole, string Region);

/// <summary>How a client may upload.</summary>
public sealed class CloudClientConfig
{
    public bool AllowUseDataNetwork { get; set; }
}

/// <summary>The mobile-analytics service: one client per application id and region.</summary>
public interface ICloudAnalyticsService
{
    /// <summary>Uploads go through the engine's web requests rather than the service's own transport.</summary>
    void UseEngineWebRequests();

    ICloudAnalyticsClient GetOrCreateClient(string applicationId, CloudIdentityCredentials credentials, string region, CloudClientConfig config);
}

/// <summary>A client of the service: its own session, and custom events it batches and uploads.</summary>
public interface ICloudAnalyticsClient
{
    /// <summary>The client's context as JSON: {"client": {"client_id": ...}, ...}.</summary>
    string ClientContextJson { get; }

    void ResumeSession();

    void PauseSession();

    void RecordEvent(CloudCustomEvent customEvent);
}
