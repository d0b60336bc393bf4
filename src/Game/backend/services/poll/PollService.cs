/*
 * Sends poll requests to the backend and turns the answers into typed records. A request method
 * puts a fresh list in its matching property, builds a Request and returns an AsyncVantorOperation
 * at once; when the answer comes, that same list is filled, the operation completes and then the
 * callback runs. GetAll has its own request code, while Vote, GetResult and GetUserResponse share
 * SendQuestionRequest and differ in operation name and arguments. A failed request still
 * completes, with an empty list. Start has to run first, since it looks up the UserService whose
 * current user goes with the requests.
 */
using Corvel.Core.Logging;
using Corvel.Vantor.Services.PollServiceModel;

namespace Corvel.Vantor.Services;

/// <summary>
/// The backend's questionnaires attached to timed events: lists polls, sends a vote, and reads a
/// poll's results or one player's answers. Each call starts a new list, so a list handed to an
/// earlier caller never changes afterwards. Records that do not read are logged and left out, so
/// the lists hold no null entries.
/// </summary>
public sealed class PollService : OnlineService
{
    /// <summary>
    /// Null until Start has run; requests then carry a null user, and GetUserResponse treats it as
    /// nobody signed in.
    /// </summary>
    private UserService? m_userService;

    public override string? ServiceURLName => "poll";

    public override string? ServiceVersionString => "v1.2";

    public List<PollAndEvent> AllPolls { get; private set; } = new();

    public List<QuestionAndResult> VoteResults { get; private set; } = new();

    public List<QuestionAndResult> PollResults { get; private set; } = new();

    public List<QuestionAndResult> UserResponse { get; private set; } = new();

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
    }

    public AsyncVantorOperation<List<PollAndEvent>> GetAll(Action<List<PollAndEvent>>? onServiceCompleted)
    {
        var list = new List<PollAndEvent>();
        // Published before the request goes out, so AllPolls is empty until the answer arrives,
        // and the previous result is gone even if this request fails.
        AllPolls = list;
        // Declared ahead of the request because the lambda captures it; it is assigned before
        // Send, so the answer finds it set.
        AsyncVantorOperation<List<PollAndEvent>>? operation = null;
        var request = new Request(GetServiceURL("all"), m_userService?.CurrentUser, r =>
        {
            if (r.IsSuccessful && Helpers.TryGetTypedValue(r.ResponseData, "polls", (List<object?>?)null, out var polls))
            {
                foreach (object? element in polls!)
                {
                    // An element of another type becomes null through "as", which
                    // CreateFromDataTree logs and answers with null, so one bad poll costs only
                    // its own entry.
                    if (PollAndEvent.CreateFromDataTree(element as Dictionary<string, object?>) is { } entry)
                    {
                        list.Add(entry);
                    }
                }
            }
            operation!.Complete(list);
            onServiceCompleted?.Invoke(list);
        });
        operation = new AsyncVantorOperation<List<PollAndEvent>>(request);
        Send(request);
        return operation;
    }

    public AsyncVantorOperation<List<QuestionAndResult>> Vote(int eventId, Dictionary<string, int> response, Action<List<QuestionAndResult>>? onServiceCompleted)
    {
        ArgumentNullException.ThrowIfNull(response);
        var list = new List<QuestionAndResult>();
        VoteResults = list;
        // Copied at call time, so changes the caller makes to the response afterwards do not reach
        // the request.
        var answers = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var pair in response)
        {
            answers[pair.Key] = (long)pair.Value;
        }
        return SendQuestionRequest("user/vote", list, request =>
        {
            request.SetArgument("event_id", (long)eventId);
            request.SetArgument("response", answers);
        }, onServiceCompleted);
    }

    public AsyncVantorOperation<List<QuestionAndResult>> GetResult(int eventId, Action<List<QuestionAndResult>>? onServiceCompleted)
    {
        var list = new List<QuestionAndResult>();
        PollResults = list;
        return SendQuestionRequest("results", list, request => request.SetArgument("event_id", (long)eventId), onServiceCompleted);
    }

    /// <summary>
    /// The answers a player gave; a user id below 1 means the current player. Null, with nothing
    /// sent, when that is asked for while nobody is signed in.
    /// </summary>
    public AsyncVantorOperation<List<QuestionAndResult>>? GetUserResponse(int eventId, long userId, Action<List<QuestionAndResult>>? onServiceCompleted)
    {
        if (userId < 1 && m_userService?.CurrentUser == null)
        {
            Log.Error(LogID.VANTOR, "A poll response of the current user was asked for with no user signed in.");
            return null;
        }
        // An id of 7 is used as it is, while 0 or -1 becomes the current user's VantorID. The
        // check above is what makes both null-forgiving operators hold. The id is fixed here,
        // before the request is built.
        long who = userId >= 1 ? userId : m_userService!.CurrentUser!.VantorID;
        var list = new List<QuestionAndResult>();
        UserResponse = list;
        return SendQuestionRequest("user/status", list, request =>
        {
            request.SetArgument("event_id", (long)eventId);
            request.SetArgument("user_id", who);
        }, onServiceCompleted);
    }

    private AsyncVantorOperation<List<QuestionAndResult>> SendQuestionRequest(string operationName, List<QuestionAndResult> list, Action<Request> arguments, Action<List<QuestionAndResult>>? onServiceCompleted)
    {
        AsyncVantorOperation<List<QuestionAndResult>>? operation = null;
        var request = new Request(GetServiceURL(operationName), m_userService?.CurrentUser, r =>
        {
            if (r.IsSuccessful && r.ResponseData != null)
            {
                // The key names are not looked at: each list value is read for questions and other
                // values are skipped. An answer with one text value and two lists, holding two and
                // one readable records, gives three entries.
                foreach (var pair in r.ResponseData)
                {
                    if (pair.Value is not List<object?> elements)
                    {
                        continue;
                    }
                    foreach (object? element in elements)
                    {
                        if (QuestionAndResult.CreateFromDataTree(element as Dictionary<string, object?>) is { } entry)
                        {
                            list.Add(entry);
                        }
                    }
                }
            }
            operation!.Complete(list);
            onServiceCompleted?.Invoke(list);
        });
        // The caller's arguments have to be on the request before Send hands it over.
        arguments(request);
        operation = new AsyncVantorOperation<List<QuestionAndResult>>(request);
        Send(request);
        return operation;
    }
}
