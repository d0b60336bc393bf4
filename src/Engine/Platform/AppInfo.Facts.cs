using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>Platforms the engine can report.</summary>
public enum RuntimePlatformKind
{
    Unknown,
    WindowsDesktop,
    MacDesktop,
    LinuxDesktop,
    Android,
    IPhone,
}

public static partial class AppInfo
{
    private static CultureInfo? s_cultureOverride;

    public static string ProductName { get; set; } = "Duck Colony";

    public static string CompanyName { get; set; } = "Corvel";

    /// <summary>The package identifier the app was published under.</summary>
    public static string Identifier { get; set; } = "com.corvel.tav.play";

    public static string Version { get; set; } = "1.0.0";

    /// <summary>Always true outside the editor: the desktop build is the running game.</summary>
    public static bool IsPlaying => true;

    /// <summary>There is no editor here.</summary>
    public static bool IsEditor => false;

    public static RuntimePlatformKind Platform
    {
        get
        {
            if (OperatingSystem.IsWindows())
            {
                return RuntimePlatformKind.WindowsDesktop;
            }
            if (OperatingSystem.IsMacOS())
            {
                return RuntimePlatformKind.MacDesktop;
            }
            if (OperatingSystem.IsLinux())
            {
                return RuntimePlatformKind.LinuxDesktop;
            }
            return RuntimePlatformKind.Unknown;
        }
    }

    /// <summary>The culture the device language and region come from: the OS UI culture unless overridden.</summary>
    public static CultureInfo DeviceCulture
    {
        get => s_cultureOverride ?? CultureInfo.CurrentUICulture;
        set => s_cultureOverride = value;
    }

    public static void ClearDeviceCultureOverride() => s_cultureOverride = null;

    /// <summary>The device language as the engine's enumeration.</summary>
    public static DeviceLanguage SystemLanguage => DeviceLanguages.FromCulture(DeviceCulture);

    /// <summary>Two-letter ISO language code of the device ("fr", "zh").</summary>
    public static string LanguageCode => DeviceLanguages.IsoLanguage(DeviceCulture);

    /// <summary>Region code of the device ("US", "TW"), or "" when the culture names none.</summary>
    public static string RegionCode => DeviceLanguages.IsoRegion(DeviceCulture);

    /// <summary>A neutral description of the hardware; the machine's own name is personal and is never used.</summary>
    public static string DeviceModel { get; set; } = "Desktop " + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public static string OperatingSystemDescription => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>Opens a web address in the system browser. Only http and https are allowed.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.LogError($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            return UrlOpener(uri);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return false;
        }
    }

    /// <summary>Does the opening; tests replace it with a recorder.</summary>
    public static Func<Uri, bool> UrlOpener { get; set; } = OpenInSystemBrowser;

    /// <summary>Asks the running world to quit at the end of the frame.</summary>
    public static void Quit() => World.Current?.RequestQuit();

    private static bool OpenInSystemBrowser(Uri uri)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var process = Process.Start(info);
        return process != null;
    }
}
