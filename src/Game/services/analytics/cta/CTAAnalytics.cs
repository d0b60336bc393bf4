/*
 * Counts what happens to each offer and sends one event per occurrence. GenerateCTAEvent finds the
 * history by impression name, raises its counters, sends the event with the new values and then
 * stores the lifetime counts. Histories are shared through a static dictionary, so the "this
 * session" count runs for the life of the process and does not restart when AnalyticsSession
 * starts a new session.
 */
using Corvel.Core.Logging;

namespace Corvel.Analytics;

/// <summary>
/// Reports each impression, click and conversion of an offer as "CTA_Event", with how often the offer
/// was seen and taken in this process and over the lifetime, and keeps one history per impression name.
/// </summary>
public static class CTAAnalytics
{
    /// <summary>Kept for older callers; histories are stored under <see cref="CTAHistory.KeyPrefix"/> and their name.</summary>
    public const string STORAGE_KEY = "analytics_cta";

    private static readonly Dictionary<string, CTAHistory> s_ctaHistory = new(StringComparer.Ordinal);

    /// <summary>
    /// Storage is checked before the cache, so while there is none each call replaces the entry
    /// with a zeroed history: two impressions in a row then both report 1. With storage, the first
    /// call for a name loads its lifetime counts and later calls share that instance.
    /// </summary>
    public static CTAHistory GetHistory(string name)
    {
        var storage = Hub?.Storage;
        if (storage == null)
        {
            Log.Error(LogID.ANALYTICS, "Analytics storage is not ready for event {0}. Event will still fire but lacks impression history.", name);
            var fresh = new CTAHistory(name, null);
            s_ctaHistory[name] = fresh;
            return fresh;
        }
        if (s_ctaHistory.TryGetValue(name, out var history))
        {
            return history;
        }
        history = new CTAHistory(name, storage);
        s_ctaHistory[name] = history;
        return history;
    }

    public static void GenerateCTAEvent(string name, CTACategory category, string? subcategory, CountType countType, FlowPlacement flowPlacement, string? recentScreen, string? recentGameMode)
    {
        var e = new AnalyticEvent(EventIDs.CTA_EVENT, true);
        var history = GetHistory(name);
        // Counting comes before the event is built, so an event includes itself: the first
        // impression reports 1, not 0. A click raises no counter but is still sent with the
        // current counts.
        switch (countType)
        {
            case CountType.Impression:
                history.NumberOfImpressionsThisSession++;
                history.ImpressionCount++;
                break;
            case CountType.Conversion:
                history.ConversionCount++;
                break;
        }
        long seconds = Hub?.Session.SecondsThisSession ?? 0;
        e.Add(ParameterIDs.IMPRESSION_NAME, name)
            .Add(ParameterIDs.COUNT_TYPE, countType.ToString())
            .Add(ParameterIDs.CTA_CATEGORY, category.ToString())
            .Add(ParameterIDs.CTA_SUBCATEGORY, subcategory)
            .AddInt(ParameterIDs.IMPRESSIONS_THIS_SESSION, history.NumberOfImpressionsThisSession)
            .Add(ParameterIDs.FLOW_PLACEMENT, flowPlacement.ToString())
            .Add(ParameterIDs.SECONDS_INTO_SESSION, seconds)
            .Add(ParameterIDs.RECENT_SCREEN, recentScreen)
            .Add(ParameterIDs.RECENT_GAME_MODE, recentGameMode)
            .AddInt(ParameterIDs.OverallIDs.OV_IMPRESSION_COUNT, history.ImpressionCount)
            .AddInt(ParameterIDs.OverallIDs.OV_CONVERSION_COUNT, history.ConversionCount);
        Analytics.Send(e);
        // Writes and flushes after every event, clicks included; a history created without storage
        // does nothing here.
        history.UpdateStorage();
    }

    /// <summary>
    /// The world is tested first so that the hub's instance is not touched when no world exists;
    /// callers then see null and use their fallbacks.
    /// </summary>
    private static Analytics? Hub => Engine.World.Current != null ? Analytics.Instance : null;

    internal static void ResetForTests() => s_ctaHistory.Clear();
}
