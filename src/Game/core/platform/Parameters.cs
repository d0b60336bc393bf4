using Corvel.Core.Logging;
using Corvel.Core.Platform;
using Corvel.Core.Storage;

namespace Corvel.Core;

/// <summary>
/// The app's identity (from <see cref="ProjectConfig"/>), facts about the device read once from
/// the platform layer, and the number of app sessions. The facts are those of the first read in
/// the process and are never refreshed. The first read of any fact counts a session; every return
/// from the background counts another.
/// </summary>
public sealed class Parameters
{
    public const string UnknownParamString = "unknown";
    public const int UnknownParamInt = 0;
    public const string SessionCountKey = "param:sc";

    public static readonly int ParametersCategory = ConsoleLog.CreateCategory("Parameters");

    private static Parameters? s_instance;

    private readonly ParametersPlatform m_parameters;
    private readonly ProjectConfig m_projectConfig;

    private Parameters()
    {
        m_projectConfig = ProjectConfig.Instance;
        m_parameters = PlatformLayers.CreateParameters();
        SessionCount = SessionCount + 1;
        Application.ApplicationPaused += OnApplicationPaused;
    }

    private static Parameters Instance => s_instance ??= new Parameters();

    public static string AppName => Instance.m_projectConfig.AppName;

    public static string AppShortName => Instance.m_projectConfig.AppShortName;

    public static string AppVersion => Instance.m_projectConfig.BuildVersion;

    public static string BuildNumber => Instance.m_projectConfig.BuildNumber;

    public static string BuildTime => Instance.m_projectConfig.BuildTime;

    public static string iTunesApplicationId => Instance.m_projectConfig.iTunesApplicationIdentifier;

    public static string GooglePlayProjectId => Instance.m_projectConfig.GooglePlayProjectIdentifier;

    public static string BundleIdentifier => Instance.m_parameters.BundleIdentifier;

    public static string AppVersionCode => Instance.m_parameters.AppVersionCode;

    public static string Carrier => Instance.m_parameters.Carrier;

    public static string DeviceName => Instance.m_parameters.DeviceName;

    public static string DeviceShortName => Instance.m_parameters.DeviceShortName;

    public static string DeviceType => Instance.m_parameters.DeviceType;

    public static bool IsTablet => Instance.m_parameters.IsTablet;

    /// <summary>The device's language code ("fr", "zh"); the localisation picks its language from it.</summary>
    public static string Language => Instance.m_parameters.Language;

    /// <summary>The device's region code ("US", "TW").</summary>
    public static string Locale => Instance.m_parameters.Locale;

    public static string OS => Instance.m_parameters.OS;

    public static string OsVersion => Instance.m_parameters.OsVersion;

    public static string UDID => Instance.m_parameters.UDID;

    public static string AdvertisingID => Instance.m_parameters.AdvertisingID;

    public static string AdvertisingIDType => Instance.m_parameters.AdvertisingIDType;

    public static bool IsAdvertisingTrackingEnabled => Instance.m_parameters.IsAdvertisingTrackingEnabled;

    public static int SecurityScore
    {
        get => Instance.m_parameters.SecurityScore;
        set => Instance.m_parameters.SecurityScore = value;
    }

    /// <summary>Sessions counted so far, kept in the key-value store. Reading it counts nothing.</summary>
    public static int SessionCount
    {
        get
        {
            Value stored = KeyValueStorage.GetValue(SessionCountKey, 0);
            try
            {
                return stored;
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                // Not a number under our key: count from nothing rather than fail every reader.
                Log.Warning(ParametersCategory, "Session count '{0}' is not a number; counting from 0.", stored.ToString());
                return 0;
            }
        }
        set => KeyValueStorage.SetValue(SessionCountKey, value);
    }

    public static void LogAll()
    {
        // The facade has no Info overload for sixteen arguments: format here, then log the text as it is.
        string line = string.Format(
            System.Globalization.CultureInfo.CurrentCulture,
            "Paramaters: AppName: {0}, AppShortName: {1}, AppVersion: {2}, AppVersionCode: {3}, BuildNumber: {4}, BuildTime: {5}, Carrier: {6}, DeviceName: {7}, DeviceShortName: {8}, DeviceType: {9}, IsTablet: {10}, Language: {11}, Locale: {12}, OS: {13}, OsVersion: {14}, UDID: {15}",
            new object?[]
            {
                AppName, AppShortName, AppVersion, AppVersionCode, BuildNumber, BuildTime, Carrier, DeviceName,
                DeviceShortName, DeviceType, IsTablet, Language, Locale, OS, OsVersion, UDID,
            });
        Log.Info(ParametersCategory, line);
    }

    private static void OnApplicationPaused(bool paused)
    {
        if (!paused)
        {
            SessionCount = SessionCount + 1;
        }
    }

    /// <summary>Forgets the facts and the pause subscription so the next read builds them again (tests).</summary>
    internal static void ResetForTests()
    {
        if (s_instance != null && Corvel.Core.Application.Exists)
        {
            Application.ApplicationPaused -= OnApplicationPaused;
        }
        s_instance = null;
    }
}
