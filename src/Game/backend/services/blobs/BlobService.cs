/*
 * Sends requests for the signed-in user's storage slots and turns the answers into BlobDescription
 * objects. Each call first asks Authenticated, which reads the user held by the UserService found
 * in Start, so before Start every call is refused. When a request is sent, its handler completes
 * the operation and then runs the callback. A refused call returns null and its callback never
 * runs, so callers must check the returned operation.
 */
using System.Globalization;

namespace Corvel.Vantor.Services;

/// <summary>A storage slot of the signed-in user.</summary>
public sealed class BlobDescription
{
    public string Path { get; init; } = string.Empty;

    public int ID { get; init; }

    /// <summary>Needs "path" (text) and "id" (a number within 32 bits); otherwise none.</summary>
    public static BlobDescription? CreateFromDataTree(IReadOnlyDictionary<string, object?>? tree)
    {
        // Both fields are required: {"path": "a", "id": 7} gives a slot, {"path": "a"} gives null.
        // Callers therefore never see a slot with a default ID standing in for a missing one.
        if (!Helpers.TryGetTypedValue(tree, "path", (string?)null, out string? path) || !Helpers.TryGetNumericValue(tree, "id", 0, out int id))
        {
            return null;
        }
        return new BlobDescription { Path = path!, ID = id };
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[BlobDescription: Path={0}, ID={1}]", Path, ID);
}

/// <summary>
/// Asks the backend for storage slots ("blobs") of the signed-in user, lists and deletes them.
/// Without a signed-in user every call returns none and sends nothing.
/// </summary>
public sealed class BlobService : OnlineService
{
    /// <summary>
    /// Null before Start or when no UserService is found; Authenticated treats both as signed out.
    /// </summary>
    private UserService? m_userService;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
    }

    /// <summary>A new slot tied to the cloud identity of <paramref name="awsAuth"/>; none without it.</summary>
    public AsyncVantorOperation<BlobDescription?>? GetNewBlob(string type, AWSServicesService.CognitoAuthDetails? awsAuth, Action<BlobDescription?>? onNewBlobRetreived)
    {
        if (awsAuth == null || !Authenticated(out var user))
        {
            return null;
        }
        // Declared ahead of the request so that its handler can capture it; it must be assigned
        // before Send, since the handler uses it without a null check.
        AsyncVantorOperation<BlobDescription?>? operation = null;
        var request = new Request("/blob/get_new", user, r =>
        {
            // A failed request and a malformed answer both give null; the two are not told apart
            // here.
            var blob = r.IsSuccessful ? BlobDescription.CreateFromDataTree(r.ResponseData) : null;
            operation!.Complete(blob);
            onNewBlobRetreived?.Invoke(blob);
        });
        request.SetArgument("type", type);
        request.SetArgument("aws_identity", awsAuth.IdentityID);
        operation = new AsyncVantorOperation<BlobDescription?>(request);
        Send(request);
        return operation;
    }

    public AsyncVantorOperation<List<BlobDescription>?>? GetBlobs(string? type, Action<List<BlobDescription>?>? onUserBlobsRetreived)
    {
        if (!Authenticated(out var user))
        {
            return null;
        }
        AsyncVantorOperation<List<BlobDescription>?>? operation = null;
        var request = new Request("/blob/get", user, r =>
        {
            // Null means the request failed or the answer had no "blobs" list; an empty list means
            // the answer held no usable slot.
            List<BlobDescription>? blobs = null;
            if (r.IsSuccessful && Helpers.TryGetTypedValue(r.ResponseData, "blobs", (List<object?>?)null, out var entries))
            {
                blobs = new List<BlobDescription>();
                foreach (object? entry in entries!)
                {
                    // A slot record without a valid path or ID is left out and the rest are kept,
                    // so the result can be shorter than the backend's list.
                    if (BlobDescription.CreateFromDataTree(entry as Dictionary<string, object?>) is { } blob)
                    {
                        blobs.Add(blob);
                    }
                }
            }
            operation!.Complete(blobs);
            onUserBlobsRetreived?.Invoke(blobs);
        });
        // Without a type the argument is left out altogether rather than sent empty.
        if (!string.IsNullOrEmpty(type))
        {
            request.SetArgument("type", type);
        }
        operation = new AsyncVantorOperation<List<BlobDescription>?>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// The two ID lists are independent and either may be null. A null list is left out of the
    /// request, while an empty one is still sent as an empty list; with both null only the type is
    /// sent.
    /// </summary>
    public AsyncVantorOperation<bool>? DeleteBlobs(string type, IEnumerable<int>? specificIds, IEnumerable<int>? excludedIds, Action<bool>? onDeleteFinished)
    {
        if (!Authenticated(out var user))
        {
            return null;
        }
        AsyncVantorOperation<bool>? operation = null;
        var request = new Request("/blob/delete", user, r =>
        {
            // Only the request's outcome counts; the answer's content is not read, so true does
            // not tell which slots were deleted.
            bool success = r.IsSuccessful;
            operation!.Complete(success);
            onDeleteFinished?.Invoke(success);
        });
        request.SetArgument("type", type);
        if (specificIds != null)
        {
            // IDs are widened to long and boxed to fit the request's untyped list, so 3 and 8 go
            // in as two long values. ToList reads the caller's sequence now, so later changes to
            // it do not affect the request.
            request.SetArgument("ids", specificIds.Select(id => (object?)(long)id).ToList());
        }
        if (excludedIds != null)
        {
            request.SetArgument("excluded_ids", excludedIds.Select(id => (object?)(long)id).ToList());
        }
        operation = new AsyncVantorOperation<bool>(request);
        Send(request);
        return operation;
    }

    /// <summary>
    /// The user can be set even when the result is false, namely when it has no session, so callers
    /// must go by the result and not by a null test.
    /// </summary>
    private bool Authenticated(out User? user)
    {
        user = m_userService?.CurrentUser;
        return m_userService != null && m_userService.IsCurrentUserAuthenticated;
    }
}
