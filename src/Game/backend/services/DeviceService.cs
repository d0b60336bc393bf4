using Corvel.Core;

namespace Corvel.Vantor.Services;

/// <summary>Where the device's push token comes from (the push-notification facade on devices that have one).</summary>
public interface IPushTokenSource
{
    string? PushToken { get; }

    event Action<string> DeviceRegistered;
}

/// <summary>
/// Tells the backend which device the signed-in user plays on ("/device/set", after every
/// authenticated login) and registers the push token for the "fcm" channel. The token is sent once
/// per signed-in user and token, and counts as sent only once the backend accepted it.
/// </summary>
public sealed class DeviceService : OnlineService
{
    public const string SetURL = "/device/set";
    public const string PushURL = "/device/register/apn";

    private const string DeviceIDType = "odin1_id";
    private const string PushChannel = "fcm";

    private UserService? m_userService;
    private bool m_attachedToPushService;
    private bool m_pushTokenSent;
    private bool m_pushTokenInFlight;
    private long m_pushTokenUser = long.MinValue;
    private string? m_pushTokenValue;

    /// <summary>The push facade; without one no push token is ever sent.</summary>
    public static IPushTokenSource? PushSource { get; set; }

    public override void Start(IRequestManager requestManager, IOnlineServiceManager serviceManager)
    {
        base.Start(requestManager, serviceManager);
        m_userService = serviceManager.GetService<UserService>();
        if (m_userService != null)
        {
            m_userService.LoginChanged += OnLoginChanged;
        }
    }

    public void RegisterDeviceInformation()
    {
        if (string.IsNullOrEmpty(Parameters.UDID))
        {
            return;
        }
        var request = new Request(SetURL, m_userService?.CurrentUser, OnDeviceRegistered);
        request.SetArgument("device_id_type", DeviceIDType);
        request.SetArgument("device_identifier", Parameters.UDID);
        request.SetArgument("device_type", Parameters.DeviceType);
        request.SetArgument("device", Parameters.DeviceName);
        request.SetArgument("os_version", Parameters.OsVersion);
        request.SetArgument("locale", Parameters.Locale);
        request.SetArgument("carrier", Parameters.Carrier);
        request.SetArgument("security_score", (long)Parameters.SecurityScore);
        Send(request);
    }

    public void RegisterPushTokenInformation()
    {
        string? token = PushSource?.PushToken;
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(Parameters.UDID) || m_pushTokenInFlight)
        {
            return;
        }
        var user = m_userService?.CurrentUser;
        var request = new Request(PushURL, user, r => OnPushTokenAnswered(r, user, token));
        request.SetArgument("device_id_type", DeviceIDType);
        request.SetArgument("device_identifier", Parameters.UDID);
        request.SetArgument("push_token", token);
        request.SetArgument("channel", PushChannel);
        m_pushTokenInFlight = true;
        Send(request);
    }

    private void OnLoginChanged(User? user)
    {
        if (user == null || !user.IsAuthenticated)
        {
            return;
        }
        // Another account, or a new token, must be registered again.
        if (user.VantorID != m_pushTokenUser)
        {
            m_pushTokenSent = false;
        }
        RegisterDeviceInformation();
    }

    private void OnDeviceRegistered(Request request)
    {
        if (!request.IsSuccessful)
        {
            return;
        }
        if (!m_attachedToPushService && PushSource != null)
        {
            PushSource.DeviceRegistered += OnPushTokenChanged;
            m_attachedToPushService = true;
        }
        if (!m_pushTokenSent && !string.IsNullOrEmpty(PushSource?.PushToken))
        {
            RegisterPushTokenInformation();
        }
    }

    private void OnPushTokenChanged(string token)
    {
        if (token != m_pushTokenValue)
        {
            m_pushTokenSent = false;
        }
        if (!m_pushTokenSent && m_userService?.IsCurrentUserAuthenticated == true)
        {
            RegisterPushTokenInformation();
        }
    }

    private void OnPushTokenAnswered(Request request, User? user, string token)
    {
        m_pushTokenInFlight = false;
        if (!request.IsSuccessful)
        {
            return;
        }
        m_pushTokenSent = true;
        m_pushTokenUser = user?.VantorID ?? long.MinValue;
        m_pushTokenValue = token;
    }
}
