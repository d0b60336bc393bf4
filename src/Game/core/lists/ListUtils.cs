using Engine;

/// <summary>
/// List operations used all over the game. Random picks and shuffles draw from the engine's global
/// generator with an exclusive upper bound; how many draws are made, and in which order, is part of
/// the behaviour, since the colony shares that generator. The fast removals move the last element
/// into the gap instead of shifting, so they do not keep order.
/// </summary>
public static partial class ListUtils
{
    public static bool Empty<T>(IList<T> list) => list.Count == 0;

    public static bool Empty<T>(LinkedList<T> list) => list.Count == 0;

    public static bool EmptyOrNull<T>(IList<T>? list) => list == null || list.Count == 0;

    public static bool EmptyOrNull<T>(LinkedList<T>? list) => list == null || list.Count == 0;

    /// <summary>Element 0, or the default value for an empty list.</summary>
    public static T? First<T>(IList<T> list) => list.Count > 0 ? list[0] : default;

    /// <summary>The element <paramref name="countBack"/> places before the last one, or the default value when there is none.</summary>
    public static T? Last<T>(IList<T> list, int countBack = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(countBack);
        return countBack < list.Count ? list[list.Count - 1 - countBack] : default;
    }

    /// <summary>Removes and returns the last element; an empty list is an argument-out-of-range error.</summary>
    public static T PopLast<T>(List<T> list)
    {
        int last = list.Count - 1;
        ArgumentOutOfRangeException.ThrowIfNegative(last, nameof(list));
        T item = list[last];
        list.RemoveAt(last);
        return item;
    }

    public static void Add<T>(List<T> list, T item, int count)
    {
        for (int i = 0; i < count; i++)
        {
            list.Add(item);
        }
    }

    public static void AddIfNotExist<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>One draw in [0, Count); no draw and the default value for an empty list.</summary>
    public static T? RandomItem<T>(IList<T> list) => list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];

    /// <summary>One draw in [startIndex, Length); no draw and null when startIndex is at or past the end.</summary>
    public static object? RandomItem(Array array, int startIndex = 0)
        => startIndex >= array.Length ? null : array.GetValue(GameRandom.Range(startIndex, array.Length));

    /// <summary>Fisher–Yates from the end: Count - 1 draws with upper bounds Count, Count - 1, ..., 2.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Moves the last element into <paramref name="index"/> and drops the last slot.</summary>
    public static void FastErase<T>(List<T> list, int index)
    {
        int last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    public static void FastErase<T>(List<T> list, T item)
    {
        int index = list.IndexOf(item);
        if (index >= 0)
        {
            FastErase(list, index);
        }
    }

    /// <summary>Removes every match, order not kept; the predicate is called once per element, last to first.</summary>
    public static void FastRemoveAll<T>(List<T> list, Predicate<T> match)
    {
        int kept = list.Count;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (match(list[i]))
            {
                kept--;
                list[i] = list[kept];
            }
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>Removes every element contained in <paramref name="exclusionList"/>, keeping order.</summary>
    public static void Exclude<T>(List<T> list, ICollection<T> exclusionList) => RemoveContained(list, exclusionList, keepOrder: true);

    /// <summary>As <see cref="Exclude{T}"/>, with fast erases (order not kept).</summary>
    public static void FastExclude<T>(List<T> list, ICollection<T> exclusionList) => RemoveContained(list, exclusionList, keepOrder: false);

    /// <summary>Stable in-place insertion sort; the comparison gets the earlier element first.</summary>
    public static void InsertionSort<T>(IList<T> list, Comparison<T> comparison)
    {
        for (int i = 1; i < list.Count; i++)
        {
            T x = list[i];
            int j = i;
            while (j > 0 && comparison(list[j - 1], x) > 0)
            {
                list[j] = list[j - 1];
                j--;
            }
            list[j] = x;
        }
    }

    /// <summary>Cuts the list to <paramref name="targetSize"/> or fills it with newly constructed elements.</summary>
    public static void Resize<T>(List<T> list, int targetSize)
        where T : new()
    {
        if (list.Count > targetSize)
        {
            list.RemoveRange(Math.Max(targetSize, 0), list.Count - Math.Max(targetSize, 0));
        }
        while (list.Count < targetSize)
        {
            list.Add(new T());
        }
    }

    /// <summary>Sets the active state of the object of every live component; missing or destroyed ones are skipped.</summary>
    public static void SetActive<T>(IList<T> components, bool active)
        where T : Component
    {
        foreach (var component in components)
        {
            if (EngineObject.Alive(component) && EngineObject.Alive(component.SceneObject))
            {
                component.SceneObject.SetActive(active);
            }
        }
    }

    public static void SetActive(IList<SceneObject> objects, bool active)
    {
        foreach (var obj in objects)
        {
            if (EngineObject.Alive(obj))
            {
                obj.SetActive(active);
            }
        }
    }

    /// <summary>A new array with every element cast to <typeparamref name="T"/>; an element that is not one is an invalid cast.</summary>
    public static T[]? CastDownToArray<T, U>(List<U>? list)
    {
        if (list == null)
        {
            return null;
        }
        var result = new T[list.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = (T)(object)list[i]!;
        }
        return result;
    }

    /// <summary>Grows the capacity to max(2 × Capacity, 4, minCapacity) when it is below minCapacity.</summary>
    public static void EnsureCapacity<T>(List<T> list, int minCapacity)
    {
        if (list.Capacity < minCapacity)
        {
            list.Capacity = Math.Max(Math.Max(list.Capacity * 2, 4), minCapacity);
        }
    }

    private static void RemoveContained<T>(List<T> list, ICollection<T> exclusionList, bool keepOrder)
    {
        int i = 0;
        while (i < list.Count)
        {
            if (!exclusionList.Contains(list[i]))
            {
                i++;
            }
            else if (keepOrder)
            {
                list.RemoveAt(i);
            }
            else
            {
                FastErase(list, i);
            }
        }
    }
}
