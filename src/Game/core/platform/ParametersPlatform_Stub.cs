/*
 * Sets every base property once, in the constructor, taking only the bundle identifier and the
 * language from AppInfo; Parameters then keeps the instance and serves its values.
 */
using Engine;

namespace Corvel.Core.Platform;

/// <summary>The layer of a platform without its own device facts: nearly everything is "unknown".</summary>
public sealed class ParametersPlatform_Stub : ParametersPlatform
{
    public ParametersPlatform_Stub()
    {
        AppVersionCode = Parameters.UnknownParamString;
        BundleIdentifier = AppInfo.Identifier;
        Carrier = Parameters.UnknownParamString;
        DeviceName = Parameters.UnknownParamString;
        DeviceShortName = Parameters.UnknownParamString;
        DeviceType = Parameters.UnknownParamString;
        // False here also covers "not known": DeviceType stays "unknown", so this flag alone does
        // not mean a phone.
        IsTablet = false;
        Language = AppInfo.SystemLanguage.ToString();
        Locale = Parameters.UnknownParamString;
        OS = Parameters.UnknownParamString;
        OsVersion = Parameters.UnknownParamString;
        UDID = Parameters.UnknownParamString;
        SecurityScore = Parameters.UnknownParamInt;
        AdvertisingID = Parameters.UnknownParamString;
        IsAdvertisingTrackingEnabled = false;
        AdvertisingIDType = Parameters.UnknownParamString;
    }
}
