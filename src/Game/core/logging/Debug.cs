namespace Corvel.Core.Logging;

/// <summary>Debug helpers of the core; assertions and breaks are compiled in but do nothing.</summary>
public static class Debug
{
    public static readonly int DebugCategory = ConsoleLog.CreateCategory("Debug");

    public static void Assert(bool condition) { }

    public static void Break() { }
}
