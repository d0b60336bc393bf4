namespace Corvel.Core.Platform;

/// <summary>
/// Facts about the app and the device as one platform layer reports them. Each layer fills
/// every property in its constructor; <see cref="Parameters"/> reads them once per process.
/// </summary>
public class ParametersPlatform
{
    private string m_appVersionCode = Parameters.UnknownParamString;
    private string m_bundleIdentifier = Parameters.UnknownParamString;
    private string m_carrier = Parameters.UnknownParamString;
    private string m_deviceName = Parameters.UnknownParamString;
    private string m_deviceShortName = Parameters.UnknownParamString;
    private string m_deviceType = Parameters.UnknownParamString;
    private bool m_isTablet;
    private string m_language = Parameters.UnknownParamString;
    private string m_locale = Parameters.UnknownParamString;
    private string m_os = Parameters.UnknownParamString;
    private string m_osVersion = Parameters.UnknownParamString;
    private string m_udid = Parameters.UnknownParamString;
    private int m_securityScore = Parameters.UnknownParamInt;
    private string m_advertisingID = Parameters.UnknownParamString;
    private bool m_isAdvertisingTrackingEnabled;
    private string m_advertisingIDType = Parameters.UnknownParamString;

    public string AppVersionCode { get => m_appVersionCode; set => m_appVersionCode = value; }

    public string BundleIdentifier { get => m_bundleIdentifier; set => m_bundleIdentifier = value; }

    public string Carrier { get => m_carrier; set => m_carrier = value; }

    public string DeviceName { get => m_deviceName; set => m_deviceName = value; }

    public string DeviceShortName { get => m_deviceShortName; set => m_deviceShortName = value; }

    /// <summary>"phone" or "tablet"; the backend's device record sends it as it is.</summary>
    public string DeviceType { get => m_deviceType; set => m_deviceType = value; }

    public bool IsTablet { get => m_isTablet; set => m_isTablet = value; }

    /// <summary>The device's language code ("fr", "zh").</summary>
    public string Language { get => m_language; set => m_language = value; }

    /// <summary>The device's region code ("US", "TW").</summary>
    public string Locale { get => m_locale; set => m_locale = value; }

    public string OS { get => m_os; set => m_os = value; }

    public string OsVersion { get => m_osVersion; set => m_osVersion = value; }

    /// <summary>The device identifier sent to the backend.</summary>
    public string UDID { get => m_udid; set => m_udid = value; }

    public int SecurityScore { get => m_securityScore; set => m_securityScore = value; }

    public string AdvertisingID { get => m_advertisingID; set => m_advertisingID = value; }

    public bool IsAdvertisingTrackingEnabled { get => m_isAdvertisingTrackingEnabled; set => m_isAdvertisingTrackingEnabled = value; }

    public string AdvertisingIDType { get => m_advertisingIDType; set => m_advertisingIDType = value; }
}
