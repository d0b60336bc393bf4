/*
 * Covers the consent service from request to stored record, and the reader that turns a backend
 * answer into a Consent. The service tests use a SignedInWorld: the loopback server is given a
 * record or a scripted failure, the service is called, and the operation's data, the callback's
 * value and CurrentConsent are compared. The reader tests hand JSON straight to Consent.Create
 * without a server. The two halves meet in one rule: a null record can mean that there is none,
 * that the check failed, or that the answer was malformed.
 */
using BackendLoopback;
using Corvel.Core;
using Corvel.Vantor.Services;

namespace Game.Tests.Backend.Services;

public sealed class ConsentServiceTests
{
    public static TheoryData<string, string?, bool> Scenarios => new()
    {
        // scenario, the consent record's "user_action_type" (null: "consent": null), a record is expected
        { "must opt in", "opt_in", true },
        { "can opt out", "opt_out", true },
        { "no record", null, false },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void ACheckGivesTheRecordAndAnUpdateIsKeptOnceTheBackendStoredIt(string scenario, string? actionType, bool expectRecord)
    {
        using var world = new SignedInWorld();
        world.Server.ConsentRecord = actionType == null ? null : LoopbackServer.StandardConsent(actionType);
        var consent = world.Service<ConsentService>();

        Consent? called = null;
        var check = world.Wait(consent.CheckConsentStatus(c => called = c));

        // Operation, callback and CurrentConsent share one instance. In the "no record" scenario
        // all three are null, which Assert.Same also accepts.
        Assert.Same(check.Data, called);
        Assert.Same(check.Data, consent.CurrentConsent);
        Assert.Contains("\"platform\":\"android\"", world.Server.Received.Last(r => r.Path == "/consent/v1/check").RawMsg);
        if (!expectRecord)
        {
            // Having no record is a successful check. A caller that takes null data for an error
            // would be wrong here and has to look at IsSuccessful.
            Assert.True(check.IsSuccessful, scenario);
            Assert.Null(check.Data);
            return;
        }
        var record = check.Data!;
        Assert.Equal(actionType == "opt_in" ? UserConsentActionType.UserMustOptIn : UserConsentActionType.UserCanOptOut, record.UserActionType);
        Assert.Equal(ConsentStatus.NoneProvided, record.Status);
        Assert.Equal(ConsentAction.None, record.UserAction);
        Assert.Equal("GDPR", record.RegulatorySchemeID);
        Assert.Equal(ConsentAdsInteraction.SetConsent, record.AdsInteraction);
        Assert.Equal("May we show you personalised adverts?", record.DefaultMessage);

        var action = actionType == "opt_in" ? ConsentAction.OptIn : ConsentAction.OptOut;
        var update = world.Wait(consent.UpdateConsent(action, null));
        Assert.True(update.Data);
        // The record fetched earlier is changed in place once the update has succeeded, so code
        // that holds on to it sees the new action without another check.
        Assert.Equal(action, record.UserAction);
        Assert.Contains("\"action\":\"" + action.ToVantorString() + "\"", world.Server.Received.Last(r => r.Path == "/consent/v1/update").RawMsg);

        // The new check builds its record from the server's answer, so Provided and the action
        // show that the backend stored the update, not just that the local object changed.
        var again = world.Wait(consent.CheckConsentStatus(null));
        Assert.Equal(ConsentStatus.Provided, again.Data!.Status);
        Assert.Equal(action, again.Data.UserAction);
    }

    [Fact]
    public void AFailedCheckKeepsTheLastRecordAndAFailedUpdateClaimsNothing()
    {
        using var world = new SignedInWorld();
        var consent = world.Service<ConsentService>();
        // This check has to succeed before the failures are scripted, so that there is a last
        // record to keep.
        var record = world.Wait(consent.CheckConsentStatus(null)).Data!;
        // The two failures take different forms: an error object inside an ordinary answer for the
        // check, and HTTP status 500 for the update.
        world.Server.Script("/consent/v1/check", ScriptedAnswer.Json("{\"error\":{\"code\":1100,\"message\":\"expired\"}}"));
        world.Server.Script("/consent/v1/update", ScriptedAnswer.Json("{}", 500));

        var check = world.Wait(consent.CheckConsentStatus(null));
        bool? updated = null;
        var update = world.Wait(consent.UpdateConsent(ConsentAction.OptOut, ok => updated = ok));

        // The failed operation gives no data while CurrentConsent still holds the earlier record,
        // so the two differ after a failure.
        Assert.Null(check.Data);
        Assert.Same(record, consent.CurrentConsent);
        Assert.False(update.Data);
        // Assert.False on a nullable also fails for null, so this proves that the callback ran and
        // was given false.
        Assert.False(updated);
        Assert.Equal(ConsentAction.None, record.UserAction);
    }

    [Fact]
    public void BeforeReadyACheckCompletesWithNothingInsideTheCallAndAnUpdateWithoutAnActionIsRefused()
    {
        using var world = new SignedInWorld(signIn: false);
        world.World.Network = Corvel.Core.NetworkState.Status.Offline;
        // Going offline takes effect only as the world is pumped, so the test waits until the
        // manager is no longer ready before it makes the call.
        Assert.True(world.World.PumpUntil(() => !world.Manager.IsReady));
        var consent = world.Service<ConsentService>();

        var check = consent.CheckConsentStatus(null);

        // Nothing is pumped between the call and this line, so the operation must already be
        // complete when it is returned.
        Assert.True(check.IsComplete);
        Assert.Null(check.Data);
        // An update without an action is a caller's mistake: it throws straight from the call and
        // does not come back as a failed operation.
        Assert.Throws<ArgumentException>(() => consent.UpdateConsent(ConsentAction.None, null));
    }

    /// <summary>
    /// The short form lists name, priority, status, action, action type, adverts interaction,
    /// scheme and incentivised. A null "opt" or "consent_scheme" gives the defaults, but leaving
    /// the key out gives no record. Status is case-sensitive: "completed" is Provided, "Completed"
    /// is refused. Priority 1.0 reads as 1, and an unknown interaction falls back to None.
    /// "messages" may be left out. The key "incenvitised" is read exactly as spelled, so correcting
    /// it would break the row that expects True.
    /// </summary>
    public static TheoryData<string, string, string?> Answers => new()
    {
        // case, answer, the expected record in short ("-" for none)
        { "opt null gives the defaults", "{\"consent\":{\"name\":\"n\",\"priority\":2,\"consent_scheme\":{\"opt\":null}},\"messages\":[],\"status\":\"pending\"}", "n|2|Pending|None|UserMustOptIn|None||False" },
        { "scheme null gives the defaults", "{\"consent\":{\"name\":\"n\",\"priority\":2,\"consent_scheme\":null},\"messages\":[],\"status\":\"pending\"}", "n|2|Pending|None|UserMustOptIn|None||False" },
        { "opt missing is malformed", "{\"consent\":{\"name\":\"n\",\"priority\":2,\"consent_scheme\":{}},\"messages\":[],\"status\":\"pending\"}", null },
        { "scheme missing is malformed", "{\"consent\":{\"name\":\"n\",\"priority\":2},\"messages\":[],\"status\":\"pending\"}", null },
        { "name missing is malformed", "{\"consent\":{\"priority\":2,\"consent_scheme\":{\"opt\":null}},\"messages\":[],\"status\":\"pending\"}", null },
        { "name null is empty", "{\"consent\":{\"name\":null,\"priority\":2,\"consent_scheme\":{\"opt\":null}},\"messages\":[],\"status\":\"pending\"}", "|2|Pending|None|UserMustOptIn|None||False" },
        { "priority missing is malformed", "{\"consent\":{\"name\":\"n\",\"consent_scheme\":{\"opt\":null}},\"messages\":[],\"status\":\"pending\"}", null },
        { "priority out of range is malformed", "{\"consent\":{\"name\":\"n\",\"priority\":4294967296,\"consent_scheme\":{\"opt\":null}},\"messages\":[],\"status\":\"pending\"}", null },
        { "unknown status", "{\"consent\":{\"name\":\"n\",\"priority\":2,\"consent_scheme\":{\"opt\":null}},\"messages\":[],\"status\":\"Completed\"}", null },
        { "a message that is not an object", "{\"consent\":{\"name\":\"n\",\"priority\":2,\"consent_scheme\":{\"opt\":null}},\"messages\":[\"x\"],\"status\":\"pending\"}", null },
        { "consent null", "{\"consent\":null,\"messages\":[],\"status\":\"pending\"}", null },
        { "action opt_in and all opt fields", "{\"consent\":{\"name\":\"n\",\"priority\":1.0,\"consent_scheme\":{\"opt\":{\"incenvitised\":true,\"scheme_id\":\"CCPA\",\"ads_interaction\":\"set_do_not_sell\",\"user_action_type\":\"opt_out\"}}},\"messages\":[],\"status\":\"completed\",\"action\":\"opt_in\"}", "n|1|Provided|OptIn|UserCanOptOut|SetDoNotSell|CCPA|True" },
        { "action none and an unknown interaction", "{\"consent\":{\"name\":\"n\",\"priority\":1,\"consent_scheme\":{\"opt\":{\"ads_interaction\":\"maybe\"}}},\"status\":\"needed\",\"action\":\"none\"}", "n|1|NoneProvided|None|UserMustOptIn|None||False" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheRecordReaderTellsAMissingKeyFromANullValue(string name, string answer, string? expected)
    {
        var record = Consent.Create((Dictionary<string, object?>)JSON.Deserialise(answer)!);

        // string.Join writes null as empty text, so this form cannot tell a null name or scheme
        // from an empty one.
        string? shortForm = record == null ? null : string.Join("|", record.Name, record.Priority, record.Status, record.UserAction, record.UserActionType, record.AdsInteraction, record.RegulatorySchemeID, record.IsIncentivised);
        Assert.True(expected == shortForm, name + ": " + shortForm);
    }

    [Fact]
    public void MessageTypesThatDifferInCaseAreOneMessage()
    {
        // The first two types differ only in case, so they share one entry and the later message
        // "b" wins. The third has no "message" at all, yet the record is still made.
        var record = Consent.Create((Dictionary<string, object?>)JSON.Deserialise(
            "{\"consent\":{\"name\":\"n\",\"priority\":1,\"consent_scheme\":{\"opt\":null}},\"messages\":[{\"message_type\":\"consent_message_default\",\"message\":\"a\"},{\"message_type\":\"CONSENT_MESSAGE_DEFAULT\",\"message\":\"b\"},{\"message_type\":\"x\"}],\"status\":\"needed\"}")!)!;

        Assert.Equal("b", record.DefaultMessage);
        Assert.Equal("b", record.GetKeyedMessage("Consent_Message_Default"));
        // A message that the answer did not contain reads as empty text, not null.
        Assert.Equal(string.Empty, record.IncentivisedMessage);
    }

    [Fact]
    public void TheCheckAndUpdatePathsAreVersioned()
    {
        // The paths come from the service's own name and version, so no manager or server is
        // needed.
        var consent = new ConsentService();
        Assert.Equal("/consent/v1/check", consent.GetServiceURL("check"));
        Assert.Equal("/consent/v1/update", consent.GetServiceURL("update"));
    }
}
