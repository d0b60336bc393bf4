namespace Corvel.Vantor.Services;

/// <summary>
/// The account service: creates anonymous accounts and logs in, and keeps the current user.
/// Operations complete in this order: the operation, then the callback, then the notification.
/// </summary>
public sealed class UserService : OnlineService
{
    public delegate void UserServiceCallback(bool success, User? user, RequestStatus? status);

    private User? m_currentUser;

    /// <summary>Raised after a login made a new user current.</summary>
    public event Action<User?>? LoginChanged;

    public User? CurrentUser => m_currentUser;

    public bool IsCurrentUserAuthenticated => m_currentUser != null && !string.IsNullOrEmpty(m_currentUser.SessionID);

    /// <summary>Creates an anonymous ("guid") account. The new user does not become current: log in with its token next.</summary>
    public AsyncVantorOperation<UserOpCompleted> CreateAnonymousUser(UserServiceCallback? callback)
    {
        var login = new Dictionary<string, object?>(StringComparer.Ordinal) { ["type"] = AuthType.Guid };
        AsyncVantorOperation<UserOpCompleted>? operation = null;
        var request = new Request("/user/login/create", r => OnCreated(r, operation!, callback)) { RequiresSession = false };
        request.RequestData["login"] = login;
        operation = new AsyncVantorOperation<UserOpCompleted>(request);
        Send(request);
        return operation;
    }

    /// <summary>Logs in with a sign-in kind and its token; on success the user becomes current.</summary>
    public AsyncVantorOperation<UserOpCompleted> Login(UserServiceCallback? callback, string authType, string authToken)
    {
        var login = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["platform"] = Constants.VantorPlatform,
            ["type"] = authType,
            ["token"] = authToken,
        };
        AsyncVantorOperation<UserOpCompleted>? operation = null;
        var request = new Request("/user/login/login", r => OnLoggedIn(r, operation!, callback)) { RequiresSession = false, User = m_currentUser };
        request.RequestData["login"] = login;
        operation = new AsyncVantorOperation<UserOpCompleted>(request);
        Send(request);
        return operation;
    }

    private static void OnCreated(Request request, AsyncVantorOperation<UserOpCompleted> operation, UserServiceCallback? callback)
    {
        var user = new User();
        if (request.IsSuccessful && request.ResponseData != null
            && request.ResponseData.TryGetValue("user", out object? record) && record is Dictionary<string, object?> userRecord)
        {
            user.Load(userRecord);
        }
        bool success = request.IsSuccessful;
        operation.Complete(new UserOpCompleted(success, user, request.Status));
        callback?.Invoke(success, user, request.Status);
    }

    private void OnLoggedIn(Request request, AsyncVantorOperation<UserOpCompleted> operation, UserServiceCallback? callback)
    {
        if (request.IsSuccessful && request.ResponseData != null
            && request.ResponseData.TryGetValue("login", out object? loginValue) && loginValue is Dictionary<string, object?> login
            && login.TryGetValue("user", out object? record) && record is Dictionary<string, object?> userRecord
            && login.TryGetValue("session_id", out object? session) && session is string sessionId)
        {
            var user = new User();
            if (user.Load(userRecord))
            {
                user.SessionID = sessionId;
                m_currentUser = user;
                operation.Complete(new UserOpCompleted(true, user, request.Status));
                callback?.Invoke(true, user, request.Status);
                LoginChanged?.Invoke(user);
                return;
            }
        }
        operation.Complete(new UserOpCompleted(false, null, request.Status));
        callback?.Invoke(false, null, request.Status);
    }
}

/// <summary>The result of an account operation.</summary>
public sealed record UserOpCompleted(bool Success, User? User, RequestStatus? RequestStatus);
