/*
 * Puts the user's identity on segmented events, reading both values afresh each time, so a sign-in
 * or a tracking change shows on the next event. The backend id is left out when nobody is signed
 * in, while the advertising id parameter is added regardless.
 */
using System.Globalization;
using Corvel.Core;

namespace Corvel.Analytics;

/// <summary>Adds the signed-in backend user id (decimal) and the advertising id, "null" under limited tracking.</summary>
public sealed class SystemSegmentationProvider : ICommonSegmentationProvider
{
    public void AttachCommonSegmentationParams(AnalyticEvent e)
    {
        AddVantorID(e);
        AddAdvertisingID(e);
    }

    private static void AddVantorID(AnalyticEvent e)
    {
        long? id = BackendUser.CurrentUserId;
        if (id != null)
        {
            e.AddString(ParameterIDs.VANTOR_ID, id.Value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void AddAdvertisingID(AnalyticEvent e)
        => e.AddString(ParameterIDs.ADVERTIZING_ID, Parameters.IsAdvertisingTrackingEnabled ? Parameters.AdvertisingID : "null");
}
