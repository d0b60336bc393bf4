/*
 * Resolves bidirectional text that contains markup by cutting the tags out, running the plain
 * ProcessRTL on the rest and spreading its shaped text, levels and classes back over the original
 * indices. s_untaggedPositions links the two: entry n is the original index of character n of the
 * cut text, and both the copy back and the paragraph bounds rely on it. The static buffers and the
 * inner context are kept between calls and grow when a text needs more room.
 */
namespace Corvel.UI;

public static partial class BidiEmbedding
{
    /// <summary>
    /// Kept apart from the caller's context, because the inner ProcessRTL call overwrites the text,
    /// classes, levels and paragraphs of the context it is given.
    /// </summary>
    private static BidiContext? s_untaggedContext;
    private static int[] s_untaggedPositions = new int[128];
    private static char[] s_untaggedText = new char[128];

    /// <summary>
    /// As <see cref="ProcessRTL(string, BidiMode, bool, BidiContext)"/>, with the markup tags of text passed
    /// over: a style tag inside a word neither breaks its Arabic joining nor changes the direction around it.
    /// A tag that stands for a character (an image, "&lt;", "&gt;", a space) counts as that character at its
    /// last position. Positions inside tags get the level of the character before them.
    /// </summary>
    public static void ProcessRTL(string text, BidiMode bidiMode, bool arabicReformatting, BidiContext context, IReadOnlyList<SmartTextParser.Tag> tags)
    {
        if (tags.Count == 0 || bidiMode == BidiMode.Off)
        {
            ProcessRTL(text, bidiMode, arabicReformatting, context);
            return;
        }
        int length = text.Length;
        if (context.Capacity < length)
        {
            throw new ArgumentException("A text of " + length + " characters does not fit a context of " + context.Capacity + ".", nameof(context));
        }
        // The two arrays grow together since one index, count, addresses both; a length of 300
        // against 128 entries gives max(300, 256) = 300.
        if (s_untaggedText.Length < length)
        {
            int size = Math.Max(length, s_untaggedText.Length * 2);
            s_untaggedText = new char[size];
            s_untaggedPositions = new int[size];
        }

        int count = 0;
        int position = 0;
        // The extra turn at t == tags.Count copies the text after the last tag. Tags must be in
        // ascending order, as position only moves forward: "a<b>c" yields "ac" with positions 0
        // and 4.
        for (int t = 0; t <= tags.Count; t++)
        {
            int runEnd = t < tags.Count ? tags[t].TagStart : length;
            for (; position < runEnd; position++)
            {
                s_untaggedPositions[count] = position;
                s_untaggedText[count++] = text[position];
            }
            if (t == tags.Count)
            {
                break;
            }
            SmartTextParser.Tag tag = tags[t];
            char stand = tag.Type switch
            {
                SmartTextParser.TagType.Image => '\uFFFC',
                SmartTextParser.TagType.LessThan => '<',
                SmartTextParser.TagType.GreaterThan => '>',
                SmartTextParser.TagType.ZeroWidthSpace => '\u200B',
                SmartTextParser.TagType.NonBreakingSpace => '\u00A0',
                _ => '\0',
            };
            // A tag over indices 2 to 5 has ContentStart 6, so its character is recorded at 5 and
            // positions stay ascending.
            if (stand != '\0' && tag.ContentStart > 0)
            {
                s_untaggedPositions[count] = tag.ContentStart - 1;
                s_untaggedText[count++] = stand;
            }
            position = Math.Max(position, tag.ContentStart);
        }

        if (s_untaggedContext == null || s_untaggedContext.Capacity < count)
        {
            s_untaggedContext = new BidiContext(Math.Max(count, Math.Max(128, (s_untaggedContext?.Capacity ?? 0) * 2)));
        }
        BidiContext inner = s_untaggedContext;
        ProcessRTL(new string(s_untaggedText, 0, count), bidiMode, arabicReformatting, inner);

        text.CopyTo(0, context.Text, 0, length);
        context.Length = length;
        context.IsBidi = true;
        context.Paragraphs.Clear();
        UnicodeData data = UnicodeData.Instance;
        int next = 0;
        // Tags ahead of the first kept character have no level to inherit, so they start from the
        // first paragraph's.
        sbyte level = inner.Paragraphs.Count > 0 ? inner.Paragraphs[0].ParagraphLevel : (sbyte)0;
        BidiType type = BidiType.ON;
        for (int i = 0; i < length; i++)
        {
            if (next < count && s_untaggedPositions[next] == i)
            {
                context.Text[i] = inner.Text[next];
                level = inner.EmbeddingLevels[next];
                type = inner.BidiTypes[next];
                next++;
            }
            else
            {
                type = data.GetBidiType(text[i]) == BidiType.B ? BidiType.B : BidiType.BN;
            }
            // The -1 that marks explicit formatting characters is stored as 0, also for tag
            // characters that directly follow one.
            context.EmbeddingLevels[i] = level < 0 ? (sbyte)0 : level;
            context.BidiTypes[i] = type;
        }
        int start = 0;
        for (int p = 0; p < inner.Paragraphs.Count; p++)
        {
            BidiContext.Paragraph paragraph = inner.Paragraphs[p];
            // paragraph.End is exclusive, so it indexes the first character of the next paragraph,
            // and tags between two paragraphs fall to the earlier one. For "a\n<b>c" the positions
            // are 0, 1, 5 and the first End is 2, giving paragraphs 0 to 5 and 5 to 6.
            int end = p == inner.Paragraphs.Count - 1 || paragraph.End >= count ? length : s_untaggedPositions[paragraph.End];
            context.Paragraphs.Add(new BidiContext.Paragraph(start, end, paragraph.ParagraphLevel));
            start = end;
        }
        // Reached when the tags leave no character at all, as in a text of one style tag, so that
        // the text still has a paragraph covering it.
        if (context.Paragraphs.Count == 0)
        {
            context.Paragraphs.Add(new BidiContext.Paragraph(0, length, 0));
        }
    }
}
