/*
 * Tests what happens at start-up: the screen, frame rate and culture set on waking, the headers
 * and text direction that follow the language, the wait for consent before advertising, and the
 * report of a known user. BootWorld resets the static services, installs recording doubles and
 * adds the script, whose waking work is done by the time the constructor returns. Tests then step
 * the host and move the consent gate by hand. A second class checks that local notifications wait
 * for the platform's dependency check.
 */
using System.Collections;
using System.Globalization;
using Corvel.Advertising;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Storage;
using Corvel.Localisation;
using Corvel.UI;
using Corvel.Vantor;
using Engine;
using Game.Tests.Ads;
using Tav;

namespace Game.Tests.Views;

public sealed class BootScriptTests
{
    /// <summary>
    /// Is never ready and drops requests, but keeps each language header in the order it was set,
    /// so a test can check the number of calls as well as the latest value.
    /// </summary>
    private sealed class RecordingConnection : IRequestManager
    {
        public List<string?> Headers { get; } = new();

        public bool IsReady => false;

        public float RequestTimeout { get; set; }

        public void SendRequest(Request request)
        {
        }

        public void UpdateRequests()
        {
        }

        public void SetLanguageAcceptHeader(string? content) => Headers.Add(content);
    }

    /// <summary>
    /// An empty component, needed because a routine has to be started on one.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    /// <summary>A bare world with the start-up script, a consent gate that never begins on its own and an advertising hub made on demand.</summary>
    private sealed class BootWorld : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so both cultures are captured
        /// before the script replaces them; Dispose puts them back.
        /// </summary>
        private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;
        private readonly CultureInfo m_uiCulture = CultureInfo.CurrentUICulture;

        public BootWorld(int width = 540, int height = 960, Action? seed = null)
        {
            // These services are static and would carry state over from an earlier test, so they
            // are cleared before the host and the script exist.
            SingletonSlots.ResetAllForTests();
            FlowManager.ResetForTests();
            Advertising.ResetForTests();
            ScreenUtils.ResetForTests();
            Analytics.Reset();
            LocalisationManager.Reset();
            Analytics.ConfigureProviders(Events);
            Host = new HeadlessHost();
            Host.World.Screen.SetSize(width, height);
            // Runs once the host exists but before the script is added, so that values stored
            // here, such as a user id, are already present when the script looks for them.
            seed?.Invoke();
            CoreObjectManager.ServerConnection = Connection;
            // Without a flow the gate waits for the main screen for ever: the tests move it on themselves.
            Gate = new SceneObject("Consent").AddComponent<ConsentManager>();
            Boot = new SceneObject("Boot").AddComponent<BootScript>();
            // Assigned after the script has woken but before any frame is stepped. A test can
            // still replace it with null in that gap.
            Boot.AdvertisingPrefab = () =>
            {
                var obj = new SceneObject("Advertising");
                var hub = obj.AddComponent<Advertising>();
                // The provider entry is tied to the platform the test runs on, so that the hub
                // finds the scripted provider there.
                var entries = new SinglePlatformCollection_Providers { TargetPlatform = AppInfo.Platform };
                entries.CollectionElements.Add(Ads);
                hub.ProviderCollection.AllPlatformCollections.Add(entries);
                return obj;
            };
        }

        public HeadlessHost Host { get; }

        public CapturingAnalyticsProvider Events { get; } = new();

        public RecordingConnection Connection { get; } = new();

        public ScriptedProvider Ads { get; } = new();

        public ConsentManager Gate { get; }

        public BootScript Boot { get; }

        public void Dispose()
        {
            // The text direction is global, and the language test turns it to right-to-left, so it
            // is set back for the tests that follow.
            SmartText.SetGlobalBidiMode(BidiMode.DetectFromText);
            ProcessWideState.EndWorld(Host);
            CultureInfo.CurrentCulture = m_culture;
            CultureInfo.CurrentUICulture = m_uiCulture;
        }
    }

    /// <summary>
    /// Widths above 1080 are scaled down with the proportions kept: 1440 × 2560 is multiplied by
    /// 0.75 to give 1080 × 1920. The two narrower screens stay as they are.
    /// </summary>
    [Theory]
    [InlineData(1440, 2560, 1080, 1920)]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(540, 960, 540, 960)]
    public void WakingCapsTheWidthTheFrameRateAndTheCulture(int width, int height, int cappedWidth, int cappedHeight)
    {
        // German writes 1.5 with a comma, so the last assertion holds only if waking has really
        // replaced the culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        using var world = new BootWorld(width, height);
        Assert.Equal((cappedWidth, cappedHeight), (Screen.Width, Screen.Height));
        Assert.Equal(30, GameTime.TargetFrameRate);
        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
        Assert.Same(CultureInfo.InvariantCulture, CultureInfo.CurrentUICulture);
        Assert.Equal("1.5", 1.5.ToString());
    }

    [Fact]
    public void TheTextDirectionAndTheAcceptLanguageFollowEveryLanguageChange()
    {
        using var world = new BootWorld();
        world.Host.Step();
        var english = LocalisationManager.Instance.CurrentLanguageDetails.AcceptHeader;
        // Exactly one header is expected after the first frame; the later checks read the last
        // entry, so they don't depend on how many were added by a change.
        Assert.Equal(new[] { english }, world.Connection.Headers);
        Assert.Equal(BidiMode.DetectFromText, SmartText.GetGlobalBidiMode());

        ChangeLanguage(world, "arabic");
        Assert.Equal(BidiMode.RightToLeft, SmartText.GetGlobalBidiMode());
        Assert.Equal(LocalisationManager.Instance.CurrentLanguageDetails.AcceptHeader, world.Connection.Headers[^1]);
        Assert.NotEqual(english, world.Connection.Headers[^1]);

        ChangeLanguage(world, "english");
        Assert.Equal(BidiMode.DetectFromText, SmartText.GetGlobalBidiMode());
        Assert.Equal(english, world.Connection.Headers[^1]);
    }

    public static TheoryData<string, float, float> AdvertisingCases => new()
    {
        // what the gate does (and when, in seconds), when advertising has started
        { "nothing", 0f, 15f },
        { "finishes", 0.1f, 0.1f },
        { "asks, answered at 40 s", 1f, 40f },
    };

    [Theory]
    [MemberData(nameof(AdvertisingCases))]
    public void AdvertisingStartsAfterTheConsentGateOrAfterFifteenSecondsWhenTheGateNeverBegins(string gate, float at, float started)
    {
        using var world = new BootWorld();
        var host = world.Host;
        // At 0.05 s a frame, the fifteen-second wait is 300 frames, and the 0.2 s tolerance
        // checked below is four.
        host.FrameSeconds = 0.05f;
        host.Step();
        // The limit of 60 s lies beyond the latest expected start at 40 s, so a start that never
        // comes ends in a failed assertion and not in an endless loop.
        while (!world.Boot.AdvertisingStarted && host.World.TimeState.RealTimeSinceStartup < 60)
        {
            double now = host.World.TimeState.RealTimeSinceStartup;
            if (gate == "finishes" && now >= at)
            {
                world.Gate.State = ConsentRequestState.ConsentGatheringCompleted;
            }
            else if (gate.StartsWith("asks", StringComparison.Ordinal) && now >= at)
            {
                // The gate starts asking at 1 s, within the fifteen seconds, and from then on the
                // time limit no longer applies: advertising has to wait for the answer at 40 s.
                world.Gate.State = now >= 40 ? ConsentRequestState.ConsentGatheringCompleted : ConsentRequestState.WaitingForUserConsentAction;
            }
            host.Step();
        }
        Assert.True(world.Boot.AdvertisingStarted);
        Assert.InRange(host.World.TimeState.RealTimeSinceStartup, started, started + 0.2);
        // The hub may be created without being initialised yet. If it is ready, the first half
        // passes at once; otherwise the host is stepped until it is.
        Assert.True(Advertising.Exists && Advertising.Instance.IsInitialised || host.StepUntil(() => Advertising.Instance.IsInitialised, 3));
        Assert.True(Analytics.Instance.Session.IsReady);
        // Other calls to the provider are filtered out, so this fixes which two videos are
        // requested, their order, and that each is requested once.
        Assert.Equal(new[] { "cache:hatch_skip", "cache:egg_upgrade" }, world.Ads.Calls.Where(c => c.StartsWith("cache:", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutAnAdvertisingTemplateTheStartStillAsksWhateverHubExistsForItsVideos()
    {
        using var world = new BootWorld(seed: () => KeyValueStorage.SetValue(Profile.UserManager.LastVantorIdKey, 42L));
        world.Boot.AdvertisingPrefab = null;
        var existing = new SceneObject("ExistingAdvertising").AddComponent<Advertising>();
        var entries = new SinglePlatformCollection_Providers { TargetPlatform = AppInfo.Platform };
        entries.CollectionElements.Add(world.Ads);
        existing.ProviderCollection.AllPlatformCollections.Add(entries);
        // The hub that was already there initialises by itself in these frames, before the gate
        // has moved, so what is tested afterwards is the script's own requests to it.
        world.Host.StepFrames(2);
        Assert.True(Advertising.Instance.IsInitialised);

        world.Gate.State = ConsentRequestState.ConsentGatheringCompleted;
        Assert.True(world.Host.StepUntil(() => world.Boot.AdvertisingStarted, 5));
        // The stored user id has to reach the provider before the videos are requested.
        Assert.Equal(new[] { "user:42", "cache:hatch_skip", "cache:egg_upgrade" }, world.Ads.Calls.Where(c => c.StartsWith("cache:", StringComparison.Ordinal) || c.StartsWith("user:", StringComparison.Ordinal)));
    }

    [Fact]
    public void AKnownBackendUserIsReportedOnceWithTheirIdsWhichWaitForTheConsentAnswerAndGoToAdvertising()
    {
        using var world = new BootWorld(seed: () => KeyValueStorage.SetValue(Profile.UserManager.LastVantorIdKey, 42L));
        world.Host.Step();
        // The event is held back, not lost: it is absent until the identifiers are allowed, and
        // then appears without another frame being stepped.
        Assert.Empty(world.Events.Named(EventIDs.USER_INFO));
        Analytics.SetIdentifierConsent(IdentifierConsent.Allowed);
        var info = Assert.Single(world.Events.Named(EventIDs.USER_INFO));
        Assert.Equal("42", info[ParameterIDs.VANTOR_ID]);
        Assert.Equal(Parameters.UDID, info[BootScript.PublisherIdAttribute]);

        world.Gate.State = ConsentRequestState.ConsentGatheringCompleted;
        Assert.True(world.Host.StepUntil(() => world.Boot.AdvertisingStarted, 5));
        Assert.True(world.Host.StepUntil(() => world.Ads.Calls.Contains("user:42"), 5));
    }

    [Fact]
    public void WithoutABackendUserNothingIsReported()
    {
        using var world = new BootWorld();
        world.Host.StepFrames(2);
        // Consent is given here so that an empty result means no event was made, and not that one
        // is still being held.
        Analytics.SetIdentifierConsent(IdentifierConsent.Allowed);
        Assert.Empty(world.Events.Named(EventIDs.USER_INFO));
    }

    /// <summary>
    /// Runs the language change as a routine and steps until the new language is current, then for
    /// one more frame, so that callers read the direction and header after the script has had a
    /// chance to follow.
    /// </summary>
    private static void ChangeLanguage(BootWorld world, string language)
    {
        var runner = new SceneObject("Runner").AddComponent<Runner>();
        runner.StartRoutine(LocalisationManager.Instance.ChangeLanguage(language));
        Assert.True(world.Host.StepUntil(() => LocalisationManager.Instance.CurrentLanguage == language, 30));
        world.Host.Step();
    }
}

/// <summary>
/// Replaces the platform's dependency check with a task that the test completes itself, which lets
/// it look at the component both before and after the answer.
/// </summary>
public sealed class CrashReportingInitTests
{
    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableMissing, false)]
    public void LocalNotificationsStartOnlyOnceThePlatformReportsItsDependenciesAvailable(DependencyStatus status, bool started)
    {
        // Continuations are kept from running inline inside SetResult, so the component's
        // follow-up work does not run within that call on the worker thread.
        var check = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        AppPlatformDependencies.SetCheckForTests(() => check.Task);
        // A notification object left by an earlier test would satisfy the final check, so it is
        // removed before the component is created.
        if (TavNotif.Exists)
        {
            TavNotif.Destroy();
        }
        try
        {
            using var host = new HeadlessHost();
            var init = new SceneObject("Notifications").AddComponent<CrashReportingInit>();
            host.StepFrames(3);
            Assert.False(init.Done);
            // The answer arrives from another thread, as a real check's may. Join makes sure that
            // it is set before the host takes its next step.
            var worker = new Thread(() => check.SetResult(status));
            worker.Start();
            worker.Join();
            host.Step();
            // Done means that the check was answered, not that it succeeded: it is true in both
            // cases, while notifications exist only for Available.
            Assert.True(init.Done);
            Assert.Equal(started, TavNotif.Exists && TavNotif.Instance.Notifications.Count > 0);
        }
        finally
        {
            // The replaced check and the notification object are static, so they are cleaned up
            // here even when an assertion fails.
            AppPlatformDependencies.SetCheckForTests(null);
            if (TavNotif.Exists)
            {
                TavNotif.Destroy();
            }
        }
    }
}
