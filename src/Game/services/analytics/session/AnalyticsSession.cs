using System.Globalization;
using Corvel.Core.Logging;

namespace Corvel.Analytics;

/// <summary>
/// The player's play sessions for analytics: id, count, distinct active UTC days, play time of the
/// session and of the lifetime, and the cohort date. Created with the hub, it reads its stored record
/// at once but stays idle until <see cref="Boot"/>: only then do focus changes move it, pauses write
/// the record and segmented events get its four lifetime attributes. A resume more than 60,000 ms
/// after the last pause ends the session and starts a new one. Main thread only.
/// </summary>
public sealed partial class AnalyticsSession : ICommonSegmentationProvider
{
    public const int SESSION_TIMEOUT_SECONDS = 60;
    public const string StorageKey = "analytics_session";

    private const long TimeoutMilliseconds = 60_000;

    private readonly IAnalyticsStorage? m_storage;
    private SessionStorage m_sessionStorage = new();
    private bool m_ready;
    private long m_lastSessionPlayTime;
    private long m_lastLifetimePlayTime;
    private DateTime? m_overrideCohortDate;

    // Whether a play stretch runs: from a new session or a resume until the next pause or stop.
    private bool m_stretchRunning;

    public enum State
    {
        Started = 0,
        Paused = 1,
        Resumed = 2,
        Stopped = 3,
    }

    public AnalyticsSession(IAnalyticsStorage? storage)
    {
        m_storage = storage;
        RetrieveSessionStorage();
    }

    public event Action<State>? OnSessionStateChange;

    public DateTime? CohortDate { get; private set; }

    public DateTime StartTime { get; private set; }

    public DateTime? StopTime { get; private set; }

    public DateTime PreStartTime { get; private set; }

    public DateTime? LastActiveDay { get; private set; }

    public int TotalSessions { get; private set; }

    public int ActiveDays { get; private set; }

    public string? SessionId { get; private set; }

    public bool HasColdBooted { get; private set; }

    public bool IsReady => m_ready;

    public DateTime Now => AnalyticsClock.UtcNow;

    /// <summary>
    /// Play seconds of this session: the current stretch rounded to whole seconds (halves to even)
    /// plus the stretches before it. 0 until booted: before that no stretch has started. While paused,
    /// the stretches before the pause only, so that a second pause or a read while away counts nothing twice.
    /// </summary>
    public long SecondsThisSession
    {
        get
        {
            if (!m_ready)
            {
                return 0;
            }
            if (!m_stretchRunning)
            {
                return m_lastSessionPlayTime;
            }
            long stretch = (long)Math.Round((Now - PreStartTime).TotalSeconds, MidpointRounding.ToEven);
            if (stretch < 0)
            {
                Log.Error(LogID.ANALYTICS, "Session elapsed time is: " + stretch.ToString(CultureInfo.InvariantCulture));
            }
            return stretch + m_lastSessionPlayTime;
        }
    }

    public long OverallPlayTime => m_lastLifetimePlayTime + SecondsThisSession;

    public void Boot(DateTime? overrideCohortDate)
    {
        m_ready = true;
        m_overrideCohortDate = overrideCohortDate;
        if (string.IsNullOrEmpty(m_sessionStorage.SessionId))
        {
            NewSession();
        }
        else
        {
            Resume();
        }
    }

    public void Pause()
    {
        if (!m_ready || !m_stretchRunning)
        {
            return;
        }
        m_lastSessionPlayTime = SecondsThisSession;
        m_stretchRunning = false;
        StopTime = Now;
        OnSessionStateChange?.Invoke(State.Paused);
        SaveSessionStorage();
    }

    public void Resume()
    {
        if (!m_ready || StopTime == null || StopTime.Value >= Now)
        {
            return;
        }
        long away = (long)Math.Round((Now - StopTime.Value).TotalMilliseconds, MidpointRounding.ToEven);
        if (away > TimeoutMilliseconds)
        {
            StopSession();
            NewSession();
            return;
        }
        PreStartTime = Now;
        m_stretchRunning = true;
        NewActiveDaySessionCheck();
        Log.Info(LogID.ANALYTICS, "Session elapsed time is: {0}: Lifetime: {1}", m_lastSessionPlayTime, m_lastLifetimePlayTime + SecondsThisSession);
        OnSessionStateChange?.Invoke(State.Resumed);
    }

    public void AttachCommonSegmentationParams(AnalyticEvent e)
    {
        if (!m_ready)
        {
            return;
        }
        e.Add(ParameterIDs.OverallIDs.OV_PLAY_TIME, m_lastLifetimePlayTime + SecondsThisSession);
        e.Add(ParameterIDs.OverallIDs.OV_SESSIONS, TotalSessions);
        e.Add(ParameterIDs.OverallIDs.OV_ACTIVE_DAYS, ActiveDays);
        if (CohortDate != null)
        {
            e.Add(ParameterIDs.OverallIDs.OV_COHORT, CohortDate.Value.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        }
    }

    private void NewSession()
    {
        StopTime = null;
        StartTime = Now;
        PreStartTime = StartTime;
        SessionId = Guid.NewGuid().ToString("D");
        m_lastSessionPlayTime = 0;
        m_stretchRunning = true;
        TotalSessions++;
        CohortDate ??= m_overrideCohortDate ?? Now;
        NewActiveDaySessionCheck();
        OnSessionStateChange?.Invoke(State.Started);
        HasColdBooted = true;
    }

    private void StopSession()
    {
        StopTime = Now;
        m_stretchRunning = false;
        m_lastLifetimePlayTime += m_lastSessionPlayTime;
        OnSessionStateChange?.Invoke(State.Stopped);
    }

    private void NewActiveDaySessionCheck()
    {
        DateTime today = Now.Date;
        if (LastActiveDay == null || today > LastActiveDay.Value)
        {
            LastActiveDay = today;
            ActiveDays++;
        }
    }

    private void RetrieveSessionStorage()
    {
        string? text = m_storage?.GetString(StorageKey, null);
        if (!string.IsNullOrEmpty(text))
        {
            var record = SessionStorage.FromJson(text);
            if (record == null)
            {
                // Kept empty: the next boot starts afresh and the next pause writes a sound record.
                Log.Warning(LogID.ANALYTICS, "The stored analytics session is not a session record; starting afresh.");
            }
            else
            {
                m_sessionStorage = record;
            }
        }
        var stored = m_sessionStorage;
        if (string.IsNullOrEmpty(stored.SessionId))
        {
            return;
        }
        CohortDate = stored.CohortDate.ToOptional();
        StopTime = stored.StopTime.ToOptional();
        LastActiveDay = stored.LastActiveDay.ToOptional();
        StartTime = stored.StartTime.ToDateTime();
        PreStartTime = stored.PreStartTime.ToDateTime();
        SessionId = stored.SessionId;
        m_lastSessionPlayTime = stored.SessionPlayDuration;
        m_lastLifetimePlayTime = stored.LifetimePlayDuration;
        TotalSessions = stored.TotalSession;
        ActiveDays = stored.ActiveDays;
    }

    private void SaveSessionStorage()
    {
        var record = new SessionStorage
        {
            StartTime = DateTimeSerializable.From(StartTime),
            StopTime = DateTimeSerializable.From(StopTime),
            PreStartTime = DateTimeSerializable.From(PreStartTime),
            LastActiveDay = DateTimeSerializable.From(LastActiveDay),
            CohortDate = DateTimeSerializable.From(CohortDate),
            SessionId = SessionId,
            TotalSession = TotalSessions,
            ActiveDays = ActiveDays,
            SessionPlayDuration = m_lastSessionPlayTime,
            LifetimePlayDuration = m_lastLifetimePlayTime,
        };
        m_sessionStorage = record;
        if (m_storage == null)
        {
            return;
        }
        m_storage.SetString(StorageKey, record.ToJson());
        m_storage.Flush();
    }
}
