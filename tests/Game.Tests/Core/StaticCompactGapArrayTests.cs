/*
 * Tests a lookup by integer index that keeps its values densely in one array and records the
 * present indices as spans. A span prints as {first index, length, position of its first value},
 * the form used in the expected strings. Populate fills an array through a populator scope; the
 * tests then check the spans, lookups around the gaps, refilling, and restoring from stored spans
 * and values.
 */
using Corvel.Core.Collections;
using Corvel.UI;

namespace Game.Tests.Core;

[Collection(Game.Tests.ProcessWideState.NoProcessState)]
public class StaticCompactGapArrayTests
{
    /// <summary>
    /// Each value is its index with a "v" in front, so a test can work out the expected value from
    /// the index alone. Callers pass the indices in ascending order.
    /// </summary>
    private static StaticCompactGapArray<string> Populate(params int[] indices)
    {
        var array = new StaticCompactGapArray<string>();
        // The block ends before the return, so the populator is disposed before anyone reads the
        // array.
        using (var populator = array.GetPopulatorScope())
        {
            foreach (int index in indices)
            {
                populator.AddItem(index, "v" + index);
            }
        }
        return array;
    }

    private static string Describe(StaticCompactGapArray<string> array) => string.Join(" ", array.Spans.ToArray().Select(s => s.ToString()));

    [Theory]
    [InlineData(new[] { 10, 11, 12, 20 }, "{10, 3, 0} {20, 1, 3}")]
    [InlineData(new[] { 0, 1, 2 }, "{0, 3, 0}")]
    [InlineData(new[] { -2, -1, 0 }, "{-2, 1, 0} {-1, 1, 1} {0, 1, 2}")]
    [InlineData(new[] { 5 }, "{5, 1, 0}")]
    [InlineData(new int[0], "")]
    public void RunsOfConsecutiveIndicesShareASpan(int[] indices, string expectedSpans)
    {
        StaticCompactGapArray<string> array = Populate(indices);

        // For 10, 11, 12, 20 the second span is {20, 1, 3}, because three values come before it.
        // The indices -2, -1 and 0 get a span each: below zero, neighbours are not joined.
        Assert.Equal(expectedSpans, Describe(array));
        Assert.Equal(indices.Length, array.Values.Length);
        foreach (int index in indices)
        {
            Assert.Equal("v" + index, array[index]);
        }
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(20, true)]
    [InlineData(10, true)]
    [InlineData(13, false)]
    [InlineData(19, false)]
    [InlineData(5, false)]
    [InlineData(21, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(int.MaxValue, false)]
    public void LookupFindsOnlyPresentIndices(int index, bool present)
    {
        // The cases sit at the edges of the spans 10 to 12 and 20: 13 and 19 border the gap, 5 and
        // 21 lie outside, and the two int limits would expose arithmetic that overflows.
        StaticCompactGapArray<string> array = Populate(10, 11, 12, 20);

        Assert.Equal(present, array.TryGetValue(index, out string item));
        if (present)
        {
            Assert.Equal("v" + index, item);
            Assert.Equal("v" + index, array[index]);
        }
        else
        {
            // A miss sets the out value to the type's default, while the indexer throws.
            Assert.Null(item);
            Assert.Throws<IndexOutOfRangeException>(() => array[index]);
        }
    }

    [Fact]
    public void UnpopulatedAndEmptilyPopulatedArraysHoldNothing()
    {
        // One array never saw a populator and the other saw one that added nothing; both must
        // answer as empty.
        var unpopulated = new StaticCompactGapArray<int>();
        StaticCompactGapArray<string> empty = Populate();

        Assert.False(unpopulated.TryGetValue(0, out int number));
        Assert.Equal(0, number);
        Assert.Throws<IndexOutOfRangeException>(() => unpopulated[0]);
        Assert.False(empty.TryGetValue(0, out _));
        Assert.Throws<IndexOutOfRangeException>(() => empty[0]);
        Assert.Throws<IndexOutOfRangeException>(() => empty[-1]);
    }

    [Fact]
    public void AnAbsentCharacterRecordReadsAsAllZero()
    {
        var lookup = new UnicodeDataLookup();
        using (var populator = lookup.GetPopulatorScope())
        {
            populator.AddItem('a', new UnicodeDataItem(BidiType.R));
        }

        Assert.False(lookup.TryGetValue('b', out UnicodeDataItem item));
        // A caller that ignores the false result still reads a defined value, since the default
        // record's type is Unknown.
        Assert.Equal(BidiType.Unknown, item.BidiType);
        Assert.True(lookup.TryGetValue('a', out item));
        Assert.Equal(BidiType.R, item.BidiType);
    }

    [Fact]
    public void PopulatingAgainReplacesTheContent()
    {
        StaticCompactGapArray<string> array = Populate(1, 2);
        // A second populator scope starts from nothing, so indices 1 and 2 are gone afterwards.
        using (var populator = array.GetPopulatorScope())
        {
            populator.AddItem(7, "seven");
        }

        Assert.False(array.TryGetValue(1, out _));
        Assert.Equal("seven", array[7]);
    }

    [Fact]
    public void RestoringStoredRunsGivesTheSameLookups()
    {
        StaticCompactGapArray<string> original = Populate(3, 4, 9);
        var restored = new StaticCompactGapArray<string>();

        restored.Restore(original.Spans.ToArray(), original.Values.ToArray());

        Assert.Equal(Describe(original), Describe(restored));
        Assert.Equal("v4", restored[4]);
        Assert.False(restored.TryGetValue(5, out _));
    }

    /// <summary>
    /// In order: the second span starts at 1, which the first already covers; the first value
    /// position is 1 instead of 0; a span is empty; a span needs two values but one is given; one
    /// value belongs to no span.
    /// </summary>
    public static TheoryData<StaticCompactArraySpan[], int> BrokenRuns => new()
    {
        { new[] { new StaticCompactArraySpan(0, 2, 0), new StaticCompactArraySpan(1, 1, 2) }, 3 },
        { new[] { new StaticCompactArraySpan(0, 1, 1) }, 1 },
        { new[] { new StaticCompactArraySpan(0, 0, 0) }, 0 },
        { new[] { new StaticCompactArraySpan(0, 2, 0) }, 1 },
        { new[] { new StaticCompactArraySpan(0, 1, 0) }, 2 },
    };

    [Theory]
    [MemberData(nameof(BrokenRuns))]
    public void RestoringRunsThatBreakTheOrderIsRefused(StaticCompactArraySpan[] spans, int valueCount)
    {
        var array = new StaticCompactGapArray<int>();

        Assert.Throws<InvalidDataException>(() => array.Restore(spans, new int[valueCount]));
        // A refused restore must not leave half its data behind: index 0 lies in the first span of
        // most cases, yet is not found.
        Assert.False(array.TryGetValue(0, out _));
    }
}
