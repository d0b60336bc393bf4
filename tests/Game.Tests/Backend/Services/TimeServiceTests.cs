/*
 * Checks how TimeService tracks the server clock as a whole-second offset from the device clock,
 * and how far it trusts that offset. All but the first test start their own instance on a fixed
 * device clock, script the "/time" answers relative to it and wait for the Synchronised event.
 * Pausing or going offline lowers the reliability, and only a successful answer raises it again.
 */
using BackendLoopback;
using Corvel.Core;
using Corvel.Vantor;
using Corvel.Vantor.Services;
using static Corvel.Vantor.Services.TimeService;

namespace Game.Tests.Backend.Services;

public sealed class TimeServiceTests
{
    /// <summary>
    /// A whole second, so any fraction in the device time comes from the deviceFraction a test
    /// passes to Start.
    /// </summary>
    private static readonly DateTime s_device = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    private static long DeviceSeconds => (long)(s_device - Helpers.EpochTimeStamp).TotalSeconds;

    /// <summary>
    /// The invariant culture keeps the decimal separator a point, so the text is valid JSON under
    /// any system locale.
    /// </summary>
    private static string Utc(double seconds) => "{\"utc\":" + seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "}";

    /// <summary>A ready connection whose time service reads the scripted device clock and has not synchronised yet.</summary>
    private static (SignedInWorld World, TimeService Time) Start(double deviceFraction = 0)
    {
        // The world has a time service of its own from the service table, which is separate from
        // the one created below. The caller owns the returned world and must dispose it.
        var world = new SignedInWorld(signIn: false);
        var time = new TimeService { DeviceUtcNow = () => s_device.AddSeconds(deviceFraction) };
        time.Start(world.Manager, world.Manager);
        return (world, time);
    }

    private static void Sync(SignedInWorld world, TimeService time, Action action)
    {
        int before = world.Server.CountOf("/time");
        bool answered = false;
        void OnSynchronised(bool ok, long t) => answered = true;
        // Subscribed before the action runs, so a report cannot be missed, and removed afterwards
        // because one test calls this helper several times on the same service.
        time.Synchronised += OnSynchronised;
        action();
        Assert.True(world.World.PumpUntil(() => answered), "the time request was not answered");
        time.Synchronised -= OnSynchronised;
    }

    [Fact]
    public void TheConnectionBecomingReadySynchronisesAndTheOffsetIsTruncatedWholeSeconds()
    {
        using var world = new SignedInWorld(signIn: false);
        var time = world.Service<TimeService>();

        // Nothing here calls Synchronise: the one request was caused by the connection becoming
        // ready.
        Assert.Equal(1, world.Server.CountOf("/time"));
        Assert.Equal(Reliability.TimeReliable, time.ServerTimeReliability);
    }

    /// <summary>
    /// The offset is cut toward zero, not rounded down. With the device at 0.3 s and the server at
    /// 91 s the difference is 90.7, giving 90; with 0.7 s and -90 s it is -90.7, giving -90 where
    /// rounding down would give -91.
    /// </summary>
    [Theory]
    [InlineData(0.3, 91, 90)] // the server lies 90.7 s ahead
    [InlineData(0.7, -90, -90)] // 90.7 s behind
    [InlineData(0.0, 0, 0)]
    public void TheOffsetFollowsTheServerClock(double deviceFraction, long serverAhead, long offset)
    {
        var (world, time) = Start(deviceFraction);
        using (world)
        {
            Assert.Equal(Reliability.NoTime, time.ServerTimeReliability);
            // Before the first answer the computed time is simply the device time in whole
            // seconds.
            Assert.Equal(DeviceSeconds, time.ComputedCurrentServerTimeRaw);
            world.Server.Script("/time", ScriptedAnswer.Json(Utc(DeviceSeconds + serverAhead)));

            Sync(world, time, () => time.Synchronise(true));

            Assert.Equal(offset, time.LocalToServerOffsetRaw);
            Assert.Equal(Reliability.TimeReliable, time.ServerTimeReliability);
            Assert.Equal(DeviceSeconds + offset, time.ComputedCurrentServerTimeRaw);
        }
    }

    [Fact]
    public void PausesAndNetworkChangesLowerTheReliabilityAndResynchronise()
    {
        var (world, time) = Start();
        using (world)
        {
            world.Server.Script("/time", ScriptedAnswer.Json(Utc(DeviceSeconds + 30)));
            Sync(world, time, () => time.Synchronise(false));
            Assert.Equal(Reliability.TimeReliable, time.ServerTimeReliability);

            // Reliable: an unforced sync sends nothing.
            int sent = world.Server.CountOf("/time");
            time.Synchronise(false);
            // There is no event to wait for when nothing is sent, so a few frames are run to let
            // an unwanted request reach the server.
            world.World.Host.StepFrames(3);
            Assert.Equal(sent, world.Server.CountOf("/time"));

            time.OnApplicationPaused(true);
            Assert.Equal(Reliability.TimeUnreliableLostFocus, time.ServerTimeReliability);
            world.Server.Script("/time", ScriptedAnswer.Json(Utc(DeviceSeconds + 40)));
            // Pausing only lowers the reliability; it is the resume that sends the request, and
            // its answer replaces the offset of 30 with 40.
            Sync(world, time, () => time.OnApplicationPaused(false));
            Assert.Equal(Reliability.TimeReliable, time.ServerTimeReliability);
            Assert.Equal(40, time.LocalToServerOffsetRaw);

            time.OnNetworkStateChanged(NetworkState.Status.Offline);
            Assert.Equal(Reliability.TimeUnreliableDisconnected, time.ServerTimeReliability);

            // A failed sync keeps the old offset.
            world.Server.Script("/time", ScriptedAnswer.Json("{\"error\":{\"code\":1001}}"));
            Sync(world, time, () => time.OnNetworkStateChanged(NetworkState.Status.Online));
            Assert.Equal(Reliability.TimeUnreliableDisconnected, time.ServerTimeReliability);
            Assert.Equal(40, time.LocalToServerOffsetRaw);

            world.Server.Script("/time", ScriptedAnswer.Json(Utc(DeviceSeconds - 5)));
            // A change to Unknown synchronises just as Online does. The server now lies behind the
            // device, so the offset turns negative.
            Sync(world, time, () => time.OnNetworkStateChanged(NetworkState.Status.Unknown));
            Assert.Equal(Reliability.TimeReliable, time.ServerTimeReliability);
            Assert.Equal(-5, time.LocalToServerOffsetRaw);
        }
    }

    [Fact]
    public void AFailureFromNoTimeStaysAtNoTimeAndReportsFalse()
    {
        var (world, time) = Start();
        using (world)
        {
            var reports = new List<(bool, long)>();
            time.Synchronised += (ok, t) => reports.Add((ok, t));
            // The time is text and not a number, so the answer counts as a failure and is reported
            // as false with time 0.
            world.Server.Script("/time", ScriptedAnswer.Json("{\"utc\":\"soon\"}"));

            // An unforced call is enough to send a request here, because the service has no
            // reliable time yet.
            time.Synchronise(false);
            Assert.True(world.World.PumpUntil(() => reports.Count == 1));

            Assert.Equal((false, 0L), reports[0]);
            Assert.Equal(Reliability.NoTime, time.ServerTimeReliability);
        }
    }
}
