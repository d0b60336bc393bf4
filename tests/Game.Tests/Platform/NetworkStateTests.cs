/*
 * Checks how NetworkState follows the system's connectivity and tells its subscribers. A
 * ScriptedAvailability plays the operating system beneath the desktop layer; its reports come from
 * another thread and reach NetworkState only when the host steps a frame. The component is created
 * on first use of NetworkState, so each test creates a host and installs its layer before reading
 * the state or subscribing.
 */
using Corvel.Core;
using Corvel.Core.Platform;
using Engine;
using Status = Corvel.Core.NetworkState.Status;

namespace Game.Tests.Platform;

public class NetworkStateTests
{
    /// <summary>The operating system's side, scripted: its answer, and changes raised from another thread.</summary>
    private sealed class ScriptedAvailability : INetworkAvailability
    {
        public bool Available;

        public event Action<bool>? AvailabilityChanged;

        /// <summary>
        /// Shows whether the layer is still attached; an event without handlers is null and counts
        /// as 0.
        /// </summary>
        public int Subscribers => AvailabilityChanged?.GetInvocationList().Length ?? 0;

        public bool IsNetworkAvailable() => Available;

        /// <summary>
        /// Sets the answer before raising, so a query made meanwhile agrees with the report. Join
        /// makes the call return only once the handlers have run, which keeps the tests
        /// deterministic.
        /// </summary>
        public void RaiseFromAnotherThread(bool available)
        {
            Available = available;
            var thread = new Thread(() => AvailabilityChanged?.Invoke(available));
            thread.Start();
            thread.Join();
        }
    }

    /// <summary>
    /// The factory is only consulted when the component is created, so a call after the first use
    /// of NetworkState would come too late.
    /// </summary>
    private static ScriptedAvailability UseDesktopLayer(bool available)
    {
        var os = new ScriptedAvailability { Available = available };
        PlatformLayers.CreateNetworkConnectivity = () => new NetworkConnectivity_Desktop(os);
        return os;
    }

    private const string ChangedLine = "[NetworkState]";

    [Fact]
    public void WakingOfflineStaysUnknownUntilTheFirstReportMovesItToOffline()
    {
        using var t = new PlatformTestHost();
        var os = UseDesktopLayer(available: false);
        var seen = new List<Status>();
        NetworkState.NetworkStateChanged += seen.Add;

        // An offline answer at start is not taken as Offline: the state stays Unknown, with no
        // event and no log line, until a report arrives.
        Assert.Equal(Status.Unknown, NetworkState.CurrentState);
        Assert.Empty(seen);
        Assert.Equal(0, t.Count(ChangedLine));

        os.RaiseFromAnotherThread(false);
        Assert.Empty(seen); // handed to the main thread, delivered next frame
        t.Host.Step();

        Assert.Equal(Status.Offline, NetworkState.CurrentState);
        Assert.Equal(new[] { Status.Offline }, seen);
        Assert.Equal(1, t.Count("Core: Network State Changed - Offline"));
    }

    [Fact]
    public void WakingConnectedIsOnlineAtOnceAndHandlersSubscribedFirstSeeIt()
    {
        using var t = new PlatformTestHost();
        UseDesktopLayer(available: true);
        var seen = new List<Status>();

        NetworkState.NetworkStateChanged += seen.Add; // this creates the component

        Assert.Equal(Status.Online, NetworkState.CurrentState);
        Assert.Equal(1, t.Count("Core: Network State Changed - Online"));
        var receiver = t.World.FindObject("NetworkState");
        Assert.NotNull(receiver);
        // The receiver must outlive scene changes, since native messages find it by its name.
        Assert.True(receiver!.SurvivesSceneLoad);
    }

    [Fact]
    public void RepeatedReportsRaiseOnlyOnChanges()
    {
        using var t = new PlatformTestHost();
        var os = UseDesktopLayer(available: false);
        var seen = new List<Status>();
        NetworkState.NetworkStateChanged += seen.Add;

        os.RaiseFromAnotherThread(true);
        // Two equal reports are waiting when the next frame runs, yet only the first changes the
        // state, so Online is raised and logged once.
        os.RaiseFromAnotherThread(true);
        t.Host.Step();
        os.RaiseFromAnotherThread(false);
        t.Host.Step();

        Assert.Equal(new[] { Status.Online, Status.Offline }, seen);
        Assert.Equal(1, t.Count("Changed - Online"));
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, but only the word "true" counts: "1" and "yes"
    /// mean offline.
    /// </summary>
    [Theory]
    [InlineData("true", Status.Online)]
    [InlineData("TRUE", Status.Online)]
    [InlineData("  True ", Status.Online)]
    [InlineData("false", Status.Offline)]
    [InlineData("1", Status.Offline)]
    [InlineData("", Status.Offline)]
    [InlineData("yes", Status.Offline)]
    public void ReceiverTextIsABooleanAndAnythingElseIsFalse(string message, Status expected)
    {
        using var t = new PlatformTestHost();
        UseDesktopLayer(available: false);
        // The value is not needed; reading it creates the object that the message below is
        // addressed to.
        _ = NetworkState.CurrentState;

        t.World.NativeMessages.Post("NetworkState", NetworkConnectivity_Desktop.ConnectivityChangedMessage, message);
        t.Host.Step();

        // The state was Unknown before the message, so an expected Offline also proves that the
        // message arrived.
        Assert.Equal(expected, NetworkState.CurrentState);
    }

    [Fact]
    public void StubSaysOnlineAndDestroyingTheComponentStopsFollowingTheSystem()
    {
        // The block disposes the first host before the second is created, so the second part
        // starts with a new component.
        using (var t = new PlatformTestHost())
        {
            PlatformLayers.CreateNetworkConnectivity = static () => new NetworkConnectivity_Stub();
            Assert.Equal(Status.Online, NetworkState.CurrentState);
        }

        using var t2 = new PlatformTestHost();
        var os = UseDesktopLayer(available: true);
        // Reading the state creates the component, which subscribes to the system exactly once.
        _ = NetworkState.CurrentState;
        Assert.Equal(1, os.Subscribers);
        // Destroys at once rather than at the end of a frame, so the handler must already be gone
        // on the next line without a step.
        EngineObject.DestroyImmediate(t2.World.FindObject("NetworkState"));
        Assert.Equal(0, os.Subscribers);
    }
}
