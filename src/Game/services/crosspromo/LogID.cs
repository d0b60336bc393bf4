using Corvel.Core.Logging;

namespace Corvel.CrossPromo;

/// <summary>The cross-promotion package's log category.</summary>
public static class LogID
{
    public static readonly int CROSS_PROMO = ConsoleLog.CreateCategory("CrossPromo");
}
