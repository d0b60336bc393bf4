using Corvel.Core.Logging;

namespace Tav;

/// <summary>Log categories of the game.</summary>
public static class LogID
{
    public static readonly int REVIEW = ConsoleLog.CreateCategory("Review");

    /// <summary>The colony simulation: its data, breeding and collection.</summary>
    public static readonly int COLONY = ConsoleLog.CreateCategory("Colony");
}
