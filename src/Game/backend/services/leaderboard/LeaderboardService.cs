/*
 * Sends score submissions and score queries for the current user and hands back their answers. The
 * four request calls run Verify first, then build a request, attach arguments and send it; Submit
 * and SubmitStatic share NewSubmission, GetScores and GetScoresStatic share SendScoreRequest.
 * Start has to run before them, since it fetches the UserService that Verify and the builders
 * need. An answer is delivered twice: the returned operation is completed, then the optional
 * callback runs.
 */
using System.Globalization;
using Corvel.Core.Logging;

namespace Corvel.Vantor.Services.Leaderboard;

/// <summary>
/// Submits scores to a named leaderboard or an event's leaderboard and reads ranked scores with the
/// board's reset and partition data; "static" boards are addressed by name and partition alone.
/// Every call is checked before anything is sent: a failed check logs an error and returns null.
/// </summary>
public sealed class LeaderboardService : OnlineService
{
    /// <summary>
    /// VerifyRequest throws it and Verify catches it, so a failed check reaches callers as null and
    /// not as an exception.
    /// </summary>
    public sealed class RequestNotVerified : Exception
    {
        public RequestNotVerified(string message)
            : base(message)
        {
        }
    }

    /// <summary>
    /// The words sent as lb_type. SendScoreRequest reads this with the indexer, so a request type
    /// without an entry throws KeyNotFoundException before anything is sent.
    /// </summary>
    private static readonly Dictionary<ScoreRequestType, string> m_typeMapper = new()
    {
        [ScoreRequestType.AroundMe] = "all",
        [ScoreRequestType.Leaders] = "all_top",
        [ScoreRequestType.TopRanks] = "ranks",
        [ScoreRequestType.User] = "user",
        [ScoreRequestType.UserAndFriend] = "user_and_friends",
    };

    private UserService? m_userService;

    public override string? ServiceURLName => "leaderboard";

    public override string? ServiceVersionString => "v1";

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        // The service is kept, not the user: each request reads CurrentUser anew, so a change of
        // user applies from the next call.
        m_userService = serviceManager.GetService<UserService>();
    }

    public AsyncVantorOperation<SubmissionResult?>? Submit(int score, string? leaderboardName, int? eventId, string? scoreMeta, Action<bool, SubmissionResult?>? callback)
    {
        if (!Verify(leaderboardName, eventId))
        {
            return null;
        }
        var request = NewSubmission("score/submit", callback, out var operation);
        request.SetArgument("score", (long)score);
        SetName(request, leaderboardName);
        // Name and event may both be given, or just one: an empty name with event 7 passes Verify
        // and sends event_id 7 without lb_name.
        if (eventId.HasValue)
        {
            request.SetArgument("event_id", (long)eventId.Value);
        }
        SetMeta(request, scoreMeta);
        Send(request);
        return operation;
    }

    public AsyncVantorOperation<SubmissionResult?>? SubmitStatic(int score, string? leaderboardName, int? partition, string? scoreMeta, Action<bool, SubmissionResult?>? callback)
    {
        // Passing null for the event makes the name compulsory, as a static board has no event to
        // be found by.
        if (!Verify(leaderboardName, null))
        {
            return null;
        }
        var request = NewSubmission("static/score/submit", callback, out var operation);
        request.SetArgument("score", (long)score);
        SetName(request, leaderboardName);
        SetMeta(request, scoreMeta);
        if (partition.HasValue)
        {
            request.SetArgument("partition", (long)partition.Value);
        }
        Send(request);
        return operation;
    }

    public AsyncVantorOperation<GetScoresResult>? GetScores(ScoreRequestType requestType, string? leaderboardName, int? eventId, int? rankPartition,
        bool withPublicState, bool withScoreMeta, bool withUserPartition, int numResults, Action<bool, List<UserScore>, LeaderboardInfo?>? callback)
    {
        if (!Verify(leaderboardName, eventId))
        {
            return null;
        }
        return SendScoreRequest("score/get", requestType, leaderboardName, eventId, rankPartition, withPublicState, withScoreMeta, withUserPartition, numResults, callback);
    }

    public AsyncVantorOperation<GetScoresResult>? GetScoresStatic(ScoreRequestType requestType, string? leaderboardName, int? rankPartition,
        bool withPublicState, bool withScoreMeta, bool withUserPartition, int numResults, Action<bool, List<UserScore>, LeaderboardInfo?>? callback)
    {
        if (!Verify(leaderboardName, null))
        {
            return null;
        }
        return SendScoreRequest("static/score/get", requestType, leaderboardName, null, rankPartition, withPublicState, withScoreMeta, withUserPartition, numResults, callback);
    }

    /// <summary>Reads a score answer into records (also used on its own by tools and benchmarks).</summary>
    public static GetScoresResult ReadScores(Request request)
    {
        // A failed request, or an answer without the expected keys, returns this empty list with
        // null info, so callers need no null check on Scores.
        var scores = new List<UserScore>();
        LeaderboardInfo? info = null;
        if (request.IsSuccessful && request.ResponseData is { } answer)
        {
            if (answer.TryGetValue("meta", out object? meta) && meta is Dictionary<string, object?> metaRecord)
            {
                // Board data that does not read leaves info null but does not stop the scores from
                // being read.
                info = LeaderboardInfo.FromRecord(metaRecord);
            }
            if (answer.TryGetValue("scores", out object? list) && list is List<object?> rows)
            {
                scores.Capacity = rows.Count;
                foreach (object? row in rows)
                {
                    // A bad row is dropped and the rest are kept: of three rows with one lacking
                    // its alias, two scores come back. FromRecord has already logged that row, so
                    // the branch below logs only rows that are not objects, null included.
                    if (row is Dictionary<string, object?> record && UserScore.FromRecord(record) is { } score)
                    {
                        scores.Add(score);
                    }
                    else if (row is not Dictionary<string, object?>)
                    {
                        Log.Error(LogID.VANTOR, "A leaderboard score is not an object.");
                    }
                }
            }
        }
        return new GetScoresResult(scores, info);
    }

    private AsyncVantorOperation<GetScoresResult> SendScoreRequest(string operationName, ScoreRequestType requestType, string? leaderboardName, int? eventId, int? rankPartition,
        bool withPublicState, bool withScoreMeta, bool withUserPartition, int numResults, Action<bool, List<UserScore>, LeaderboardInfo?>? callback)
    {
        // The handler needs the operation and the operation needs the request, so the variable is
        // declared first, captured by the lambda and filled in before Send. Sending ahead of that
        // assignment could run the handler while it is still null.
        AsyncVantorOperation<GetScoresResult>? operation = null;
        var request = new Request(GetServiceURL(operationName), m_userService!.CurrentUser, r =>
        {
            var result = ReadScores(r);
            operation!.Complete(result);
            callback?.Invoke(r.IsSuccessful, result.Scores, result.LeaderboardInfo);
        });
        request.SetArgument("lb_type", m_typeMapper[requestType]);
        SetName(request, leaderboardName);
        if (eventId.HasValue)
        {
            request.SetArgument("event_id", (long)eventId.Value);
        }
        if (rankPartition.HasValue)
        {
            request.SetArgument("ranks_partition", (long)rankPartition.Value);
        }
        request.SetArgument("with_public_user_state", withPublicState);
        // Here score_metadata is a flag asking for the metadata; in a submission the same key
        // carries the metadata text.
        request.SetArgument("score_metadata", withScoreMeta);
        request.SetArgument("force_get_partition_data", withUserPartition);
        request.SetArgument("limit_results", (long)numResults);
        operation = new AsyncVantorOperation<GetScoresResult>(request);
        Send(request);
        return operation;
    }

    private Request NewSubmission(string operationName, Action<bool, SubmissionResult?>? callback, out AsyncVantorOperation<SubmissionResult?> operation)
    {
        // A lambda may not capture an out parameter, so the handler uses this local, which is
        // copied to operation below. The request is returned unsent: the caller adds its arguments
        // and then calls Send.
        AsyncVantorOperation<SubmissionResult?>? created = null;
        var request = new Request(GetServiceURL(operationName), m_userService!.CurrentUser, r =>
        {
            SubmissionResult? result = null;
            // Only the first submission is reported. A missing, empty or wrongly typed list, or a
            // record that FromRecord rejects, leaves result null even though the request
            // succeeded, so the callback can receive true together with null.
            if (r.IsSuccessful && r.ResponseData != null && r.ResponseData.TryGetValue("submissions", out object? list)
                && list is List<object?> { Count: > 0 } submissions && submissions[0] is Dictionary<string, object?> first)
            {
                result = SubmissionResult.FromRecord(first);
            }
            created!.Complete(result);
            callback?.Invoke(r.IsSuccessful, result);
        });
        created = new AsyncVantorOperation<SubmissionResult?>(request);
        operation = created;
        return request;
    }

    private static void SetName(Request request, string? leaderboardName)
    {
        if (!string.IsNullOrEmpty(leaderboardName))
        {
            request.SetArgument("lb_name", leaderboardName);
        }
    }

    private static void SetMeta(Request request, string? scoreMeta)
    {
        if (!string.IsNullOrEmpty(scoreMeta))
        {
            request.SetArgument("score_metadata", scoreMeta);
        }
    }

    /// <summary>
    /// Has to pass before the request builders run, because they use m_userService without a null
    /// check of their own.
    /// </summary>
    private bool Verify(string? leaderboardName, int? eventId)
    {
        try
        {
            VerifyRequest(leaderboardName, eventId);
            return true;
        }
        catch (RequestNotVerified e)
        {
            Log.Error(LogID.VANTOR, e.Message);
            return false;
        }
    }

    // Without any current user the message names id 0 and an empty alias rather than failing itself.
    private void VerifyRequest(string? leaderboardName, int? eventId)
    {
        // The order matters: the service is tested before its user is read, and the first problem
        // found is the one logged.
        if (m_userService == null)
        {
            throw new RequestNotVerified("User Service not found.");
        }
        if (!m_userService.IsCurrentUserAuthenticated)
        {
            var user = m_userService.CurrentUser;
            throw new RequestNotVerified(string.Format(CultureInfo.InvariantCulture, "User not authenticated. Vantor ID={0}, alias={1}.", user?.VantorID ?? 0, user?.Alias ?? string.Empty));
        }
        // Any event id counts, 0 included; a null or empty name does not.
        if (!eventId.HasValue && string.IsNullOrEmpty(leaderboardName))
        {
            throw new RequestNotVerified("Learderboard name nor event ID given.");
        }
    }
}
