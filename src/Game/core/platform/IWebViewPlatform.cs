namespace Corvel.Core.Platform;

/// <summary>
/// A native web page over the game with a close control. It answers with messages to the
/// listener object named at creation: "OnWebViewLoaded", "OnWebViewError" (with the error text)
/// and "OnWebViewClosed".
/// </summary>
public interface IWebViewPlatform : IDisposable
{
    void Show();

    void Hide();

    void Load(string url);

    void ScrollEnabled(bool enabled);
}

/// <summary>What a web view layer is made with.</summary>
public readonly record struct WebViewSetup(string ListenerName, string CloseText, System.Numerics.Vector2 HitboxProportion, bool UseOverlayHitbox);
