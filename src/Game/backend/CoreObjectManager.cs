namespace Corvel.Vantor;

/// <summary>Process-wide access to the backend connection; empty until a <see cref="VantorManager"/> initialises.</summary>
public static class CoreObjectManager
{
    public static IRequestManager? ServerConnection { get; internal set; }

    public static IOnlineServiceManager? ServiceManager { get; internal set; }

    /// <summary>The payload downloader on the connection manager's object.</summary>
    public static WWWDownloader? Downloader { get; internal set; }

    /// <summary>Forgets the connection (tests).</summary>
    internal static void Reset()
    {
        ServerConnection = null;
        ServiceManager = null;
        Downloader = null;
    }
}
