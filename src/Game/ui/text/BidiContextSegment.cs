namespace Corvel.UI;

/// <summary>A range [Start, End) of a <see cref="BidiContext"/>'s text: one paragraph or one line.</summary>
public readonly record struct BidiContextSegment(BidiContext Context, int Start, int End)
{
    public int Length => End - Start;
}
