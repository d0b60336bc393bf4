using Corvel.Notifications;
using Engine;

namespace Tav;

/// <summary>
/// The game's local notifications in the scene: their in-window toasts, and the start-up component
/// that starts them once the app platform's dependencies are available, so leaving the window or
/// quitting schedules them.
/// </summary>
public static class NotificationStartup
{
    public static void Build()
    {
        var obj = new SceneObject("Notifications");
        obj.AddComponent<DesktopNotificationToasts>();
        obj.AddComponent<CrashReportingInit>();
    }
}
