using System.Globalization;
using Corvel.Core;
using Corvel.Core.Logging;

namespace Corvel.Notifications;

/// <summary>
/// The desktop has no notification scheduler: each notification's payload, as the phone's native
/// scheduler would receive it, is written to the log and kept until everything is cancelled.
/// </summary>
public sealed class LocalNotificationsPlatform_Desktop : ILocalNotificationsPlatform
{
    public const string TITLE_KEY = "title";
    public const string MESSAGE_KEY = "message";
    public const string SMALL_ICON_KEY = "small_icon";
    public const string BADGE_NUMBER_KEY = "badge_number";
    public const string NOTIFICATION_ID_KEY = "notification_id";
    public const string CHANNEL_ID_KEY = "channel_id";
    public const string DEEP_LINK_KEY = "deep_link";

    private readonly List<Scheduled> m_scheduled = new();

    /// <summary>What is scheduled now, in the order it was handed over.</summary>
    public IReadOnlyList<Scheduled> Pending => m_scheduled;

    public int BadgeNumber { get; private set; }

    public void SetApplicationIconBadgeNumber(int badgeNumber) => BadgeNumber = badgeNumber;

    public void CancelAllNotifications() => m_scheduled.Clear();

    public void ScheduleNotification(LocalNotification notification)
    {
        long fireTime = (long)Math.Round((notification.ScheduledTime.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds, MidpointRounding.ToEven);
        string payload = JSON.Serialise(Payload(notification));
        m_scheduled.Add(new Scheduled(notification, fireTime, payload));
        Log.Info(LogID.NOTIFICATIONS, "Scheduled notification {0} for {1}: {2}",
            notification.Identifier, DateTimeOffset.FromUnixTimeMilliseconds(fireTime).ToString("u", CultureInfo.InvariantCulture), payload);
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

    /// <summary>One handed-over notification: the notification, its fire time (ms since 1970 UTC) and its payload text.</summary>
    public sealed record Scheduled(LocalNotification Notification, long FireTimeMilliseconds, string Payload);
}
