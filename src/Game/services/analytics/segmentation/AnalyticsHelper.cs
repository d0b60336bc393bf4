using Corvel.Core;

namespace Corvel.Analytics;

/// <summary>Events the app builds in more than one place.</summary>
public static class AnalyticsHelper
{
    /// <summary>
    /// "User Info", without common segmentation and not yet sent: the time zone, the device, its form
    /// factor, the advertising id ("null" under limited tracking, as on segmented events) and, when
    /// given, the backend id.
    /// </summary>
    public static AnalyticEvent UserInfoEvent(string? vantorId)
    {
        var e = new AnalyticEvent(EventIDs.USER_INFO, false)
            .Add(ParameterIDs.TIMEZONE, TimeZoneInfo.Local.StandardName)
            .Add(ParameterIDs.DEVICE, Parameters.DeviceName)
            .Add(ParameterIDs.FORM_FACTOR, Parameters.DeviceType)
            .Add(ParameterIDs.ADVERTIZING_ID, Parameters.IsAdvertisingTrackingEnabled ? Parameters.AdvertisingID : "null");
        if (!string.IsNullOrEmpty(vantorId))
        {
            e.Add(ParameterIDs.VANTOR_ID, vantorId);
        }
        return e;
    }

    /// <summary>App-wide progress attributes, in this order.</summary>
    public static void SetAppSegmentationParams<TWorld, TLevel>(AnalyticEvent e, int levelEnds, int levelStarts, int playerProgress, TWorld worldProgress, TLevel levelProgress, int totalIVIsCompleted)
        where TWorld : IConvertible?
        where TLevel : IConvertible?
    {
        e.AddInt(ParameterIDs.OverallIDs.OV_LEVEL_ENDS, levelEnds)
            .AddInt(ParameterIDs.OverallIDs.OV_LEVEL_STARTS, levelStarts)
            .AddInt(ParameterIDs.OverallIDs.OV_PLAYER_PROGRESS, playerProgress)
            .Add(ParameterIDs.OverallIDs.OV_WORLD_PROGRESS, worldProgress)
            .Add(ParameterIDs.OverallIDs.OV_LEVEL_PROGRESS, levelProgress)
            .AddInt(ParameterIDs.OverallIDs.OV_IVIS_COMPLETED, totalIVIsCompleted);
    }
}
