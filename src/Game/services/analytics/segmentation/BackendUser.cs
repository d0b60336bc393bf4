using Corvel.Vantor;
using Corvel.Vantor.Services;

namespace Corvel.Analytics;

/// <summary>
/// The one place analytics reads the signed-in backend user from: the backend connection's user
/// service and its current user. Null when any link is missing (no connection, no service, signed out).
/// </summary>
public static class BackendUser
{
    private static Func<long?> s_currentUserId = ReadFromBackend;

    public static long? CurrentUserId => s_currentUserId();

    private static long? ReadFromBackend()
        => CoreObjectManager.ServiceManager?.GetService<UserService>()?.CurrentUser?.VantorID;

    internal static void SetForTests(Func<long?> currentUserId) => s_currentUserId = currentUserId;

    internal static void Reset() => s_currentUserId = ReadFromBackend;
}
