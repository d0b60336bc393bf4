using Corvel.Core;
using Corvel.Vantor;

namespace Game.Tests.Account;

/// <summary>
/// A backend connection whose answers are scripted by path. Requests sent while ready are kept and
/// answered at the next frame, as a real transport's poll would; each is recorded with its arguments.
/// </summary>
internal sealed class ScriptedConnection : VantorManager
{
    private readonly List<Request> m_inFlight = new();

    public Dictionary<string, Func<Request, (RequestStatus? Status, string? Answer)>> Answers { get; } = new(StringComparer.Ordinal);

    public List<Request> Sent { get; } = new();

    public int Connects { get; private set; }

    public IEnumerable<string> SentPaths => Sent.Select(r => r.URL);

    public void BecomeReady() => SetReady(true);

    public void LoseNetwork() => SetReady(false);

    public override void Connect(ConnectionConfig? newConfig) => Connects++;

    public override void SendRequest(Request request)
    {
        if (!IsReady)
        {
            base.SendRequest(request);
            return;
        }
        if (request.URL == "/time")
        {
            // The server-time service synchronises on ready; these tests follow the account traffic.
            request.Complete(null, new Dictionary<string, object?> { ["utc"] = 0L });
            return;
        }
        Sent.Add(request);
        m_inFlight.Add(request);
    }

    protected override void OnUpdate()
    {
        var due = m_inFlight.ToArray();
        m_inFlight.Clear();
        foreach (var request in due)
        {
            if (!Answers.TryGetValue(request.URL, out var answer))
            {
                request.Complete(new RequestStatus(Error.Unknown, "no script for " + request.URL, 404), null);
                continue;
            }
            var (status, text) = answer(request);
            request.Complete(status, text == null ? null : (Dictionary<string, object?>?)JSON.Deserialise(text));
        }
    }

    /// <summary>A user record as the backend writes it, with one primary "guid" sign-in method.</summary>
    public static string UserRecord(long id, string token) =>
        $"{{\"id\":{id},\"name\":\"\",\"alias\":\"Duckling\",\"services\":[{{\"type\":\"guid\",\"id\":\"g{id}\",\"token\":\"{token}\",\"primary\":true}}]}}";

    public static (RequestStatus?, string?) Created(long id, string token) => (null, $"{{\"user\":{UserRecord(id, token)}}}");

    public static (RequestStatus?, string?) LoggedIn(long id, string token) =>
        (null, $"{{\"login\":{{\"user\":{UserRecord(id, token)},\"session_id\":\"session-{id}\"}}}}");

    public static (RequestStatus?, string?) Failed(Error error) => (new RequestStatus(error, "refused", 200), "{\"error\":{\"code\":1000,\"message\":\"refused\"}}");

    public static string LoginToken(Request request) => (string)((Dictionary<string, object?>)request.RequestData["login"]!)["token"]!;
}
