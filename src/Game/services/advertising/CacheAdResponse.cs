namespace Corvel.Advertising;

/// <summary>The answer to a pre-load request.</summary>
public enum CacheAdResponse
{
    SendingRequest = 0,
    RequestStillInProgress = 1,
    AdAlreadyCached = 2,
    NotSupported = 3,
}
