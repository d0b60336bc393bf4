/*
 * Runs the consent gate against a loopback backend and checks whether the player is asked, what is
 * stored, what the advertising provider and analytics are told, and when the game may show. Each
 * test builds a ConsentGateWorld from a backend record, with preferences seeded or the network off
 * where needed, then signs in and waits for the prompt or for the gate to finish. An answer is
 * first stored as pending and moves to confirmed when the backend acknowledges it, so the moment
 * at which a test reads the preferences matters. The later tests open the popup by trigger over a
 * settled gate to check its texts, long questions and buttons.
 */
using System.Text.Json.Nodes;
using BackendLoopback;
using Corvel.Analytics;
using Corvel.Vantor.Services;
using Engine;
using Tav;

namespace Game.Tests.Views;

public sealed class ConsentGateTests
{
    /// <summary>
    /// Holds an answer the backend has not acknowledged; the entry is removed once the same value
    /// is stored under Confirmed.
    /// </summary>
    private const string Pending = ConsentManager.PP_PENDING_CONSENT_KEY;
    private const string Confirmed = ConsentManager.PP_CONFIRMED_CONSENT_KEY;

    /// <summary>
    /// The record's ads_interaction picks which advertising setting is written. The two flags run
    /// opposite ways: a refusal is consent:False under set_consent but dns:True under
    /// set_do_not_sell.
    /// </summary>
    [Theory]
    [InlineData(true, "OptIn", "set_consent", "consent:True", IdentifierConsent.Allowed)]
    [InlineData(false, "Rejected", "set_consent", "consent:False", IdentifierConsent.Refused)]
    [InlineData(false, "Rejected", "set_do_not_sell", "dns:True", IdentifierConsent.Refused)]
    public void AFirstRunPlayerWhoMustOptInIsAskedOverTheMainScreenAndTheAnswerIsPassedOnAtOnceAndConfirmedLater(bool accept, string stored, string interaction, string adsCall, IdentifierConsent identifiers)
    {
        using var world = new ConsentGateWorld(WithAdsInteraction(LoopbackServer.StandardConsent("opt_in"), interaction));
        // With nothing stored and no prompt open yet, the game has to stay hidden.
        Assert.False(ConsentManager.CanShowGame);
        world.SignIn();
        var popup = world.AwaitPrompt();

        // Distinct keeps the order of first entry, so a view entered a second time doesn't upset
        // the comparison.
        Assert.Equal(new[] { "MainScreen", "LoadingPopup", "DataUsagePopup" }, world.Entered.Distinct());
        Assert.Equal(ConsentPopup.DataUsageViewName, popup.ViewDefinition.ViewName);
        Assert.Equal(ConsentRequestState.WaitingForUserConsentAction, world.Gate.State);
        Assert.True(ConsentManager.CanShowGame);
        Assert.Equal("May we show you personalised adverts?", Assert.Single(popup.QuestionPieces).text);
        // A question short enough for one piece uses the popup's own body label and adds no
        // further label.
        Assert.Same(popup.Parts.Body.TextComponent, popup.QuestionPieces[0]);
        Assert.True(popup.Parts.Decline.SceneObject.ActiveSelf && popup.Parts.Accept.SceneObject.ActiveSelf);
        Assert.False(popup.Parts.Continue.SceneObject.ActiveSelf);

        if (accept)
        {
            popup.OnAcceptPressed();
        }
        else
        {
            popup.OnDeclinePressed();
        }
        // At the gate's next look, stored, sent and passed on together, before the backend has acknowledged it.
        world.Host.Step();
        // Read after a single step on purpose: further pumping lets the acknowledgement in, which
        // clears this key.
        Assert.Equal(stored, Preferences.GetString(Pending));
        Assert.Contains(adsCall, world.Ads.Calls);
        Assert.DoesNotContain(world.Ads.Calls, c => c.StartsWith(OtherAdsSetting(adsCall), StringComparison.Ordinal));
        Assert.Equal(identifiers, Analytics.Instance.IdentifierConsent);
        Assert.True(world.AwaitCompleted());
        // The acknowledgement arrives on its own schedule, after the gate may already have
        // completed, so it is waited for separately.
        Assert.True(world.Backend.PumpUntil(() => Preferences.GetString(Confirmed) == stored));
        Assert.False(Preferences.HasKey(Pending));
        Assert.Equal(1, world.Backend.Server.CountOf("/consent/v1/update"));

        var cta = world.Events.Named(ConsentPopup.CtaEventName).ToList();
        // An impression is recorded whichever button is pressed; a conversion follows acceptance
        // alone.
        Assert.Equal(accept ? new[] { "Impression", "Conversion" } : new[] { "Impression" }, cta.Select(e => (string)e["CountType"]));
        Assert.All(cta, e => Assert.Equal(("PopUp", "consent", "GDPR"), ((string)e["CTA_Category"], (string)e["CTA_SubCategory"], (string)e["ImpressionName"])));
    }

    [Fact]
    public void AnAnswerTheBackendRefusesStaysPendingForTheNextStartButIsPassedOnNow()
    {
        using var world = new ConsentGateWorld(LoopbackServer.StandardConsent("opt_in"));
        // Scripts an error body for the update call, so the answer is sent but not accepted.
        world.Backend.Server.Script("/consent/v1/update", ScriptedAnswer.Json("{\"error\":{\"code\":50001}}"));
        world.SignIn();
        world.AwaitPrompt().OnAcceptPressed();
        Assert.True(world.AwaitCompleted());
        // A refused answer changes no preference, so the logged warning is the sign that the reply
        // has been handled. The count after it shows that no second update had been sent by then.
        Assert.True(world.Backend.PumpUntil(() => world.Host.Log!.Contains(LogSeverity.Warning, "was not acknowledged")));
        Assert.Equal(1, world.Backend.Server.CountOf("/consent/v1/update"));

        Assert.Equal("OptIn", Preferences.GetString(Pending));
        Assert.False(Preferences.HasKey(Confirmed));
        Assert.Contains("consent:True", world.Ads.Calls);
    }

    /// <summary>
    /// Counting as consenting gives consent:True or, on the inverted setting, dns:False.
    /// </summary>
    [Theory]
    [InlineData("set_consent", "consent:True")]
    [InlineData("set_do_not_sell", "dns:False")]
    public void APlayerWhoCanOptOutIsNotAskedAndCountsAsConsenting(string interaction, string adsCall)
    {
        using var world = new ConsentGateWorld(WithAdsInteraction(LoopbackServer.StandardConsent("opt_out"), interaction));
        world.SignIn();
        Assert.True(world.AwaitCompleted());
        Assert.DoesNotContain(ConsentPopup.DataUsageViewName, world.Entered);
        Assert.Contains(adsCall, world.Ads.Calls);
        Assert.DoesNotContain(world.Ads.Calls, c => c.StartsWith(OtherAdsSetting(adsCall), StringComparison.Ordinal));
        Assert.Equal(IdentifierConsent.Allowed, Analytics.Instance.IdentifierConsent);
        Assert.True(ConsentManager.CanShowGame);
    }

    [Fact]
    public void ACheckWithoutARecordRemembersThatNothingIsAskedAndPassesNothingToAdvertising()
    {
        using var world = new ConsentGateWorld(null);
        world.SignIn();
        Assert.True(world.AwaitCompleted());
        // "None" is a stored result and differs from having no entry: the offline cases show
        // identifiers allowed with "None" but refused when nothing is stored.
        Assert.Equal("None", Preferences.GetString(Confirmed));
        Assert.DoesNotContain(world.Ads.Calls, c => c.StartsWith("consent:", StringComparison.Ordinal) || c.StartsWith("dns:", StringComparison.Ordinal));
        Assert.Equal(IdentifierConsent.Allowed, Analytics.Instance.IdentifierConsent);
    }

    [Fact]
    public void AnAnswerThatNeverReachedTheBackendLetsTheGameShowAtOnceAndIsSentAgain()
    {
        // Seeded before the scene boots, so the gate finds the unsent answer when it starts.
        using var world = new ConsentGateWorld(LoopbackServer.StandardConsent("opt_in"), seed: () => Preferences.SetString(Pending, "OptIn"));
        // There has been no sign-in yet, so the stored answer by itself is what lets the game show
        // here.
        world.Host.StepFrames(2);
        Assert.True(ConsentManager.CanShowGame);
        world.SignIn();
        Assert.True(world.AwaitCompleted());
        // The pending value becomes confirmed only if it was sent again and acknowledged, which is
        // how the resend is observed.
        Assert.True(world.Backend.PumpUntil(() => Preferences.GetString(Confirmed) == "OptIn"));
        Assert.False(Preferences.HasKey(Pending));
        Assert.DoesNotContain(LoadingPopup.ViewName, world.Entered);
        Assert.DoesNotContain(ConsentPopup.DataUsageViewName, world.Entered);
        Assert.Contains("consent:True", world.Ads.Calls);
    }

    [Fact]
    public void ABackendWithNoAnswerOnRecordDeletesTheStoredOneAndAsksAgain()
    {
        // The player has a confirmed answer on the device while the backend's record still wants
        // one, and the backend's view wins.
        using var world = new ConsentGateWorld(LoopbackServer.StandardConsent("opt_in"), seed: () => Preferences.SetString(Confirmed, "OptIn"));
        world.Host.StepFrames(2);
        // The stored answer opens the game at first; it is the check after sign-in that removes
        // it.
        Assert.True(ConsentManager.CanShowGame);
        world.SignIn();
        world.AwaitPrompt();
        Assert.False(Preferences.HasKey(Confirmed));
    }

    [Fact]
    public void ThePopupsLinksOpenTheManageConsentPageAndThePrivacyPolicyWithoutAnsweringForThePlayer()
    {
        using var world = new ConsentGateWorld(LoopbackServer.StandardConsent("opt_in"));
        world.SignIn();
        var popup = world.AwaitPrompt();
        // UrlOpener is static, so it is put back in the finally block; otherwise later tests would
        // add their links to this list.
        var previous = AppInfo.UrlOpener;
        var opened = new List<string>();
        AppInfo.UrlOpener = uri =>
        {
            opened.Add(uri.AbsoluteUri);
            return true;
        };
        try
        {
            world.Host.Click(popup.Parts.ManageConsent);
            world.Host.Click(popup.Parts.PrivacyPolicy);
        }
        finally
        {
            AppInfo.UrlOpener = previous;
        }
        // Both sides go through Uri.AbsoluteUri, so a difference in how a link is written, such as
        // escaping, doesn't fail the test. The order is that of the clicks.
        Assert.Equal(new[] { new Uri(ConsentManager.ManageConsentLink).AbsoluteUri, new Uri(ConsentManager.PrivacyPolicyLink).AbsoluteUri }, opened);
        Assert.EndsWith("/privacy-policy/", opened[1], StringComparison.Ordinal);
        // A null result together with the unchanged gate state shows that following a link leaves
        // the question open.
        Assert.Null(popup.Params!.Result);
        Assert.Equal(ConsentRequestState.WaitingForUserConsentAction, world.Gate.State);
    }

    [Fact]
    public void APopupClosedWithoutAnAnswerDeclinesSoTheGateGoesOn()
    {
        using var world = new ConsentGateWorld(LoopbackServer.StandardConsent("opt_in"));
        world.SignIn();
        var popup = world.AwaitPrompt();
        world.Flow.CloseAllPopups(false);
        // Closing from outside writes a refusal into the parameters the gate is waiting on; a
        // result left null would keep it waiting.
        Assert.Equal(ConsentPopup.ConsentResult.Declined, popup.Params!.Result);
        Assert.True(world.AwaitCompleted());
        // By now the backend may or may not have acknowledged the refusal, so Pending is read
        // first with Confirmed as its fallback. Either place must hold "Rejected".
        Assert.Equal("Rejected", Preferences.GetString(Pending, Preferences.GetString(Confirmed)));
        Assert.Contains("consent:False", world.Ads.Calls);
    }

    [Fact]
    public void WithoutASignedInUserTheCheckIsMadeAnywayAfterFifteenSecondsBehindTheLoadingPopup()
    {
        using var world = new ConsentGateWorld(LoopbackServer.StandardConsent("opt_in"));
        // SignIn is left out deliberately. Half a second before the limit there must still be no
        // check request, which shows that the gate really waits.
        Assert.True(world.Host.StepUntil(() => world.Host.World.TimeState.RealTimeSinceStartup >= 14.5, 2000));
        Assert.Equal(ConsentRequestState.WaitingForVantorConsentData, world.Gate.State);
        Assert.Equal(0, world.Backend.Server.CountOf("/consent/v1/check"));
        Assert.False(ConsentManager.CanShowGame);
        Assert.Contains(LoadingPopup.ViewName, world.Entered);

        // Pumping moves the backend as well as the frames, so the request that follows the time
        // limit can reach the server and be counted.
        Assert.True(world.Backend.PumpUntil(() => world.Backend.Server.CountOf("/consent/v1/check") > 0, 30));
        Assert.InRange(world.Host.World.TimeState.RealTimeSinceStartup, 15.0, 20.0); // then at the next frames, as the loopback answers
        Assert.True(world.Backend.PumpUntil(() => world.Gate.State != ConsentRequestState.WaitingForVantorConsentData, 30));
        Assert.True(ConsentManager.CanShowGame);
    }

    /// <summary>
    /// The popup's object is active from the start while its visible part, Look, stays off, so a
    /// short wait shows nothing but is still covered.
    /// </summary>
    [Fact]
    public void TheLoadingPopupTakesPressesAtOnceButShowsItselfOnlyAfterASecondOfWaiting()
    {
        using var world = new ConsentGateWorld(LoopbackServer.StandardConsent("opt_in"));
        Assert.True(world.Host.StepUntil(() => FlowManager.Instance!.GetTopmostPopupName() == LoadingPopup.ViewName, 200));
        var popup = world.Host.World.FindObject(LoadingPopup.SceneName)!.GetComponent<LoadingPopup>()!;
        // The delay is measured from here and not from the start of the world, since the popup
        // opens some frames in.
        double entered = world.Host.World.TimeState.RealTimeSinceStartup;
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Assert.False(popup.Parts.Look.ActiveSelf);
        // Stops a tenth of a second short of the delay to see that Look is still hidden, then
        // allows ten frames for it to appear.
        Assert.True(world.Host.StepUntil(() => world.Host.World.TimeState.RealTimeSinceStartup - entered >= LoadingPopup.ShowAfterSeconds - 0.1, 200));
        Assert.False(popup.Parts.Look.ActiveSelf);
        Assert.True(world.Host.StepUntil(() => popup.Parts.Look.ActiveSelf, 10), "a long wait never showed the popup");
    }

    /// <summary>
    /// No record arrives offline to choose between the two advertising settings, so a stored answer
    /// sets both, consent first: "Rejected" gives consent:False and dns:True. "None" and a missing
    /// answer set neither, but differ in whether identifiers are allowed.
    /// </summary>
    public static TheoryData<string?, string?, string[], IdentifierConsent> OfflineCases => new()
    {
        // pending, confirmed, advertising calls, identifiers
        { null, "Rejected", new[] { "consent:False", "dns:True" }, IdentifierConsent.Refused },
        { "OptIn", null, new[] { "consent:True", "dns:False" }, IdentifierConsent.Allowed },
        { null, "None", Array.Empty<string>(), IdentifierConsent.Allowed },
        { null, null, Array.Empty<string>(), IdentifierConsent.Refused },
    };

    [Theory]
    [MemberData(nameof(OfflineCases))]
    public void OfflineTheCheckFailsWithinTheWaitAndTheStoredAnswerStillHolds(string? pending, string? confirmed, string[] adsCalls, IdentifierConsent identifiers)
    {
        using var world = new ConsentGateWorld(LoopbackServer.StandardConsent("opt_in"), online: false, seed: () =>
        {
            // A null case leaves the key absent, which the gate treats differently from a stored
            // value.
            if (pending != null)
            {
                Preferences.SetString(Pending, pending);
            }
            if (confirmed != null)
            {
                Preferences.SetString(Confirmed, confirmed);
            }
        });
        // Two seconds of real time without the network, then the check is made and fails.
        Assert.True(world.Host.StepUntil(() => world.Gate.State == ConsentRequestState.ConsentGatheringCompleted, 200));
        // The lower bound shows that the gate did wait for a connection; the upper one shows that
        // it gave up after about two seconds.
        Assert.True(world.Host.World.TimeState.RealTimeSinceStartup is > 1.9 and < 2.5);
        Assert.True(world.AwaitCompleted());
        Assert.True(ConsentManager.CanShowGame);
        // Compares whole sequences, so an extra call, a missing one or a changed order fails.
        Assert.Equal(adsCalls, world.Ads.Calls.Where(c => c.StartsWith("consent:", StringComparison.Ordinal) || c.StartsWith("dns:", StringComparison.Ordinal)));
        Assert.Equal(identifiers, Analytics.Instance.IdentifierConsent);
        // A failed check must not use up the pending answer, as it still has to be sent on a later
        // start.
        Assert.Equal(pending, Preferences.HasKey(Pending) ? Preferences.GetString(Pending) : null);
    }

    [Fact]
    public void ThePlatformsTrackingQuestionHasOneButtonAndItsAnswerComesAFrameLaterWithoutAConversion()
    {
        // A null record settles the gate without a question, leaving the flow free for the popup
        // that the test triggers itself.
        using var world = new ConsentGateWorld(null);
        world.SignIn();
        Assert.True(world.AwaitCompleted());
        var record = Consent.Create(new Dictionary<string, object?>
        {
            ["consent"] = new Dictionary<string, object?> { ["name"] = "tracking", ["priority"] = 1L, ["consent_scheme"] = null },
            ["status"] = "needed",
            ["messages"] = new List<object?>
            {
                new Dictionary<string, object?> { ["message_type"] = "CONSENT_MESSAGE_DEFAULT", ["message"] = "Allow tracking?" },
                new Dictionary<string, object?> { ["message_type"] = ConsentPopup.ButtonPromptKey, ["message"] = "Your choice:" },
            },
        })!;
        // The test keeps this object because the popup writes its result into it.
        var enter = new ConsentPopup.EnterParams { UseATTConsentFlow = true, Consent = record };
        world.Flow.Trigger(ConsentManager.ConsentPopupTrigger, enter);
        var popup = world.AwaitPrompt();
        Assert.Equal(ConsentPopup.ConsentViewName, popup.ViewDefinition.ViewName);
        Assert.True(popup.Parts.Continue.SceneObject.ActiveSelf);
        Assert.False(popup.Parts.Decline.SceneObject.ActiveSelf || popup.Parts.Accept.SceneObject.ActiveSelf);
        // Both texts come from the record, not from the labels' keys.
        Assert.Equal(("Allow tracking?", "Your choice:"), (popup.Parts.Body.TextComponent!.text, popup.Parts.ButtonHeader.TextComponent!.text));
        // The label components are off while their text components keep the record's words.
        Assert.False(popup.Parts.Body.Enabled || popup.Parts.ButtonHeader.Enabled);

        popup.OnAcceptPressed();
        // The result is still null straight after the press and appears one step later, so code
        // that reads it in the same frame finds no answer.
        Assert.Null(enter.Result);
        world.Host.Step();
        Assert.Equal(ConsentPopup.ConsentResult.ATTFlowActioned, enter.Result);
        Assert.DoesNotContain(world.Events.Named(ConsentPopup.CtaEventName), e => (string)e["CountType"] == "Conversion");
    }

    /// <summary>The data-usage popup opened over a settled gate with <paramref name="question"/> from the backend.</summary>
    private static (ConsentGateWorld World, ConsentPopup Popup, ConsentPopup.EnterParams Enter) Asking(string question)
    {
        // Not disposed here: the world goes back to the caller, which must dispose it.
        var world = new ConsentGateWorld(null);
        world.SignIn();
        Assert.True(world.AwaitCompleted());
        var record = Consent.Create(new Dictionary<string, object?>
        {
            ["consent"] = new Dictionary<string, object?> { ["name"] = "gdpr-ads", ["priority"] = 1L, ["consent_scheme"] = null },
            ["status"] = "needed",
            ["messages"] = new List<object?> { new Dictionary<string, object?> { ["message_type"] = "CONSENT_MESSAGE_DEFAULT", ["message"] = question } },
        })!;
        var enter = new ConsentPopup.EnterParams { Consent = record };
        world.Flow.Trigger(ConsentManager.DataUsagePopupTrigger, enter);
        var popup = world.AwaitPrompt();
        // One more frame after the popup has settled, so the question has been laid out and drawn
        // before a test looks at it.
        world.Host.Step();
        return (world, popup, enter);
    }

    /// <summary>Over 20,000 characters in paragraphs, with markup that must show as typed.</summary>
    private static string LongQuestion()
        => string.Join("\n", Enumerable.Range(1, 240).Select(i => "Paragraph " + i + ": <b>we</b> keep your data safe and share it with nobody but our partners."));

    [Fact]
    public void ALongQuestionIsShownWholeInPiecesThatScrollAndCanThenBeAnswered()
    {
        string question = LongQuestion();
        // Keeps the fixture honest: a shortened text could fit in one label and would no longer
        // exercise the cutting.
        Assert.True(question.Length > 20_000);
        var (world, popup, enter) = Asking(question);
        // Takes over the world that Asking returned, so it is disposed even if an assertion fails.
        using var _ = world;

        Assert.True(popup.QuestionPieces.Count > 1);
        Assert.All(popup.QuestionPieces, label =>
        {
            // At least one vertex means the piece was drawn; the upper bound is what one canvas
            // batch can take. Best fit must be off so that the text scrolls instead of shrinking.
            Assert.InRange(label.CanvasRenderer.Mesh!.VertexCount, 1, Engine.UI.CanvasDrawList.MaxBatchVertices);
            Assert.False(label.resizeTextForBestFit);
        });
        // Nothing is lost at the cuts, and the markup shows as typed.
        Assert.Equal(
            Corvel.UI.SmartTextParser.EscapeMarkup(question).Replace("\n", string.Empty, StringComparison.Ordinal),
            string.Concat(popup.QuestionPieces.Select(l => l.text)).Replace("\n", string.Empty, StringComparison.Ordinal));
        Assert.True(popup.IsQuestionShown);

        // The question starts at its top; scrolled to its end, the last piece comes into the view.
        var view = popup.Parts.Question.GetComponent<Engine.UI.RectTransform>()!;
        var last = popup.QuestionPieces[^1].RectTransform;
        // The content must be far taller than the view, or the last piece could be visible without
        // scrolling and the next check would mean nothing.
        Assert.True(popup.Parts.Question.Content!.Rect.Height > view.Rect.Height * 10);
        Assert.False(Overlaps(view, last));
        // Zero is the bottom of the content; the step after it lets the new position take effect
        // before the corners are read.
        popup.Parts.Question.VerticalNormalizedPosition = 0f;
        world.Host.Step();
        Assert.True(Overlaps(view, last));

        world.Host.Click(popup.Parts.Accept);
        Assert.Equal(ConsentPopup.ConsentResult.Accepted, enter.Result);
        Assert.False(world.Host.Log!.Contains(LogSeverity.Error, "not drawn"));
    }

    [Fact]
    public void AQuestionThatIsNotDrawnCannotBeAnsweredUntilItIs()
    {
        string question = LongQuestion();
        var (world, popup, enter) = Asking(question);
        using var _ = world;

        // All of it in one label: more than one draw takes, so it is not drawn.
        popup.PieceLength = int.MaxValue;
        // The piece length has to be set before this call, because the question is cut here.
        popup.ShowQuestion(question);
        world.Host.StepFrames(2);
        Assert.False(popup.IsQuestionShown);
        // Both buttons are pressed while the question is undrawn, and neither may give a result or
        // close the popup.
        world.Host.Click(popup.Parts.Accept);
        world.Host.Click(popup.Parts.Decline);
        Assert.Null(enter.Result);
        Assert.Same(popup, world.Flow.CurrentView);

        popup.PieceLength = ConsentPopup.QuestionPieceLength;
        // Showing the question again with the normal length draws it, and the same buttons then
        // work without reopening the popup.
        popup.ShowQuestion(question);
        world.Host.Step();
        Assert.True(popup.IsQuestionShown);
        world.Host.Click(popup.Parts.Decline);
        Assert.Equal(ConsentPopup.ConsentResult.Declined, enter.Result);
    }

    /// <summary>
    /// The break character itself is dropped. With length 10, "one two three four" is cut at the
    /// space after "two", and the remaining "three four" is exactly 10 long and stays whole. In the
    /// last case the duck takes two chars, at indexes 5 and 6, so a cut at 6 would split it and
    /// moves back to 5.
    /// </summary>
    [Theory]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("one two three four", 10, new[] { "one two", "three four" })] // at the last space
    [InlineData("first line\nsecond", 12, new[] { "first line", "second" })]   // at the line's end
    [InlineData("abcdefghijklmnop", 6, new[] { "abcdef", "ghijkl", "mnop" })]  // no break: cut at the length
    [InlineData("abcde\U0001F986fg", 6, new[] { "abcde", "\U0001F986fg" })]   // never inside a pair
    public void TheQuestionIsCutAtLineEndsOrSpacesAndNeverInsideACharacter(string text, int length, string[] pieces)
        => Assert.Equal(pieces, ConsentPopup.SplitQuestion(text, length));

    /// <summary>
    /// Compares heights only, from corner 0 at the bottom to corner 2 at the top, which is enough
    /// for a vertical scroll. The comparisons are strict, so touching edges don't count: spans 0 to
    /// 100 and 100 to 150 do not overlap.
    /// </summary>
    private static bool Overlaps(Engine.UI.RectTransform a, Engine.UI.RectTransform b)
    {
        var ca = new System.Numerics.Vector3[4];
        var cb = new System.Numerics.Vector3[4];
        a.GetWorldCorners(ca);
        b.GetWorldCorners(cb);
        return ca[0].Y < cb[2].Y && cb[0].Y < ca[2].Y;
    }

    // The record sets one of the two advertising settings; the other is left alone.
    private static string OtherAdsSetting(string adsCall) => adsCall.StartsWith("dns:", StringComparison.Ordinal) ? "consent:" : "dns:";

    /// <summary>
    /// Changes the given record in place and returns the same object for chaining. The record must
    /// already have consent_scheme and opt, as a missing one throws.
    /// </summary>
    private static JsonObject WithAdsInteraction(JsonObject record, string interaction)
    {
        record["consent_scheme"]!["opt"]!["ads_interaction"] = interaction;
        return record;
    }
}
