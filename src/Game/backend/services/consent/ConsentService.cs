using Corvel.Core.Logging;

namespace Corvel.Vantor.Services;

/// <summary>
/// Asks the backend which data-usage consent the signed-in user must give, and records the
/// user's answer. <see cref="CurrentConsent"/> holds the record of the last successful check;
/// its <see cref="Consent.UserAction"/> changes only once the backend confirmed an update, so the
/// record never claims an answer the backend did not store.
/// </summary>
public sealed class ConsentService : OnlineService
{
    private UserService? m_userService;

    public override string? ServiceURLName => "consent";

    public override string? ServiceVersionString => "v1";

    public Consent? CurrentConsent { get; private set; }

    /// <summary>Nothing on this platform reads it.</summary>
    public Version MinimumIOSVersionForATT { get; } = new(14, 5);

    public string ConsentPlatformIdentifier => Constants.VantorPlatform;

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        CurrentConsent = null;
        m_userService = serviceManager.GetService<UserService>();
    }

    public AsyncVantorOperation<Consent?> CheckConsentStatus(Action<Consent?>? callback)
    {
        AsyncVantorOperation<Consent?>? operation = null;
        var request = new Request(GetServiceURL("check"), m_userService?.CurrentUser, r =>
        {
            Consent? record = null;
            if (r.IsSuccessful)
            {
                record = Consent.Create(r.ResponseData);
                CurrentConsent = record;
            }
            operation!.Complete(record);
            callback?.Invoke(record);
        });
        request.SetArgument("platform", ConsentPlatformIdentifier);
        operation = new AsyncVantorOperation<Consent?>(request);
        Send(request);
        return operation;
    }

    public AsyncVantorOperation<bool> UpdateConsent(ConsentAction action, Action<bool>? callback)
    {
        if (action == ConsentAction.None)
        {
            Log.Error(LogID.VANTOR, "Consent updates must have a valid consent action. You can't say the user hasn't provided an action.");
            throw new ArgumentException("[VANTOR CONSENT SERVICE] Invalid consent arg provided. Check your code!", nameof(action));
        }
        string wireAction = action.ToVantorString();
        AsyncVantorOperation<bool>? operation = null;
        var request = new Request(GetServiceURL("update"), m_userService?.CurrentUser, r =>
        {
            bool success = r.IsSuccessful;
            if (success && CurrentConsent != null)
            {
                CurrentConsent.UserAction = action;
            }
            operation!.Complete(success);
            callback?.Invoke(success);
        });
        request.SetArgument("platform", ConsentPlatformIdentifier);
        request.SetArgument("action", wireAction);
        operation = new AsyncVantorOperation<bool>(request);
        Send(request);
        return operation;
    }
}
