/*
 * Runs the account calls of the backend and keeps track of the user they sign in. Each public call
 * checks its input, builds a request and passes it to one of the four Send methods, which attach
 * the completion handler, create the operation, send and return. When the answer arrives, the
 * handler parses it, updates shared state, completes the operation and then runs the caller's
 * callback. The shared state is m_currentUser: a login or upgrade sets it, and upgrade, attach and
 * friends need it. Start has to run first, since it stores the service manager through which the
 * user service learns of a new user.
 */
using System.Globalization;
using Corvel.Core.Logging;

namespace Corvel.Vantor.Services.Auth;

/// <summary>
/// The versioned account interface ("/user/v1/…"): create, login, upgrade, attach, find by device
/// and friends, with token sign-in ("guid", "facebook", "google_sign_in") or the platform game
/// service's signed identity record. A login or upgrade that yields a user makes it this service's
/// current user and the user service's (which raises <c>LoginChanged</c> when it differs). Calls that
/// fail their checks log why and return no operation.
/// </summary>
public sealed class AuthService : OnlineService
{
    /// <summary>
    /// Types that travel as a plain token. The game service's type is not listed, because it needs
    /// the signed record and is set by GameCentreRequest instead.
    /// </summary>
    private static readonly string[] s_tokenTypes = { AuthType.Guid, AuthType.Facebook, AuthType.Google };

    /// <summary>
    /// Assigned only in SendLogin, after an answer has been read in full. A failed login or upgrade
    /// therefore leaves the earlier user in place.
    /// </summary>
    private User? m_currentUser;
    /// <summary>
    /// Null until Start has run; SendLogin then still sets m_currentUser but skips the user
    /// service.
    /// </summary>
    private IOnlineServiceManager? m_serviceManager;

    /// <summary>
    /// For this and the other callbacks, success tells only that the request succeeded. The answer
    /// may still have been unreadable, so success can be true while the parsed object is null; test
    /// both.
    /// </summary>
    public delegate void CreateCallback(bool success, Account? account, User? user, RequestStatus? status);

    public delegate void AuthCallback(bool success, AuthResult? result, RequestStatus? status);

    public delegate void AttachCallback(bool success, AttachResult? result);

    public delegate void AccountListCallback(bool success, List<Account>? accounts);

    public override string? ServiceURLName => "user";

    public override string? ServiceVersionString => "v1";

    public User? CurrentUser => m_currentUser;

    /// <summary>
    /// The match is exact and case-sensitive, so "guid" passes and "Guid" does not. The setter of
    /// GenericAuthParams.AuthType relies on this test as well.
    /// </summary>
    public static bool IsTokenSignInType(string? type) => type != null && Array.IndexOf(s_tokenTypes, type) >= 0;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_serviceManager = serviceManager;
    }

    /// <summary>
    /// Creating an account does not sign it in: m_currentUser stays as it was, and a login has to
    /// follow before calls that need a session.
    /// </summary>
    public AsyncVantorOperation<Account?>? Create(string authToken, string authType, CreateCallback? callback)
    {
        if (!CheckTokenSignIn(authToken, authType, isCreate: true))
        {
            return null;
        }
        var request = NewRequest("create", needsSession: false);
        request.SetArgument("type", authType);
        // Only a "guid" creation gets this far without a token; the request then has no "payload"
        // at all rather than one with empty text.
        if (!string.IsNullOrEmpty(authToken))
        {
            request.SetArgument("payload", TokenPayload(authToken));
        }
        return SendCreate(request, callback);
    }

    public AsyncVantorOperation<Account?>? Create(AppleGameCentreParams proof, CreateCallback? callback)
    {
        if (!CheckGameCentre(proof, needsPlatform: false))
        {
            return null;
        }
        return SendCreate(GameCentreRequest("create", proof, needsSession: false), callback);
    }

    public AsyncVantorOperation<AuthResult?>? Login(string authToken, string authType, AuthCallback? callback) => Login(authToken, authType, Constants.VantorPlatform, callback);

    /// <summary>
    /// A null type becomes empty text, which CheckTokenSignIn refuses, so nothing is sent for it.
    /// </summary>
    public AsyncVantorOperation<AuthResult?>? Login(GenericAuthParams parameters, AuthCallback? callback)
        => Login(parameters.AuthToken, parameters.AuthType ?? string.Empty, parameters.Platform, callback);

    public AsyncVantorOperation<AuthResult?>? Login(string authToken, string authType, string platform, AuthCallback? callback)
    {
        if (!CheckTokenSignIn(authToken, authType, isCreate: false))
        {
            return null;
        }
        var request = NewRequest("login", needsSession: false);
        request.SetArgument("type", authType);
        request.SetArgument("payload", TokenPayload(authToken));
        // A missing platform falls back to the default here, whereas the signed-record login
        // refuses to go out without one.
        request.SetArgument("platform", string.IsNullOrEmpty(platform) ? Constants.VantorPlatform : platform);
        return SendLogin(request, callback);
    }

    public AsyncVantorOperation<AuthResult?>? Login(AppleGameCentreParams proof, AuthCallback? callback)
    {
        if (!CheckGameCentre(proof, needsPlatform: true))
        {
            return null;
        }
        var request = GameCentreRequest("login", proof, needsSession: false);
        request.SetArgument("platform", proof.Platform);
        return SendLogin(request, callback);
    }

    /// <summary>
    /// Checks the user and the token only; the service name is sent as given. Since it goes through
    /// SendLogin, a readable answer replaces the current user.
    /// </summary>
    public AsyncVantorOperation<AuthResult?>? Upgrade(string service, string serviceToken, AuthCallback? callback)
    {
        if (!CheckSignedIn())
        {
            return null;
        }
        if (string.IsNullOrEmpty(serviceToken))
        {
            return Refuse<AuthResult?>("Authentication token is not given.");
        }
        var request = NewRequest("upgrade", needsSession: true);
        request.SetArgument("type", service);
        request.SetArgument("payload", TokenPayload(serviceToken));
        return SendLogin(request, callback);
    }

    public AsyncVantorOperation<AuthResult?>? Upgrade(AppleGameCentreParams proof, AuthCallback? callback)
    {
        // The user is checked first and the test stops there on failure, so a refused call logs a
        // single reason.
        if (!CheckSignedIn() || !CheckGameCentre(proof, needsPlatform: false))
        {
            return null;
        }
        return SendLogin(GameCentreRequest("upgrade", proof, needsSession: true), callback);
    }

    /// <summary>
    /// Links a further sign-in method to the current user. Unlike Upgrade it keeps the same User
    /// object and only renews its session id, in SendAttach.
    /// </summary>
    public AsyncVantorOperation<AttachResult?>? Attach(string authToken, string authType, AttachCallback? callback)
    {
        if (!CheckSignedIn() || !CheckTokenSignIn(authToken, authType, isCreate: false))
        {
            return null;
        }
        var request = NewRequest("attach", needsSession: true);
        request.SetArgument("type", authType);
        request.SetArgument("payload", TokenPayload(authToken));
        return SendAttach(request, callback);
    }

    public AsyncVantorOperation<AttachResult?>? Attach(AppleGameCentreParams proof, AttachCallback? callback)
    {
        if (!CheckSignedIn() || !CheckGameCentre(proof, needsPlatform: false))
        {
            return null;
        }
        return SendAttach(GameCentreRequest("attach", proof, needsSession: true), callback);
    }

    /// <summary>
    /// Works before any login, because the request carries neither user nor session. The id is
    /// checked before its type, so with both missing only the id is reported.
    /// </summary>
    public AsyncVantorOperation<List<Account>?>? FindUsers(string udidType, string udid, AccountListCallback? callback)
    {
        if (string.IsNullOrEmpty(udid))
        {
            return Refuse<List<Account>?>("Device ID (UDID) is not given.");
        }
        if (string.IsNullOrEmpty(udidType))
        {
            return Refuse<List<Account>?>("Device ID type (UDID type) is not given.");
        }
        var request = NewRequest("device/find", needsSession: false);
        request.SetArgument("device", new Dictionary<string, object?>(StringComparer.Ordinal) { ["id"] = udid, ["type"] = udidType });
        return SendList(request, "users", callback);
    }

    public AsyncVantorOperation<List<Account>?>? Friends(AccountListCallback? callback)
    {
        if (!CheckSignedIn())
        {
            return null;
        }
        return SendList(NewRequest("friends", needsSession: true), "friends", callback);
    }

    private static Dictionary<string, object?> TokenPayload(string token) => new(StringComparer.Ordinal) { ["token"] = token };

    /// <summary>
    /// Logs the reason and returns null typed as the caller's operation, so a check can refuse in
    /// one return statement.
    /// </summary>
    private static AsyncVantorOperation<T>? Refuse<T>(string message)
    {
        Log.Error(LogID.VANTOR, message);
        return null;
    }

    /// <summary>
    /// Looks only at this service's own user. A successful Create does not satisfy it, because only
    /// SendLogin sets the field.
    /// </summary>
    private bool CheckSignedIn()
    {
        if (m_currentUser != null)
        {
            return true;
        }
        Log.Error(LogID.VANTOR, "Need to log in first");
        return false;
    }

    /// <summary>
    /// The token is tested before the type. With isCreate, an empty token passes for "guid" but not
    /// for "facebook"; without it, an empty token fails for both.
    /// </summary>
    private static bool CheckTokenSignIn(string? token, string? type, bool isCreate)
    {
        if (string.IsNullOrEmpty(token) && !(isCreate && type == AuthType.Guid))
        {
            Log.Error(LogID.VANTOR, "Authentication token is not given.");
            return false;
        }
        if (!IsTokenSignInType(type))
        {
            Log.Error(LogID.VANTOR, string.Format(CultureInfo.InvariantCulture, "Authentication type must be {0} or {1}.", AuthType.Guid, AuthType.Facebook));
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reports the first problem in the order of the chain; a null record gets the same message as
    /// a missing key URL. Only the login call asks for the platform, as it is the only one that
    /// sends it.
    /// </summary>
    private static bool CheckGameCentre(AppleGameCentreParams? proof, bool needsPlatform)
    {
        string? problem = proof == null ? "Public key URL is not given."
            : string.IsNullOrEmpty(proof.PublicKeyUrl) ? "Public key URL is not given."
            : string.IsNullOrEmpty(proof.AppBundleId) ? "App bundle ID is not given."
            : string.IsNullOrEmpty(proof.PlayerId) ? "Player ID is not given."
            : proof.Timestamp == 0 ? "Timestamp is wrong."
            : string.IsNullOrEmpty(proof.Salt) ? "Salt is not given."
            : string.IsNullOrEmpty(proof.Signature) ? "Signature is not given."
            : needsPlatform && string.IsNullOrEmpty(proof.Platform) ? "Platform is not given."
            : null;
        if (problem != null)
        {
            Log.Error(LogID.VANTOR, problem);
            return false;
        }
        return true;
    }

    /// <summary>
    /// One flag decides both the attached user and RequiresSession, so the two cannot disagree.
    /// Callers that pass true must have passed CheckSignedIn, or the request would require a
    /// session with no user attached.
    /// </summary>
    private Request NewRequest(string operation, bool needsSession)
        => new(GetServiceURL(operation), needsSession ? m_currentUser : null) { RequiresSession = needsSession };

    /// <summary>
    /// Expects a record that CheckGameCentre has accepted. The timestamp is capped while still
    /// unsigned and only then cast, so 18446744073709551615 becomes 9223372036854775807 and not -1.
    /// The platform is not part of the payload; Login adds it as an argument of its own.
    /// </summary>
    private Request GameCentreRequest(string operation, AppleGameCentreParams proof, bool needsSession)
    {
        var request = NewRequest(operation, needsSession);
        request.SetArgument("type", AuthType.AppleGameCentre);
        request.SetArgument("payload", new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["public_key_url"] = proof.PublicKeyUrl,
            ["bundle_id"] = proof.AppBundleId,
            ["player_id"] = proof.PlayerId,
            // The JSON model holds 64-bit signed numbers; a timestamp beyond that range is not a time.
            ["timestamp"] = (long)Math.Min(proof.Timestamp, long.MaxValue),
            ["salt"] = proof.Salt,
            ["signature"] = proof.Signature,
        });
        return request;
    }

    /// <summary>
    /// Parses the "user" record twice, once into the strict Account and once into a User. The
    /// Account can be null while the User is not, for example when the record lacks a key that
    /// AccountReader demands.
    /// </summary>
    private AsyncVantorOperation<Account?> SendCreate(Request request, CreateCallback? callback)
    {
        AsyncVantorOperation<Account?>? operation = null;
        request.SetCompleteCallback(r =>
        {
            Account? account = null;
            User? user = null;
            if (r.IsSuccessful && r.ResponseData != null && r.ResponseData.TryGetValue("user", out object? record))
            {
                account = AccountReader.Read(record);
                user = new User();
                if (record is Dictionary<string, object?> map)
                {
                    user.Load(map);
                }
            }
            operation!.Complete(account);
            callback?.Invoke(r.IsSuccessful, account, user, r.Status);
        });
        // The handler above captures this variable and dereferences it, so it must be assigned
        // before Send; otherwise an answer that arrives during Send would meet a null operation.
        operation = new AsyncVantorOperation<Account?>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// Shared by logins and upgrades, whose answers have the same shape.
    /// </summary>
    private AsyncVantorOperation<AuthResult?> SendLogin(Request request, AuthCallback? callback)
    {
        AsyncVantorOperation<AuthResult?>? operation = null;
        request.SetCompleteCallback(r =>
        {
            // Null covers both a failed request and an unreadable answer; either way the current
            // user is not touched.
            AuthResult? result = r.IsSuccessful ? ReadLogin(r.ResponseData) : null;
            if (result != null)
            {
                // Both services get the new user before the operation completes and the callback
                // runs, so code reacting to either already sees it as CurrentUser.
                m_currentUser = result.User;
                m_serviceManager?.GetService<UserService>()?.SetCurrentUserExternal(result.User);
            }
            operation!.Complete(result);
            callback?.Invoke(r.IsSuccessful, result, r.Status);
        });
        operation = new AsyncVantorOperation<AuthResult?>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// Reads the "bind" record, where the account and all three text fields are required. If one is
    /// missing, the result is null and the session id is not changed.
    /// </summary>
    private AsyncVantorOperation<AttachResult?> SendAttach(Request request, AttachCallback? callback)
    {
        AsyncVantorOperation<AttachResult?>? operation = null;
        request.SetCompleteCallback(r =>
        {
            AttachResult? result = null;
            if (r.IsSuccessful && Helpers.TryGetTypedValue(r.ResponseData, "bind", (Dictionary<string, object?>?)null, out var bind))
            {
                var account = ReadUserAccount(bind!);
                if (account != null
                    && AccountReader.TryText(bind!, "service_type", out string type)
                    && AccountReader.TryText(bind!, "service_id", out string id)
                    && AccountReader.TryText(bind!, "session_id", out string session))
                {
                    result = new AttachResult { Account = account, AuthType = type, ServiceId = id, SessionId = session };
                    // The user is looked up when the answer arrives, not when the call was made,
                    // so the new session id goes to whoever is current at that moment.
                    if (m_currentUser != null)
                    {
                        m_currentUser.SessionID = session;
                    }
                }
            }
            operation!.Complete(result);
            callback?.Invoke(r.IsSuccessful, result);
        });
        operation = new AsyncVantorOperation<AttachResult?>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// The key names the list in the answer: "users" for FindUsers, "friends" for Friends. A
    /// missing key or one bad record gives null, while an empty list gives an empty result, so
    /// callers can tell "none found" from "not readable".
    /// </summary>
    private AsyncVantorOperation<List<Account>?> SendList(Request request, string key, AccountListCallback? callback)
    {
        AsyncVantorOperation<List<Account>?>? operation = null;
        request.SetCompleteCallback(r =>
        {
            List<Account>? accounts = null;
            if (r.IsSuccessful && r.ResponseData != null && r.ResponseData.TryGetValue(key, out object? list))
            {
                accounts = AccountReader.ReadList(list);
            }
            operation!.Complete(accounts);
            callback?.Invoke(r.IsSuccessful, accounts);
        });
        operation = new AsyncVantorOperation<List<Account>?>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// A missing "user" key leaves the record null, which Read rejects like any malformed record,
    /// so both cases end in a null account.
    /// </summary>
    private static Account? ReadUserAccount(Dictionary<string, object?> container)
    {
        container.TryGetValue("user", out object? record);
        var account = AccountReader.Read(record);
        if (account == null)
        {
            Log.Error(LogID.VANTOR, "Account intantiation fails. Data={0}", BodyMasker.ToLogText(record));
        }
        return account;
    }

    /// <summary>
    /// Needs "login", a valid "user" inside it and "session_id"; without one of them the result is
    /// null. The two dates and the session count are optional and stay null when absent or
    /// unreadable.
    /// </summary>
    private static AuthResult? ReadLogin(Dictionary<string, object?>? answer)
    {
        if (!Helpers.TryGetTypedValue(answer, "login", (Dictionary<string, object?>?)null, out var login))
        {
            return null;
        }
        var account = ReadUserAccount(login!);
        if (account == null || !AccountReader.TryText(login!, "session_id", out string session))
        {
            return null;
        }
        var user = new User();
        // The cast and lookup hold because ReadUserAccount returned an account, which it does only
        // when "user" is present and is a map. Keep this below that check.
        user.Load((Dictionary<string, object?>)login!["user"]!);
        // Set after Load, so the id from the login answer is the one that remains on the user.
        user.SessionID = session;
        var result = new AuthResult { Account = account, User = user, SessionId = session };
        // The two styles together always give UTC: text without an offset is taken as UTC, and
        // 12:00 with offset +02:00 is stored as 10:00. The first-seen value below is read the same
        // way.
        if (login!.TryGetValue("last_seen", out object? last) && last is string lastText && DateTime.TryParse(lastText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var lastSeen))
        {
            result.LastSeen = lastSeen;
        }
        if (login.TryGetValue("first_seen", out object? first) && first is string firstText && DateTime.TryParse(firstText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var firstSeen))
        {
            result.FirstSeen = firstSeen;
        }
        if (Helpers.TryGetNumericValue(login, "session_count", 0, out int count))
        {
            result.SessionCount = count;
        }
        return result;
    }
}
