namespace Corvel.Core.Collections;

/// <summary>One run of consecutive present indices of a <see cref="StaticCompactGapArray{T}"/>.</summary>
public struct StaticCompactArraySpan
{
    /// <summary>The first index of the run.</summary>
    public int Start;

    /// <summary>How many consecutive indices the run holds (at least 1).</summary>
    public int Count;

    /// <summary>Where the run's first value sits in the dense value array.</summary>
    public int BufferIndex;

    public StaticCompactArraySpan(int start, int count, int bufferIndex)
    {
        Start = start;
        Count = count;
        BufferIndex = bufferIndex;
    }

    public override readonly string ToString() => "{" + Start + ", " + Count + ", " + BufferIndex + "}";
}
