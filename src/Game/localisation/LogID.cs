using Corvel.Core.Logging;

namespace Corvel.Localisation;

/// <summary>Log categories of the localisation package.</summary>
public static class LogID
{
    public static readonly int Localisation = ConsoleLog.CreateCategory("Localisation");
}
