using Corvel.Core.Logging;
using Engine;

namespace Corvel.Tutorial;

/// <summary>Log category of the tutorial package.</summary>
public static class LogID
{
    public static readonly int TUTORIAL = ConsoleLog.CreateCategory("Utils", new Color(219 / 255f, 99 / 255f, 195 / 255f, 1f), LogLevel.NoVerbose);
}
