using Corvel.Core;

namespace Corvel.Vantor.Services;

/// <summary>
/// Learns the backend's clock: keeps the offset between the device's UTC clock and the server's,
/// and how far it can be trusted. Synchronises when the connection becomes ready (at start the
/// network is usually already online, so a network change alone would never come), when the
/// network becomes reachable and when the app comes back from the background. Main thread only.
/// </summary>
public sealed class TimeService : OnlineService
{
    public enum Reliability
    {
        NoTime = 0,
        TimeUnreliableDisconnected = 1,
        TimeUnreliableLostFocus = 2,
        TimeReliable = 3,
    }

    private VantorManager? m_connection;
    private bool m_subscribed;

    /// <summary>Server time (Unix seconds) of the last successful synchronisation; 0 until then.</summary>
    public long LastServerTimeRaw { get; private set; }

    public Reliability ServerTimeReliability { get; private set; } = Reliability.NoTime;

    /// <summary>Server clock minus device clock, in whole seconds.</summary>
    public long LocalToServerOffsetRaw { get; private set; }

    /// <summary>The device's UTC clock (tests script it).</summary>
    public Func<DateTime> DeviceUtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>(success, server time in seconds; 0 on failure).</summary>
    public event Action<bool, long>? Synchronised;

    public DateTime LastServerTime => Helpers.EpochTimeToUTCTime(LastServerTimeRaw);

    public long ComputedCurrentServerTimeRaw => (long)((DeviceUtcNow() - Helpers.EpochTimeStamp).TotalSeconds + LocalToServerOffsetRaw);

    public DateTime ComputedCurrentServerTime => Helpers.EpochTimeToUTCTime(ComputedCurrentServerTimeRaw);

    public TimeSpan LocalToServerOffset => TimeSpan.FromSeconds(LocalToServerOffsetRaw);

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        LastServerTimeRaw = 0;
        LocalToServerOffsetRaw = 0;
        if (!m_subscribed)
        {
            m_subscribed = true;
            Application.ApplicationPaused += OnApplicationPaused;
            NetworkState.NetworkStateChanged += OnNetworkStateChanged;
            m_connection = requestManager as VantorManager;
            if (m_connection != null)
            {
                m_connection.ReadyStateChanged += OnReadyStateChanged;
            }
        }
    }

    /// <summary>Stops following the notifications; done once the connection manager is gone.</summary>
    private void Stop()
    {
        if (!m_subscribed)
        {
            return;
        }
        m_subscribed = false;
        Application.ApplicationPaused -= OnApplicationPaused;
        NetworkState.NetworkStateChanged -= OnNetworkStateChanged;
        if (m_connection != null)
        {
            m_connection.ReadyStateChanged -= OnReadyStateChanged;
            m_connection = null;
        }
    }

    /// <summary>Sends one time request, unless the time is reliable and <paramref name="force"/> is off.</summary>
    public void Synchronise(bool force)
    {
        if (!force && ServerTimeReliability == Reliability.TimeReliable)
        {
            return;
        }
        var request = new Request("/time", OnTimeAnswer) { RequiresSession = false, AnswerCheck = CheckAnswer };
        Send(request);
    }

    internal void OnApplicationPaused(bool paused)
    {
        if (ConnectionGone())
        {
            return;
        }
        if (ServerTimeReliability > Reliability.TimeUnreliableLostFocus)
        {
            ServerTimeReliability = Reliability.TimeUnreliableLostFocus;
        }
        if (!paused)
        {
            Synchronise(false);
        }
    }

    internal void OnNetworkStateChanged(NetworkState.Status status)
    {
        if (ConnectionGone())
        {
            return;
        }
        if (status != NetworkState.Status.Offline)
        {
            Synchronise(false);
        }
        else
        {
            LowerTo(Reliability.TimeUnreliableDisconnected);
        }
    }

    // The notifications outlive a scene's connection manager; its services then stop listening.
    private bool ConnectionGone()
    {
        if (m_connection is { IsDestroyed: true })
        {
            Stop();
            return true;
        }
        return false;
    }

    private void OnReadyStateChanged(VantorManager manager, bool ready)
    {
        if (ready)
        {
            Synchronise(false);
        }
    }

    private void OnTimeAnswer(Request request)
    {
        if (request.IsSuccessful && Helpers.TryGetNumericValue(request.ResponseData, "utc", 0L, out long utc) && Helpers.TryEpochTimeToUTCTime(utc, out _))
        {
            LastServerTimeRaw = utc;
            LocalToServerOffsetRaw = (long)(LastServerTime - DeviceUtcNow()).TotalSeconds;
            ServerTimeReliability = Reliability.TimeReliable;
            Synchronised?.Invoke(true, LastServerTimeRaw);
            return;
        }
        LowerTo(Reliability.TimeUnreliableDisconnected);
        Synchronised?.Invoke(false, 0);
    }

    // A "utc" that names no date is a malformed answer: it is neither stored nor used for the offset.
    private static string? CheckAnswer(Dictionary<string, object?> answer)
    {
        if (!answer.TryGetValue("utc", out object? value) || value == null || !Helpers.s_numericOutputTypes.Contains(value.GetType()))
        {
            return null;
        }
        return Helpers.TryGetNumericValue(answer, "utc", 0L, out long utc) && Helpers.TryEpochTimeToUTCTime(utc, out _) ? null : "\"utc\" is out of range";
    }

    private void LowerTo(Reliability level)
    {
        if (ServerTimeReliability > level)
        {
            ServerTimeReliability = level;
        }
    }
}
