/*
 * Lets callers schedule notifications one at a time, cancel them together and set the badge.
 */
namespace Corvel.Notifications;

/// <summary>The device's notification scheduler.</summary>
public interface ILocalNotificationsPlatform : IDisposable
{
    void SetApplicationIconBadgeNumber(int badgeNumber);

    void CancelAllNotifications();

    void ScheduleNotification(LocalNotification notification);
}
