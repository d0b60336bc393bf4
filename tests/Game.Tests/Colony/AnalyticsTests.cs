/*
 * Checks how analytics events collect attributes and reach the configured providers. Analytics is
 * used through static calls, so each test first creates a ColonyTestWorld, whose capturing
 * provider receives the events and whose host log shows the errors. Send first lets the
 * segmentation providers add their parameters to events created with the segmentation flag, then
 * passes the event to the providers.
 */
using Corvel.Analytics;
using Engine;

namespace Game.Tests.Colony;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Writes its running count under one key, so the attribute shows the last run and Runs the
    /// total.
    /// </summary>
    private sealed class Segmentation : ICommonSegmentationProvider
    {
        public int Runs;

        public void AttachCommonSegmentationParams(AnalyticEvent e) => e.AddInt("run", ++Runs);
    }

    /// <summary>
    /// Throws from each override and from segmentation, so one instance can stand in both roles.
    /// </summary>
    private sealed class Failing : AnalyticsProvider, ICommonSegmentationProvider
    {
        public override void Send(AnalyticEvent analyticEvent) => throw new InvalidOperationException("provider down");

        public override void ResumeSession() => throw new InvalidOperationException("resume down");

        public override void PauseSession() => throw new InvalidOperationException("pause down");

        public override void SetUserID(string id) => throw new InvalidOperationException("user id down");

        public void AttachCommonSegmentationParams(AnalyticEvent e) => throw new InvalidOperationException("segmentation down");
    }

    [Fact]
    public void AttributesReplaceAndEmptyTextIsRefused()
    {
        using var world = new ColonyTestWorld();
        // The second "n" replaces the first, and the empty "Timezone" is logged and dropped while
        // the chain goes on.
        var e = new AnalyticEvent("Test", false).AddInt("n", 1).AddInt("n", 2).AddString("Timezone", "").AddString("s", "x");
        Assert.Equal(2, e.Attributes["n"]);
        Assert.False(e.Attributes.ContainsKey("Timezone"));
        Assert.True(world.Host.Log!.Contains(LogSeverity.Error, "Timezone value was null - Ignoring"));
    }

    [Fact]
    public void SegmentationRunsInRegistrationOrderOnlyForSegmentedEvents()
    {
        using var world = new ColonyTestWorld();
        var seg = new Segmentation();
        Analytics.RegisterSegmentationProvider(seg);
        Analytics.RegisterSegmentationProvider(seg);
        new AnalyticEvent("Plain", false).Send();
        new AnalyticEvent("Segmented", true).Send();

        Assert.Equal(new[] { "Plain", "Segmented" }, world.Events.Events.Select(e => e.Name));
        Assert.Empty(world.Events.Events[0].Attributes);
        // The provider is registered twice and so runs twice for this event: it writes 1, then 2
        // over it. The plain event adds no run.
        Assert.Equal(2, world.Events.Events[1].Attributes["run"]);
        Assert.Equal(2, seg.Runs);
    }

    [Fact]
    public void AFailingProviderIsLoggedAndTheOthersStillReceive()
    {
        using var world = new ColonyTestWorld();
        var failing = new Failing();
        var second = new CapturingAnalyticsProvider();
        // The failing provider comes first, so the other two receive the event only if its
        // exception is caught per provider.
        Analytics.ConfigureProviders(failing, world.Events, second);
        Analytics.RegisterSegmentationProvider(failing);
        new AnalyticEvent("Progress", true).AddString("Type", "Unlock").Send();

        Assert.Single(world.Events.Events);
        Assert.Single(second.Events);
        Assert.True(world.Host.Log!.Contains(LogSeverity.Error, "[Analytics] Could not send AnalyticEvent with provider "));
        Assert.True(world.Host.Log!.Contains(LogSeverity.Error, "[Analytics] Could not attach segmentation provider parameters to AnalyticEvent "));
    }

    [Fact]
    public void TheDefaultProviderWritesEventsToTheLog()
    {
        using var world = new ColonyTestWorld();
        // Drops the world's capturing provider, which leaves the default one that writes to the
        // log.
        Analytics.Reset();
        new AnalyticEvent("Progress", true).AddString("Subject", "Parts").AddInt("Count", 3).Send();
        Assert.True(world.Host.Log!.Contains(LogSeverity.Normal, "Event \"Progress\" Subject=Parts Count=3"));
    }
}
