using Corvel.Core.Logging;
using Corvel.Vantor.Services;
using Engine;

namespace Corvel.Vantor.AppIntegration;

/// <summary>
/// One way of proving who the player is; produces the token the account services send. Subclasses
/// raise <see cref="AuthTokenInvalidated"/> (through <see cref="InvokeAuthInvalidated"/>) when the
/// platform tells them the token is no longer valid.
/// </summary>
public abstract class AuthServiceHandler : Component
{
    public delegate void Authenticated(bool successful, string? token);

    public event Action<string?>? AuthTokenInvalidated;

    /// <summary>The sign-in kind, one of the <see cref="AuthType"/> texts.</summary>
    public abstract string AuthServiceName { get; }

    public abstract void AuthenticateUser(bool presentUi, Authenticated onAuth);

    protected void InvokeAuthInvalidated(string? token) => AuthTokenInvalidated?.Invoke(token);
}

/// <summary>The anonymous device sign-in: always succeeds with the token "0".</summary>
public class GUIDAuthHandler : AuthServiceHandler
{
    public override string AuthServiceName => AuthType.Guid;

    public override void AuthenticateUser(bool presentUi, Authenticated onAuth) => onAuth?.Invoke(true, "0");
}

/// <summary>
/// A platform sign-in that this device does not have (the desktop has no platform accounts): it
/// always reports failure, so chains that need it end cleanly.
/// </summary>
public class UnavailableAuthHandler : AuthServiceHandler
{
    private string m_serviceName = AuthType.Google;

    public override string AuthServiceName => m_serviceName;

    public void SetServiceName(string serviceName) => m_serviceName = serviceName;

    public override void AuthenticateUser(bool presentUi, Authenticated onAuth)
    {
        Log.Info(LogID.VANTOR, "Signing in with {0} is not available on this device.", m_serviceName);
        onAuth?.Invoke(false, null);
    }
}

/// <summary>
/// Keeps the app's sign-in handlers, finds one by kind, and logs the player out of the backend when
/// the handler of the account's primary sign-in kind reports its token invalid.
/// </summary>
public class AuthServiceManager : Component
{
    public const string ObjectName = "Vantor Auth Service Manager";

    public delegate void AuthServiceTokenInvalidated(string serviceName, string? token);

    private static AuthServiceManager? s_authServiceManager;

    internal AuthServiceHandler[] m_authServiceHandlers = Array.Empty<AuthServiceHandler>();

    public event AuthServiceTokenInvalidated? AuthTokenInvalidated;

    /// <summary>The manager in the loaded scenes, or a new one on its own object.</summary>
    public static AuthServiceManager Instance
    {
        get
        {
            if (s_authServiceManager == null || s_authServiceManager.IsDestroyed)
            {
                s_authServiceManager = World.RequireCurrent().FindFirst<AuthServiceManager>()
                    ?? new SceneObject(ObjectName).AddComponent<AuthServiceManager>();
            }
            return s_authServiceManager;
        }
    }

    public AuthServiceHandler[] Handlers
    {
        get => m_authServiceHandlers;
        set => m_authServiceHandlers = value ?? Array.Empty<AuthServiceHandler>();
    }

    /// <summary>The first handler whose kind equals the name exactly, or none.</summary>
    public AuthServiceHandler? GetAuthService(string serviceName)
    {
        foreach (var handler in m_authServiceHandlers)
        {
            if (handler != null && string.Equals(handler.AuthServiceName, serviceName, StringComparison.Ordinal))
            {
                return handler;
            }
        }
        return null;
    }

    internal static void ResetForTests() => s_authServiceManager = null;

    protected override void OnStart()
    {
        foreach (var handler in m_authServiceHandlers)
        {
            var h = handler;
            h.AuthTokenInvalidated += token => OnTokenInvalidated(h.AuthServiceName, token);
        }
    }

    private void OnTokenInvalidated(string serviceName, string? token)
    {
        AuthTokenInvalidated?.Invoke(serviceName, token);
        var users = CoreObjectManager.ServiceManager?.GetService<UserService>();
        if (users?.CurrentUser?.PrimaryAuthService?.Type == serviceName)
        {
            users.Logout();
        }
    }
}
