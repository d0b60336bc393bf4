/*
 * Supplies the keys under which events store their attributes, as compile-time constants.
 * AnalyticEvent compares keys ordinally, so a difference in case or spelling makes a second
 * attribute instead of replacing the first. Several values differ from what the constant's name
 * suggests, so check the text and not the name when matching a key. The nested class holds a
 * further group, most of it marked by a prefix in the text itself.
 */
namespace Corvel.Analytics;

/// <summary>Attribute names shared by the frameworks and the game. The advertising id's is spelt with a z.</summary>
public static class ParameterIDs
{
    public const string TIMEZONE = "Timezone";
    public const string DEVICE = "Device";
    public const string FORM_FACTOR = "FormFactor";
    /// <summary>
    /// IdentifierHold looks for this key to decide which events wait for the player's answer and
    /// what to blank on refusal. AnalyticsHelper writes the same text as a literal, so the two must
    /// change together; otherwise "User Info" would no longer be recognised by this key.
    /// </summary>
    public const string ADVERTIZING_ID = "AdvertizingID";
    public const string VANTOR_ID = "VantorID";
    public const string CURRENCY_TYPE = "CurrencyType";
    public const string AMOUNT = "Amount";
    public const string EXCHANGED_FOR = "ExchangedFor";
    /// <summary>
    /// The text is "Balance", without the "New" of the constant's name.
    /// </summary>
    public const string NEW_BALANCE = "Balance";
    /// <summary>
    /// Same text as EventIDs.PROGRESS, but this one is an attribute key and that one an event name.
    /// </summary>
    public const string PROGRESS = "Progress";
    /// <summary>
    /// Lower-case b here and in "Boottime": "ColdBoot" would be a different key.
    /// </summary>
    public const string COLD_BOOT = "Coldboot";
    public const string BOOT_TIME = "Boottime";
    public const string IVI_COUNT = "IVICount";
    public const string IVI_PURPOSE = "IVIPurpose";
    public const string IVI_CONTEXTUAL_INFO = "ContextualInfo";
    public const string IVI_CHAIN = "IVIChain";
    public const string PROGRESSION_TYPE = "ProgressionType";
    public const string PROGRESSION_SUBTYPE = "ProgressionSubType";
    public const string PROGRESS_ACHIEVED = "ProgressAchieved";
    public const string COUNT_TYPE = "CountType";
    public const string IMPRESSION_NAME = "ImpressionName";
    public const string CTA_CATEGORY = "CTA_Category";
    public const string CTA_SUBCATEGORY = "CTA_SubCategory";
    public const string IMPRESSION_VERSION = "ImpressionVersion";
    public const string IMPRESSIONS_THIS_SESSION = "ImpressionsThisSession";
    public const string FLOW_PLACEMENT = "FlowPlacement";
    public const string SECONDS_INTO_SESSION = "SecondsIntoSession";
    public const string RECENT_SCREEN = "RecentScreen";
    public const string RECENT_GAME_MODE = "RecentGameMode";
    public const string DETAILS = "Details";
    public const string PREVIOUS_UI = "PreviousUI";
    public const string PREVIOUS_GAME_MODE = "PreviousGameMode";
    public const string PLAY_TIME = "PlayTime";
    public const string LTE_ID = "LTEID";
    public const string SUBJECT = "Subject";
    public const string SUBJECT_TYPE = "SubjectType";
    public const string LEVEL = "Level";
    /// <summary>
    /// The text is plain "Progression", which is distinct from "ProgressionType" and
    /// "ProgressionSubType" above.
    /// </summary>
    public const string PROGRESSION_ID = "Progression";
    public const string VERSION = "Version";

    /// <summary>Lifetime attributes.</summary>
    public static class OverallIDs
    {
        public const string OV_LEVEL_ENDS = "ov:LevelEnds";
        public const string OV_LEVEL_STARTS = "ov:LevelStarts";
        public const string OV_PURCHASE_COUNT = "ov:PurchaseCount";
        public const string OV_PURCHASE_AMOUNT = "ov:PurchaseAmount";
        public const string OV_PURCHASE_CURRENCY = "ov:PurchaseCurrency";
        public const string OV_PLAYER_PROGRESS = "ov:PlayerProgress";
        public const string OV_WORLD_PROGRESS = "ov:WorldProgress";
        public const string OV_LEVEL_PROGRESS = "ov:LevelProgress";
        public const string OV_BEST_ONLINE_TIER = "ov:BestOnlineTier";
        public const string OV_IVIS_COMPLETED = "ov:IVIsCompleted";
        public const string OV_PLAY_TIME = "ov:PlayTime";
        public const string OV_SESSIONS = "ov:Sessions";
        public const string OV_ACTIVE_DAYS = "ov:ActiveDays";
        public const string OV_IMPRESSION_COUNT = "ov:ImpressionCount";
        public const string OV_CONVERSION_COUNT = "ov:ConversionCount";
        public const string OV_COHORT = "ov:Cohort";
        /// <summary>
        /// From here on the texts carry no "ov:" prefix, so code that picks lifetime attributes by
        /// that prefix finds only the ones above.
        /// </summary>
        public const string ONLINE_RANK = "OnlineRank";
        public const string ONLINE_TIER = "OnlineTier";
        public const string MEDIA_SOURCE = "MediaSource";
        public const string AD_NETWORK_PUBLISHER_ID = "AdNetworkPublisherID";
        public const string AD_CAMPAIGN = "AdCampaign";
    }
}
