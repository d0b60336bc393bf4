using Corvel.Core.Logging;

namespace Corvel.UI;

/// <summary>Log categories of the UI toolkit.</summary>
public static class LogID
{
    public static readonly int UI = ConsoleLog.CreateCategory("UI");
}
