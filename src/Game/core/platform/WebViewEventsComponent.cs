/*
 * Receives the platform's web view messages, logs them and forwards them to the owning view, which
 * stores the state and raises its events.
 */
using Corvel.Core.Logging;

namespace Corvel.Core.Components;

/// <summary>The listener object's component of a <see cref="WebView"/>: platform answers arrive here by name.</summary>
public sealed class WebViewEventsComponent : Engine.Component
{
    /// <summary>
    /// These three values must equal the handler names below and the strings the platform side
    /// posts.
    /// </summary>
    public const string WebViewLoadedMessage = "OnWebViewLoaded";
    public const string WebViewErrorMessage = "OnWebViewError";
    public const string WebViewClosedMessage = "OnWebViewClosed";

    public static readonly int WebViewCategory = ConsoleLog.CreateCategory("WebView");

    /// <summary>
    /// Null once the view is disposed, so a message arriving late is logged and then dropped.
    /// </summary>
    private WebView? m_webView;

    public WebView? WebView
    {
        get => m_webView;
        set => m_webView = value;
    }

    public void OnWebViewLoaded(string message)
    {
        Log.Info(WebViewCategory, "OnWebViewLoaded");
        m_webView?.OnLoaded(true);
    }

    public void OnWebViewError(string message)
    {
        Log.Info(WebViewCategory, "OnWebViewError:{0}", message);
        // A failure shares OnLoaded with success; the error text goes only to the log.
        m_webView?.OnLoaded(false);
    }

    public void OnWebViewClosed(string message)
    {
        Log.Info(WebViewCategory, "OnWebViewClosed");
        m_webView?.OnClosed();
    }
}
