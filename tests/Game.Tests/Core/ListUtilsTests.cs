/*
 * Tests the list helpers: shuffling and random picks, reads near the ends, removals with and
 * without keeping the order, sorting, and direct work on a list's storage. The class swaps the
 * process-wide GameRandom.Source for a scripted source for the length of each test, so results are
 * exact and the requested ranges can be checked through Draws. Removal helpers share one table of
 * before and after strings, using lists of characters for short cases.
 */
using Engine;

namespace Game.Tests.Core;

public sealed class ListUtilsTests : IDisposable
{
    /// <summary>
    /// Read by its initializer before the constructor installs the scripted source, so Dispose can
    /// put the earlier one back.
    /// </summary>
    private readonly IRandomSource m_previousSource = GameRandom.Source;
    private readonly ScriptedRandomSource m_random = new(strict: true);

    public ListUtilsTests()
    {
        GameRandom.Source = m_random;
    }

    public void Dispose() => GameRandom.Source = m_previousSource;

    /// <summary>
    /// Gives each draw as a half-open range, with the lower bound included and the upper one not,
    /// as in "[0,3) [0,2)".
    /// </summary>
    private string Draws => string.Join(" ", m_random.Draws.Select(d => $"[{d.Min},{d.Max})"));

    /// <summary>
    /// Each draw picks the partner for the last unshuffled position. With "abc" and draws 0, 0,
    /// swapping positions 2 and 0 gives "cba", then swapping 1 and 0 gives "bca". Lists of zero or
    /// one element make no draw.
    /// </summary>
    [Theory]
    [InlineData("", new double[0], "", "")]
    [InlineData("a", new double[0], "a", "")]
    [InlineData("abc", new double[] { 0, 0 }, "bca", "[0,3) [0,2)")]
    [InlineData("abc", new double[] { 2, 1 }, "abc", "[0,3) [0,2)")]
    [InlineData("abcde", new double[] { 1, 3, 0, 1 }, "ceadb", "[0,5) [0,4) [0,3) [0,2)")]
    public void ShuffleDrawsFromTheEndWithShrinkingBounds(string items, double[] script, string expected, string draws)
    {
        m_random.Enqueue(script);
        var list = items.ToList();

        ListUtils.Shuffle(list);

        Assert.Equal(expected, new string(list.ToArray()));
        Assert.Equal(draws, Draws);
    }

    [Fact]
    public void RandomItemMakesOneDrawOverTheRangeAndNoneWhenThereIsNothingToPick()
    {
        var empty = new List<string>();
        var array = new[] { "a", "b", "c" };

        Assert.Null(ListUtils.RandomItem(empty));
        // A start index equal to the length leaves an empty range, so the answer is null and no
        // random number is used up.
        Assert.Null(ListUtils.RandomItem(array, 3));
        Assert.Equal("", Draws);

        // The scripted values are absolute indexes: 2 picks "c" from the whole list, and 1 picks
        // "b" from the range that starts at index 1.
        m_random.Enqueue(2, 1);
        Assert.Equal("c", ListUtils.RandomItem(array.ToList()));
        Assert.Equal("b", ListUtils.RandomItem(array, 1));
        Assert.Equal("[0,3) [1,3)", Draws);
    }

    /// <summary>
    /// Zero means the last element itself. Counting back past the start gives the default value,
    /// here null, but a negative count throws, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData(0, "c")]
    [InlineData(1, "b")]
    [InlineData(2, "a")]
    [InlineData(3, null)]
    public void LastCountsBackFromTheEnd(int countBack, string? expected)
    {
        Assert.Equal(expected, ListUtils.Last(new List<string> { "a", "b", "c" }, countBack));
    }

    [Fact]
    public void ReadersAnswerForEmptyListsWithoutFailing()
    {
        var empty = new List<int>();

        Assert.True(ListUtils.Empty(empty));
        Assert.True(ListUtils.EmptyOrNull<int>((List<int>?)null));
        Assert.True(ListUtils.EmptyOrNull(new LinkedList<int>()));
        // First answers an empty list with the default value, whereas PopLast below throws.
        Assert.Equal(0, ListUtils.First(empty));
        Assert.Throws<ArgumentOutOfRangeException>(() => ListUtils.PopLast(empty));
        Assert.Throws<ArgumentOutOfRangeException>(() => ListUtils.Last(empty, -1));
    }

    [Theory]
    [MemberData(nameof(RemovalCases))]
    public void RemovalsLeaveTheExpectedElements(Action<List<char>> removal, string before, string after)
    {
        var list = before.ToList();

        removal(list);

        Assert.Equal(after, new string(list.ToArray()));
    }

    /// <summary>
    /// The Fast variants fill the gap with the last element, so erasing index 0 of "abc" gives
    /// "cb"; Exclude keeps the order. The argument's type picks the FastErase overload: an int is
    /// an index, a char an element. A negative count adds nothing, and growing with Resize pads
    /// with the default character.
    /// </summary>
    public static TheoryData<Action<List<char>>, string, string> RemovalCases() => new()
    {
        { l => ListUtils.FastErase(l, 0), "abc", "cb" },
        { l => ListUtils.FastErase(l, 2), "abc", "ab" },
        { l => ListUtils.FastErase(l, 'b'), "abc", "ac" },
        { l => ListUtils.FastErase(l, 'z'), "abc", "abc" },
        { l => ListUtils.FastRemoveAll(l, c => c is 'b' or 'd'), "abcd", "ac" },
        { l => ListUtils.FastRemoveAll(l, c => c == 'a'), "abcd", "dbc" },
        { l => ListUtils.Exclude(l, new[] { 'b', 'c' }), "abbcd", "ad" },
        { l => ListUtils.FastExclude(l, new[] { 'a', 'd' }), "abcd", "cb" },
        { l => ListUtils.PopLast(l), "abc", "ab" },
        { l => ListUtils.Add(l, 'x', 2), "a", "axx" },
        { l => ListUtils.Add(l, 'x', -1), "a", "a" },
        { l => ListUtils.AddIfNotExist(l, 'a'), "a", "a" },
        { l => ListUtils.AddIfNotExist(l, 'b'), "a", "ab" },
        { l => ListUtils.Resize(l, 1), "abc", "a" },
        { l => ListUtils.Resize(l, 3), "a", "a\0\0" },
    };

    /// <summary>
    /// Walking backwards means that an element moved into a gap has already been tested. Removing 2
    /// moves 3 into its slot, yet 3 is not asked about again and nothing is skipped.
    /// </summary>
    [Fact]
    public void FastRemoveAllAsksThePredicateOnceFromLastToFirst()
    {
        var asked = new List<int>();

        ListUtils.FastRemoveAll(new List<int> { 1, 2, 3, 4 }, n => { asked.Add(n); return n % 2 == 0; });

        Assert.Equal(new[] { 4, 3, 2, 1 }, asked);
    }

    [Fact]
    public void InsertionSortKeepsTheOrderOfEqualElements()
    {
        var list = new List<(int Key, string Tag)> { (2, "a"), (1, "b"), (2, "c"), (1, "d") };

        ListUtils.InsertionSort(list, (x, y) => x.Key.CompareTo(y.Key));

        // Equal keys stay in the order they came: b and d with key 1, then a and c with key 2.
        Assert.Equal("bdac", string.Concat(list.Select(e => e.Tag)));
    }

    /// <summary>
    /// Growth takes the largest of double the old capacity, four and the requested minimum: 10
    /// asked for 11 gives 20, and asked for 50 gives 50. A capacity that already suffices is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(10, 11, 20)]
    [InlineData(10, 50, 50)]
    [InlineData(10, 10, 10)]
    public void EnsureCapacityDoublesWithAFloorOfFour(int capacity, int minCapacity, int expected)
    {
        var list = new List<int>(capacity);

        ListUtils.EnsureCapacity(list, minCapacity);

        Assert.Equal(expected, list.Capacity);
    }

    [Fact]
    public void FastResizeSetsTheCountOverTheStorageWithoutClearingIt()
    {
        var list = new List<string> { "a", "b", "c" };

        // Shrinking only lowers the count, so "b" and "c" stay in the storage and reappear when
        // the count goes back to 3. Callers that grow a list this way must overwrite the slots
        // themselves.
        ListUtils.FastResize(list, 1);
        var storage = ListUtils.GetBackingArray(list)!;
        ListUtils.FastResize(list, 3);

        Assert.Equal(new[] { "a", "b", "c" }, list);
        Assert.Same(storage, ListUtils.GetBackingArray(list));
        Assert.Equal(list.Capacity, storage.Length);
        ListUtils.FastResize(list, 5);
        Assert.Equal(5, list.Count);
        Assert.True(list.Capacity >= 5);
        Assert.Null(ListUtils.GetBackingArray<string>(null));
    }

    /// <summary>
    /// RemoveCurrent moves the last element into the current slot. As the walk goes backwards, that
    /// element was already seen: removing "b" moves "c", which is not returned a second time. The
    /// remaining items are sorted before comparing, since their order is not kept.
    /// </summary>
    [Fact]
    public void FastRemoveScopeRemovesWhileWalkingBackwards()
    {
        var list = new List<char> { 'a', 'b', 'c', 'd' };
        var seen = new List<char>();

        using (var scope = new ListUtils.FastRemoveScope<char>(list))
        {
            while (scope.GetNext(out char item))
            {
                seen.Add(item);
                if (item is 'b' or 'd')
                {
                    scope.RemoveCurrent();
                }
            }
            // Once the walk has ended, asking again still gives false.
            Assert.False(scope.GetNext(out _));
        }

        Assert.Equal("dcba", new string(seen.ToArray()));
        Assert.Equal(new[] { 'a', 'c' }, list.Order());
    }

    [Fact]
    public void CastDownToArrayCastsEachElementAndFailsOnAStranger()
    {
        Assert.Equal(new[] { "a", "b" }, ListUtils.CastDownToArray<string, object>(new List<object> { "a", "b" }));
        Assert.Null(ListUtils.CastDownToArray<string, object>(null));
        // The cast is checked element by element, so one int among the strings fails the whole
        // call.
        Assert.Throws<InvalidCastException>(() => ListUtils.CastDownToArray<string, object>(new List<object> { "a", 1 }));
    }

    [Fact]
    public void SetActiveSkipsMissingAndDestroyedEntries()
    {
        using var host = new HeadlessHost();
        var live = new SceneObject("Live");
        var dead = new SceneObject("Dead");
        // Destroyed at once, so the list below holds a reference that is not null but whose object
        // is gone.
        EngineObject.DestroyImmediate(dead);
        var component = new SceneObject("WithComponent").AddComponent<Marker>();

        ListUtils.SetActive(new List<SceneObject> { live, dead, null! }, false);
        // For components the call switches off the scene object that owns them.
        ListUtils.SetActive(new List<Marker> { component, null! }, false);

        Assert.False(live.ActiveSelf);
        Assert.False(component.SceneObject.ActiveSelf);
    }

    public sealed class Marker : Component
    {
    }
}
