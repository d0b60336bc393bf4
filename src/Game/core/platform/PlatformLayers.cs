using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// Makes the platform layer of each native bridge. The desktop build gets the desktop layers;
/// any other platform gets the stubs, since the phone layers live in the phone build. Tests put
/// scripted layers in place and call <see cref="Reset"/> afterwards.
/// </summary>
public static class PlatformLayers
{
    static PlatformLayers()
    {
        Reset();
    }

    public static Func<ParametersPlatform> CreateParameters { get; set; } = null!;

    public static Func<INetworkConnectivity> CreateNetworkConnectivity { get; set; } = null!;

    public static Func<IAlertViewPlatform> CreateAlertView { get; set; } = null!;

    public static Func<WebViewSetup, IWebViewPlatform> CreateWebView { get; set; } = null!;

    public static Func<IDebugConfigReader> CreateDebugConfigReader { get; set; } = null!;

    public static Func<IDeepLinkPlatform> CreateDeepLinks { get; set; } = null!;

    private static IFrameReader? s_frameReader;

    /// <summary>Reads pixels of the last drawn frame: the running world's reader (the window's, or a
    /// blank one headless) unless a test puts its own in place.</summary>
    public static IFrameReader FrameReader
    {
        get => s_frameReader ?? World.Current?.FrameReader ?? HeadlessFrameReader.Instance;
        set => s_frameReader = value;
    }

    public static bool IsDesktop => PlatformUtility.GetActivePlatform() == PlatformUtility.Platform.PC;

    /// <summary>Back to the layers of the running platform.</summary>
    public static void Reset()
    {
        bool desktop = IsDesktop;
        CreateParameters = desktop ? static () => new ParametersPlatform_Desktop() : static () => new ParametersPlatform_Stub();
        CreateNetworkConnectivity = desktop ? static () => new NetworkConnectivity_Desktop() : static () => new NetworkConnectivity_Stub();
        CreateAlertView = desktop ? static () => new AlertViewPlatform_Desktop() : static () => new AlertViewPlatform_Stub();
        CreateWebView = desktop ? static setup => new WebView_Desktop(setup) : static _ => new WebView_Stub();
        CreateDebugConfigReader = static () => new DebugConfigReader_Stub();
        CreateDeepLinks = static () => new DeepLinkPlatform_Stub();
        s_frameReader = null;
    }
}
