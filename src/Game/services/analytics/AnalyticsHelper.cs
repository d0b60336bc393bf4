using Corvel.Core;

namespace Corvel.Analytics;

/// <summary>Events the app builds in more than one place.</summary>
public static class AnalyticsHelper
{
    /// <summary>
    /// "User Info", without common segmentation and not yet sent: the time zone, the device, its form
    /// factor, the advertising id (whatever the tracking setting) and, when given, the backend id.
    /// </summary>
    public static AnalyticEvent UserInfoEvent(string? vantorId)
    {
        var e = new AnalyticEvent("User Info", false)
            .AddString("Timezone", TimeZoneInfo.Local.StandardName)
            .AddString("Device", Parameters.DeviceName)
            .AddString("FormFactor", Parameters.DeviceType)
            .AddString("AdvertizingID", Parameters.AdvertisingID);
        if (!string.IsNullOrEmpty(vantorId))
        {
            e.AddString("VantorID", vantorId);
        }
        return e;
    }
}
