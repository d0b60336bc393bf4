using Corvel.Core.Logging;
using Engine;

namespace Corvel.Localisation;

/// <summary>Log categories of the localisation package.</summary>
public static class LogID
{
    public static readonly int Localisation = ConsoleLog.CreateCategory("Localisation", new Color(176f / 255f, 218f / 255f, 1f, 1f));
}
