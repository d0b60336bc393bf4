using Corvel.Core.Logging;

namespace Corvel.FlatFlowManager;

/// <summary>Log categories of the screen flow.</summary>
public static class LogID
{
    public static readonly int FLOW_SYSTEM = ConsoleLog.CreateCategory("Flow");
}
