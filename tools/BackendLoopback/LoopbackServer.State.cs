/*
 * Answers the session-bound requests for consent, rewards, user state and blobs, builds the remote
 * configuration answer, and serves payload downloads. Backend hands paths it does not know to
 * StateBackend, which checks the session and then runs one handler while holding m_stateLock.
 * Downloads take a separate route: Serve calls TryDownload before the envelope check, so payload
 * bytes and counters sit in concurrent dictionaries outside that lock. The public methods let a
 * test set up or inspect the same data while requests are being served. Payloads are tied to their
 * resource by the key "rc-" plus the resource name.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;

namespace BackendLoopback;

/// <summary>
/// The stateful part of the in-memory backend beyond accounts: consent records, remote
/// configuration with downloadable payloads (served by GET under "/payloads/"), rewards, private
/// and public user state, and blobs. Everything is kept per account in memory and lives as long as
/// the server.
/// </summary>
public sealed partial class LoopbackServer
{
    /// <summary>
    /// Both the url written into a resource and the match in TryDownload use this prefix, so a
    /// change here keeps them in step.
    /// </summary>
    public const string PayloadPrefix = "/payloads/";

    /// <summary>
    /// Guards the configuration list, the user states, rewards, consent actions, blobs and both
    /// counters below. Handlers called from StateBackend already hold it.
    /// </summary>
    private readonly object m_stateLock = new();
    private readonly List<JsonObject> m_configResources = new();
    /// <summary>
    /// Keyed by payload guid, such as "rc-levels" for a resource named "levels". It is concurrent
    /// because TryDownload reads it without taking m_stateLock.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> m_payloads = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> m_downloads = new(StringComparer.Ordinal);
    private readonly Dictionary<long, string> m_consentActions = new();
    private readonly Dictionary<string, StoredReward> m_rewards = new(StringComparer.Ordinal);
    private readonly Dictionary<long, PrivateState> m_privateStates = new();
    private readonly Dictionary<long, string> m_publicStates = new();
    private readonly List<StoredBlob> m_blobs = new();
    private int m_nextBlobId = 1;
    /// <summary>
    /// Shared by the private states of the whole server, so the versions of one account rise but
    /// need not be consecutive.
    /// </summary>
    private int m_nextStateVersion = 1;

    /// <summary>The "consent" object that a check answers with; null answers "consent": null.</summary>
    public JsonObject? ConsentRecord { get; set; } = StandardConsent("opt_in");

    /// <summary>The "status" a check answers with before the account stored an action.</summary>
    public string ConsentStatus { get; set; } = "needed";

    /// <summary>Adds or replaces a configuration resource; with payload bytes, the payload is served and described.</summary>
    public void SetConfigResource(string name, string version, IReadOnlyDictionary<string, string> values, byte[]? payload = null, uint? describedCrc = null, int payloadVersion = 1)
    {
        // The values are copied into a new object, so later changes to the caller's dictionary do
        // not reach the served resource.
        var keyValues = new JsonObject();
        foreach (var pair in values)
        {
            keyValues[pair.Key] = pair.Value;
        }
        var resource = new JsonObject { ["resource_name"] = name, ["resource_version"] = version, ["key_values"] = keyValues };
        // BaseUrl is empty until Start has run, so a resource with a payload has to be set after
        // Start for its url to be absolute. A describedCrc replaces the computed one, which lets a
        // test describe a checksum that the bytes do not match. The SHA-256 hash is computed from
        // the given bytes in either case.
        if (payload != null)
        {
            string guid = "rc-" + name;
            m_payloads[guid] = payload;
            resource["payload"] = new JsonObject
            {
                ["guid"] = guid,
                ["id"] = 1,
                ["url"] = BaseUrl + PayloadPrefix + guid,
                ["hash"] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(payload)).ToLowerInvariant(),
                ["alias"] = name,
                ["crc"] = describedCrc ?? Crc32Of(payload),
                ["version"] = payloadVersion,
            };
        }
        // The resource is published after its payload bytes are stored, so a client that sees the
        // new entry can already download them. Removing and adding under one lock keeps a reader
        // from finding the name missing or twice; a replaced resource moves to the end of the
        // list.
        lock (m_stateLock)
        {
            m_configResources.RemoveAll(r => r["resource_name"]!.GetValue<string>() == name);
            m_configResources.Add(resource);
        }
    }

    /// <summary>Replaces the served bytes of a payload without changing its description (a corrupted file on the server).</summary>
    public void CorruptPayload(string resourceName, byte[] bytes) => m_payloads["rc-" + resourceName] = bytes;

    /// <summary>
    /// Takes the resource out of the list but leaves its bytes in m_payloads, so a client that
    /// already knows the url can still download them. An unknown name changes nothing.
    /// </summary>
    public void RemoveConfigResource(string name)
    {
        lock (m_stateLock)
        {
            m_configResources.RemoveAll(r => r["resource_name"]!.GetValue<string>() == name);
        }
    }

    /// <summary>How often the payload of a resource was fetched.</summary>
    public int DownloadsOf(string resourceName) => m_downloads.TryGetValue("rc-" + resourceName, out int n) ? n : 0;

    /// <summary>The private state the backend holds for an account, as JSON text, or null.</summary>
    public string? PrivateStateOf(long accountId)
    {
        lock (m_stateLock)
        {
            return m_privateStates.TryGetValue(accountId, out var state) ? state.Data.ToJsonString() : null;
        }
    }

    /// <summary>Changes an account's private state as another device would.</summary>
    public void SetPrivateStateFromElsewhere(long accountId, JsonObject data)
    {
        // The new version makes a client's copy stale. If the client holds v1 and this stores v2,
        // its next update naming v1 is answered with a conflict that carries v2. The object is
        // held as passed, without a clone, so the caller should not change it afterwards.
        lock (m_stateLock)
        {
            m_privateStates[accountId] = new PrivateState(NextVersion(), data);
        }
    }

    /// <summary>
    /// Builds a new tree on each call, because a JsonNode can have just one parent and a shared
    /// instance could not be placed in two documents.
    /// </summary>
    public static JsonObject StandardConsent(string userActionType) => new()
    {
        ["name"] = "gdpr-ads",
        ["priority"] = 1,
        ["consent_scheme"] = new JsonObject
        {
            ["opt"] = new JsonObject
            {
                ["incenvitised"] = false,
                ["scheme_id"] = "GDPR",
                ["ads_interaction"] = "set_consent",
                ["user_action_type"] = userActionType,
            },
        },
    };

    private static uint Crc32Of(byte[] bytes) => System.IO.Hashing.Crc32.HashToUInt32(bytes);

    /// <summary>
    /// Returns false for a path outside the prefix, and the answer is then null and must not be
    /// used. For a path under the prefix it returns true even when the guid is unknown, so the
    /// request ends here with an empty 404 and does not go on to the signature check or into
    /// Received.
    /// </summary>
    private bool TryDownload(string path, out ScriptedAnswer answer)
    {
        answer = null!;
        if (!path.StartsWith(PayloadPrefix, StringComparison.Ordinal))
        {
            return false;
        }
        string guid = path[PayloadPrefix.Length..];
        // Counted before the lookup, so a fetch that ends in 404 raises the number DownloadsOf
        // reports as well.
        m_downloads.AddOrUpdate(guid, 1, (_, n) => n + 1);
        Logged?.Invoke("GET " + path);
        answer = m_payloads.TryGetValue(guid, out byte[]? bytes)
            ? ScriptedAnswer.Bytes(bytes, 200, "application/octet-stream")
            : ScriptedAnswer.Bytes(Array.Empty<byte>(), 404, "application/octet-stream");
        return true;
    }

    private ScriptedAnswer RemoteConfigAnswer()
    {
        var list = new JsonArray();
        lock (m_stateLock)
        {
            foreach (var resource in m_configResources)
            {
                // Cloned because a node that already has a parent cannot be added to another
                // array; adding the stored object itself would make the next answer throw.
                list.Add(resource.DeepClone());
            }
        }
        return Ok(new JsonObject { ["resources"] = list });
    }

    /// <summary>
    /// The increment is not atomic, so the caller must hold m_stateLock. The first call gives "v1",
    /// the next "v2".
    /// </summary>
    private string NextVersion() => "v" + (m_nextStateVersion++).ToString(CultureInfo.InvariantCulture);

    /// <summary>Answers the paths of this part; null for a path it does not serve.</summary>
    private ScriptedAnswer? StateBackend(string path, JsonObject msg)
    {
        // Sorts the paths before the session is looked at: a null result lets Backend try the next
        // handler, and reading public states needs no session, so it returns from here.
        switch (path)
        {
            case "/consent/v1/check":
            case "/consent/v1/update":
            case "/reward/award":
            case "/reward/create":
            case "/public/user/state/update":
            case "/user/state/load":
            case "/user/state/update":
            case "/user/state/resolve":
            case "/blob/get_new":
            case "/blob/get":
            case "/blob/delete":
                break;
            case "/public/user/state/get":
                return PublicStates(msg);
            default:
                return null;
        }
        var account = SessionOf(msg);
        if (account == null)
        {
            return Error(1100, "invalid session");
        }
        // One lock spans the whole handler, which makes sequences such as "check Claimed, then set
        // it" or "compare version, then store" atomic across connections.
        lock (m_stateLock)
        {
            // The last arm takes whatever is left, which is "/blob/delete" now. A path added to
            // the switch above needs its own arm here, or it would run DeleteBlobs.
            return path switch
            {
                "/consent/v1/check" => ConsentCheck(account),
                "/consent/v1/update" => ConsentUpdate(account, msg),
                "/reward/award" => ClaimReward(msg),
                "/reward/create" => CreateReward(msg),
                "/public/user/state/update" => SetPublicState(account, msg),
                "/user/state/load" => LoadState(account),
                "/user/state/update" => UpdateState(account, msg, resolve: false),
                "/user/state/resolve" => UpdateState(account, msg, resolve: true),
                "/blob/get_new" => NewBlob(account, msg),
                "/blob/get" => ListBlobs(account, msg),
                _ => DeleteBlobs(account, msg),
            };
        }
    }

    private ScriptedAnswer ConsentCheck(Account account)
    {
        var answer = new JsonObject
        {
            ["consent"] = ConsentRecord?.DeepClone(),
            ["messages"] = new JsonArray
            {
                new JsonObject { ["message_type"] = "CONSENT_MESSAGE_DEFAULT", ["message"] = "May we show you personalised adverts?" },
                new JsonObject { ["message_type"] = "CONSENT_MESSAGE_INCENTIVISED", ["message"] = "Watch adverts for rewards?" },
            },
        };
        // A stored action takes precedence over ConsentStatus: after "opt_out" was stored, the
        // check answers "completed" with that action, whatever ConsentStatus says.
        if (m_consentActions.TryGetValue(account.Id, out string? action))
        {
            answer["status"] = "completed";
            answer["action"] = action;
        }
        else
        {
            answer["status"] = ConsentStatus;
        }
        return Ok(answer);
    }

    private ScriptedAnswer ConsentUpdate(Account account, JsonObject msg)
    {
        string? action = Text(msg["action"]);
        // A missing or non-text action is null here and is refused too, leaving an earlier stored
        // action in place.
        if (action is not ("rejected" or "opt_in" or "opt_out"))
        {
            return Error(70001, "unknown consent action");
        }
        m_consentActions[account.Id] = action;
        return Ok(new JsonObject());
    }

    private ScriptedAnswer CreateReward(JsonObject msg)
    {
        if (msg["reward"] is not JsonObject reward)
        {
            return Error(30010, "no reward");
        }
        string guid = Guid.NewGuid().ToString("N");
        // The clone detaches the reward from the request tree. It is stored under the guid alone,
        // without an account, so the first valid session to present the guid gets it.
        m_rewards[guid] = new StoredReward(reward.DeepClone().AsObject());
        return Ok(new JsonObject { ["guid"] = guid });
    }

    private ScriptedAnswer ClaimReward(JsonObject msg)
    {
        string? guid = Text(msg["guid"]);
        if (guid == null || !m_rewards.TryGetValue(guid, out var reward))
        {
            return Error(30010, "reward not valid");
        }
        // A second claim gets 30011, distinct from the 30010 of an unknown guid, because the
        // claimed reward stays in the dictionary.
        if (reward.Claimed)
        {
            return Error(30011, "reward already claimed");
        }
        reward.Claimed = true;
        var item = new JsonObject
        {
            ["type"] = reward.Body["item"]?.DeepClone(),
            ["amount"] = reward.Body["amount"]?.DeepClone(),
            ["data"] = reward.Body["data"] is JsonValue v && v.TryGetValue(out string? text) ? text : reward.Body["data"]?.ToJsonString(),
        };
        return Ok(new JsonObject { ["guid"] = guid, ["items"] = new JsonArray { item } });
    }

    private ScriptedAnswer SetPublicState(Account account, JsonObject msg)
    {
        string? state = Text(msg["state"]);
        if (state == null)
        {
            return Error(70001, "state must be text");
        }
        m_publicStates[account.Id] = state;
        return Ok(new JsonObject());
    }

    /// <summary>
    /// Takes m_stateLock itself because StateBackend calls it before entering the lock. Ids that
    /// are not whole numbers or have no stored state are left out, so the answer can be shorter
    /// than the request; a missing "users" list gives an empty one.
    /// </summary>
    private ScriptedAnswer PublicStates(JsonObject msg)
    {
        var states = new JsonArray();
        lock (m_stateLock)
        {
            foreach (var id in msg["users"] as JsonArray ?? new JsonArray())
            {
                if (id is JsonValue value && value.TryGetValue(out long userId) && m_publicStates.TryGetValue(userId, out string? state))
                {
                    states.Add(new JsonObject { ["id"] = userId, ["state"] = state });
                }
            }
        }
        return Ok(new JsonObject { ["states"] = states });
    }

    private ScriptedAnswer LoadState(Account account)
    {
        // An account without state gets an empty object rather than an error, so the client tells
        // the cases apart by the presence of "state".
        if (!m_privateStates.TryGetValue(account.Id, out var state))
        {
            return Ok(new JsonObject());
        }
        return Ok(new JsonObject { ["state"] = new JsonObject { ["version"] = state.Version, ["data"] = state.Data.DeepClone() } });
    }

    // An update must name the version it was derived from; a resolve replaces whatever is held.
    private ScriptedAnswer UpdateState(Account account, JsonObject msg, bool resolve)
    {
        if (msg["state"] is not JsonObject sent || sent["data"] is not JsonObject data)
        {
            return Error(70001, "state needs version and data");
        }
        // A missing version becomes empty text, which differs from the "v" versions given out here
        // and so conflicts once a state is held.
        string version = Text(sent["version"]) ?? string.Empty;
        m_privateStates.TryGetValue(account.Id, out var held);
        // With nothing held, the first update is accepted whatever version it names. Otherwise a
        // mismatch stores nothing and returns the held state: with v3 held, an update naming v2
        // gets v3 and its data back, and the client can then send its merged data as a resolve.
        if (!resolve && held != null && held.Version != version)
        {
            return Ok(new JsonObject { ["conflict"] = new JsonObject { ["version"] = held.Version, ["data"] = held.Data.DeepClone() } });
        }
        var stored = new PrivateState(NextVersion(), data.DeepClone().AsObject());
        m_privateStates[account.Id] = stored;
        return Ok(new JsonObject { ["state"] = new JsonObject { ["version"] = stored.Version } });
    }

    private ScriptedAnswer NewBlob(Account account, JsonObject msg)
    {
        string? type = Text(msg["type"]);
        // The identity has to be present as text but is not kept; the blob belongs to the account
        // of the session.
        if (type == null || Text(msg["aws_identity"]) == null)
        {
            return Error(120001, "a new blob needs a type and an identity");
        }
        var blob = new StoredBlob(m_nextBlobId++, account.Id, type);
        m_blobs.Add(blob);
        return Ok(blob.Record());
    }

    private ScriptedAnswer ListBlobs(Account account, JsonObject msg)
    {
        string? type = Text(msg["type"]);
        var list = new JsonArray();
        // Without a type the account's blobs of all types are listed.
        foreach (var blob in m_blobs.Where(b => b.Owner == account.Id && (type == null || b.Type == type)))
        {
            list.Add(blob.Record());
        }
        return Ok(new JsonObject { ["blobs"] = list });
    }

    private ScriptedAnswer DeleteBlobs(Account account, JsonObject msg)
    {
        string? type = Text(msg["type"]);
        var ids = Ids(msg["ids"]);
        var excluded = Ids(msg["excluded_ids"]) ?? new HashSet<int>();
        // Unlike in ListBlobs, a missing type matches nothing, since stored blobs have a type.
        // Missing ids mean every blob of that type, an empty list means none, and an exclusion
        // wins: ids [1,2] with excluded_ids [2] removes blob 1.
        m_blobs.RemoveAll(b => b.Owner == account.Id && b.Type == type && (ids == null || ids.Contains(b.Id)) && !excluded.Contains(b.Id));
        return Ok(new JsonObject());
    }

    /// <summary>
    /// Null for a node that is not an array, which DeleteBlobs tells apart from an empty list.
    /// Values that are not integers become -1, which matches no blob because ids start at 1.
    /// </summary>
    private static HashSet<int>? Ids(JsonNode? node)
        => node is JsonArray list ? list.OfType<JsonValue>().Select(v => v.TryGetValue(out int id) ? id : -1).ToHashSet() : null;

    /// <summary>
    /// Gives null for a missing node, an object, an array or a number instead of throwing, so
    /// handlers can answer malformed fields with an error code.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue(out string? text) ? text : null;

    private sealed class StoredReward(JsonObject body)
    {
        public JsonObject Body { get; } = body;

        /// <summary>
        /// Changed while m_stateLock is held; it goes from false to true and is not reset.
        /// </summary>
        public bool Claimed { get; set; }
    }

    /// <summary>
    /// Replaced as a whole on each store, so a version stays paired with the data it was given for.
    /// </summary>
    private sealed record PrivateState(string Version, JsonObject Data);

    private sealed record StoredBlob(int Id, long Owner, string Type)
    {
        /// <summary>
        /// For blob 3 of account 1001 the path is "blobs/1001/3".
        /// </summary>
        public JsonObject Record() => new() { ["path"] = "blobs/" + Owner.ToString(CultureInfo.InvariantCulture) + "/" + Id.ToString(CultureInfo.InvariantCulture), ["id"] = Id };
    }
}
