/*
 * Sends two kinds of reward request and hands each result over twice: first by completing the
 * returned operation, then through the optional callback. Both methods set the arguments and
 * assign the operation before Send, because the answer's lambda completes that operation. Start
 * has to run first, as it supplies the user service whose current user goes with the request.
 */
namespace Corvel.Vantor.Services;

/// <summary>Claims a reward the backend holds under an identifier, and creates rewards for users.</summary>
public sealed class RewardService : OnlineService
{
    public sealed record RewardClaimedData(Reward? Reward, RequestStatus? RequestStatus);

    private UserService? m_userService;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
    }

    public AsyncVantorOperation<RewardClaimedData> ClaimReward(string guid, Action<RequestStatus?, Reward?>? callback)
    {
        AsyncVantorOperation<RewardClaimedData>? operation = null;
        var request = new Request("/reward/award", m_userService?.CurrentUser, r =>
        {
            // A failed request gives a null reward, with the status passed along beside it. A
            // successful answer whose tree holds none of the reward keys still gives a Reward, one
            // with no items.
            var reward = r.IsSuccessful ? Reward.CreateFromDataTree(r.ResponseData) : null;
            operation!.Complete(new RewardClaimedData(reward, r.Status));
            callback?.Invoke(r.Status, reward);
        });
        request.SetArgument("guid", guid);
        operation = new AsyncVantorOperation<RewardClaimedData>(request);
        Send(request);
        return operation;
    }

    /// <summary>The new reward's identifier: empty on failure, null when the answer names none.</summary>
    public AsyncVantorOperation<string?> CreateReward(long userId, int amount, int rewardItemType, object? rewardData, Action<bool, string?>? callback)
    {
        AsyncVantorOperation<string?>? operation = null;
        var request = new Request("/reward/create", m_userService?.CurrentUser, r =>
        {
            string? guid = string.Empty;
            if (r.IsSuccessful)
            {
                // The return value is not needed: the out argument replaces the empty text whether
                // or not the key reads, so after a successful request an empty text no longer
                // stands for failure.
                Helpers.TryGetTypedValue(r.ResponseData, "guid", (string?)null, out guid);
            }
            operation!.Complete(guid);
            callback?.Invoke(r.IsSuccessful, guid);
        });
        request.SetArgument("reward", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["user"] = userId,
            ["amount"] = (long)amount,
            ["item"] = (long)rewardItemType,
            ["data"] = rewardData,
        });
        operation = new AsyncVantorOperation<string?>(request);
        Send(request);
        return operation;
    }
}
