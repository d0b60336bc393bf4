using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// Device facts of the desktop build. Language and region are ISO codes from the OS culture, as
/// the localisation expects; the device id is a random id made once per install (never a hardware
/// id); there is no advertising id and no tracking. OS stays "android": the backend and the
/// support site only know the values of the phone build.
/// </summary>
public sealed class ParametersPlatform_Desktop : ParametersPlatform
{
    public const string OperatingSystemName = "android";
    public const string Phone = "phone";
    public const string Tablet = "tablet";

    // Phones are taller than about 16:9; tablets and desktop windows are squarer.
    private const float TabletMaxAspect = 1.7f;

    public ParametersPlatform_Desktop()
    {
        AdvertisingIDType = Parameters.UnknownParamString;
        AdvertisingID = string.Empty;
        IsAdvertisingTrackingEnabled = false;
        BundleIdentifier = AppInfo.Identifier;
        AppVersionCode = NonEmpty(ProjectConfig.Instance.BuildNumber);
        Carrier = Parameters.UnknownParamString;
        DeviceName = NonEmpty(AppInfo.DeviceModel);
        DeviceShortName = DeviceName;
        IsTablet = LooksLikeTablet();
        DeviceType = IsTablet ? Tablet : Phone;
        Language = NonEmpty(AppInfo.LanguageCode);
        Locale = NonEmpty(AppInfo.RegionCode);
        OS = OperatingSystemName;
        OsVersion = Environment.OSVersion.Version.ToString();
        UDID = DeviceId.GetOrCreate();
        SecurityScore = Parameters.UnknownParamInt;
    }

    private static bool LooksLikeTablet()
    {
        var world = World.Current;
        if (world == null)
        {
            return false;
        }
        float w = world.Screen.Width;
        float h = world.Screen.Height;
        return Math.Max(w, h) / Math.Min(w, h) < TabletMaxAspect;
    }

    private static string NonEmpty(string? value) => string.IsNullOrEmpty(value) ? Parameters.UnknownParamString : value;
}
