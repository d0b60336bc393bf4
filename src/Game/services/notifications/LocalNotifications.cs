/*
 * Gives the notification manager and the push platform one shared desktop scheduler, so when the
 * manager cancels, entries queued by push messages go too.
 */
using Corvel.Core;

namespace Corvel.Notifications;

/// <summary>The notification scheduler of the running platform.</summary>
public sealed class LocalNotifications : SimpleSingleton<LocalNotifications>
{
    private readonly ILocalNotificationsPlatform m_localNotifications = new LocalNotificationsPlatform_Desktop();

    public ILocalNotificationsPlatform Platform => m_localNotifications;

    public void SetApplicationIconBadgeNumber(int badgeNumber) => m_localNotifications.SetApplicationIconBadgeNumber(badgeNumber);

    public void CancelAllNotifications() => m_localNotifications.CancelAllNotifications();

    public void ScheduleNotification(LocalNotification notification) => m_localNotifications.ScheduleNotification(notification);

    /// <summary>
    /// Clears only the scheduler's list in memory; its file is not rewritten, so pending entries
    /// are read back on the next run.
    /// </summary>
    public override void Dispose() => m_localNotifications.Dispose();
}
