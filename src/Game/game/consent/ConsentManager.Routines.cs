using System.Collections;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Vantor.Services;
using Engine;
using Ads = Corvel.Advertising.Advertising;

namespace Tav;

/// <summary>The gate's frame-stepped routines: the check, the prompt, the write and the waits.</summary>
public sealed partial class ConsentManager
{
    /// <summary>How many times the gate asks for its popup before it gives up on showing it.</summary>
    public const int MaxPromptAttempts = 5;

    private IEnumerator Run()
    {
        m_consentService = m_vantorManager?.GetService<ConsentService>();
        Analytics.RegisterSegmentationProvider(this);
        LoadPendingConsentAction();
        yield return UpdateConsentStatus();
        HideLoadingPopup();
    }

    public IEnumerator UpdateConsentStatus()
    {
        if (HasPendingConsent || HasConfirmedConsent)
        {
            s_canShowGame = true;
        }
        else
        {
            while (!IsOnMainScreen())
            {
                yield return null;
            }
            ShowLoadingPopup();
        }

        yield return WaitForVantorLogin();

        var service = m_consentService;
        Consent? record = null;
        bool succeeded = false;
        if (service != null)
        {
            var check = service.CheckConsentStatus(null);
            while (!check.IsComplete)
            {
                yield return null;
            }
            succeeded = check.IsSuccessful;
            record = check.Data;
        }
        else
        {
            Log.Warning(ConsentLog.CONSENT, "No consent service: the player's consent cannot be checked in this run.");
        }

        if (!succeeded || record == null)
        {
            Log.Info(ConsentLog.CONSENT, succeeded ? "Nothing to ask: the backend has no consent record for this player."
                : WillNeverConnect() || !IsReachable() ? "Playing offline: consent is checked when the game next reaches the backend; the answer stored earlier, if any, holds for this run."
                : "The consent check failed; the answer stored earlier, if any, holds for this run.");
            if (succeeded)
            {
                // Nothing to ask: remembered, so the next start shows the game at once.
                WriteConfirmedConsent(ConsentAction.None);
            }
            PropagateStoredConsent(checkSucceeded: succeeded);
            State = ConsentRequestState.ConsentGatheringCompleted;
            yield break;
        }

        Log.Info(ConsentLog.CONSENT, "{0}", record);
        if (record.Status == ConsentStatus.NoneProvided && HasConfirmedConsent)
        {
            ClearConfirmedConsent();
        }
        if (record.UserAction != ConsentAction.None)
        {
            ClearPendingConsent();
        }
        if (HasPendingConsent)
        {
            SendPendingConsent(service!);
            PropagateConsentStatusToOtherSystems();
            yield break;
        }

        bool ask = record.UserAction == ConsentAction.None && record.UserActionType != UserConsentActionType.UserCanOptOut;
        if (!ask)
        {
            PropagateConsentStatusToOtherSystems();
            yield break;
        }

        State = ConsentRequestState.WaitingForUserConsentAction;
        HideLoadingPopup();
        while (!IsOnMainScreen())
        {
            yield return null;
        }
        yield return PromptForConsent(service!, record, false);
        PropagateConsentStatusToOtherSystems();
    }

    /// <summary>
    /// Waits for a signed-in backend user, for at most the connection wait; offline, first for the
    /// network, for at most the online wait. A connection that will never be made (no server address)
    /// ends the wait at once. Never fails: the check is made either way.
    /// </summary>
    public IEnumerator WaitForVantorLogin()
    {
        float start = GameTime.RealTimeSinceStartup;
        var users = m_vantorManager?.GetService<UserService>();
        if (!IsReachable())
        {
            while (!IsReachable() && Elapsed(start) <= m_timeToWaitForOnlineConnection && !WillNeverConnect())
            {
                yield return null;
            }
            if (!IsReachable())
            {
                yield break;
            }
        }
        while (users?.CurrentUser == null && Elapsed(start) <= m_timeToWaitForVantorConnection && !WillNeverConnect())
        {
            yield return null;
        }
    }

    public IEnumerator PromptForConsent(ConsentService service, Consent consent, bool useATTConsentFlow)
    {
        yield return null;
        var enterParams = new ConsentPopup.EnterParams { UseATTConsentFlow = useATTConsentFlow, Consent = consent };
        string trigger = useATTConsentFlow ? ConsentPopupTrigger : DataUsagePopupTrigger;
        int attempts = 0;
        while (!enterParams.Result.HasValue)
        {
            // A popup that never came up would hold the gate (and advertising) for the whole run:
            // it is asked for again, and after a few refusals the question counts as declined.
            if (attempts == 0 || ConsentPopupMissing())
            {
                if (attempts == MaxPromptAttempts)
                {
                    Log.Warning(ConsentLog.CONSENT, "The consent popup could not be shown; the answer counts as declined for this run.");
                    enterParams.Result = ConsentPopup.ConsentResult.Declined;
                    break;
                }
                attempts++;
                FlowManager.Instance?.Trigger(trigger, enterParams);
            }
            yield return null;
        }
        m_pendingConsentAction = enterParams.Result == ConsentPopup.ConsentResult.Accepted ? ConsentAction.OptIn : ConsentAction.Rejected;
        StartWriteConsentStatus(service, m_pendingConsentAction.Value);
    }

    public void SendPendingConsent(ConsentService service)
    {
        LoadPendingConsentAction();
        StartWriteConsentStatus(service, m_pendingConsentAction!.Value);
    }

    /// <summary>Stores the answer as pending and sends it; the returned routine waits for the backend's acknowledgement.</summary>
    public IEnumerator WriteConsentStatus(ConsentService service, ConsentAction action)
    {
        // Stored and sent at once, in the call itself: the propagation that follows relies on it.
        m_pendingConsentAction = action;
        Preferences.SetString(PP_PENDING_CONSENT_KEY, action.ToString());
        Preferences.Save();
        var update = service.UpdateConsent(action, null);
        return AwaitWrite(update, action);
    }

    private void StartWriteConsentStatus(ConsentService service, ConsentAction action)
        => StartRoutine(WriteConsentStatus(service, action));

    private IEnumerator AwaitWrite(Corvel.Vantor.AsyncVantorOperation<bool> update, ConsentAction action)
    {
        while (!update.IsComplete)
        {
            yield return null;
        }
        if (update.IsSuccessful && update.Data)
        {
            ClearPendingConsent();
            WriteConfirmedConsent(action);
        }
        else
        {
            Log.Warning(ConsentLog.CONSENT, "The consent answer {0} was not acknowledged; it is sent again at the next start.", action);
        }
    }

    /// <summary>
    /// Passes the current record's decision to advertising and analytics and ends the gate. A just-given
    /// answer counts at once, before the backend has acknowledged it.
    /// </summary>
    public void PropagateConsentStatusToOtherSystems()
    {
        var record = m_consentService?.CurrentConsent;
        if (record != null)
        {
            var action = m_pendingConsentAction is { } pending && pending != ConsentAction.None ? pending : record.UserAction;
            bool consented = action == ConsentAction.OptIn
                || (record.UserActionType == UserConsentActionType.UserCanOptOut && action == ConsentAction.None);
            if (record.AdsInteraction == ConsentAdsInteraction.SetConsent)
            {
                Ads.SetConsentedToPersonalisedAds(consented);
            }
            else if (record.AdsInteraction == ConsentAdsInteraction.SetDoNotSell)
            {
                Ads.SetDoNotSell(!consented);
            }
            Analytics.SetIdentifierConsent(consented ? IdentifierConsent.Allowed : IdentifierConsent.Refused);
        }
        State = ConsentRequestState.ConsentGatheringCompleted;
    }

    /// <summary>
    /// Without a record from the backend, the answer the player gave in an earlier run still holds:
    /// a stored opt-in or refusal reaches advertising and analytics. A check that succeeded without a
    /// record means nothing is asked of this player, so identifiers may go with events.
    /// </summary>
    private void PropagateStoredConsent(bool checkSucceeded)
    {
        var stored = HasPendingConsent ? m_pendingConsentAction : ConfirmedAction();
        switch (stored)
        {
            case ConsentAction.OptIn:
                Ads.SetConsentedToPersonalisedAds(true);
                Ads.SetDoNotSell(false);
                Analytics.SetIdentifierConsent(IdentifierConsent.Allowed);
                break;
            case ConsentAction.Rejected:
            case ConsentAction.OptOut:
                Ads.SetConsentedToPersonalisedAds(false);
                Ads.SetDoNotSell(true);
                Analytics.SetIdentifierConsent(IdentifierConsent.Refused);
                break;
            default:
                // "None" confirmed: an earlier check found nothing to ask. Unknown: refused, for this run.
                bool nothingToAsk = checkSucceeded || stored == ConsentAction.None;
                Analytics.SetIdentifierConsent(nothingToAsk ? IdentifierConsent.Allowed : IdentifierConsent.Refused);
                break;
        }
    }

    // The main screen is on top (no popup over it) and no view change runs.
    private static bool IsOnMainScreen()
    {
        var flow = FlowManager.Instance;
        if (flow == null || flow.IsTransitioning)
        {
            return false;
        }
        var view = flow.CurrentView;
        return view != null && view.ViewDefinition.ViewName == MainScreen.ViewName;
    }

    // No consent popup is open or opening: a trigger for it was refused or its scene could not be shown.
    private static bool ConsentPopupMissing()
    {
        var flow = FlowManager.Instance;
        if (flow == null)
        {
            return true;
        }
        if (flow.IsTransitioning)
        {
            return false;
        }
        var stack = flow.PopupStack;
        for (int i = 0; i < stack.Count; i++)
        {
            if (stack[i] is ConsentPopup)
            {
                return false;
            }
        }
        return true;
    }

    private bool IsReachable()
        => (m_vantorManager != null ? m_vantorManager.Reachability() : NetworkState.CurrentState) == NetworkState.Status.Online;

    // No server address, or one the connection manager refused: no user can sign in in this run.
    private bool WillNeverConnect()
        => m_vantorManager == null || string.IsNullOrEmpty(m_vantorManager.GetServerURL()) || !m_vantorManager.ConnectAutomatically;

    private static float Elapsed(float start) => GameTime.RealTimeSinceStartup - start;
}
