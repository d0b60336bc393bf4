using Corvel.Core;

namespace Corvel.Notifications;

/// <summary>
/// The push facade: the device's push token, told to listeners when known, and push messages shown
/// as local notifications. Made on first use of <see cref="SimpleSingleton{T}.Instance"/>; it
/// registers with the push platform at once.
/// </summary>
public sealed class PushNotifications : SimpleSingleton<PushNotifications>
{
    private static Func<bool> s_servicesExist = static () => false;
    private static Func<IPushMessagingService?> s_messaging = static () => null;

    private readonly object m_gate = new();
    private readonly IPushNotificationsPlatform m_notificationsPlatform;
    private Action<string>? m_deviceRegistered;
    private Action<string>? m_deviceRegistrationError;

    public PushNotifications()
    {
        m_notificationsPlatform = new PushNotificationsPlatform(OnDeviceRegistration, OnDeviceRegistrationError, s_servicesExist, s_messaging());
    }

    /// <summary>Hosts a push message's link may point at (https only); none by default, so links are dropped.</summary>
    public static List<string> AllowedLinkHosts { get; } = new();

    public event Action<string> DeviceRegistered
    {
        add { lock (m_gate) { m_deviceRegistered += value; } }
        remove { lock (m_gate) { m_deviceRegistered -= value; } }
    }

    public event Action<string> DeviceRegistrationError
    {
        add { lock (m_gate) { m_deviceRegistrationError += value; } }
        remove { lock (m_gate) { m_deviceRegistrationError -= value; } }
    }

    public string? PushToken { get; private set; }

    public void RegisterDevice() => m_notificationsPlatform.RegisterDevice();

    public override void Dispose() => m_notificationsPlatform.Dispose();

    /// <summary>The platform's services check and messaging service for the next facade (tests).</summary>
    internal static void SetPlatformForTests(Func<bool> servicesExist, Func<IPushMessagingService?> messaging)
    {
        s_servicesExist = servicesExist;
        s_messaging = messaging;
    }

    internal static void ResetPlatformForTests()
    {
        s_servicesExist = static () => false;
        s_messaging = static () => null;
        AllowedLinkHosts.Clear();
    }

    private void OnDeviceRegistration(string token)
    {
        PushToken = token;
        m_deviceRegistered?.Invoke(token);
    }

    private void OnDeviceRegistrationError(string message) => m_deviceRegistrationError?.Invoke(message);
}
