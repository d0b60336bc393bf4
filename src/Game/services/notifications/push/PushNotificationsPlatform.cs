using Corvel.Core.Logging;
using Corvel.Core.Platform;
using Corvel.Core.Storage;

namespace Corvel.Notifications;

/// <summary>
/// Gets the push token from the messaging service and shows every push message with a visible part
/// as a local notification at once. Without the platform's services (always so on the desktop) no
/// token will come: each registration is answered at once with "push services unavailable".
/// Notification ids count on from 1000 across runs, so a new message never takes the id of one still
/// shown; a message id seen before gets its earlier id again. A message's link is kept only when it
/// is an https address on <see cref="PushNotifications.AllowedLinkHosts"/>.
/// </summary>
public sealed class PushNotificationsPlatform : IPushNotificationsPlatform
{
    public const string ServicesUnavailable = "push services unavailable";
    public const string NextIdKey = "Notifications.NextPushId";
    public const int FirstNotificationId = 1000;

    private readonly Action<string> m_registrationCallback;
    private readonly Action<string> m_errorCallback;
    private readonly Func<bool> m_servicesExist;
    private readonly IPushMessagingService? m_messaging;
    private readonly Dictionary<string, int> m_notificationIDCache = new(StringComparer.Ordinal);
    private bool m_initialised;
    private string? m_token = string.Empty;

    public PushNotificationsPlatform(Action<string> registrationCallback, Action<string> errorCallback, Func<bool> servicesExist, IPushMessagingService? messaging)
    {
        m_registrationCallback = registrationCallback;
        m_errorCallback = errorCallback;
        m_servicesExist = servicesExist;
        m_messaging = messaging;
        RegisterDevice();
    }

    public void RegisterDevice()
    {
        Log.Info(LogID.NOTIFICATIONS, "RegisterDevice()");
        if (!m_servicesExist() || m_messaging == null)
        {
            Log.Info(LogID.NOTIFICATIONS, "Registering push token...");
            m_errorCallback(ServicesUnavailable);
            return;
        }
        if (!m_initialised)
        {
            Log.Info(LogID.NOTIFICATIONS, "Registering push token...");
            m_messaging.SetDebugLogging();
            m_messaging.MessageReceived += OnMesageReceived;
            m_messaging.TokenReceived += OnTokenReceived;
            m_initialised = true;
        }
        if (!string.IsNullOrEmpty(m_token))
        {
            m_registrationCallback(m_token);
        }
    }

    public void UnregisterDevice()
    {
        if (!m_initialised || m_messaging == null)
        {
            return;
        }
        m_token = null;
        m_initialised = false;
        m_messaging.MessageReceived -= OnMesageReceived;
        m_messaging.TokenReceived -= OnTokenReceived;
    }

    public void Dispose() => UnregisterDevice();

    private void OnTokenReceived(string token)
    {
        // The token identifies the device to the push service: it stays out of the log.
        Log.Info(LogID.NOTIFICATIONS, "Push token received.");
        m_token = token;
        m_registrationCallback(token);
    }

    private void OnMesageReceived(PushMessage message)
    {
        Log.Info(LogID.NOTIFICATIONS, "Push message received");
        var visible = message.Notification;
        if (visible == null)
        {
            return;
        }
        var builder = new LocalNotification.Builder()
            .SetTitle(visible.Title)
            .SetMessage(visible.Body)
            .SetScheduledTime(NotificationClock.UtcNow)
            .SetIcon(string.IsNullOrEmpty(visible.Icon) ? "notification_icon" : visible.Icon)
            .SetID(GetNotificationID(message.MessageId))
            .SetAndroidNotificationIdentifier(-1)
            .SetAndroidChannel("default")
            .SetBadgeNumber(0);
        if (!string.IsNullOrEmpty(message.Link))
        {
            if (WebAddressPolicy.IsAllowed(message.Link, PushNotifications.AllowedLinkHosts, out Uri? link, out string refusal))
            {
                builder.SetDeepLink(link);
            }
            else
            {
                Log.Warning(LogID.NOTIFICATIONS, "A push message's link is dropped. " + refusal);
            }
        }
        LocalNotifications.Instance.ScheduleNotification(builder.Build());
    }

    private int GetNotificationID(string messageID)
    {
        if (m_notificationIDCache.TryGetValue(messageID, out int known))
        {
            return known;
        }
        int id = (int)KeyValueStorage.GetValue(NextIdKey, FirstNotificationId);
        if (id < FirstNotificationId || id == int.MaxValue)
        {
            id = FirstNotificationId;
        }
        KeyValueStorage.SetValue(NextIdKey, id + 1);
        KeyValueStorage.Flush();
        m_notificationIDCache[messageID] = id;
        return id;
    }
}
