/*
 * Keeps an in-memory cache of short public texts by user id, filled from backend answers.
 * Publishing and fetching send a request and return at once; when a successful answer arrives,
 * UpdateState writes the text and read time into that user's single entry. Start must run before
 * anything that depends on the signed-in user, since it supplies the user service. GetState and
 * GetCurrentUserState read the cache and send nothing.
 */
using System.Globalization;

namespace Corvel.Vantor.Services;

/// <summary>One user's published text, with the real time it was last set or fetched.</summary>
public sealed class PublicUserState
{
    private readonly IRealTimeClock m_clock;

    internal PublicUserState(long userId, IRealTimeClock clock)
    {
        UserID = userId;
        m_clock = clock;
    }

    public long UserID { get; }

    public string State { get; internal set; } = string.Empty;

    public float LastReadTime { get; internal set; }

    /// <summary>
    /// Age on the entry's own clock: stamped at 120 and read at 150, it gives 30.
    /// </summary>
    public float TimeSinceLastRead => (float)m_clock.RealTime - LastReadTime;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[PublicUserState: UserID={0}, State={1}, TimeSinceLastRead={2}]", UserID, State, TimeSinceLastRead);
}

/// <summary>Publishes the signed-in user's short public text and fetches other users' texts, caching them by user id.</summary>
public sealed class PublicUserStateService : OnlineService
{
    /// <summary>
    /// One entry per user id, created on the first update and then changed in place, so a
    /// PublicUserState handed out earlier shows later texts too.
    /// </summary>
    private readonly Dictionary<long, PublicUserState> m_states = new();
    private UserService? m_userService;

    /// <summary>
    /// Set this before the first update, because an entry keeps the clock it was created with.
    /// </summary>
    public IRealTimeClock Clock { get; set; } = RealTimeClock.Default;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
    }

    public PublicUserState? GetState(long userID) => m_states.TryGetValue(userID, out var state) ? state : null;

    public PublicUserState? GetCurrentUserState() => m_userService?.CurrentUser is { } user ? GetState(user.VantorID) : null;

    public AsyncVantorOperation<bool> SetCurrentUserState(string newUserState, Action<bool>? onCompleteCallback)
    {
        // The callback needs the operation and the operation needs the request, so the variable is
        // captured empty and filled before Send.
        AsyncVantorOperation<bool>? operation = null;
        var request = new Request("/public/user/state/update", m_userService?.CurrentUser, r =>
        {
            bool success = r.IsSuccessful;
            // The user is looked up when the answer arrives; with nobody signed in by then the
            // cache is left alone, yet the caller still hears success.
            if (success && m_userService?.CurrentUser is { } user)
            {
                UpdateState(user.VantorID, newUserState);
            }
            operation!.Complete(success);
            onCompleteCallback?.Invoke(success);
        });
        request.SetArgument("state", newUserState);
        operation = new AsyncVantorOperation<bool>(request);
        Send(request);
        return operation;
    }

    /// <summary>The callback runs before the operation completes.</summary>
    public AsyncVantorOperation<List<PublicUserState>?> FetchStates(IEnumerable<long> userIDs, Action<bool, List<PublicUserState>?>? onStatesRetrieved)
    {
        ArgumentNullException.ThrowIfNull(userIDs);
        AsyncVantorOperation<List<PublicUserState>?>? operation = null;
        // No user is attached and no session is required, so this does not depend on a sign-in.
        var request = new Request("/public/user/state/get", r =>
        {
            // Stays null when the request fails; a successful answer without "states" gives an
            // empty list instead.
            List<PublicUserState>? list = null;
            if (r.IsSuccessful)
            {
                list = new List<PublicUserState>();
                if (Helpers.TryGetTypedValue(r.ResponseData, "states", (List<object?>?)null, out var entries))
                {
                    foreach (object? entry in entries!)
                    {
                        // An entry lacking a numeric id or a text is skipped, so the list can be
                        // shorter than the ids asked for.
                        if (entry is Dictionary<string, object?> tree
                            && Helpers.TryGetNumericValue(tree, "id", 0L, out long id)
                            && Helpers.TryGetTypedValue(tree, "state", (string?)null, out string? state))
                        {
                            list.Add(UpdateState(id, state!));
                        }
                    }
                }
            }
            onStatesRetrieved?.Invoke(r.IsSuccessful, list);
            operation!.Complete(list);
        })
        { RequiresSession = false };
        request.SetArgument("users", userIDs.Select(id => (object?)id).ToList());
        operation = new AsyncVantorOperation<List<PublicUserState>?>(request);
        Send(request);
        return operation;
    }

    /// <summary>None when there is no current user.</summary>
    public AsyncVantorOperation<List<PublicUserState>?>? FetchCurrentUserState(Action<bool, List<PublicUserState>?>? onStateRetrieved)
        => m_userService?.CurrentUser is { } user ? FetchStates(new[] { user.VantorID }, onStateRetrieved) : null;

    private PublicUserState UpdateState(long userID, string state)
    {
        if (!m_states.TryGetValue(userID, out var entry))
        {
            entry = new PublicUserState(userID, Clock);
            m_states[userID] = entry;
        }
        entry.LastReadTime = (float)Clock.RealTime;
        entry.State = state;
        return entry;
    }
}
