namespace Corvel.UI;

/// <summary>
/// Reusable buffer of one text generator: the text as shaped and mirrored, each character's class and
/// resolved level, and the paragraphs. Entries past <see cref="Length"/> are stale.
/// </summary>
public sealed class BidiContext
{
    public readonly int Capacity;
    public int Length;
    public readonly char[] Text;

    /// <summary>Resolved level of each character; -1 marks a formatting character taken out of the resolution.</summary>
    public readonly sbyte[] EmbeddingLevels;

    public readonly BidiType[] BidiTypes;

    /// <summary>False when the last text was processed with <see cref="BidiMode.Off"/>: then only Text and Length are valid.</summary>
    public bool IsBidi;

    public readonly List<Paragraph> Paragraphs = new();

    public BidiContext(int capacity)
    {
        if (capacity < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A text buffer cannot have a negative capacity.");
        }
        Capacity = capacity;
        Text = new char[capacity];
        EmbeddingLevels = new sbyte[capacity];
        BidiTypes = new BidiType[capacity];
    }

    public sbyte GetParagraphLevel(int charIndex)
    {
        if (!IsBidi || charIndex >= Length)
        {
            return 0;
        }
        for (int i = 0; i < Paragraphs.Count; i++)
        {
            Paragraph paragraph = Paragraphs[i];
            if (paragraph.Start <= charIndex && charIndex < paragraph.End)
            {
                return paragraph.ParagraphLevel;
            }
        }
        return 0;
    }

    /// <summary>A paragraph [Start, End); its paragraph separator, if any, is its last character.</summary>
    public readonly record struct Paragraph(int Start, int End, sbyte ParagraphLevel);
}
