namespace Corvel.Core.Collections;

/// <summary>
/// A read-only map from int indices to values for sparse index sets that come in runs (such as code
/// points sharing a property). Only present indices cost storage; a lookup is a binary search over the runs.
/// Filled once, in ascending index order, through a <see cref="PopulatorScope{R}"/>.
/// </summary>
[Serializable]
public class StaticCompactGapArray<T>
{
    private StaticCompactArraySpan[]? m_arraySpans;
    private T[]? m_array;

    public StaticCompactGapArray()
    {
    }

    /// <summary>The value at index; an absent index raises <see cref="IndexOutOfRangeException"/>.</summary>
    public T this[int index]
    {
        get
        {
            int position = FindPosition(index);
            if (position < 0)
            {
                throw new IndexOutOfRangeException("Index " + index + " is not present in the compact array.");
            }
            return m_array![position];
        }
    }

    /// <summary>The runs, for storing the array; empty until populated.</summary>
    public ReadOnlySpan<StaticCompactArraySpan> Spans => m_arraySpans;

    /// <summary>The dense values of all runs in index order, for storing the array; empty until populated.</summary>
    public ReadOnlySpan<T> Values => m_array;

    public bool TryGetValue(int index, out T item)
    {
        int position = FindPosition(index);
        if (position < 0)
        {
            item = default!;
            return false;
        }
        item = m_array![position];
        return true;
    }

    public PopulatorScope<T> GetPopulatorScope() => new PopulatorScope<T>(this);

    /// <summary>
    /// Puts back runs and values read from storage. They must satisfy the array's invariant (sorted,
    /// non-overlapping runs whose values follow each other densely), otherwise the content is refused.
    /// </summary>
    internal void Restore(StaticCompactArraySpan[] spans, T[] values)
    {
        int expectedBufferIndex = 0;
        long previousEnd = long.MinValue;
        for (int i = 0; i < spans.Length; i++)
        {
            StaticCompactArraySpan span = spans[i];
            if (span.Count < 1 || span.BufferIndex != expectedBufferIndex || span.Start < previousEnd)
            {
                throw new InvalidDataException("Compact array run " + i + " " + span + " breaks the run order.");
            }
            previousEnd = (long)span.Start + span.Count;
            if (previousEnd - 1 > int.MaxValue)
            {
                throw new InvalidDataException("Compact array run " + i + " " + span + " runs past the index range.");
            }
            expectedBufferIndex += span.Count;
            if (expectedBufferIndex > values.Length)
            {
                throw new InvalidDataException("Compact array runs hold more indices than there are values.");
            }
        }
        if (expectedBufferIndex != values.Length)
        {
            throw new InvalidDataException("Compact array holds " + values.Length + " values for " + expectedBufferIndex + " indices.");
        }
        m_arraySpans = spans;
        m_array = values;
    }

    // Position of index in the dense array, or -1 when absent.
    private int FindPosition(int index)
    {
        StaticCompactArraySpan[]? spans = m_arraySpans;
        if (spans == null || spans.Length == 0)
        {
            return -1;
        }
        int lo = 0;
        int hi = spans.Length - 1;
        while (lo != hi)
        {
            // Upper middle, so that lo always moves and the loop ends on the last run starting at or before index.
            int mid = (lo + hi + 1) / 2;
            if (spans[mid].Start > index)
            {
                hi = mid - 1;
            }
            else
            {
                lo = mid;
            }
        }
        StaticCompactArraySpan span = spans[lo];
        int offset = index - span.Start;
        if (index < span.Start || offset >= span.Count)
        {
            return -1;
        }
        return span.BufferIndex + offset;
    }

    /// <summary>
    /// Collects values in ascending index order and hands them to the array when disposed.
    /// Indices must be added in strictly increasing order; that is not checked.
    /// </summary>
    public sealed class PopulatorScope<R> : IDisposable
    {
        private readonly StaticCompactGapArray<R> m_staticCompactGapArray;
        private readonly List<StaticCompactArraySpan> m_tmpCompactArraySpans = new();
        private readonly List<R> m_tmpItemList = new();
        private int m_validIndexStart;

        public PopulatorScope(StaticCompactGapArray<R> array)
        {
            m_staticCompactGapArray = array;
        }

        public void AddItem(int index, R item)
        {
            m_tmpItemList.Add(item);
            // A run only grows after a non-negative index, so the first value and every negative index open a run of their own.
            if (m_validIndexStart > 0 && index == m_validIndexStart)
            {
                int last = m_tmpCompactArraySpans.Count - 1;
                StaticCompactArraySpan span = m_tmpCompactArraySpans[last];
                span.Count++;
                m_tmpCompactArraySpans[last] = span;
            }
            else
            {
                m_tmpCompactArraySpans.Add(new StaticCompactArraySpan(index, 1, m_tmpItemList.Count - 1));
            }
            m_validIndexStart = index + 1;
        }

        public void Dispose()
        {
            m_staticCompactGapArray.m_arraySpans = m_tmpCompactArraySpans.ToArray();
            m_staticCompactGapArray.m_array = m_tmpItemList.ToArray();
        }
    }
}
