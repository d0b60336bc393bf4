namespace Corvel.Core;

/// <summary>Pool of lists per element type; released lists come back empty with their capacity.</summary>
public static class ListPool<T>
{
    internal static readonly ObjectPool<List<T>> s_ListPool = new(null, l => l.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
