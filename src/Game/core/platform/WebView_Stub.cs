namespace Corvel.Core.Platform;

/// <summary>A platform without web views: every operation does nothing and nothing answers.</summary>
public sealed class WebView_Stub : IWebViewPlatform
{
    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void Load(string url)
    {
    }

    public void ScrollEnabled(bool enabled)
    {
    }

    public void Dispose()
    {
    }
}
