/*
 * Creates the log categories once and keeps their ids, which the mediation code passes with each
 * log call.
 */
using Corvel.Core.Logging;

namespace Corvel.Advertising;

/// <summary>Log categories of the mediation provider.</summary>
public static class MediationLog
{
    public static class LogID
    {
        public static readonly int MEDIATION = ConsoleLog.CreateCategory("Mediation");
        public static readonly int REVIEW = ConsoleLog.CreateCategory("Review");
    }
}
