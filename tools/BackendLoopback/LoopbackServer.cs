/*
 * Listens on the loopback address and answers one request per connection, either from a script,
 * with a refusal, or from accounts and sessions held in memory. Start opens the port and runs
 * AcceptLoop, which gives each client to its own Serve task. Serve reads the request, tries a
 * payload download, checks the envelope, records the result, picks an answer and lets Answer write
 * it. These tasks run side by side, so shared data sits in concurrent dictionaries or behind a
 * lock. Dispose cancels one token that ends the accept loop, the reads and the pauses.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BackendLoopback;

/// <summary>
/// A backend that speaks the game's wire protocol on 127.0.0.1, for tests and local runs. Every
/// signed envelope is checked (application key, HMAC over the raw "msg" text, 64-hex nonce); a bad
/// one is refused with HTTP 403. A path with scripted answers uses them in order; other paths are
/// served by a small in-memory backend (handshake, accounts and sessions, time, remote config).
/// Each connection carries one request (HTTP/1.1, "Connection: close").
/// </summary>
public sealed partial class LoopbackServer : IDisposable
{
    /// <summary>
    /// Paths that may arrive without the envelope. Check still refuses a body there that is not
    /// valid JSON.
    /// </summary>
    private static readonly HashSet<string> s_unsignedPaths = new(StringComparer.Ordinal) { "/event/v1/current", "/event/v1/upcoming", "/event/v1/between" };

    private readonly ServerKeys m_keys;
    private readonly TcpListener m_listener;
    /// <summary>
    /// Passed to accepts, reads, writes and delays alike, so cancelling it releases even an answer
    /// that is meant to stay silent for ever.
    /// </summary>
    private readonly CancellationTokenSource m_stop = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<ScriptedAnswer>> m_scripts = new(StringComparer.Ordinal);
    /// <summary>
    /// A plain list that doubles as its own lock; reads and additions both lock it.
    /// </summary>
    private readonly List<ReceivedRequest> m_received = new();
    /// <summary>
    /// Login looks accounts up here by token. The maps hold references to Account objects, so a new
    /// alias set through one session shows in the others that share the object.
    /// </summary>
    private readonly ConcurrentDictionary<string, Account> m_accountsByToken = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Account> m_accountsByDevice = new(StringComparer.Ordinal);
    /// <summary>
    /// Several session ids may lead to one account, since a login adds an entry and leaves the
    /// earlier ones in place.
    /// </summary>
    private readonly ConcurrentDictionary<string, Account> m_sessions = new(StringComparer.Ordinal);
    /// <summary>
    /// Incremented before use, so the first account gets id 1001.
    /// </summary>
    private long m_nextAccountId = 1000;
    private Task? m_acceptLoop;

    /// <summary>
    /// Port 0 lets the system choose a free port, which allows several servers to run at once.
    /// Nothing listens until Start.
    /// </summary>
    public LoopbackServer(ServerKeys keys, int port = 0)
    {
        m_keys = keys;
        m_listener = new TcpListener(IPAddress.Loopback, port);
    }

    /// <summary>The base address, e.g. "http://127.0.0.1:5123".</summary>
    public string BaseUrl { get; private set; } = string.Empty;

    /// <summary>What the handshake names as the working address; by default <see cref="BaseUrl"/>.</summary>
    public string? HandshakeAddress { get; set; }

    /// <summary>Log lines of the server (tools print them).</summary>
    public event Action<string>? Logged;

    /// <summary>
    /// Returns a copy, so a caller can go through it while other connections add requests. Refused
    /// and scripted requests are included, payload downloads are not.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (m_received)
            {
                return m_received.ToArray();
            }
        }
    }

    /// <summary>
    /// The listener has to start first, because with port 0 the real port is known only then.
    /// Clients may connect as soon as this returns, even if AcceptLoop has not run yet, since the
    /// system queues them. Call it once, as each call starts another accept loop.
    /// </summary>
    public LoopbackServer Start()
    {
        m_listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)m_listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        m_acceptLoop = Task.Run(AcceptLoop);
        return this;
    }

    /// <summary>Queues answers for a path; they are used in order, then the in-memory backend answers.</summary>
    public void Script(string path, params ScriptedAnswer[] answers)
    {
        // A repeated call appends behind the answers still waiting for that path. The path must
        // match exactly, including case.
        var queue = m_scripts.GetOrAdd(path, _ => new ConcurrentQueue<ScriptedAnswer>());
        foreach (var answer in answers)
        {
            queue.Enqueue(answer);
        }
    }

    /// <summary>
    /// Counts refused requests too, so a test that wants valid calls has to look at Refusal in
    /// Received.
    /// </summary>
    public int CountOf(string path) => Received.Count(r => r.Path == path);

    public void Dispose()
    {
        // Cancelling comes first so that the loop and open connections see the stop; the accept
        // loop then gets up to two seconds to end. Serve tasks are not waited for, they end
        // through the same token.
        m_stop.Cancel();
        m_listener.Stop();
        try
        {
            m_acceptLoop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Cancellation, a socket error or a disposed listener ends the loop and with it
                // the taking of new clients.
                client = await m_listener.AcceptTcpClientAsync(m_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow or silent answer does not hold up the next client. Serve
            // takes over the client and disposes it.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream).ConfigureAwait(false);
                // With no request to answer, the connection is closed without a response.
                if (request == null)
                {
                    return;
                }
                var (path, headers, body) = request.Value;
                if (TryDownload(path, out var download))
                {
                    await Answer(stream, download).ConfigureAwait(false);
                    return;
                }
                // The request is recorded before it is answered, so a test that has received its
                // response finds the request in Received.
                var received = Check(path, headers, body);
                lock (m_received)
                {
                    m_received.Add(received);
                }
                Logged?.Invoke("POST " + path + (received.Refusal != null ? " refused: " + received.Refusal : string.Empty));
                ScriptedAnswer answer;
                // A scripted answer wins over a refusal, so a script is used up even by a badly
                // signed request; the refusal still shows in Received. Once the queue is empty,
                // the path falls back to the branches below.
                if (m_scripts.TryGetValue(path, out var queue) && queue.TryDequeue(out var scripted))
                {
                    answer = scripted;
                }
                else if (received.Refusal != null)
                {
                    answer = ScriptedAnswer.Json("{\"error\":{\"code\":1001,\"message\":\"" + received.Refusal + "\"}}", 403);
                }
                else
                {
                    answer = Backend(path, received);
                }
                await Answer(stream, answer).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
            }
        }
    }

    /// <summary>How long a request may take to arrive whole; a client that stalls longer is cut off.</summary>
    public TimeSpan ReadTimeout { get; set; } = TimeSpan.FromSeconds(30);

    private async Task<(string Path, Dictionary<string, string> Headers, byte[] Body)?> ReadRequest(NetworkStream stream)
    {
        // Linked so that either Dispose or the timeout cancels the read. The timer covers the
        // whole request, so a client that trickles bytes does not extend it.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
        timeout.CancelAfter(ReadTimeout);
        return await new RequestReader(stream).ReadAsync(timeout.Token).ConfigureAwait(false);
    }

    private ReceivedRequest Check(string path, Dictionary<string, string> headers, byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("msg", out var msg) && root.TryGetProperty("hash", out var hash) && root.TryGetProperty("key", out var key))
            {
                // The signature covers the exact text the client sent. Parsing and writing it
                // again could change spacing or escapes and make a correct hash fail.
                string raw = msg.GetRawText();
                string? refusal = null;
                // Worked out before the key is checked, so the record tells whether the signature
                // matched even when the key is refused.
                bool valid = hash.ValueKind == JsonValueKind.String && hash.GetString() == m_keys.Sign(Encoding.UTF8.GetBytes(raw));
                // The first failing test names the refusal, in the order key, signature, nonce. A
                // request with a wrong key and a wrong hash is reported as "unknown app key".
                if (key.ValueKind != JsonValueKind.String || key.GetString() != m_keys.AppKey)
                {
                    refusal = "unknown app key";
                }
                else if (!valid)
                {
                    refusal = "bad signature";
                }
                else if (!msg.TryGetProperty("nonce", out var nonce) || nonce.ValueKind != JsonValueKind.String || !IsNonce(nonce.GetString()!))
                {
                    refusal = "bad nonce";
                }
                return new ReceivedRequest(path, headers, body, raw, true, valid, refusal);
            }
            // Reached when the body is not an object or lacks msg, hash or key. On an unsigned
            // path that is no refusal, and Backend then reads the body itself.
            return new ReceivedRequest(path, headers, body, null, false, false, s_unsignedPaths.Contains(path) ? null : "unsigned request");
        }
        catch (JsonException)
        {
            return new ReceivedRequest(path, headers, body, null, false, false, "malformed JSON");
        }
    }

    /// <summary>
    /// Exactly 64 lowercase hex digits; uppercase ones are refused.
    /// </summary>
    private static bool IsNonce(string text) => text.Length == 64 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private ScriptedAnswer Backend(string path, ReceivedRequest request)
    {
        // Serve calls this for requests without a refusal, so the text has already been parsed
        // once. A value that is not an object is replaced by an empty one, and the cases below
        // then treat their fields as missing.
        var msg = request.RawMsg != null ? JsonNode.Parse(request.RawMsg) as JsonObject : JsonNode.Parse(request.Body) as JsonObject;
        msg ??= new JsonObject();
        switch (path)
        {
            case "/handshake":
                // HandshakeAddress lets a test send the client elsewhere after the handshake.
                return Ok(new JsonObject { ["address"] = HandshakeAddress ?? BaseUrl });
            case "/time":
                return Ok(new JsonObject { ["utc"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds() });
            case "/app_config/get":
                return RemoteConfigAnswer();
            case "/user/login/create":
                {
                    var login = msg["login"] as JsonObject;
                    // Keeps the client's token or makes one of 32 hex digits from the 16 bytes of
                    // a new Guid. A token already in use then leads to the new account, while
                    // sessions opened earlier stay with the old one.
                    string token = login?["token"]?.GetValue<string>() ?? Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant();
                    // Atomic, because create requests on different connections can run at the same
                    // time.
                    var account = new Account(Interlocked.Increment(ref m_nextAccountId), token) { Type = login?["type"]?.GetValue<string>() ?? "guid" };
                    m_accountsByToken[account.Token] = account;
                    return Ok(new JsonObject { ["user"] = account.Record(includeToken: true) });
                }
            case "/user/login/login":
                {
                    string? token = (msg["login"] as JsonObject)?["token"]?.GetValue<string>();
                    // Looks at the token alone; unlike "/user/v1/login" it neither compares the
                    // type nor raises the session count.
                    if (token == null || !m_accountsByToken.TryGetValue(token, out var account))
                    {
                        return Error(50001, "login failed");
                    }
                    string session = Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant();
                    m_sessions[session] = account;
                    return Ok(new JsonObject { ["login"] = new JsonObject { ["user"] = account.Record(includeToken: true), ["session_id"] = session } });
                }
            case "/user/login/friendslist":
                return SessionOf(msg) == null ? Error(1100, "invalid session") : Ok(new JsonObject { ["friends"] = new JsonArray() });
            case "/user/v1/create":
                {
                    string type = msg["type"]?.GetValue<string>() ?? "guid";
                    string token = (msg["payload"] as JsonObject)?["token"]?.GetValue<string>() ?? Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant();
                    var account = new Account(Interlocked.Increment(ref m_nextAccountId), token) { Type = type };
                    m_accountsByToken[token] = account;
                    return Ok(new JsonObject { ["user"] = account.Record(includeToken: true) });
                }
            case "/user/v1/login":
            case "/user/v1/upgrade":
                {
                    string type = msg["type"]?.GetValue<string>() ?? string.Empty;
                    string? token = (msg["payload"] as JsonObject)?["token"]?.GetValue<string>();
                    Account? account;
                    // Login and upgrade differ in how they find the account, then share the code
                    // that opens a new session. An upgrade starts from the current session and a
                    // login from the token.
                    if (path == "/user/v1/upgrade")
                    {
                        account = SessionOf(msg);
                        if (account == null || token == null)
                        {
                            return Error(50004, "upgrade failed");
                        }
                        // Removed before the new token is added, so an upgrade that keeps the same
                        // token still ends up registered.
                        m_accountsByToken.TryRemove(account.Token, out _);
                        // Token cannot be set after construction, so this makes a copy with the
                        // same id, alias, device and session count. Sessions opened before the
                        // upgrade go on pointing to the earlier object.
                        account = account with { Token = token };
                        account.Type = type;
                        // The type must match the one the account was created or upgraded with.
                        m_accountsByToken[token] = account;
                    }
                    else if (token == null || !m_accountsByToken.TryGetValue(token, out account) || account.Type != type)
                    {
                        return Error(type == "facebook" ? 1201 : 50001, "login failed");
                    }
                    string session = Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant();
                    m_sessions[session] = account;
                    // Upgrades count as well: an account that logs in once and then upgrades gets
                    // a session_count of 2.
                    account.Sessions++;
                    return Ok(new JsonObject { ["login"] = new JsonObject { ["user"] = account.Record(includeToken: true), ["session_id"] = session, ["session_count"] = account.Sessions } });
                }
            case "/user/v1/attach":
                {
                    var account = SessionOf(msg);
                    if (account == null)
                    {
                        return Error(50002, "bind failed");
                    }
                    string type = msg["type"]?.GetValue<string>() ?? string.Empty;
                    // SessionOf has already found this id, so it is present and is text. The
                    // account itself is not changed; the service id is built from the request,
                    // such as "facebook-1001".
                    string session = msg["session_id"]!.GetValue<string>();
                    return Ok(new JsonObject { ["bind"] = new JsonObject { ["user"] = account.Record(includeToken: true), ["service_type"] = type, ["service_id"] = type + "-" + account.Id.ToString(CultureInfo.InvariantCulture), ["session_id"] = session } });
                }
            case "/user/v1/device/find":
                {
                    string? udid = (msg["device"] as JsonObject)?["id"]?.GetValue<string>();
                    var found = new JsonArray();
                    // The list holds one account or none. It needs no session, and the record is
                    // built without the login token.
                    if (udid != null && m_accountsByDevice.TryGetValue(udid, out var owner))
                    {
                        found.Add(owner.Record(includeToken: false));
                    }
                    return Ok(new JsonObject { ["users"] = found });
                }
            case "/user/v1/friends":
                return SessionOf(msg) == null ? Error(1100, "invalid session") : Ok(new JsonObject { ["friends"] = new JsonArray() });
            case "/user/alias":
                {
                    var account = SessionOf(msg);
                    if (account == null)
                    {
                        return Error(1100, "invalid session");
                    }
                    // A request without an alias keeps the current one and returns it.
                    account.Alias = msg["alias"]?.GetValue<string>() ?? account.Alias;
                    return Ok(new JsonObject { ["alias"] = account.Alias });
                }
            case "/device/set":
                {
                    var account = SessionOf(msg);
                    if (account == null)
                    {
                        return Error(1100, "invalid session");
                    }
                    // A missing identifier clears the account's Device. When two accounts name the
                    // same device, the later one is what "/user/v1/device/find" returns.
                    account.Device = msg["device_identifier"]?.GetValue<string>();
                    if (account.Device != null)
                    {
                        m_accountsByDevice[account.Device] = account;
                    }
                    return Ok(new JsonObject());
                }
            case "/device/register/apn":
                {
                    var account = SessionOf(msg);
                    if (account == null)
                    {
                        return Error(1100, "invalid session");
                    }
                    account.PushToken = msg["push_token"]?.GetValue<string>();
                    return Ok(new JsonObject());
                }
            case "/aws/login":
                return SessionOf(msg) == null
                    ? Error(1100, "invalid session")
                    : Ok(new JsonObject { ["aws_creds"] = new JsonObject { ["IdentityId"] = "loopback:identity", ["Token"] = "loopback-token" }, ["aws_role_arn"] = "arn:loopback:role" });
            default:
                // Null from a handler means "not my path", so the order matters only if two of
                // them serve the same path; the 404 is reached when both decline.
                return StateBackend(path, msg) ?? SocialBackend(path, msg) ?? ScriptedAnswer.Json("{\"error\":{\"code\":1000,\"message\":\"no such path\"}}", 404);
        }
    }

    /// <summary>
    /// Null covers both a missing and an unknown session id; the caller picks the error code, which
    /// differs between paths.
    /// </summary>
    private Account? SessionOf(JsonObject msg)
    {
        string? session = msg["session_id"]?.GetValue<string>();
        return session != null && m_sessions.TryGetValue(session, out var account) ? account : null;
    }

    private static ScriptedAnswer Ok(JsonObject answer) => ScriptedAnswer.Json(answer.ToJsonString());

    /// <summary>
    /// Sent through Ok, so a backend error has the same HTTP status as a success and the client has
    /// to look for "error" in the body. Refusals and unknown paths set their own status instead.
    /// </summary>
    private static ScriptedAnswer Error(int code, string message) => Ok(new JsonObject { ["error"] = new JsonObject { ["code"] = code, ["message"] = message } });

    /// <summary>
    /// Plays out the faults an answer asks for in a fixed order: delay, silence, close, then header
    /// and body. Delay comes first, so it also postpones a close.
    /// </summary>
    private async Task Answer(NetworkStream stream, ScriptedAnswer answer)
    {
        if (answer.Delay > TimeSpan.Zero)
        {
            await Task.Delay(answer.Delay, m_stop.Token).ConfigureAwait(false);
        }
        if (answer.Silent)
        {
            // Ends only when Dispose cancels the token; the exception leaves this method and is
            // caught in Serve, so nothing is written.
            await Task.Delay(Timeout.Infinite, m_stop.Token).ConfigureAwait(false);
        }
        if (answer.Close)
        {
            // Returning without a byte makes Serve dispose the client, which closes the connection
            // with no response.
            return;
        }
        // The declared length may differ from the bytes sent. With a body of 100 bytes and
        // CutAfterBytes 10, the header still says 100 while 10 bytes follow.
        long length = answer.DeclaredLength ?? answer.Body.Length;
        string head = "HTTP/1.1 " + answer.Status.ToString(CultureInfo.InvariantCulture) + " " + (answer.Status < 400 ? "OK" : "Error") + "\r\n"
            + "Content-Type: " + answer.ContentType + "\r\nContent-Length: " + length.ToString(CultureInfo.InvariantCulture) + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), m_stop.Token).ConfigureAwait(false);
        // Limited to the body's length, so a larger CutAfterBytes sends the whole body.
        int send = Math.Min(answer.Body.Length, answer.CutAfterBytes ?? answer.Body.Length);
        if (answer.DripPause > TimeSpan.Zero)
        {
            // One byte per write with a pause after each: 20 bytes at 100 ms take about two
            // seconds.
            for (int i = 0; i < send; i++)
            {
                await stream.WriteAsync(answer.Body.AsMemory(i, 1), m_stop.Token).ConfigureAwait(false);
                await Task.Delay(answer.DripPause, m_stop.Token).ConfigureAwait(false);
            }
        }
        else
        {
            await stream.WriteAsync(answer.Body.AsMemory(0, send), m_stop.Token).ConfigureAwait(false);
        }
        await stream.FlushAsync(m_stop.Token).ConfigureAwait(false);
        // Tests the setting and not the number sent, so the connection is reset even when the
        // whole body went out. The zero linger time takes effect when Serve disposes the client.
        if (answer.CutAfterBytes != null)
        {
            // A reset instead of an orderly close.
            stream.Socket.LingerState = new LingerOption(true, 0);
        }
    }

    /// <summary>The account of a session id, when the server knows it.</summary>
    public (long Id, string Alias, string? Device, string? PushToken)? AccountOfSession(string session)
        => m_sessions.TryGetValue(session, out var a) ? (a.Id, a.Alias, a.Device, a.PushToken) : null;

    /// <summary>
    /// Id and Token are fixed at construction, while the other properties change in place as
    /// requests arrive.
    /// </summary>
    private sealed record Account(long Id, string Token)
    {
        /// <summary>
        /// Account 1001 starts as "Duck1001".
        /// </summary>
        public string Alias { get; set; } = "Duck" + Id.ToString(CultureInfo.InvariantCulture);

        public string? Device { get; set; }

        public string? PushToken { get; set; }

        public string Type { get; set; } = "guid";

        public int Sessions { get; set; }

        /// <summary>
        /// With includeToken false the token field stays in the record but is empty, so the shape
        /// is the same for both uses.
        /// </summary>
        public JsonObject Record(bool includeToken)
        {
            var service = new JsonObject { ["type"] = Type, ["id"] = "g" + Id.ToString(CultureInfo.InvariantCulture), ["token"] = includeToken ? Token : string.Empty, ["primary"] = true };
            return new JsonObject { ["id"] = Id, ["name"] = string.Empty, ["alias"] = Alias, ["hasapp"] = true, ["services"] = new JsonArray { service } };
        }
    }
}
