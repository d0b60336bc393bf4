using Corvel.Core.Logging;
using Engine;

namespace Corvel.Vantor;

/// <summary>Log category of the backend client.</summary>
public static class LogID
{
    public static readonly int VANTOR = ConsoleLog.CreateCategory("Vantor", new Color(0f, 1f, 0.5f, 1f));
}
