using Corvel.Notifications;
using Engine;

namespace Tav;

/// <summary>
/// The object of the game's local notifications in the scene, with their in-window toasts. The front
/// end adds to it the start-up step that starts the notifications once the app platform's
/// dependencies are available, so leaving the window or quitting schedules them.
/// </summary>
public static class NotificationStartup
{
    public static SceneObject Build()
    {
        var obj = new SceneObject("Notifications");
        obj.AddComponent<DesktopNotificationToasts>();
        return obj;
    }
}
