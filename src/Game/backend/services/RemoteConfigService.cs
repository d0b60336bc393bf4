namespace Corvel.Vantor.Services;

/// <summary>
/// Asks the backend for the latest remote configuration. Which resources are held, stored and
/// downloaded is completed with the rest of the backend client; for now nothing is held, so the
/// request lists no versions.
/// </summary>
public sealed class RemoteConfigService : OnlineService
{
    public int AppVersionForConfigs { get; set; }

    public AsyncVantorOperation<bool> RequestLatestConfig(bool forceGetAll, Action<bool>? onConfigsRetrieved)
    {
        AsyncVantorOperation<bool>? operation = null;
        var request = new Request("/app_config/get", r =>
        {
            bool success = r.IsSuccessful && r.ResponseData != null && r.ResponseData.TryGetValue("resources", out object? list) && list is List<object?>;
            operation!.Complete(success);
            onConfigsRetrieved?.Invoke(success);
        })
        { RequiresSession = false };
        request.RequestData["app_version_num"] = (long)AppVersionForConfigs;
        request.RequestData["platform"] = Constants.VantorPlatform;
        if (!forceGetAll)
        {
            request.RequestData["resource_versions"] = new Dictionary<string, object?>(StringComparer.Ordinal);
        }
        operation = new AsyncVantorOperation<bool>(request);
        Send(request);
        return operation;
    }
}
