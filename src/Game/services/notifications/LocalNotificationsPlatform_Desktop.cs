using System.Globalization;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.Notifications;

/// <summary>
/// The desktop's notification scheduler. What is scheduled is kept, with the payload a phone's
/// scheduler would receive, in "scheduled_notifications.json" in the data folder, rewritten at every
/// change (cancelling all empties it, as the platform's replace semantics). What the file holds when
/// the scheduler is made comes from the last run: entries already due are kept to be shown once,
/// the rest stay scheduled until cancelled. <see cref="TakeDue"/> hands over each entry once its fire
/// time has passed, for the window to show.
/// </summary>
public sealed class LocalNotificationsPlatform_Desktop : ILocalNotificationsPlatform
{
    public const string FileName = "scheduled_notifications.json";
    public const string TITLE_KEY = "title";
    public const string MESSAGE_KEY = "message";
    public const string SMALL_ICON_KEY = "small_icon";
    public const string BADGE_NUMBER_KEY = "badge_number";
    public const string NOTIFICATION_ID_KEY = "notification_id";
    public const string CHANNEL_ID_KEY = "channel_id";
    public const string DEEP_LINK_KEY = "deep_link";

    private readonly List<Scheduled> m_scheduled = new();
    private readonly List<Scheduled> m_dueFromLastRun = new();
    private readonly string m_path;
    private long m_earliestFireTime = long.MaxValue;

    public LocalNotificationsPlatform_Desktop()
    {
        m_path = Path.Combine(AppInfo.PersistentDataPath, FileName);
        long now = UnixMilliseconds(NotificationClock.UtcNow);
        foreach (var entry in ReadFile())
        {
            (entry.FireTimeMilliseconds <= now ? m_dueFromLastRun : m_scheduled).Add(entry);
        }
        UpdateEarliest();
    }

    public static string FilePath => Path.Combine(AppInfo.PersistentDataPath, FileName);

    /// <summary>What is scheduled now, in the order it was handed over.</summary>
    public IReadOnlyList<Scheduled> Pending => m_scheduled;

    public int BadgeNumber { get; private set; }

    public void SetApplicationIconBadgeNumber(int badgeNumber) => BadgeNumber = badgeNumber;

    public void CancelAllNotifications()
    {
        m_scheduled.Clear();
        UpdateEarliest();
        WriteFile();
    }

    public void ScheduleNotification(LocalNotification notification)
    {
        long fireTime = UnixMilliseconds(notification.ScheduledTime);
        string payload = JSON.Serialise(Payload(notification));
        m_scheduled.Add(new Scheduled(notification.Identifier, notification.PlatformId, fireTime, payload, notification));
        UpdateEarliest();
        WriteFile();
        Log.Info(LogID.NOTIFICATIONS, "Scheduled notification {0} for {1}: {2}",
            notification.Identifier, DateTimeOffset.FromUnixTimeMilliseconds(fireTime).ToString("u", CultureInfo.InvariantCulture), payload);
    }

    /// <summary>
    /// Moves every entry due at <paramref name="utcNow"/> (those due at the start first) to
    /// <paramref name="due"/>, so each is shown once; false, without work, when nothing is due.
    /// </summary>
    public bool TakeDue(DateTime utcNow, List<Scheduled> due)
    {
        long now = UnixMilliseconds(utcNow);
        if (m_dueFromLastRun.Count == 0 && now < m_earliestFireTime)
        {
            return false;
        }
        due.AddRange(m_dueFromLastRun);
        m_dueFromLastRun.Clear();
        bool changed = false;
        for (int i = 0; i < m_scheduled.Count; i++)
        {
            if (m_scheduled[i].FireTimeMilliseconds <= now)
            {
                due.Add(m_scheduled[i]);
                m_scheduled.RemoveAt(i--);
                changed = true;
            }
        }
        if (changed)
        {
            UpdateEarliest();
            WriteFile();
        }
        return due.Count > 0;
    }

    public void Dispose() => m_scheduled.Clear();

    /// <summary>The payload map, in the order the native scheduler reads it.</summary>
    public static Dictionary<string, object?> Payload(LocalNotification notification)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [TITLE_KEY] = notification.Title,
            [MESSAGE_KEY] = notification.Message,
            [SMALL_ICON_KEY] = notification.Icon,
            [BADGE_NUMBER_KEY] = (long)notification.BadgeNumber,
            [NOTIFICATION_ID_KEY] = (long)notification.PlatformId,
            [CHANNEL_ID_KEY] = notification.AndroidChannel,
        };
        if (notification.DeepLink != null)
        {
            map[DEEP_LINK_KEY] = notification.DeepLink.PathAndQuery;
        }
        return map;
    }

    /// <summary>Milliseconds since 1970 UTC, halves to even; an unspecified kind counts as local.</summary>
    public static long UnixMilliseconds(DateTime time)
        => (long)Math.Round((time.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds, MidpointRounding.ToEven);

    private void UpdateEarliest()
    {
        m_earliestFireTime = long.MaxValue;
        foreach (var entry in m_scheduled)
        {
            m_earliestFireTime = Math.Min(m_earliestFireTime, entry.FireTimeMilliseconds);
        }
    }

    private List<Scheduled> ReadFile()
    {
        var entries = new List<Scheduled>();
        try
        {
            if (!File.Exists(m_path))
            {
                return entries;
            }
            if (JSON.Deserialise(File.ReadAllText(m_path)) is not List<object> list)
            {
                Log.Warning(LogID.NOTIFICATIONS, "{0} is not a list of notifications; it is ignored.", m_path);
                return entries;
            }
            foreach (object item in list)
            {
                if (item is Dictionary<string, object> map
                    && map.TryGetValue("id", out object? id) && id is long identifier
                    && map.TryGetValue("platform_id", out object? pid) && pid is long platformId
                    && map.TryGetValue("fire_time_ms", out object? fire) && fire is long fireTime
                    && map.TryGetValue("payload", out object? payload) && payload is string text)
                {
                    entries.Add(new Scheduled((int)identifier, (int)platformId, fireTime, text));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.NOTIFICATIONS, "Could not read {0}: {1}", m_path, e.Message);
        }
        return entries;
    }

    private void WriteFile()
    {
        var list = new List<object>(m_scheduled.Count);
        foreach (var entry in m_scheduled)
        {
            list.Add(new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["id"] = (long)entry.Identifier,
                ["platform_id"] = (long)entry.PlatformId,
                ["fire_time_ms"] = entry.FireTimeMilliseconds,
                ["payload"] = entry.Payload,
            });
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_path)!);
            string temp = m_path + ".tmp";
            File.WriteAllText(temp, JSON.Serialise(list));
            File.Move(temp, m_path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogID.NOTIFICATIONS, "Could not write {0}: {1}", m_path, e.Message);
        }
    }

    /// <summary>
    /// One handed-over notification: its ids, its fire time (ms since 1970 UTC), its payload text and,
    /// when handed over in this run, the notification itself.
    /// </summary>
    public sealed record Scheduled(int Identifier, int PlatformId, long FireTimeMilliseconds, string Payload, LocalNotification? Notification = null)
    {
        /// <summary>The payload's title and message, for showing it.</summary>
        public (string Title, string Message) Texts()
        {
            var map = JSON.Deserialise(Payload) as Dictionary<string, object>;
            return (map?.GetValueOrDefault(TITLE_KEY) as string ?? string.Empty, map?.GetValueOrDefault(MESSAGE_KEY) as string ?? string.Empty);
        }
    }
}
