using Corvel.Notifications;
using Engine;

namespace Tav;

/// <summary>
/// Starts the game's local notifications with the scene (on the desktop the platform's dependencies
/// are always there), so leaving the window or quitting schedules them, and shows due ones in the window.
/// </summary>
public sealed class NotificationStartup : Component
{
    public static void Build()
    {
        var obj = new SceneObject("Notifications");
        obj.AddComponent<DesktopNotificationToasts>();
        obj.AddComponent<NotificationStartup>();
    }

    protected override void OnStart() => TavNotif.Instance.Initialise();
}
