using Corvel.Core.Logging;

namespace Corvel.Sharing;

/// <summary>Log category of the sharing package.</summary>
public static class LogID
{
    public static readonly int SHARING = ConsoleLog.CreateCategory("Sharing");
}
