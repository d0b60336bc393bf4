using System.Runtime.CompilerServices;

public static partial class ListUtils
{
    /// <summary>The private members of the platform list that hold its storage and its count.</summary>
    public const string BACKING_ARRAY_FIELD_NAME = "_items";
    public const string SIZE_FIELD_NAME = "_size";

    /// <summary>The list's storage array itself, as long as its capacity (slots past Count included), or null.</summary>
    public static T[]? GetBackingArray<T>(List<T>? list) => list == null ? null : ListStorage<T>.Items(list);

    /// <summary>
    /// Sets the count directly after <see cref="EnsureCapacity{T}"/>, so mesh builders can write the
    /// storage without adding element by element. Nothing is cleared or initialised: slots that come
    /// into range hold what the storage held.
    /// </summary>
    public static void FastResize<T>(List<T> list, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        EnsureCapacity(list, size);
        ListStorage<T>.Size(list) = size;
    }

    private static class ListStorage<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = BACKING_ARRAY_FIELD_NAME)]
        public static extern ref T[] Items(List<T> list);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = SIZE_FIELD_NAME)]
        public static extern ref int Size(List<T> list);
    }
}
