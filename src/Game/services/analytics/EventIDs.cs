/*
 * Supplies event names as compile-time texts; AnalyticsHelper spells out "User Info" itself when
 * it builds that event, so changing the constant here does not rename what it sends.
 */
namespace Corvel.Analytics;

/// <summary>Event names shared by the frameworks and the game.</summary>
public static class EventIDs
{
    public const string USER_INFO = "User Info";
    public const string SESSION_START = "Session Start";
    public const string LOGIN = "Login";
    public const string SESSION_PAUSED = "Session Paused";
    public const string SESSION_RESUMED = "Session Resumed";
    public const string SESSION_END = "Session End";
    public const string CURRENCY_GAINED = "Currency Gained";
    public const string CURRENCY_SPENT = "Currency Spent";
    public const string LEVEL_START = "Level Start";
    public const string LEVEL_END = "Level End";
    public const string PROGRESS = "Progress";
    public const string CTA_EVENT = "CTA_Event";
    public const string IVI_COMPLETED = "IVICompleted";
    public const string FUNNEL_NUF = "funnel.nuf";
    public const string FUNNEL_RACE_NUF = "funnel.raceNuf";

    /// <summary>
    /// Read at run time, unlike the constants above, so it cannot serve as a case label or an
    /// attribute argument.
    /// </summary>
    public static readonly string LEVEL_UP = "Level Up";
}
