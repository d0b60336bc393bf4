/*
 * Keeps limited-time events in a dictionary that Start fills from the store and StoreCache writes
 * back whole. RefreshEvents splits the wanted ids into those to fetch and those to check by hash;
 * when the hash answer calls for a fetch, Fetch joins the same multi-part operation, so the caller
 * waits on one object. The public queries share PublicQuery, which updates events already cached
 * but adds none. Score and reward calls need an authenticated user and leave the cache alone.
 * Start has to run first, since the user service and the stored events come from it.
 */
using System.Globalization;
using Corvel.Core;
using Corvel.Core.Storage;

namespace Corvel.Vantor.Services;

/// <summary>The result of a score submission to an event.</summary>
public sealed class LeaderboardSubmitResult : Deprecated.V1.LeaderboardSubmitResult
{
}

/// <summary>
/// Fetches limited-time events and keeps them in a cache that survives restarts (one dictionary
/// entry under "vtor.lte.all", each event's tree as compact JSON under its id). Cached events are
/// revalidated by their hash before they are fetched again. Also submits scores to an event, reads
/// the reward earned by rank, and answers the public current, upcoming and past queries, which
/// need no session. Main thread only.
/// </summary>
public sealed class LimitedTimeEventService : OnlineService
{
    public const string c_lteStorageKey = "vtor.lte.all";

    /// <summary>
    /// Made for failed requests too, so RequestResult has to be read before a Score or Rank of 0 is
    /// taken as a real value.
    /// </summary>
    public sealed class RankedRewardResult
    {
        public long Score { get; set; }

        public long Rank { get; set; }

        public short? Partition { get; set; }

        public string? ScoreMetaData { get; set; }

        public Reward? Reward { get; set; }

        public RequestStatus? RequestResult { get; set; }

        public static RankedRewardResult CreateFromDataTree(Dictionary<string, object?>? tree, RequestStatus? status)
        {
            var result = new RankedRewardResult { RequestResult = status };
            // Score, rank and reward are kept together or not at all: an answer with score 50 and
            // rank 3 but no reward leaves both numbers at 0 and Reward null.
            if (tree != null
                && Helpers.TryGetNumericValue(tree, "score", 0L, out long score)
                && Helpers.TryGetNumericValue(tree, "rank", 0L, out long rank)
                && Helpers.TryGetTypedValue(tree, "reward", (Dictionary<string, object?>?)null, out var reward))
            {
                result.Score = score;
                result.Rank = rank;
                result.Reward = Reward.CreateFromDataTree(reward);
                // Partition and meta are optional. Partition stays null when absent, which keeps
                // it distinct from partition 0.
                if (Helpers.TryGetNumericValue(tree, "partition", (short)0, out short partition))
                {
                    result.Partition = partition;
                }
                if (Helpers.TryGetTypedValue(tree, "meta", (string?)null, out string? meta))
                {
                    result.ScoreMetaData = meta;
                }
            }
            return result;
        }
    }

    /// <summary>
    /// Keyed by event id. Changes made after loading take effect in memory first, and each path
    /// that makes them calls StoreCache to persist them.
    /// </summary>
    private readonly Dictionary<int, LimitedTimeEvent> m_cache = new();
    /// <summary>
    /// While this is null, RefreshEvents and Fetch build their requests without a user, whereas the
    /// score and reward calls return null.
    /// </summary>
    private UserService? m_userService;

    public override string? ServiceURLName => "event";

    public override string? ServiceVersionString => "v1";

    public IReadOnlyDictionary<int, LimitedTimeEvent> CurrentEvents => m_cache;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
        LoadCache();
    }

    /// <summary>
    /// The events with these ids: cached ones are first revalidated by hash (unless forced), and
    /// those changed or not cached are fetched. Null when a request failed.
    /// </summary>
    public AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?> RefreshEvents(IEnumerable<int> ids, bool force, Action<IReadOnlyList<LimitedTimeEvent>?>? callback)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var fetch = new List<int>();
        var check = new List<int>();
        // With events 1 and 2 cached, asking for 1, 2 and 3 without force gives check = [1, 2] and
        // fetch = [3]; with force all three go to fetch.
        foreach (int id in ids)
        {
            (force || !m_cache.ContainsKey(id) ? fetch : check).Add(id);
        }
        // Nothing needs revalidating, so a single request does. An empty id list also ends here
        // and still sends a request, with an empty list.
        if (check.Count == 0)
        {
            return Fetch(fetch, null, null, callback);
        }
        MultiPartAsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?>? operation = null;
        var request = new Request(GetServiceURL("hashes/valid"), m_userService?.CurrentUser, r =>
        {
            // A failed hash check fails the whole refresh: the result is null even for events that
            // are cached, and the ids waiting in fetch are not requested.
            if (!r.IsSuccessful || !Helpers.TryGetTypedValue(r.ResponseData, "changed_hashes", (List<object?>?)null, out var changed))
            {
                operation!.Complete(null);
                callback?.Invoke(null);
                return;
            }
            foreach (object? element in changed!)
            {
                // Elements that are neither long nor int become null, fail the range test below
                // and are ignored.
                long? whole = element switch { long l => l, int i => i, _ => null };
                // The range is tested before the cast, because an unchecked cast of 4294967297
                // would wrap to 1 and refetch the wrong event. Contains keeps an id from being
                // listed twice.
                if (whole is >= int.MinValue and <= int.MaxValue && !fetch.Contains((int)whole.Value))
                {
                    // A changed id moves from one list to the other. Continuing the example, a
                    // changed 2 gives fetch = [3, 2] and check = [1].
                    fetch.Add((int)whole.Value);
                    check.Remove((int)whole.Value);
                }
            }
            // The operation is not completed here: Fetch adds its request to it and completes it
            // from its own answer. The ids left in check go along so that the unchanged events are
            // returned as well.
            if (fetch.Count > 0)
            {
                Fetch(fetch, check, operation, callback);
                return;
            }
            var cached = new List<LimitedTimeEvent>(check.Count);
            foreach (int id in check)
            {
                // The lookup can miss, since an event may have been purged while the request was
                // under way; it is then left out of the result.
                if (m_cache.TryGetValue(id, out var lte))
                {
                    cached.Add(lte);
                }
            }
            operation!.Complete(cached);
            callback?.Invoke(cached);
        });
        var hashes = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (int id in check)
        {
            // The indexer cannot miss: check holds only ids found in the cache a moment ago, and
            // nothing in between changes it.
            hashes[id.ToString(CultureInfo.InvariantCulture)] = m_cache[id].Hash;
        }
        request.SetArgument("hashes", hashes);
        // Assigned before Send because the request's callback reads this variable; the other
        // request methods keep the same order.
        operation = new MultiPartAsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?>(request);
        Send(request);
        return operation;
    }

    /// <summary>Refreshes the events that the newest inbox's messages link to; null without that inbox.</summary>
    public AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?>? RefreshInboxEvents(bool force, Action<IReadOnlyList<LimitedTimeEvent>?>? callback)
    {
        var inbox = CoreObjectManager.ServiceManager?.GetService<MessagingService>();
        if (inbox == null)
        {
            return null;
        }
        var ids = new List<int>();
        foreach (var message in inbox.AllMessages)
        {
            // An EventID of 0 or less counts as no link.
            if (message.EventID > 0)
            {
                ids.Add(message.EventID);
            }
        }
        return RefreshEvents(ids, force, callback);
    }

    /// <summary>
    /// Returns null when no authenticated user is present; no request is sent then and the callback
    /// is not invoked. Otherwise the outcome, including a failure, arrives as a result object whose
    /// Error is set on failure.
    /// </summary>
    public AsyncVantorOperation<LeaderboardSubmitResult>? SubmitScoreForEvent(LimitedTimeEvent lte, long score, string? scoreMetaData, Action<LeaderboardSubmitResult>? callback)
    {
        ArgumentNullException.ThrowIfNull(lte);
        if (m_userService == null || !m_userService.IsCurrentUserAuthenticated)
        {
            return null;
        }
        AsyncVantorOperation<LeaderboardSubmitResult>? operation = null;
        var request = new Request(GetServiceURL("submit_score"), m_userService.CurrentUser, r =>
        {
            var result = new LeaderboardSubmitResult();
            if (r.IsSuccessful && Helpers.TryGetTypedValue(r.ResponseData, "submissions", (List<object?>?)null, out var submissions))
            {
                foreach (object? element in submissions!)
                {
                    // The first unreadable submission ends the loop. Those added before it stay in
                    // the result next to the error, so Error has to be checked before the
                    // submissions are used.
                    if (!result.AddSubmission(element))
                    {
                        result.Error = new RequestStatus(Error.Unknown, "Bad Data on Leaderboard Response!", -1);
                        break;
                    }
                }
            }
            else
            {
                // A request can succeed and still lack "submissions", in which case its status
                // names no error. A substitute is made then, so this branch never leaves Error
                // empty.
                result.Error = r.Status == null || r.Status.VantorError == Error.None ? new RequestStatus(Error.Unknown, "Bad Data on Leaderboard Response!", -1) : r.Status;
            }
            operation!.Complete(result);
            callback?.Invoke(result);
        });
        request.SetArgument("score", score);
        request.SetArgument("event_id", (long)lte.ID);
        if (!string.IsNullOrEmpty(scoreMetaData))
        {
            request.SetArgument("score_metadata", scoreMetaData);
        }
        operation = new AsyncVantorOperation<LeaderboardSubmitResult>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// Like SubmitScoreForEvent, gives null and no callback without an authenticated user. A failed
    /// request still completes with an object, which carries the status in RequestResult.
    /// </summary>
    public AsyncVantorOperation<RankedRewardResult>? GetRankedRewardData(LimitedTimeEvent lte, Action<RankedRewardResult>? callback)
    {
        ArgumentNullException.ThrowIfNull(lte);
        if (m_userService == null || !m_userService.IsCurrentUserAuthenticated)
        {
            return null;
        }
        AsyncVantorOperation<RankedRewardResult>? operation = null;
        var request = new Request(GetServiceURL("get_ranked_reward"), m_userService.CurrentUser, r =>
        {
            var result = RankedRewardResult.CreateFromDataTree(r.ResponseData, r.Status);
            operation!.Complete(result);
            callback?.Invoke(result);
        });
        request.SetArgument("event_id", (long)lte.ID);
        operation = new AsyncVantorOperation<RankedRewardResult>(request);
        Send(request);
        return operation;
    }

    public AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?> GetCurrentEventsUnAuthed(Action<IReadOnlyList<LimitedTimeEvent>?>? callback)
        => PublicQuery("current", null, callback);

    public AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?> GetUpcomingEventsUnAuthed(Action<IReadOnlyList<LimitedTimeEvent>?>? callback)
        => PublicQuery("upcoming", null, callback);

    public AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?> GetPastEventsUnAuthed(long startTime, long endTime, Action<IReadOnlyList<LimitedTimeEvent>?>? callback)
        => PublicQuery("between", request =>
        {
            // A bound of 0 or less means that side is open and its argument is left out: a start
            // of 0 with an end of 500 sends only "end_time".
            if (startTime > 0)
            {
                request.SetArgument("start_time", startTime);
            }
            if (endTime > 0)
            {
                request.SetArgument("end_time", endTime);
            }
        }, callback);

    /// <summary>
    /// Ids that are not cached are ignored. The store is written once after the loop, also when
    /// nothing was removed.
    /// </summary>
    public void PurgeEvents(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        foreach (int id in ids)
        {
            m_cache.Remove(id);
        }
        StoreCache();
    }

    /// <summary>
    /// Removes cached events that ended more than <paramref name="withDaysGrace"/> days before the
    /// server's time. False, and nothing removed, while the server time is unknown or unreliable,
    /// including when no server-time service is registered.
    /// </summary>
    public bool PurgeAllExpiredEvents(int withDaysGrace, ICollection<int>? excluded)
    {
        var time = CoreObjectManager.ServiceManager?.GetService<TimeService>();
        if (time == null || time.ServerTimeReliability != TimeService.Reliability.TimeReliable)
        {
            return false;
        }
        // With 7 days of grace and a server time of 20 March the cut-off is 13 March: an event
        // that ended on the 12th goes, one that ended exactly at the cut-off stays. Converting to
        // double before negating keeps int.MinValue from overflowing.
        DateTime cutOff = Helpers.AddDaysClamped(time.ComputedCurrentServerTime, -(double)withDaysGrace);
        // Ids are gathered first so that the cache is not modified while it is being enumerated.
        var expired = new List<int>();
        foreach (var pair in m_cache)
        {
            if ((excluded == null || !excluded.Contains(pair.Key)) && pair.Value.EndTime < cutOff)
            {
                expired.Add(pair.Key);
            }
        }
        foreach (int id in expired)
        {
            m_cache.Remove(id);
        }
        StoreCache();
        // True means the purge ran, not that it removed anything.
        return true;
    }

    /// <summary>
    /// Requests the ids and caches what comes back. Without a multi-part operation it makes its
    /// own; with one it adds its request and completes that one. The extra ids name events known to
    /// be unchanged, which are added to the result from the cache and not requested.
    /// </summary>
    private AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?> Fetch(List<int> ids, List<int>? extraIds,
        MultiPartAsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?>? multiPart, Action<IReadOnlyList<LimitedTimeEvent>?>? callback)
    {
        AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?>? operation = multiPart;
        var request = new Request(GetServiceURL("ids/get"), m_userService?.CurrentUser, r =>
        {
            List<LimitedTimeEvent>? result = null;
            if (r.IsSuccessful && Helpers.TryGetTypedValue(r.ResponseData, "events", (List<object?>?)null, out var events))
            {
                result = new List<LimitedTimeEvent>();
                foreach (object? element in events!)
                {
                    // An element that yields no event is skipped, so the result can be shorter
                    // than the id list without being null.
                    if (element is Dictionary<string, object?> tree && LimitedTimeEvent.CreateFromDataTree(tree) is { } lte)
                    {
                        result.Add(lte);
                        m_cache[lte.ID] = lte;
                    }
                }
                // Fetched events come first and the unchanged ones follow, so the order of the
                // caller's ids is not kept. The Exists test stops an event the backend just
                // returned from appearing twice.
                foreach (int id in extraIds ?? (IEnumerable<int>)Array.Empty<int>())
                {
                    if (m_cache.TryGetValue(id, out var cached) && !result.Exists(e => e.ID == id))
                    {
                        result.Add(cached);
                    }
                }
            }
            // The cache in memory is already updated when waiters are told; writing it to the
            // store follows afterwards.
            operation!.Complete(result);
            callback?.Invoke(result);
            StoreCache();
        });
        var list = new List<object?>(ids.Count);
        foreach (int id in ids)
        {
            list.Add((long)id);
        }
        request.SetArgument("ids", list);
        // Either way the request belongs to an operation before it is sent, so the callback finds
        // one to complete.
        if (multiPart != null)
        {
            multiPart.AddRequest(request);
        }
        else
        {
            operation = new AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?>(request);
        }
        Send(request);
        return operation!;
    }

    /// <summary>
    /// Builds the request without a user or session. The optional delegate adds the query's own
    /// arguments before the request is sent.
    /// </summary>
    private AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?> PublicQuery(string operationName, Action<Request>? arguments, Action<IReadOnlyList<LimitedTimeEvent>?>? callback)
    {
        AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?>? operation = null;
        var request = new Request(GetServiceURL(operationName), r =>
        {
            List<LimitedTimeEvent>? result = null;
            bool replaced = false;
            if (r.IsSuccessful && Helpers.TryGetTypedValue(r.ResponseData, "events", (List<object?>?)null, out var events))
            {
                result = new List<LimitedTimeEvent>();
                foreach (object? element in events!)
                {
                    if (element is Dictionary<string, object?> tree && LimitedTimeEvent.CreateFromDataTree(tree) is { } lte)
                    {
                        result.Add(lte);
                        // Only events already cached are replaced, so browsing past or upcoming
                        // events does not grow the cache; the store is rewritten only if a
                        // replacement happened.
                        if (m_cache.ContainsKey(lte.ID))
                        {
                            m_cache[lte.ID] = lte;
                            replaced = true;
                        }
                    }
                }
            }
            operation!.Complete(result);
            callback?.Invoke(result);
            if (replaced)
            {
                StoreCache();
            }
        })
        { VerifyMessage = false, RequiresSession = false };
        arguments?.Invoke(request);
        operation = new AsyncVantorOperation<IReadOnlyList<LimitedTimeEvent>?>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// Reads back what StoreCache wrote. Without a stored dictionary the cache is left as it is.
    /// </summary>
    private void LoadCache()
    {
        if (!KeyValueStorage.TryGetKeyValue(c_lteStorageKey, out DictionaryValue? stored))
        {
            return;
        }
        foreach (var item in stored!)
        {
            // A key that is no integer or a value that is no text drops just that entry; the
            // remaining events still load.
            if (!int.TryParse(item.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || item.Value.GetTypeCode() != TypeCode.String)
            {
                continue;
            }
            if (JSON.Deserialise((string?)item.Value) is Dictionary<string, object?> tree && LimitedTimeEvent.CreateFromDataTree(tree) is { } lte)
            {
                m_cache[id] = lte;
            }
        }
    }

    /// <summary>
    /// Replaces the stored dictionary as a whole, which is how purged events leave the store. Event
    /// 7 is written under the key "7", the form LoadCache parses back.
    /// </summary>
    private void StoreCache()
    {
        var items = new Dictionary<string, Value>(StringComparer.Ordinal);
        foreach (var pair in m_cache)
        {
            items[pair.Key.ToString(CultureInfo.InvariantCulture)] = JSON.Serialise(pair.Value.GenerateDataTree());
        }
        KeyValueStorage.SetDictionary(c_lteStorageKey, items);
        KeyValueStorage.Flush();
    }
}
