using System.Numerics;
using Corvel.Core.Components;
using Corvel.Core.Platform;
using Engine;

namespace Corvel.Core;

/// <summary>
/// A native web page over the game, with a close control. The platform reports loads, load
/// errors and the player's close to a hidden listener object of this view. The overlay hit box
/// follows the screen's shape at construction. Lives until <see cref="Dispose"/>.
/// </summary>
public sealed class WebView : IDisposable
{
    private static readonly Vector2 s_defaultLandscapeProportion = new(0.25f, 0.5f);
    private static readonly Vector2 s_defaultPortraitProportion = new(1f, 0.33333334f);

    private static int s_webViewCount;

    private Action<bool>? m_webViewLoaded;
    private Action? m_webViewClosed;
    private IWebViewPlatform? m_webview;
    private SceneObject? m_gameObject;
    private WebViewEventsComponent? m_component;
    private bool m_closed;
    private bool m_loaded;

    public WebView(
        string closeButtonFilename,
        string closeText,
        bool useOverlayHitbox,
        Vector2? landscapeHitboxScreenProportion = null,
        Vector2? portraitHitboxScreenProportion = null)
    {
        int count = Interlocked.Increment(ref s_webViewCount);
        m_gameObject = new SceneObject("WebViewListener_" + count.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Hidden = true };
        m_component = m_gameObject.AddComponent<WebViewEventsComponent>();
        m_component.WebView = this;
        bool landscape = Screen.Width > Screen.Height;
        HitboxProportion = landscape
            ? landscapeHitboxScreenProportion ?? s_defaultLandscapeProportion
            : portraitHitboxScreenProportion ?? s_defaultPortraitProportion;
        m_webview = PlatformLayers.CreateWebView(new WebViewSetup(m_gameObject.Name, closeText, HitboxProportion, useOverlayHitbox));
    }

    /// <summary>True: the page loaded; false: it failed.</summary>
    public event Action<bool> WebViewLoaded
    {
        add => Delegates.Combine(ref m_webViewLoaded, value);
        remove => Delegates.Remove(ref m_webViewLoaded, value);
    }

    public event Action WebViewClosed
    {
        add => Delegates.Combine(ref m_webViewClosed, value);
        remove => Delegates.Remove(ref m_webViewClosed, value);
    }

    /// <summary>Set by the player's close, cleared by <see cref="Show"/>.</summary>
    public bool Closed => m_closed;

    /// <summary>The last load report.</summary>
    public bool Loaded => m_loaded;

    /// <summary>The overlay hit box chosen at construction.</summary>
    public Vector2 HitboxProportion { get; }

    /// <summary>The listener object, or null once disposed.</summary>
    public SceneObject? ListenerObject => m_gameObject;

    public void Show()
    {
        m_closed = false;
        m_webview?.Show();
    }

    public void Hide() => m_webview?.Hide();

    public void Load(string url) => m_webview?.Load(url);

    public void ScrollEnabled(bool enabled) => m_webview?.ScrollEnabled(enabled);

    public void Dispose()
    {
        m_webview?.Dispose();
        if (m_component != null)
        {
            m_component.WebView = null;
            EngineObject.Destroy(m_component);
        }
        EngineObject.Destroy(m_gameObject);
        m_webview = null;
        m_component = null;
        m_gameObject = null;
    }

    internal void OnLoaded(bool success)
    {
        m_loaded = success;
        m_webViewLoaded?.Invoke(success);
    }

    internal void OnClosed()
    {
        m_closed = true;
        m_webViewClosed?.Invoke();
    }

    internal static void ResetCountForTests() => s_webViewCount = 0;
}
