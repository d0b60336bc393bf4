namespace Corvel.Core;

/// <summary>Pool of stacks per element type; released stacks come back empty.</summary>
public static class StackPool<T>
{
    internal static readonly ObjectPool<Stack<T>> s_StackPool = new(null, s => s.Clear());

    public static Stack<T> Get() => s_StackPool.Get();

    public static void Release(Stack<T> toRelease) => s_StackPool.Release(toRelease);
}
