/*
 * Posts scores and reads boards for the current user, each request carrying one dictionary that
 * describes a single board under the "leaderboards" argument. The read methods differ in the
 * dictionary they fill; SendRead then checks the user, sends the request and delivers the result.
 * Start must have run first, or calls return null just as they do without an authenticated user. A
 * post reports trouble through the Error of its result, which ReadPostAnswer decides.
 */
namespace Corvel.Vantor.Services.Deprecated.V1;

/// <summary>
/// The first leaderboard generation: posts a score to a named board and reads a board by kind or
/// by explicit ranks, on absolute paths. Every call needs an authenticated current user; without
/// one it returns null and sends nothing.
/// </summary>
public sealed class LeaderboardService : OnlineService
{
    /// <summary>
    /// The numbers do not match the enum of the same name in the Services.Leaderboard namespace: 2
    /// is TopScores ("all_top") here but TopRanks ("ranks") there, so convert by member and not by
    /// cast.
    /// </summary>
    public enum ScoreRequestType
    {
        All = 0,
        UserAndFriends = 1,
        TopScores = 2,
    }

    private static readonly Dictionary<ScoreRequestType, string> s_scoreRequestMapping = new()
    {
        [ScoreRequestType.All] = "all",
        [ScoreRequestType.UserAndFriends] = "user_and_friends",
        [ScoreRequestType.TopScores] = "all_top",
    };

    private UserService? m_userService;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
    }

    /// <summary>
    /// The null metadata keeps the score_metadata key out of the board.
    /// </summary>
    public AsyncVantorOperation<LeaderboardSubmitResult>? PostScore(long score, string leaderboardName, Action<LeaderboardSubmitResult>? callback)
        => PostScore(score, leaderboardName, null, callback);

    public AsyncVantorOperation<LeaderboardSubmitResult>? PostScore(long score, string leaderboardName, string? scoreMetaData, Action<LeaderboardSubmitResult>? callback)
    {
        if (m_userService == null || !m_userService.IsCurrentUserAuthenticated)
        {
            return null;
        }
        // Declared ahead so that the handler can capture it; it must be assigned before Send, as
        // the handler completes it.
        AsyncVantorOperation<LeaderboardSubmitResult>? operation = null;
        var request = new Request("/leaderboards/post", m_userService.CurrentUser, r =>
        {
            var result = ReadPostAnswer(r);
            operation!.Complete(result);
            callback?.Invoke(result);
        });
        var board = new Dictionary<string, object?>(StringComparer.Ordinal) { ["name"] = leaderboardName, ["score"] = score };
        if (!string.IsNullOrEmpty(scoreMetaData))
        {
            board["score_metadata"] = scoreMetaData;
        }
        request.SetArgument("leaderboards", board);
        operation = new AsyncVantorOperation<LeaderboardSubmitResult>(request);
        Send(request);
        return operation;
    }

    public AsyncVantorOperation<LeaderboardReadResult>? RequestLeaderboard(ScoreRequestType type, string leaderboardName, int maxResults, Action<LeaderboardReadResult>? callback)
        => RequestLeaderboard(type, leaderboardName, maxResults, false, false, false, callback);

    /// <summary>
    /// The type is looked up while the dictionary is built, before SendRead checks the user, so an
    /// undefined value throws KeyNotFoundException even when no user is authenticated.
    /// </summary>
    public AsyncVantorOperation<LeaderboardReadResult>? RequestLeaderboard(ScoreRequestType type, string leaderboardName, int maxResults,
        bool withPublicUserState, bool withScoreMetadata, bool forceRetreiveUserPartition, Action<LeaderboardReadResult>? callback)
        => SendRead(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["name"] = leaderboardName,
            ["type"] = s_scoreRequestMapping[type],
            ["max_results"] = (long)maxResults,
            ["with_states"] = withPublicUserState,
            ["force_get_partition"] = forceRetreiveUserPartition,
            ["score_metadata"] = withScoreMetadata,
        }, callback);

    /// <summary>
    /// A null list throws before the user is checked. Each rank is boxed as a long into a new list,
    /// so ranks 1 and 5 go out as two longs, and later changes to the caller's list do not reach
    /// the request.
    /// </summary>
    public AsyncVantorOperation<LeaderboardReadResult>? RequestLeaderboardRanks(List<int> ranksToRequest, string leaderboardName,
        bool withPublicUserState, bool withScoreMetaData, Action<LeaderboardReadResult>? callback)
    {
        ArgumentNullException.ThrowIfNull(ranksToRequest);
        return SendRead(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["name"] = leaderboardName,
            ["type"] = "ranks",
            ["with_states"] = withPublicUserState,
            ["score_metadata"] = withScoreMetaData,
            ["ranks"] = ranksToRequest.Select(r => (object?)(long)r).ToList(),
        }, callback);
    }

    /// <summary>The result of a post answer (also read by the event service's score submission).</summary>
    internal static LeaderboardSubmitResult ReadPostAnswer(Request request)
    {
        var result = new LeaderboardSubmitResult();
        if (request.IsSuccessful && Helpers.TryGetTypedValue(request.ResponseData, "submissions", (List<object?>?)null, out var submissions))
        {
            foreach (object? element in submissions!)
            {
                // Stops at the first element refused and leaves later ones unread; what was
                // accepted before it is not taken back here.
                if (!result.AddSubmission(element))
                {
                    result.Error = LeaderboardSubmitResult.BadData();
                    return result;
                }
            }
            return result;
        }
        // A failed request passes its own status on. A request that succeeded without a readable
        // submissions list could show no error that way, so a null status or Error.None is
        // replaced by BadData, which lets the caller tell it from a good post.
        result.Error = request.Status;
        if (request.Status == null || request.Status.VantorError == Error.None)
        {
            result.Error = LeaderboardSubmitResult.BadData();
        }
        return result;
    }

    private AsyncVantorOperation<LeaderboardReadResult>? SendRead(Dictionary<string, object?> board, Action<LeaderboardReadResult>? callback)
    {
        if (m_userService == null || !m_userService.IsCurrentUserAuthenticated)
        {
            return null;
        }
        AsyncVantorOperation<LeaderboardReadResult>? operation = null;
        var request = new Request("/leaderboards/get", m_userService.CurrentUser, r =>
        {
            // Built whatever the outcome, so the operation and the callback receive an object even
            // when the request failed.
            var result = new LeaderboardReadResult(r, r.ResponseData);
            operation!.Complete(result);
            callback?.Invoke(result);
        });
        request.SetArgument("leaderboards", board);
        operation = new AsyncVantorOperation<LeaderboardReadResult>(request);
        Send(request);
        return operation;
    }
}
