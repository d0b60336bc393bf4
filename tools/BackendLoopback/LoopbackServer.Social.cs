/*
 * Answers the leaderboard, event, inbox and poll request paths from state held in memory, which
 * public methods let a host seed and inspect. SocialBackend receives a path and its JSON message,
 * takes m_socialLock, resolves the session where one is needed and hands over to one handler,
 * which returns a complete answer. Both leaderboard generations and event scores go through Post
 * into the same boards, so a score sent one way can be read another way if the board key matches.
 * Private helpers that touch the stores expect the lock to be held already; AddMessage takes it
 * itself. JSON taken from a store is cloned before it goes into an answer.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace BackendLoopback;

/// <summary>
/// The stateful part of the in-memory backend for competition and messages: leaderboards (both
/// generations, named, static and event boards), limited-time events with their hashes, ranked
/// rewards and public queries, inboxes (app, user and alliance messages, read marks and
/// player-to-player sends) and polls with votes. Kept in memory for the life of the server.
/// </summary>
public sealed partial class LoopbackServer
{
    /// <summary>
    /// Guards the boards, events, messages, polls, pushes and the message id counter. Score reads
    /// take m_stateLock while holding this one, so code that needs both must take them in that
    /// order or risk a deadlock.
    /// </summary>
    private readonly object m_socialLock = new();
    /// <summary>
    /// Board key to user id to that user's best row. Keys are a plain board name, "event:{id}" or
    /// "static:{name}:{partition}", compared by ordinal, so a plain board named "event:7" is the
    /// same board as that of event 7.
    /// </summary>
    private readonly Dictionary<string, Dictionary<long, ScoreRow>> m_boards = new(StringComparer.Ordinal);
    /// <summary>
    /// Each tree must stay without a parent: a JsonNode can hang in only one place, so readers
    /// attach a clone to their answer.
    /// </summary>
    private readonly Dictionary<int, JsonObject> m_events = new();
    private readonly List<StoredMessage> m_messages = new();
    /// <summary>
    /// Requests find a poll by event id and take the first match, so with two polls on one event
    /// only the earlier can be voted on or queried, while AllPolls lists both.
    /// </summary>
    private readonly List<StoredPoll> m_polls = new();
    private readonly List<JsonObject> m_pushes = new();
    /// <summary>
    /// One sequence for app, user and alliance messages. It starts at 1, which keeps 0 free as the
    /// id of a message not yet stored and as the msg_id InboxV1 gives app messages.
    /// </summary>
    private int m_nextMessageId = 1;

    /// <summary>The partition every score is placed in.</summary>
    public int LeaderboardPartition { get; set; } = 1;

    /// <summary>The event clock in Unix seconds (current and upcoming events are judged by it).</summary>
    public Func<long> EventClock { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Push notifications that sends asked for, oldest first.</summary>
    public IReadOnlyList<JsonObject> PushesSent
    {
        get
        {
            lock (m_socialLock)
            {
                // Clones in a new list, so a caller can keep or change the result while later
                // sends add to the store.
                return m_pushes.Select(p => p.DeepClone().AsObject()).ToList();
            }
        }
    }

    /// <summary>Account ids handed out from now on start here (ids beyond 32 bits exercise the clients).</summary>
    public void StartAccountIdsAt(long next) => Interlocked.Exchange(ref m_nextAccountId, next - 1);

    /// <summary>A score posted by another player.</summary>
    public void PostScoreFromElsewhere(string board, long userId, string alias, long score, string? meta = null)
    {
        // Post does not lock by itself. The usual rule applies here too: a score that does not
        // beat the one the player already holds changes nothing, not even the alias.
        lock (m_socialLock)
        {
            Post(board, userId, alias, score, meta);
        }
    }

    /// <summary>Adds or replaces an event; its board for scores is "event:{id}".</summary>
    public void SetEvent(int id, string hash, int type, long startTime, long endTime, JsonObject? data = null, JsonArray? rewards = null)
    {
        // The data and rewards nodes are adopted, not copied. They must not already have a parent,
        // so passing one object to two events throws, and later changes the caller makes to them
        // show up in answers.
        var tree = new JsonObject
        {
            ["id"] = id,
            ["hash"] = hash,
            ["data"] = data ?? new JsonObject(),
            ["type"] = type,
            ["start_time"] = startTime,
            ["end_time"] = endTime,
            ["leaderboards"] = new JsonArray { new JsonObject { ["id"] = id, ["name"] = EventBoard(id) } },
        };
        if (rewards != null)
        {
            tree["rewards"] = rewards;
        }
        lock (m_socialLock)
        {
            // Replaces the whole tree, but scores live in m_boards under the id, so an event set
            // again with the same id keeps its earlier ranking.
            m_events[id] = tree;
        }
    }

    public void RemoveEvent(int id)
    {
        lock (m_socialLock)
        {
            // Only the event goes. Its board and polls stay; EventScore and RankedReward then
            // answer with an error, and ChangedHashes reports the id as changed.
            m_events.Remove(id);
        }
    }

    /// <summary>A message to every player; returns its id.</summary>
    public int AddAppMessage(int type, JsonObject? data = null, int eventId = 0, JsonArray? localisation = null)
        => AddMessage(new StoredMessage(0, "app", 0, type, data, eventId) { Localisation = localisation });

    /// <summary>A message from another player (or the game) to one account; returns its id.</summary>
    public int AddUserMessage(long recipient, int type, JsonObject? data = null, int eventId = 0)
        => AddMessage(new StoredMessage(0, "user", recipient, type, data, eventId));

    /// <summary>A message of an alliance, delivered to one member; returns its id.</summary>
    public int AddAllianceMessage(long recipient, long allianceId, int type, JsonObject? data = null)
        => AddMessage(new StoredMessage(0, "alliance", recipient, type, data, 0) { AllianceId = allianceId });

    /// <summary>Whether the backend holds the message as read.</summary>
    public bool IsMessageRead(int id)
    {
        lock (m_socialLock)
        {
            // An id that was never handed out gives false, the same as an unread message.
            return m_messages.Any(m => m.Id == id && m.Read);
        }
    }

    /// <summary>The user messages an account has received, as their "content" or "data" JSON text.</summary>
    public IReadOnlyList<string> MessagesTo(long recipient)
    {
        lock (m_socialLock)
        {
            // A message stored without data yields the text "null", so the list still has one
            // entry per message.
            return m_messages.Where(m => m.Kind == "user" && m.Recipient == recipient).Select(m => m.Data?.ToJsonString() ?? "null").ToList();
        }
    }

    /// <summary>A poll attached to an event; each question lists its response texts.</summary>
    public void AddPoll(int eventId, int pollId, string name, params (string Question, string[] Responses)[] questions)
    {
        lock (m_socialLock)
        {
            // The event need not exist: AllPolls falls back to substitute dates when it finds
            // none.
            m_polls.Add(new StoredPoll(eventId, pollId, name, questions));
        }
    }

    private static string EventBoard(int id) => "event:" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Callers construct the message with id 0; the real id is assigned here under the lock, so ids
    /// rise in the same order as the list.
    /// </summary>
    private int AddMessage(StoredMessage message)
    {
        lock (m_socialLock)
        {
            message.Id = m_nextMessageId++;
            m_messages.Add(message);
            return message.Id;
        }
    }

    /// <summary>Answers the paths of this part; null for a path it does not serve.</summary>
    private ScriptedAnswer? SocialBackend(string path, JsonObject msg)
    {
        // Held for the whole request, so a handler sees and changes one consistent state, for
        // example a post and the rank computed after it. EventClock also runs under this lock, so
        // a custom clock must not wait on another thread that needs it.
        lock (m_socialLock)
        {
            // These three time queries are answered before the session lookup, so they work
            // without a session.
            switch (path)
            {
                case "/event/v1/current":
                    // The start is inclusive and the end exclusive: an event from 100 to 200 is
                    // current at 100 and at 199, but at 200 it is neither current nor upcoming.
                    return Events(e => Start(e) <= EventClock() && EventClock() < End(e));
                case "/event/v1/upcoming":
                    return Events(e => Start(e) > EventClock());
                case "/event/v1/between":
                    {
                        long from = Number(msg["start_time"]) ?? long.MinValue;
                        long to = Number(msg["end_time"]) ?? long.MaxValue;
                        // Selects by end time only, with both bounds inclusive, and only events
                        // that are already over. A missing bound leaves that side open.
                        return Events(e => End(e) >= from && End(e) <= to && End(e) <= EventClock());
                    }
            }
            // Must come before the session check, so that a path belonging elsewhere yields null
            // for the caller and not a session error.
            if (!IsSocialPath(path))
            {
                return null;
            }
            var account = SessionOf(msg);
            if (account == null)
            {
                return Error(1100, "invalid session");
            }
            // The default arm serves "/poll/v1.2/user/status", so a new path needs its own arm
            // here as well as being accepted by IsSocialPath.
            return path switch
            {
                "/leaderboards/post" => PostV1(account, msg),
                "/leaderboards/get" => ReadV1(account, msg),
                "/leaderboard/v1/score/submit" or "/leaderboard/v1/static/score/submit" => Submit(account, msg, path.Contains("/static/", StringComparison.Ordinal)),
                "/leaderboard/v1/score/get" or "/leaderboard/v1/static/score/get" => Scores(account, msg, path.Contains("/static/", StringComparison.Ordinal)),
                "/event/v1/hashes/valid" => ChangedHashes(msg),
                "/event/v1/ids/get" => EventsById(msg),
                "/event/v1/submit_score" => EventScore(account, msg),
                "/event/v1/get_ranked_reward" => RankedReward(account, msg),
                "/inbox/get" => InboxV1(account),
                "/inbox/v1.1/get" or "/inbox/v1.2/get" => Inbox(account),
                "/inbox/set_message_read" or "/inbox/v1.1/set_read/user" => MarkRead(account, msg, "user"),
                "/inbox/v1.1/set_read/alliance" => MarkRead(account, msg, "alliance"),
                "/inbox/user_send_user_message" or "/inbox/v1.1/send_message/user" => SendMessage(msg),
                "/poll/v1.2/all" => AllPolls(account),
                "/poll/v1.2/user/vote" => Vote(account, msg),
                "/poll/v1.2/results" => PollResults(msg),
                _ => UserPollStatus(msg),
            };
        }
    }

    /// <summary>
    /// The first prefix has no closing slash so that it covers both "/leaderboards/..." and
    /// "/leaderboard/v1/...". Poll paths are listed one by one, so a new one must be added here to
    /// reach the switch.
    /// </summary>
    private static bool IsSocialPath(string path)
        => path.StartsWith("/leaderboard", StringComparison.Ordinal) || path.StartsWith("/event/v1/", StringComparison.Ordinal)
            || path.StartsWith("/inbox/", StringComparison.Ordinal) || path is "/poll/v1.2/all" or "/poll/v1.2/user/vote" or "/poll/v1.2/results" or "/poll/v1.2/user/status";

    // ---- leaderboards

    private (ScoreRow Row, bool HighScore) Post(string board, long userId, string alias, long score, string? meta)
    {
        if (!m_boards.TryGetValue(board, out var rows))
        {
            m_boards[board] = rows = new Dictionary<long, ScoreRow>();
        }
        // Only a strictly higher score counts. With 500 held, posting 400 or 500 returns the old
        // row and false, and the old alias and metadata stay; posting 501 replaces the whole row.
        bool high = !rows.TryGetValue(userId, out var held) || score > held.Score;
        if (high)
        {
            rows[userId] = held = new ScoreRow(userId, alias, score, meta);
        }
        return (held!, high);
    }

    /// <summary>
    /// Ties go to the lower user id, so the order is fixed and no two players share a rank: scores
    /// 90, 90 and 80 get ranks 1, 2 and 3. Sorted afresh on each call; an unknown board gives an
    /// empty list.
    /// </summary>
    private List<ScoreRow> Ranked(string board)
        => m_boards.TryGetValue(board, out var rows) ? rows.Values.OrderByDescending(r => r.Score).ThenBy(r => r.UserId).ToList() : new List<ScoreRow>();

    /// <summary>
    /// FindIndex gives -1 for a user without a row, so the result is 0 for "not ranked" and starts
    /// at 1 otherwise. RankedReward relies on that 0.
    /// </summary>
    private int RankOf(string board, long userId) => Ranked(board).FindIndex(r => r.UserId == userId) + 1;

    /// <summary>
    /// Call it after Post, since the rank is read from the board as it stands now. The score is
    /// that of the row passed in, which is the player's best and may be higher than the one just
    /// sent.
    /// </summary>
    private JsonObject SubmissionRecord(string board, string name, long userId, ScoreRow row, bool high) => new()
    {
        ["name"] = name,
        ["rank"] = RankOf(board, userId),
        ["highscore"] = high,
        ["score"] = row.Score,
        ["partition"] = LeaderboardPartition,
    };

    private ScriptedAnswer Submit(Account account, JsonObject msg, bool isStatic)
    {
        string? name = Text(msg["lb_name"]);
        // Static boards ignore event_id, so a static request must carry a name. The check below
        // ensures BoardOf gets either an event id or a name.
        long? eventId = isStatic ? null : Number(msg["event_id"]);
        if (Number(msg["score"]) is not { } score || (name == null && eventId == null))
        {
            return Error(40001, "a score needs a board");
        }
        string board = BoardOf(name, eventId, isStatic, msg["partition"]);
        var (row, high) = Post(board, account.Id, account.Alias, score, Text(msg["score_metadata"]));
        // When only an event id was sent, the board key such as "event:7" is reported as the name.
        return Ok(new JsonObject { ["submissions"] = new JsonArray { SubmissionRecord(board, name ?? board, account.Id, row, high) } });
    }

    /// <summary>
    /// An event id wins over a name. Otherwise a static board gets one key per partition, 0 if none
    /// is given: name "x" becomes "static:x:0". Submit passes "partition" and Scores
    /// "ranks_partition", and the two must agree to reach the same board.
    /// </summary>
    private static string BoardOf(string? name, long? eventId, bool isStatic, JsonNode? partition)
        => eventId is { } id ? EventBoard((int)id) : isStatic ? "static:" + name + ":" + (Number(partition) ?? 0).ToString(CultureInfo.InvariantCulture) : name!;

    private ScriptedAnswer Scores(Account account, JsonObject msg, bool isStatic)
    {
        string? name = Text(msg["lb_name"]);
        long? eventId = isStatic ? null : Number(msg["event_id"]);
        if (name == null && eventId == null)
        {
            return Error(40001, "a read needs a board");
        }
        string board = BoardOf(name, eventId, isStatic, msg["ranks_partition"]);
        var ranked = Ranked(board);
        int limit = (int)(Number(msg["limit_results"]) ?? 50);
        // Ranks are attached before any filtering, so a player who asks only for their own row
        // still sees their place on the full board.
        IEnumerable<(ScoreRow Row, int Rank)> chosen = ranked.Select((r, i) => (r, i + 1));
        // A "user" read returns at most the caller's own row and ignores the limit; any other type
        // takes the top of the board.
        chosen = Text(msg["lb_type"]) == "user" ? chosen.Where(p => p.Row.UserId == account.Id) : chosen.Take(Math.Max(0, limit));
        // A flag that is missing or not a JSON boolean counts as false.
        bool withState = msg["with_public_user_state"] is JsonValue ws && ws.TryGetValue(out bool s1) && s1;
        bool withMeta = msg["score_metadata"] is JsonValue wm && wm.TryGetValue(out bool s2) && s2;
        var scores = new JsonArray();
        foreach (var (row, rank) in chosen)
        {
            var record = new JsonObject { ["user_id"] = row.UserId, ["alias"] = row.Alias, ["score"] = row.Score, ["rank"] = rank, ["partition"] = LeaderboardPartition };
            if (withState)
            {
                // Nested inside m_socialLock, which is already held here. A player without a
                // stored public state gets an empty string, so the field is present whenever
                // states were asked for.
                lock (m_stateLock)
                {
                    record["public_state"] = m_publicStates.TryGetValue(row.UserId, out string? state) ? state : string.Empty;
                }
            }
            if (withMeta && row.Meta != null)
            {
                record["score_metadata"] = row.Meta;
            }
            scores.Add(record);
        }
        return Ok(new JsonObject { ["scores"] = scores, ["meta"] = Meta() });
    }

    /// <summary>
    /// Both reset fields describe the same moment, one hour after the event clock; with the clock
    /// at 0 the time reads "1970-01-01T01:00:00Z". The reset is only reported: no board is emptied
    /// here.
    /// </summary>
    private JsonObject Meta() => new()
    {
        ["reset_seconds"] = 3600,
        ["reset_time"] = DateTimeOffset.FromUnixTimeSeconds(EventClock() + 3600).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        ["num_partition"] = 1,
    };

    private ScriptedAnswer PostV1(Account account, JsonObject msg)
    {
        // Despite its plural name, "leaderboards" must be a single object here; an array is
        // refused.
        if (msg["leaderboards"] is not JsonObject board || Text(board["name"]) is not { } name || Number(board["score"]) is not { } score)
        {
            return Error(40001, "a post needs a board and a score");
        }
        var (row, high) = Post(name, account.Id, account.Alias, score, Text(board["score_metadata"]));
        return Ok(new JsonObject { ["submissions"] = new JsonArray { SubmissionRecord(name, name, account.Id, row, high) } });
    }

    private ScriptedAnswer ReadV1(Account account, JsonObject msg)
    {
        if (msg["leaderboards"] is not JsonObject board || Text(board["name"]) is not { } name)
        {
            return Error(40001, "a read needs a board");
        }
        var ranked = Ranked(name).Select((r, i) => (Row: r, Rank: i + 1));
        string? type = Text(board["type"]);
        if (type == "ranks")
        {
            // Ranks are matched as numbers starting at 1. Entries that are not whole numbers
            // become null, which equals no rank, and ranks past the end of the board simply add no
            // row.
            var wanted = (board["ranks"] as JsonArray ?? new JsonArray()).Select(Number).ToHashSet();
            ranked = ranked.Where(p => wanted.Contains(p.Rank));
        }
        else
        {
            ranked = ranked.Take((int)(Number(board["max_results"]) ?? 50));
        }
        bool withState = board["with_states"] is JsonValue ws && ws.TryGetValue(out bool s1) && s1;
        var rows = new JsonArray();
        foreach (var (row, rank) in ranked)
        {
            var record = new JsonObject { ["user_id"] = row.UserId, ["score"] = row.Score, ["alias"] = row.Alias, ["rank"] = rank, ["partition"] = LeaderboardPartition };
            if (withState)
            {
                lock (m_stateLock)
                {
                    record["public_state"] = m_publicStates.TryGetValue(row.UserId, out string? state) ? state : string.Empty;
                }
            }
            // Metadata needs both the request flag and a row that has some; otherwise the field is
            // left out rather than sent as null.
            if (row.Meta != null && board["score_metadata"] is JsonValue wm && wm.TryGetValue(out bool s2) && s2)
            {
                record["score_metadata"] = row.Meta;
            }
            rows.Add(record);
        }
        return Ok(new JsonObject { ["leaderboard"] = rows, ["meta"] = Meta(), ["user_partition"] = LeaderboardPartition });
    }

    // ---- events

    private static long Start(JsonObject e) => Number(e["start_time"]) ?? 0;

    private static long End(JsonObject e) => Number(e["end_time"]) ?? 0;

    private ScriptedAnswer Events(Func<JsonObject, bool> which)
    {
        var list = new JsonArray();
        foreach (var e in m_events.Values.Where(which))
        {
            // Adding the stored tree itself would give it a parent, and the next answer to include
            // it would throw.
            list.Add(e.DeepClone());
        }
        return Ok(new JsonObject { ["events"] = list });
    }

    // In the order asked; ids the server does not know are left out.
    private ScriptedAnswer EventsById(JsonObject msg)
    {
        var list = new JsonArray();
        foreach (var id in msg["ids"] as JsonArray ?? new JsonArray())
        {
            // The range check comes before the cast so that an id beyond 32 bits cannot wrap round
            // to a different event.
            if (Number(id) is { } wanted && wanted is >= int.MinValue and <= int.MaxValue && m_events.TryGetValue((int)wanted, out var e))
            {
                list.Add(e.DeepClone());
            }
        }
        return Ok(new JsonObject { ["events"] = list });
    }

    // An id is changed when its hash differs or the event is gone.
    private ScriptedAnswer ChangedHashes(JsonObject msg)
    {
        var changed = new JsonArray();
        // Only ids the client lists are compared, so events it has not heard of are not reported.
        // Keys that are not integers are skipped. For example, {"7":"abc"} gives [7] when event 7
        // does not exist.
        foreach (var pair in msg["hashes"] as JsonObject ?? new JsonObject())
        {
            if (int.TryParse(pair.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && (!m_events.TryGetValue(id, out var e) || Text(e["hash"]) != Text(pair.Value)))
            {
                changed.Add(id);
            }
        }
        return Ok(new JsonObject { ["changed_hashes"] = changed });
    }

    private ScriptedAnswer EventScore(Account account, JsonObject msg)
    {
        if (Number(msg["event_id"]) is not { } id || !m_events.ContainsKey((int)id) || Number(msg["score"]) is not { } score)
        {
            return Error(40002, "no such event");
        }
        string board = EventBoard((int)id);
        var (row, high) = Post(board, account.Id, account.Alias, score, Text(msg["score_metadata"]));
        return Ok(new JsonObject { ["submissions"] = new JsonArray { SubmissionRecord(board, board, account.Id, row, high) } });
    }

    private ScriptedAnswer RankedReward(Account account, JsonObject msg)
    {
        if (Number(msg["event_id"]) is not { } id || !m_events.TryGetValue((int)id, out var e))
        {
            return Error(40002, "no such event");
        }
        string board = EventBoard((int)id);
        int rank = RankOf(board, account.Id);
        // Also ensures that the board and the row exist for the direct lookup below.
        if (rank == 0)
        {
            return Error(40003, "no score in this event");
        }
        var row = m_boards[board][account.Id];
        JsonNode reward = new JsonObject { ["items"] = new JsonArray() };
        // The first matching tier wins, so the order of the rewards matters. A missing minimum
        // means 1 and a missing maximum means no limit: with tiers 1 to 1 and 2 to 5, rank 3 gets
        // the second. If none matches, the reward keeps an empty item list.
        foreach (var candidate in e["rewards"] as JsonArray ?? new JsonArray())
        {
            if (candidate is JsonObject r && (Number(r["lb_min_rank"]) ?? 1) <= rank && rank <= (Number(r["lb_max_rank"]) ?? long.MaxValue))
            {
                reward = r.DeepClone();
                break;
            }
        }
        var answer = new JsonObject { ["score"] = row.Score, ["rank"] = rank, ["reward"] = reward, ["partition"] = LeaderboardPartition };
        if (row.Meta != null)
        {
            answer["meta"] = row.Meta;
        }
        return Ok(answer);
    }

    // ---- inbox

    private IEnumerable<StoredMessage> InboxOf(Account account)
        => m_messages.Where(m => m.Kind == "app" || m.Recipient == account.Id);

    /// <summary>
    /// Unlike Inbox, this lists read messages too, with their flag, and leaves alliance messages
    /// out. App messages get msg_id 0, and MarkRead cannot find a message by that id.
    /// </summary>
    private ScriptedAnswer InboxV1(Account account)
    {
        var list = new JsonArray();
        foreach (var m in InboxOf(account).Where(m => m.Kind != "alliance"))
        {
            list.Add(new JsonObject
            {
                ["guid"] = m.Guid,
                ["type"] = m.Type,
                ["expires"] = m.Expires,
                ["read"] = m.Read,
                ["msg_id"] = m.Kind == "user" ? m.Id : 0,
                ["data"] = m.Data?.DeepClone(),
            });
        }
        return Ok(new JsonObject { ["messages"] = list });
    }

    private ScriptedAnswer Inbox(Account account)
    {
        // The property names double as the message kinds, because each record is added to the
        // array named by its Kind. A new kind needs an array here or the lookup fails.
        var answer = new JsonObject { ["app"] = new JsonArray(), ["user"] = new JsonArray(), ["alliance"] = new JsonArray() };
        // MarkRead is called for user and alliance messages only, so it does not take app messages
        // out of this list. Expiry is reported but not used as a filter.
        foreach (var m in InboxOf(account).Where(m => !m.Read))
        {
            var record = new JsonObject { ["guid"] = m.Guid, ["type"] = m.Type, ["expires"] = m.Expires, ["id"] = m.Id, ["data"] = m.Data?.DeepClone(), ["event_id"] = m.EventId };
            if (m.Kind == "alliance")
            {
                record["alliance_id"] = m.AllianceId;
            }
            if (m.Localisation != null)
            {
                record["localisation"] = m.Localisation.DeepClone();
            }
            ((JsonArray)answer[m.Kind]!).Add(record);
        }
        return Ok(answer);
    }

    private ScriptedAnswer MarkRead(Account account, JsonObject msg, string kind)
    {
        long? id = Number(msg["id"]);
        // Kind and recipient must match as well as the id, so one player cannot mark another's
        // message. A missing id matches nothing, and marking a message twice succeeds both times.
        var message = m_messages.Find(m => m.Id == id && m.Kind == kind && m.Recipient == account.Id);
        if (message == null)
        {
            return Error(90001, "no such message");
        }
        message.Read = true;
        return Ok(new JsonObject());
    }

    private ScriptedAnswer SendMessage(JsonObject msg)
    {
        long? to = Number(msg["user_id"]);
        if (to == null || !m_accountsByToken.Values.Any(a => a.Id == to))
        {
            return Error(90002, "no such recipient");
        }
        int type = (int)(Number(msg["type"]) ?? 0);
        // Takes its id straight from the counter because the lock is already held. The content is
        // cloned since the request owns it; content that is not an object is stored as null.
        var stored = new StoredMessage(m_nextMessageId++, "user", to.Value, type, msg["content"]?.DeepClone() as JsonObject, 0);
        // Minutes take precedence, even when they are 0; days count only if minutes are absent.
        // Two days become 2 * 24 * 60 = 2880 minutes, so the message expires 172800 seconds after
        // the event clock. A result of zero or less stores 0.
        long minutes = Number(msg["expiry_mins"]) ?? (Number(msg["expiry_days"]) ?? 0) * 24 * 60;
        stored.Expires = minutes > 0 ? EventClock() + minutes * 60 : 0;
        m_messages.Add(stored);
        if (msg["push_notification"] is JsonObject push)
        {
            m_pushes.Add(push.DeepClone().AsObject());
        }
        return Ok(new JsonObject());
    }

    // ---- polls

    private ScriptedAnswer AllPolls(Account account)
    {
        var list = new JsonArray();
        foreach (var poll in m_polls)
        {
            m_events.TryGetValue(poll.EventId, out var e);
            string Date(long seconds) => DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            // Passing null asks for the tallies of all voters, not one user's choices.
            var pollRecord = new JsonObject { ["id"] = poll.PollId, ["name"] = poll.Name, ["data"] = poll.QuestionRecords(null) };
            if (poll.Votes.ContainsKey(account.Id))
            {
                // Votes carry no time, so the date is the clock at the moment of this answer; the
                // field's presence is what tells that the player has voted.
                pollRecord["completion_date"] = Date(EventClock());
            }
            list.Add(new JsonObject
            {
                ["event"] = new JsonObject
                {
                    ["id"] = poll.EventId,
                    ["name"] = poll.Name,
                    ["start_time"] = Date(e == null ? 0 : Start(e)),
                    ["end_time"] = Date(e == null ? EventClock() + 86400 : End(e)),
                    ["data"] = "{}",
                    ["meta"] = string.Empty,
                },
                ["poll"] = pollRecord,
            });
        }
        return Ok(new JsonObject { ["polls"] = list });
    }

    private ScriptedAnswer Vote(Account account, JsonObject msg)
    {
        var poll = m_polls.Find(p => p.EventId == Number(msg["event_id"]));
        if (poll == null || msg["response"] is not JsonObject response)
        {
            return Error(100001, "no such poll");
        }
        // Choices are collected first and stored only once all are valid, so one bad answer leaves
        // an earlier vote untouched.
        var choices = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var pair in response)
        {
            if (Number(pair.Value) is not { } choice || !poll.Has(pair.Key, (int)choice))
            {
                return Error(100002, "no such response");
            }
            choices[pair.Key] = (int)choice;
        }
        // Replaces the player's whole previous vote: questions left out this time lose their old
        // answer. An empty response object is accepted and also counts as having voted.
        poll.Votes[account.Id] = choices;
        return Ok(new JsonObject { ["results"] = poll.QuestionRecords(null) });
    }

    private ScriptedAnswer PollResults(JsonObject msg)
    {
        var poll = m_polls.Find(p => p.EventId == Number(msg["event_id"]));
        return poll == null ? Error(100001, "no such poll") : Ok(new JsonObject { ["results"] = poll.QuestionRecords(null) });
    }

    private ScriptedAnswer UserPollStatus(JsonObject msg)
    {
        var poll = m_polls.Find(p => p.EventId == Number(msg["event_id"]));
        if (poll == null || Number(msg["user_id"]) is not { } userId)
        {
            return Error(100001, "no such poll");
        }
        // The ContainsKey check is required, because QuestionRecords indexes the votes by user and
        // throws for one who has not voted. The user is the one named in the message, not the
        // session's account.
        return Ok(new JsonObject { ["responses"] = poll.Votes.ContainsKey(userId) ? poll.QuestionRecords(userId) : new JsonArray() });
    }

    // Values built here hold their CLR type and parsed ones their JSON text: read both through the text.
    private static long? Number(JsonNode? node)
    {
        // Missing nodes, objects, arrays and strings all give null, so a number sent as "12" in
        // quotes is not accepted. Callers use null to apply a default or refuse the request.
        if (node is not JsonValue value || value.GetValueKind() != System.Text.Json.JsonValueKind.Number)
        {
            return null;
        }
        string text = value.ToJsonString();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
        {
            return l;
        }
        // Accepts whole numbers written as floats: 5.0 gives 5 and 1e3 gives 1000, while 2.5 gives
        // null. The 9e18 bound lies just below the largest long, so the cast cannot overflow.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d == Math.Floor(d) && Math.Abs(d) < 9e18 ? (long)d : null;
    }

    private sealed record ScoreRow(long UserId, string Alias, long Score, string? Meta);

    /// <summary>
    /// Kind is "app", "user" or "alliance" and decides who sees the message; app messages have
    /// recipient 0 and go to everyone. The others have one recipient, so a single Read flag is
    /// enough.
    /// </summary>
    private sealed class StoredMessage(int id, string kind, long recipient, int type, JsonObject? data, int eventId)
    {
        public int Id { get; set; } = id;

        /// <summary>
        /// The System prefix is needed because the property hides the type's name inside this
        /// class. "N" gives 32 hex digits without dashes.
        /// </summary>
        public string Guid { get; } = System.Guid.NewGuid().ToString("N");

        public string Kind { get; } = kind;

        public long Recipient { get; } = recipient;

        public int Type { get; } = type;

        public JsonObject? Data { get; } = data;

        public int EventId { get; } = eventId;

        public long AllianceId { get; init; }

        public long Expires { get; set; }

        public bool Read { get; set; }

        public JsonArray? Localisation { get; init; }
    }

    private sealed class StoredPoll(int eventId, int pollId, string name, (string Question, string[] Responses)[] questions)
    {
        public int EventId { get; } = eventId;

        public int PollId { get; } = pollId;

        public string Name { get; } = name;

        /// <summary>
        /// User id to question text to chosen response index. A user's presence as a key means they
        /// have voted, even if the inner map is empty.
        /// </summary>
        public Dictionary<long, Dictionary<string, int>> Votes { get; } = new();

        /// <summary>
        /// Choices count from 0: with two responses 0 and 1 are valid, and 2 is refused.
        /// </summary>
        public bool Has(string question, int choice) => questions.Any(q => q.Question == question && choice >= 0 && choice < q.Responses.Length);

        /// <summary>Each question with its tallies, or (for one user) a 1 at that user's choice.</summary>
        public JsonArray QuestionRecords(long? user)
        {
            var list = new JsonArray();
            foreach (var (question, responses) in questions)
            {
                var results = new JsonArray();
                for (int i = 0; i < responses.Length; i++)
                {
                    // With three responses and votes for 0, 2 and 2 the tallies are [1, 0, 2],
                    // while a single user who chose 2 gets [0, 0, 1]. A question the user skipped
                    // gives only zeros.
                    int count = user is { } u
                        ? (Votes[u].TryGetValue(question, out int mine) && mine == i ? 1 : 0)
                        : Votes.Values.Count(v => v.TryGetValue(question, out int c) && c == i);
                    results.Add(count);
                }
                list.Add(new JsonObject
                {
                    ["language"] = "en",
                    ["name"] = question,
                    ["responses"] = new JsonArray(responses.Select(r => (JsonNode?)r).ToArray()),
                    ["results"] = results,
                });
            }
            return list;
        }
    }
}
