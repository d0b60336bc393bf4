namespace Engine;

/// <summary>A release of assets nothing references any more; routines can yield it.</summary>
public sealed class AssetReleaseOperation : IRoutineWait
{
    internal AssetReleaseOperation()
    {
    }

    public bool IsDone => true;

    bool IRoutineWait.KeepWaiting => false;
}
