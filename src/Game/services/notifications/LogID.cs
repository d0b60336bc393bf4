using Corvel.Core.Logging;

namespace Corvel.Notifications;

/// <summary>Log category of the notifications package.</summary>
public static class LogID
{
    public static readonly int NOTIFICATIONS = ConsoleLog.CreateCategory("Notifications");
}
