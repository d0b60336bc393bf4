/*
 * Checks how the analytics hub delivers events to several providers, attaches segmentation
 * parameters, follows pause and resume, and behaves when a provider throws or no world is current.
 * Each test builds an AnalyticsWorld and reads its hub, its log and its capturing provider. Two
 * nested helpers make the behaviour visible: Throwing fails on each call, and Tagging leaves a
 * trace of the order in which it ran.
 */
using Corvel.Analytics;
using Engine;

namespace Game.Tests.Services;

public sealed class AnalyticsHubTests
{
    /// <summary>
    /// Plays both roles, event provider and segmentation provider, so one class can test that the
    /// hub contains failures in either place.
    /// </summary>
    private sealed class Throwing : AnalyticsProvider, ICommonSegmentationProvider
    {
        public int Calls;

        public override void ResumeSession() => Fail();

        public override void PauseSession() => Fail();

        public override void Send(AnalyticEvent analyticEvent) => Fail();

        public override void SetUserID(string id) => Fail();

        public void AttachCommonSegmentationParams(AnalyticEvent e) => Fail();

        private void Fail()
        {
            // Counted before the throw, so Calls gives the number of attempts although none
            // succeeds.
            Calls++;
            throw new InvalidOperationException("down");
        }
    }

    /// <summary>
    /// Leaves two traces: its name in the list shared between instances, and the "by" attribute,
    /// which a later instance overwrites.
    /// </summary>
    private sealed class Tagging : ICommonSegmentationProvider
    {
        private readonly string m_name;
        private readonly List<string> m_order;

        public Tagging(string name, List<string> order)
        {
            m_name = name;
            m_order = order;
        }

        public void AttachCommonSegmentationParams(AnalyticEvent e)
        {
            m_order.Add(m_name);
            e.AddString("by", m_name);
        }
    }

    [Fact]
    public void AThrowingProviderIsLoggedOncePerEventAndTheProvidersAfterItStillReceive()
    {
        using var world = new AnalyticsWorld();
        var throwing = new Throwing();
        var after = new CapturingAnalyticsProvider();
        // The failing provider is put first, because only then does delivery to the other two
        // prove that the loop goes on after an exception.
        world.Hub.SetProviders(throwing, world.Events, after);

        new AnalyticEvent("A", false).Send();
        new AnalyticEvent("B", false).AddInt("n", 1).Send();

        Assert.Equal(new[] { "A", "B" }, world.Events.Events.Select(e => e.Name));
        Assert.Equal(new[] { "A", "B" }, after.Events.Select(e => e.Name));
        // One failing provider and two events make two errors.
        Assert.Equal(2, world.ErrorsWith("[Analytics] Could not send AnalyticEvent with provider "));
    }

    [Fact]
    public void SegmentationRunsInRegistrationOrderBeforeTheBuiltInsAndAgainOnEverySend()
    {
        var order = new List<string>();
        using var world = new AnalyticsWorld();
        Analytics.RegisterSegmentationProvider(new Tagging("first", order));
        Analytics.RegisterSegmentationProvider(new Throwing());
        Analytics.RegisterSegmentationProvider(new Tagging("last", order));
        var e = new AnalyticEvent("Seg", true);
        e.Send();
        e.Send();

        // Two taggers and two sends of the same event give four entries, so the chain runs anew on
        // each send. "last" appears although the provider before it threw.
        Assert.Equal(new[] { "first", "last", "first", "last" }, order);
        var sent = world.Events.Events[1].Attributes;
        Assert.Equal("last", sent["by"]);
        // The built-ins came first, as the hub woke before anything registered.
        Assert.Equal(0, sent["ov:PurchaseCount"]);
        Assert.Equal("null", sent["AdvertizingID"]);
        Assert.Equal(2, world.ErrorsWith("[Analytics] Could not attach segmentation provider parameters to AnalyticEvent "));
    }

    [Fact]
    public void AnUnsegmentedEventKeepsItsOwnAttributesAndNoProvidersMeansNothingLogged()
    {
        using var world = new AnalyticsWorld();
        new AnalyticEvent("Plain", false).AddInt("n", 1).Send();
        // The false given to the constructor keeps segmentation off, so "n" is the only attribute.
        Assert.Equal(new[] { "n" }, world.Events.Events[0].Attributes.Keys);

        world.Hub.SetProviders();
        // Counted after the providers are cleared, so that only lines caused by the send can make
        // a difference.
        int lines = world.Log.Lines.Count;
        new AnalyticEvent("Nobody", true).Send();
        Assert.Equal(lines, world.Log.Lines.Count);
    }

    [Fact]
    public void TheAddsStoreTheirKindsAndRefuseEmptyTexts()
    {
        using var world = new AnalyticsWorld();
        var e = new AnalyticEvent("Kinds", false)
            .AddInt("i", 1).AddFloat("f", 1.5f).AddDouble("d", 2.5).Add("l", 5L).Add("b", true)
            .AddString("Timezone", "").Add("Empty", (string?)null).Add("i", 2);

        // "i" was added twice: the later 2 replaces the 1 but keeps the first place. The empty and
        // the null text add no entry, which leaves five values.
        Assert.Equal(new object[] { 2, 1.5f, 2.5, 5L, true }, e.Attributes.Values);
        // An empty text is reported in the same words as a null one, so the log does not tell them
        // apart.
        Assert.Equal(1, world.ErrorsWith("Timezone value was null - Ignoring"));
        Assert.Equal(1, world.ErrorsWith("Empty value was null"));
    }

    [Fact]
    public void FocusPausesAndResumesTheSessionAndEveryProviderAFailingOneIsLoggedAndSkipped()
    {
        using var world = new AnalyticsWorld();
        var throwing = new Throwing();
        world.Hub.SetProviders(throwing, world.Events);

        world.Host.Pause(true);
        world.Host.Pause(false);
        Analytics.SetUserID("u-1");

        Assert.Equal(new[] { "Pause", "Resume", "SetUserID:u-1" }, world.Events.SessionCalls);
        // The three attempts are pause, resume and SetUserID. None of the exceptions reaches the
        // caller, and the capturing provider behind still gets all three calls.
        Assert.Equal(3, throwing.Calls);
        Assert.Equal(1, world.ErrorsWith("[Analytics] Could not pause the session of provider "));
        Assert.Equal(1, world.ErrorsWith("[Analytics] Could not resume the session of provider "));
    }

    [Fact]
    public void TheSessionsStateChangesReachTheStaticNotification()
    {
        using var world = new AnalyticsWorld();
        var states = new List<AnalyticsSession.State>();
        Analytics.SessionStateChanged += states.Add;
        // Started comes from this call and Paused from the pause after it, so the listener has to
        // be added first.
        world.Hub.BootFlowComplete(null);
        world.Host.Pause(true);
        Assert.Equal(new[] { AnalyticsSession.State.Started, AnalyticsSession.State.Paused }, states);
    }

    [Fact]
    public void WithoutARunningWorldSendingIsRefusedWithAWarning()
    {
        using var world = new AnalyticsWorld();
        // Sending depends on a current world. Clearing it makes the send give up with a warning
        // that names the event, and the world is made current again before the checks and the
        // disposal.
        World.ClearCurrent();
        new AnalyticEvent("Lost", false).Send();
        world.Host.World.MakeCurrent();
        Assert.Empty(world.Events.Events);
        Assert.Contains(world.Log.Lines, l => l.Severity == LogSeverity.Warning && l.Message.Contains("could not send Lost", StringComparison.Ordinal));
    }
}
