using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Core.Storage;

namespace Corvel.Notifications;

/// <summary>
/// Base of a game's set of local notifications. Once initialised, the whole set is scheduled when
/// the app goes to the background (unless normal notifications are disabled) and when it quits;
/// coming back cancels everything and clears the icon badge. Making it makes the push facade, and
/// it answers the player's push registration with the push platform's outcome.
/// </summary>
public abstract class NotificationManager<T> : SimpleSingleton<T>
    where T : NotificationManager<T>, new()
{
    public const string HAS_ASKED_KEY = "Notifications.HasAsked";
    public const string HAS_REGISTERED_KEY = "Notifications.HasRegistered";

    protected readonly List<ANotification> m_allNotifications = new();
    private readonly List<LocalNotification.Builder> m_pendingNotifications = new();
    protected bool m_disableNormalNotifications;
    private readonly List<Action<bool, string?>> m_registerResponses = new();

    protected NotificationManager()
    {
        PushNotifications.Instance.DeviceRegistered += OnNotificationsRegistered;
        PushNotifications.Instance.DeviceRegistrationError += OnNotificationsError;
    }

    /// <summary>Notifications due no more than this many minutes ahead are dropped.</summary>
    public virtual double MinNotificationDelay => 0.2;

    public IReadOnlyList<ANotification> Notifications => m_allNotifications;

    public void Initialise()
    {
        CancelAll();
        Application.ApplicationQuit -= OnAppQuit;
        Application.ApplicationQuit += OnAppQuit;
        Application.ApplicationPaused -= OnAppPaused;
        Application.ApplicationPaused += OnAppPaused;
        Log.Info(LogID.NOTIFICATIONS, "Adding Notifications...");
        m_allNotifications.Clear();
        PopulateNotifications();
    }

    /// <summary>
    /// Asks the push platform for registration; <paramref name="response"/> gets the next outcome
    /// (success and the token, or failure and its message). Without push services it comes at once.
    /// </summary>
    public void RegisterForNotifications(Action<bool, string?>? response)
    {
        if (response != null)
        {
            m_registerResponses.Add(response);
        }
        PushNotifications.Instance.RegisterDevice();
        KeyValueStorage.SetValue(HAS_ASKED_KEY, true);
        KeyValueStorage.Flush();
    }

    /// <summary>The next registration outcome: success and the token, or failure and its message.</summary>
    public Task<(bool Success, string? TokenOrMessage)> RegisterForNotifications()
    {
        var outcome = new TaskCompletionSource<(bool, string?)>();
        RegisterForNotifications((success, message) => outcome.TrySetResult((success, message)));
        return outcome.Task;
    }

    public override void Dispose()
    {
        if (PushNotifications.Exists)
        {
            PushNotifications.Instance.DeviceRegistered -= OnNotificationsRegistered;
            PushNotifications.Instance.DeviceRegistrationError -= OnNotificationsError;
        }
        if (Application.Exists)
        {
            Application.ApplicationQuit -= OnAppQuit;
            Application.ApplicationPaused -= OnAppPaused;
        }
    }

    protected abstract void PopulateNotifications();

    private void OnNotificationsRegistered(string token)
    {
        Log.Info(LogID.NOTIFICATIONS, "Registration for push notifications succeeded.");
        KeyValueStorage.SetValue(HAS_REGISTERED_KEY, true);
        KeyValueStorage.Flush();
        FireResponse(true, token);
    }

    private void OnNotificationsError(string message)
    {
        KeyValueStorage.SetValue(HAS_REGISTERED_KEY, false);
        KeyValueStorage.Flush();
        FireResponse(false, message);
    }

    // Each waiting response is answered once, in the order it was added.
    private void FireResponse(bool success, string? message)
    {
        if (m_registerResponses.Count == 0)
        {
            return;
        }
        var responses = m_registerResponses.ToArray();
        m_registerResponses.Clear();
        foreach (var response in responses)
        {
            response(success, message);
        }
    }

    private static void CancelAll()
    {
        Log.Verbose(LogID.NOTIFICATIONS, "Canceling all notifications");
        LocalNotifications.Instance.CancelAllNotifications();
        LocalNotifications.Instance.SetApplicationIconBadgeNumber(0);
    }

    private void OnAppPaused(bool pause) => UpdateNotifications(!pause);

    private void OnAppQuit() => ScheduleLocalNotifications();

    private void UpdateNotifications(bool isAppActive)
    {
        if (m_disableNormalNotifications)
        {
            return;
        }
        if (isAppActive)
        {
            CancelAll();
        }
        else
        {
            ScheduleLocalNotifications();
        }
    }

    private void ScheduleLocalNotifications()
    {
        Log.Verbose(LogID.NOTIFICATIONS, "Scheduling all notifications...");
        foreach (var notification in m_allNotifications)
        {
            notification.Prepare();
            if (notification.ShouldShow)
            {
                ScheduleNotification(notification);
            }
        }
        SendQueuedNotifications();
    }

    private void ScheduleNotification(ANotification notification)
    {
        DateTime time = notification.NotificationTimeUTC;
        if (time == DateTime.MaxValue)
        {
            Log.Warning(LogID.NOTIFICATIONS, "Not scheduling notification of type {0}: its time lies past the calendar's end.", notification.NotificationId);
            return;
        }
        TimeSpan span = time - NotificationClock.UtcNow;
        Log.Verbose(LogID.NOTIFICATIONS, "Scheduling Notification in: {0}d {1}h {2}m {3}s of type {4}",
            new object?[] { span.Days, span.Hours, span.Minutes, span.Seconds, notification.NotificationId });
        if (span.TotalSeconds <= 0)
        {
            Log.Verbose(LogID.NOTIFICATIONS, "Not scheduling notification of type {0} because it is in the past!", notification.NotificationId);
            return;
        }
        if (span.TotalMinutes <= MinNotificationDelay)
        {
            Log.Verbose(LogID.NOTIFICATIONS, "Not scheduling notification of type {0} because it is in the next {1}m!", notification.NotificationId, MinNotificationDelay);
            return;
        }
        QueueNotification(notification, time);
    }

    private void QueueNotification(ANotification notification, DateTime utcTime)
    {
        // The time stays UTC to the scheduler: going through local time shifts a notification due in
        // the hour a clock change repeats. Local time is for the log only.
        DateTime utc = utcTime.Kind == DateTimeKind.Local ? utcTime.ToUniversalTime() : DateTime.SpecifyKind(utcTime, DateTimeKind.Utc);
        DateTime local = utc.ToLocalTime();
        string title = notification.Title;
        string body = notification.Body;
        Log.Verbose(LogID.NOTIFICATIONS, "Scheduling Notification at: {0} of type {1}", local, notification.NotificationId);
        Log.Verbose(LogID.NOTIFICATIONS, "Notification Data: '{0}' '{1}'", title, body);
        var builder = new LocalNotification.Builder()
            .SetTitle(title)
            .SetMessage(body)
            .SetScheduledTime(utc)
            .SetIcon(notification.Icon)
            .SetID(notification.NotificationId)
            .SetAndroidChannel(notification.NotificationChannel)
            .SetAndroidNotificationIdentifier(notification.NotificationGroup);
        string? link = notification.DeepLink;
        if (!string.IsNullOrEmpty(link))
        {
            Log.Verbose(LogID.NOTIFICATIONS, "Notification URL: {0}", link);
            if (Uri.TryCreate(link, UriKind.Absolute, out Uri? uri))
            {
                builder.SetDeepLink(uri);
            }
            else
            {
                Log.Warning(LogID.NOTIFICATIONS, "Notification {0} has a link that is not an absolute address; it is sent without it.", notification.NotificationId);
            }
        }
        m_pendingNotifications.Add(builder);
    }

    private void SendQueuedNotifications()
    {
        // A second pass (a pause followed by quit) replaces the first.
        CancelAll();
        Log.Verbose(LogID.NOTIFICATIONS, "Sending queuedNotifications x{0}", m_pendingNotifications.Count);
        m_pendingNotifications.Sort(static (a, b) => a.ScheduledTime.CompareTo(b.ScheduledTime));
        for (int i = 0; i < m_pendingNotifications.Count; i++)
        {
            m_pendingNotifications[i].SetBadgeNumber(i + 1);
            LocalNotifications.Instance.ScheduleNotification(m_pendingNotifications[i].Build());
        }
        m_pendingNotifications.Clear();
    }
}
