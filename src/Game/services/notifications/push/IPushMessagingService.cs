namespace Corvel.Notifications;

/// <summary>The visible part of a push message.</summary>
public sealed record PushMessageNotification(string? Title, string? Body, string? Icon);

/// <summary>A push message: its visible part (none for data-only messages), its link and its id.</summary>
public sealed record PushMessage(PushMessageNotification? Notification, string? Link, string MessageId);

/// <summary>
/// The mobile app platform's messaging service. Its events are raised on the main thread.
/// </summary>
public interface IPushMessagingService
{
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    void SetDebugLogging();
}

/// <summary>The device's push platform, as the facade uses it.</summary>
public interface IPushNotificationsPlatform : IDisposable
{
    void RegisterDevice();
}
