namespace Corvel.Core.Platform;

/// <summary>
/// Where the session count lives. TEMPORARY: kept in memory until the key-value store is in this
/// branch; then the count moves to the store under <see cref="Parameters.SessionCountKey"/>.
/// </summary>
internal static class SessionCountStore
{
    private static int s_count;

    public static int Read() => s_count;

    public static void Write(int value) => s_count = value;

    internal static void ResetForTests() => s_count = 0;
}
