namespace Corvel.Vantor.Services;

public enum SyncState
{
    LocalOnly = 0,
    UpToDate = 1,
    ConflictedLocal = 2,
    ConflictedServer = 3,
}

public enum ResolveChoice
{
    Client = 0,
    Server = 1,
}

/// <summary>How a synchronisation of the private user state ended.</summary>
public sealed class SynchroniseResult
{
    public bool Success { get; init; }

    public SyncState SyncState { get; init; }

    public Dictionary<string, object?>? LocalData { get; init; }

    public Dictionary<string, object?>? ServerData { get; init; }
}

public delegate void SynchroniseFinished(bool success, SyncState currentSyncState, Dictionary<string, object?>? localData, Dictionary<string, object?>? serverData);

/// <summary>
/// A synchronisation: successful only when its result says so. A copy sent to the backend is
/// answered through a request the operation does not carry, so success must come from the result,
/// never from the missing request.
/// </summary>
public sealed class SynchroniseOperation : AsyncVantorOperation<SynchroniseResult>
{
    public SynchroniseOperation(Request? request)
        : base(request)
    {
    }

    public override bool IsSuccessful => IsComplete && Data is { Success: true };
}
