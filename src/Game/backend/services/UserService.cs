/*
 * Keeps the client's one record of who is signed in, and turns account actions into backend
 * requests whose answers change it. Public methods build a request, wrap it in an operation and
 * send it; a private handler later reads the answer, updates the state and reports the result.
 * Login, upgrade and attach share OnSignedIn, which, like a sign-in made elsewhere in the client,
 * installs the user through MakeCurrent. Other services read the state through CurrentUser and
 * IsCurrentUserAuthenticated or follow the events. Start has to run before the game-service Login
 * overloads can find the auth service.
 */
namespace Corvel.Vantor.Services;

/// <summary>
/// The account service: creates accounts, logs in, upgrades and attaches sign-in methods, changes
/// the alias, fetches the friends list and keeps the current user, whose session later requests
/// carry. Every successful login, upgrade or attach makes a fresh user current and asks for its
/// friends at once. Operations complete in this order: the operation, then the callback, then the
/// notification.
/// </summary>
public sealed class UserService : OnlineService
{
    /// <summary>
    /// What user holds on failure depends on the call: null after a login, upgrade or attach, an
    /// empty User after a create, and the unchanged current user (or null) after an alias change.
    /// </summary>
    public delegate void UserServiceCallback(bool success, User? user, RequestStatus? status);

    /// <summary>
    /// The list is not null on failure: it is empty, or holds the friends read before the record
    /// that failed to load.
    /// </summary>
    public delegate void UserServiceListCallback(bool success, List<User> users, RequestStatus? status);

    /// <summary>
    /// Null while nobody is signed in. MakeCurrent and Logout replace the whole object; an alias
    /// change edits it in place, so holders of the reference see the new alias.
    /// </summary>
    private User? m_currentUser;
    private IOnlineServiceManager? m_serviceManager;
    /// <summary>
    /// Replaced as a whole and not edited in place, so a list handed out earlier keeps its contents
    /// after a logout, a login or a new fetch.
    /// </summary>
    private List<User> m_currentUserFriends = new();

    /// <summary>Raised after a login made a user current, or after a logout (with none).</summary>
    public event Action<User?>? LoginChanged;

    /// <summary>Raised after an upgrade, an attach or an alias change.</summary>
    public event Action<User?>? UserModified;

    /// <summary>
    /// Raised only when a fetch succeeded. A login or logout empties the list without raising it,
    /// so listeners that show friends also need LoginChanged.
    /// </summary>
    public event Action<List<User>>? FriendsUpdated;

    public User? CurrentUser => m_currentUser;

    public List<User> CurrentUserFriends => m_currentUserFriends;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        // Kept so that the auth service is looked up when a game-service login is made, not here;
        // it need not be available yet when this service starts.
        m_serviceManager = serviceManager;
    }

    /// <summary>
    /// A user can be current without being authenticated: one without a session ID gives false here
    /// although CurrentUser is set.
    /// </summary>
    public bool IsCurrentUserAuthenticated => m_currentUser != null && !string.IsNullOrEmpty(m_currentUser.SessionID);

    /// <summary>Creates an anonymous ("guid") account. The new user does not become current: log in with its token next.</summary>
    public AsyncVantorOperation<UserOpCompleted> CreateAnonymousUser(UserServiceCallback? callback)
        => Create(callback, new Dictionary<string, object?>(StringComparer.Ordinal) { ["type"] = AuthType.Guid });

    public AsyncVantorOperation<UserOpCompleted> CreateAuthenticatedUser(UserServiceCallback? callback, string authType, string authToken)
        => Create(callback, new Dictionary<string, object?>(StringComparer.Ordinal) { ["type"] = authType, ["token"] = authToken });

    /// <summary>Logs in with a sign-in kind and its token; on success a fresh user becomes current.</summary>
    public AsyncVantorOperation<UserOpCompleted> Login(UserServiceCallback? callback, string authType, string authToken)
    {
        var login = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["platform"] = Constants.VantorPlatform,
            ["type"] = authType,
            ["token"] = authToken,
        };
        // The request's handler needs the operation and the operation needs the request, so the
        // variable is declared first, captured, and assigned before Send. Sending earlier could
        // let an answer reach the handler while it is still null.
        AsyncVantorOperation<UserOpCompleted>? operation = null;
        // No session is required because this call is what obtains one. Passing modified as false
        // makes success raise LoginChanged rather than UserModified.
        var request = new Request("/user/login/login", m_currentUser, r => OnSignedIn(r, operation!, callback, "login", modified: false)) { RequiresSession = false };
        request.SetArgument("login", login);
        operation = new AsyncVantorOperation<UserOpCompleted>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// The answer is read from its "login" entry. Success raises UserModified and not LoginChanged,
    /// so work tied to logins, such as the device registration in DeviceService, does not run
    /// again.
    /// </summary>
    public AsyncVantorOperation<UserOpCompleted> UpgradeUser(UserServiceCallback? callback, string authType, string authToken)
        => SessionLogin("/user/login/upgrade", "login", callback, authType, authToken);

    /// <summary>
    /// Differs from UpgradeUser in its path and in the answer entry, "bind", that holds the user
    /// and session.
    /// </summary>
    public AsyncVantorOperation<UserOpCompleted> AttachService(UserServiceCallback? callback, string authType, string authToken)
        => SessionLogin("/user/login/attach", "bind", callback, authType, authToken);

    /// <summary>Fetches the current user's friends; on success they replace <see cref="CurrentUserFriends"/>.</summary>
    public AsyncVantorOperation<UserListOpCompleted> UpdateCurrentFriends(UserServiceListCallback? callback)
    {
        AsyncVantorOperation<UserListOpCompleted>? operation = null;
        var request = new Request("/user/login/friendslist", m_currentUser, r => OnFriends(r, operation!, callback));
        operation = new AsyncVantorOperation<UserListOpCompleted>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// The alias stored locally is the one in the backend's answer, not the argument, so the two
    /// may differ if the backend alters it.
    /// </summary>
    public AsyncVantorOperation<UserOpCompleted> ChangeCurrentUserAlias(string alias, UserServiceCallback? callback)
    {
        AsyncVantorOperation<UserOpCompleted>? operation = null;
        var request = new Request("/user/alias", m_currentUser, r => OnAlias(r, operation!, callback));
        request.SetArgument("alias", alias);
        operation = new AsyncVantorOperation<UserOpCompleted>(request);
        Send(request);
        return operation;
    }

    /// <summary>Signs in with the platform game service's identity record through the auth service (none without one).</summary>
    public AsyncVantorOperation<Auth.AuthResult?>? Login(Auth.AppleGameCentreParams proof)
        => m_serviceManager?.GetService<Auth.AuthService>()?.Login(proof with { Platform = Constants.VantorPlatform }, null);

    /// <summary>
    /// Packs the values into a proof record for the overload above, which sets Platform to
    /// Constants.VantorPlatform whatever is passed here.
    /// </summary>
    public AsyncVantorOperation<Auth.AuthResult?>? Login(string publicKeyUrl, string appBundleId, string playerId, ulong timestamp, string salt, string signature, string platform)
        => Login(new Auth.AppleGameCentreParams(publicKeyUrl, appBundleId, playerId, timestamp, salt, signature, platform));

    /// <summary>Forgets the current user and the friends; sends nothing.</summary>
    public void Logout()
    {
        // Both fields are cleared before the event, so a listener that reads CurrentUser or
        // CurrentUserFriends already sees the signed-out state.
        m_currentUser = null;
        m_currentUserFriends = new List<User>();
        LoginChanged?.Invoke(null);
    }

    /// <summary>Makes a user signed in elsewhere in the client current (the auth service's login).</summary>
    internal void SetCurrentUserExternal(User user)
    {
        // Setting the same object again would empty the friends, fetch them once more and raise a
        // second LoginChanged. The test is by reference: another object for the same account is
        // treated as a new login.
        if (ReferenceEquals(user, m_currentUser))
        {
            return;
        }
        MakeCurrent(user);
        LoginChanged?.Invoke(user);
    }

    private AsyncVantorOperation<UserOpCompleted> Create(UserServiceCallback? callback, Dictionary<string, object?> login)
    {
        AsyncVantorOperation<UserOpCompleted>? operation = null;
        // Creation needs no session and, unlike the login request, names no user.
        var request = new Request("/user/login/create", r => OnCreated(r, operation!, callback)) { RequiresSession = false };
        request.SetArgument("login", login);
        operation = new AsyncVantorOperation<UserOpCompleted>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// The answerKey is the response entry in which OnSignedIn looks for the user and session; it
    /// must match what the path answers with.
    /// </summary>
    private AsyncVantorOperation<UserOpCompleted> SessionLogin(string path, string answerKey, UserServiceCallback? callback, string authType, string authToken)
    {
        var login = new Dictionary<string, object?>(StringComparer.Ordinal) { ["type"] = authType, ["token"] = authToken };
        AsyncVantorOperation<UserOpCompleted>? operation = null;
        var request = new Request(path, m_currentUser, r => OnSignedIn(r, operation!, callback, answerKey, modified: true));
        request.SetArgument("login", login);
        operation = new AsyncVantorOperation<UserOpCompleted>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// The user is set first because UpdateCurrentFriends builds its request from m_currentUser.
    /// The list is emptied so that the previous user's friends are not shown while the fetch runs,
    /// or after it fails.
    /// </summary>
    private void MakeCurrent(User user)
    {
        m_currentUser = user;
        m_currentUserFriends = new List<User>();
        UpdateCurrentFriends(null);
    }

    private static void OnCreated(Request request, AsyncVantorOperation<UserOpCompleted> operation, UserServiceCallback? callback)
    {
        var user = new User();
        if (request.IsSuccessful && Helpers.TryGetTypedValue(request.ResponseData, "user", (Dictionary<string, object?>?)null, out var record))
        {
            // A record without a primary method still counts as created; callers check the token.
            user.Load(record!);
        }
        // Success follows the request alone: a successful answer without a "user" record still
        // reports true, with an empty User.
        bool success = request.IsSuccessful;
        operation.Complete(new UserOpCompleted(success, user, request.Status));
        callback?.Invoke(success, user, request.Status);
    }

    private void OnSignedIn(Request request, AsyncVantorOperation<UserOpCompleted> operation, UserServiceCallback? callback, string answerKey, bool modified)
    {
        // The session sits beside the user record, inside the entry. With answerKey "login",
        // {"login": {"user": {...}, "session_id": "s1"}} passes, while the same answer under
        // "bind" fails.
        if (request.IsSuccessful
            && Helpers.TryGetTypedValue(request.ResponseData, answerKey, (Dictionary<string, object?>?)null, out var login)
            && Helpers.TryGetTypedValue(login, "user", (Dictionary<string, object?>?)null, out var record)
            && Helpers.TryGetTypedValue(login, "session_id", (string?)null, out string? sessionId))
        {
            var user = new User();
            if (user.Load(record!))
            {
                // Set before MakeCurrent, which at once sends a friends request for this user.
                user.SessionID = sessionId!;
                MakeCurrent(user);
                operation.Complete(new UserOpCompleted(true, user, request.Status));
                callback?.Invoke(true, user, request.Status);
                if (modified)
                {
                    UserModified?.Invoke(user);
                }
                else
                {
                    LoginChanged?.Invoke(user);
                }
                return;
            }
        }
        // Reached by a failed request, a missing entry or a record that does not load; the current
        // user stays as it was. The status is the request's own, so it can describe a successful
        // request while Success is false.
        operation.Complete(new UserOpCompleted(false, null, request.Status));
        callback?.Invoke(false, null, request.Status);
    }

    private void OnFriends(Request request, AsyncVantorOperation<UserListOpCompleted> operation, UserServiceListCallback? callback)
    {
        var friends = new List<User>();
        bool success = false;
        if (request.IsSuccessful && Helpers.TryGetTypedValue(request.ResponseData, "friends", (List<object?>?)null, out var list))
        {
            success = true;
            foreach (object? entry in list!)
            {
                // Entries that are not records are skipped, but a record that fails to load fails
                // the whole fetch. For [A, 5, B] the result is A and B; if B does not load, the
                // callback gets false with only A, and CurrentUserFriends is unchanged.
                if (entry is not Dictionary<string, object?> record)
                {
                    continue;
                }
                var friend = new User();
                if (!friend.Load(record))
                {
                    success = false;
                    break;
                }
                friends.Add(friend);
            }
        }
        if (success)
        {
            m_currentUserFriends = friends;
        }
        operation.Complete(new UserListOpCompleted(success, friends, request.Status));
        callback?.Invoke(success, friends, request.Status);
        if (success)
        {
            // Reads the field after the callback has run, so if the callback logged out, listeners
            // get the new empty list.
            FriendsUpdated?.Invoke(m_currentUserFriends);
        }
    }

    private void OnAlias(Request request, AsyncVantorOperation<UserOpCompleted> operation, UserServiceCallback? callback)
    {
        // The user can be gone by now if a logout came while the request was under way; that
        // counts as failure. SetAlias stands last so that the alias changes only once the other
        // conditions hold.
        bool success = request.IsSuccessful && m_currentUser != null
            && Helpers.TryGetTypedValue(request.ResponseData, "alias", (string?)null, out string? alias) && SetAlias(alias!);
        operation.Complete(new UserOpCompleted(success, m_currentUser, request.Status));
        callback?.Invoke(success, m_currentUser, request.Status);
        if (success)
        {
            UserModified?.Invoke(m_currentUser);
        }
    }

    /// <summary>
    /// Returns true so that it can end the condition in OnAlias, which has already checked that
    /// m_currentUser is not null.
    /// </summary>
    private bool SetAlias(string alias)
    {
        m_currentUser!.Alias = alias;
        return true;
    }
}

/// <summary>The result of an account operation.</summary>
public sealed record UserOpCompleted(bool Success, User? User, RequestStatus? RequestStatus);

/// <summary>The result of a friends fetch.</summary>
public sealed record UserListOpCompleted(bool Success, List<User> Users, RequestStatus? RequestStatus);
