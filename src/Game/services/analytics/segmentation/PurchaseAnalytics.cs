/*
 * Copies the purchase totals from storage onto an event each time one is segmented, using the same
 * ids as storage keys and as parameter names. Count and amount are sent even when nothing is
 * stored, as 0; the currency is left out when absent or empty.
 */
namespace Corvel.Analytics;

/// <summary>Adds the lifetime purchase totals kept in analytics storage; nothing in the game writes them yet.</summary>
public sealed class PurchaseAnalytics : ICommonSegmentationProvider
{
    private readonly IAnalyticsStorage? m_storage;

    public PurchaseAnalytics(IAnalyticsStorage? storage) => m_storage = storage;

    void ICommonSegmentationProvider.AttachCommonSegmentationParams(AnalyticEvent e)
    {
        // The constructor accepts null storage, so its absence shows only here, when an event is
        // segmented.
        var storage = m_storage ?? throw new InvalidOperationException("The analytics hub has no storage to read the purchase totals from.");
        int count = storage.GetInt(ParameterIDs.OverallIDs.OV_PURCHASE_COUNT, 0);
        float amount = storage.GetFloat(ParameterIDs.OverallIDs.OV_PURCHASE_AMOUNT, 0f);
        string? currency = storage.GetString(ParameterIDs.OverallIDs.OV_PURCHASE_CURRENCY, null);
        e.AddInt(ParameterIDs.OverallIDs.OV_PURCHASE_COUNT, count);
        e.AddFloat(ParameterIDs.OverallIDs.OV_PURCHASE_AMOUNT, amount);
        if (!string.IsNullOrEmpty(currency))
        {
            e.AddString(ParameterIDs.OverallIDs.OV_PURCHASE_CURRENCY, currency);
        }
    }
}
