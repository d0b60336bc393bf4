using Corvel.Core.Logging;

namespace Corvel.Advertising;

/// <summary>The advertising package's log category.</summary>
public static class LogID
{
    public static readonly int ADVERTISING = ConsoleLog.CreateCategory("Advertising");
}
