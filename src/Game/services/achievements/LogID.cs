using Corvel.Core.Logging;

namespace Corvel.Achievements;

/// <summary>Log category of the achievements package.</summary>
public static class LogID
{
    public static readonly int ACHIEVEMENTS = ConsoleLog.CreateCategory("Achievements");
}
