using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// The desktop has no embedded browser: an allowed page counts as loaded at once, and showing it
/// opens it in the system browser, after which the in-game view reports itself closed. An address
/// that is not https on an allowed host is refused and reported as a load error.
/// </summary>
public sealed class WebView_Desktop : IWebViewPlatform
{
    public const string LoadedMessage = "OnWebViewLoaded";
    public const string ErrorMessage = "OnWebViewError";
    public const string ClosedMessage = "OnWebViewClosed";

    private readonly string m_listenerName;
    private readonly IReadOnlyList<string> m_allowedHosts;
    private Uri? m_page;
    private bool m_opened;
    private bool m_visible;
    private bool m_disposed;

    public WebView_Desktop(WebViewSetup setup)
        : this(setup, PlatformConfig.Current.WebViewAllowedHosts)
    {
    }

    public WebView_Desktop(WebViewSetup setup, IReadOnlyList<string> allowedHosts)
    {
        m_listenerName = setup.ListenerName;
        m_allowedHosts = allowedHosts;
    }

    public void Show()
    {
        m_visible = true;
        OpenWhenReady();
    }

    public void Hide() => m_visible = false;

    public void Load(string url)
    {
        if (m_disposed)
        {
            return;
        }
        if (!WebAddressPolicy.IsAllowed(url, m_allowedHosts, out var page, out string refusal))
        {
            m_page = null;
            Post(ErrorMessage, refusal);
            return;
        }
        m_page = page;
        m_opened = false;
        Post(LoadedMessage, string.Empty);
        OpenWhenReady();
    }

    public void ScrollEnabled(bool enabled)
    {
    }

    public void Dispose()
    {
        m_disposed = true;
        m_page = null;
    }

    private void OpenWhenReady()
    {
        if (m_disposed || !m_visible || m_page == null || m_opened)
        {
            return;
        }
        m_opened = true;
        if (AppInfo.OpenUrl(m_page.AbsoluteUri))
        {
            Post(ClosedMessage, string.Empty);
        }
        else
        {
            Post(ErrorMessage, "The system browser could not open the page.");
        }
    }

    private void Post(string message, string argument) => World.Current?.NativeMessages.Post(m_listenerName, message, argument);
}
