namespace Corvel.UI;

/// <summary>
/// Resolves the embedding level of every character of a text, one paragraph at a time, with a reduced form
/// of the Unicode bidirectional algorithm: the paragraph level comes from the mode, explicit embeddings and
/// isolates have no effect, and each paragraph is a single run sequence. Shaping of Arabic and mirroring of
/// brackets rewrite the context's text on the way.
/// Scratch lists are static: main thread only, never re-entrant.
/// </summary>
public static partial class BidiEmbedding
{
    public struct IsolatingRunSequence
    {
        public int StartIndex;

        /// <summary>Inclusive.</summary>
        public int LastIndex;

        public BidiType SOS;
        public BidiType EOS;

        public IsolatingRunSequence(int start, int end)
        {
            StartIndex = start;
            LastIndex = end - 1;
            SOS = BidiType.Unknown;
            EOS = BidiType.Unknown;
        }
    }

    private static readonly List<IsolatingRunSequence> s_isolatingSequences = new();

    /// <summary>
    /// Copies text into the context and, unless the mode is Off, classifies, shapes and resolves every
    /// paragraph. The context must hold at least text.Length characters.
    /// </summary>
    public static void ProcessRTL(string text, BidiMode bidiMode, bool arabicReformatting, BidiContext context)
    {
        int length = text.Length;
        if (context.Capacity < length)
        {
            throw new ArgumentException("A text of " + length + " characters does not fit a context of " + context.Capacity + ".", nameof(context));
        }
        text.CopyTo(0, context.Text, 0, length);
        context.Paragraphs.Clear();
        context.Length = length;
        context.IsBidi = bidiMode != BidiMode.Off;
        if (!context.IsBidi)
        {
            return;
        }

        UnicodeData data = UnicodeData.Instance;
        int paragraphStart = 0;
        for (int i = 0; i < length; i++)
        {
            BidiType type = data.GetBidiType(context.Text[i]);
            context.BidiTypes[i] = type;
            if (i != length - 1 && type != BidiType.B)
            {
                continue;
            }

            // The paragraph separator belongs to the paragraph it ends.
            var segment = new BidiContextSegment(context, paragraphStart, i + 1);
            if (arabicReformatting)
            {
                ArabicReformatting.LamAlefLigatures(segment);
                ArabicReformatting.InitialMedialFinal(segment);
            }
            sbyte level = bidiMode switch
            {
                BidiMode.DetectFromText => CheckForRTLChars(segment) ? (sbyte)1 : (sbyte)0,
                BidiMode.RightToLeft => 1,
                _ => 0,
            };
            ResolveParagraph(segment, level);
            context.Paragraphs.Add(new BidiContext.Paragraph(paragraphStart, i + 1, level));
            paragraphStart = i + 1;
        }
    }

    /// <summary>
    /// Resolves a whole text as one paragraph whose level comes from its first strong character. Neither
    /// marks the context as processed nor records a paragraph.
    /// </summary>
    public static sbyte ResolveParagraph(string text, BidiContext context, bool arabicReformatting)
    {
        int length = text.Length;
        if (context.Capacity < length)
        {
            throw new ArgumentException("A text of " + length + " characters does not fit a context of " + context.Capacity + ".", nameof(context));
        }
        text.CopyTo(0, context.Text, 0, length);
        context.Paragraphs.Clear();
        context.Length = length;
        UnicodeData data = UnicodeData.Instance;
        for (int i = 0; i < length; i++)
        {
            context.BidiTypes[i] = data.GetBidiType(context.Text[i]);
        }
        var segment = new BidiContextSegment(context, 0, length);
        if (arabicReformatting)
        {
            ArabicReformatting.LamAlefLigatures(segment);
            ArabicReformatting.InitialMedialFinal(segment);
        }
        return ResolveParagraph(segment, FindParagraphLevel(context));
    }

    /// <summary>Resolves the levels of one paragraph at the given paragraph level, which it returns.</summary>
    public static sbyte ResolveParagraph(BidiContextSegment segment, sbyte paragraphLevel)
    {
        if (segment.Length <= 0)
        {
            return paragraphLevel;
        }
        Array.Fill(segment.Context.EmbeddingLevels, paragraphLevel, segment.Start, segment.Length);
        FindIsolatingRunSequences(segment);
        DetermineSosAndEos(segment, paragraphLevel);
        ResolveWeakTypes(segment);
        ResolveBracketPairs(segment);
        ResolveNeutralTypes(segment);
        ResolveImplicitLevels(segment);
        MirrorBrackets(segment);
        return paragraphLevel;
    }

    /// <summary>The level of the first strong character of the context's text: 0 for L, 1 for R or AL, 0 without one.</summary>
    public static sbyte FindParagraphLevel(BidiContext context)
    {
        for (int i = 0; i < context.Length; i++)
        {
            switch (context.BidiTypes[i])
            {
                case BidiType.L:
                    return 0;
                case BidiType.R:
                case BidiType.AL:
                    return 1;
            }
        }
        return 0;
    }

    /// <summary>True when any character of the segment is of class R or AL.</summary>
    public static bool CheckForRTLChars(BidiContextSegment segment)
    {
        BidiType[] types = segment.Context.BidiTypes;
        for (int i = segment.Start; i < segment.End; i++)
        {
            if (types[i] == BidiType.R || types[i] == BidiType.AL)
            {
                return true;
            }
        }
        return false;
    }

    public static bool CheckForRTLChars(string text, int offset, int count)
    {
        UnicodeData data = UnicodeData.Instance;
        for (int i = offset; i < offset + count; i++)
        {
            BidiType type = data.GetBidiType(text[i]);
            if (type == BidiType.R || type == BidiType.AL)
            {
                return true;
            }
        }
        return false;
    }

    public static bool IsStrongType(BidiType type) =>
        (int)type > BidiTypeConst.BIDI_STRONG_TYPE_RANGE_START && (int)type < BidiTypeConst.BIDI_STRONG_TYPE_RANGE_END;

    public static bool IsNeutralType(BidiType type) =>
        (int)type > BidiTypeConst.BIDI_NEUTRAL_TYPE_RANGE_START && (int)type < BidiTypeConst.BIDI_NEUTRAL_TYPE_RANGE_END;

    public static bool IsExplicitFormatting(BidiType type) =>
        type == BidiType.BN
        || ((int)type > BidiTypeConst.BIDI_EXPLICIT_FORMATTING_TYPE_RANGE_START && (int)type < BidiTypeConst.BIDI_EXPLICIT_FORMATTING_TYPE_RANGE_END);

    public static bool IsIsolateFormatting(BidiType type) =>
        (int)type > BidiTypeConst.BIDI_ISOLATE_FORMATTING_TYPE_RANGE_START && (int)type < BidiTypeConst.BIDI_ISOLATE_FORMATTING_TYPE_RANGE_END;

    public static bool IsFormatting(BidiType type) =>
        type == BidiType.BN || type == BidiType.B || (type >= BidiType.LRE && type <= BidiType.PDI);

    /// <summary>
    /// Splits the paragraph into runs of equal level. Explicit formatting characters get level -1 and are
    /// passed over; they keep their class and act as ordinary neighbours in the later rules.
    /// </summary>
    private static void FindIsolatingRunSequences(BidiContextSegment segment)
    {
        s_isolatingSequences.Clear();
        BidiType[] types = segment.Context.BidiTypes;
        sbyte[] levels = segment.Context.EmbeddingLevels;
        int runStart = segment.Start;
        for (int i = segment.Start + 1; i < segment.End; i++)
        {
            if (IsExplicitFormatting(types[i]))
            {
                levels[i] = -1;
                continue;
            }
            if (levels[i] != levels[runStart])
            {
                s_isolatingSequences.Add(new IsolatingRunSequence(runStart, i));
                runStart = i;
            }
        }
        s_isolatingSequences.Add(new IsolatingRunSequence(runStart, segment.End));
    }

    private static void DetermineSosAndEos(BidiContextSegment segment, sbyte paragraphLevel)
    {
        sbyte[] levels = segment.Context.EmbeddingLevels;
        int count = s_isolatingSequences.Count;
        for (int k = 0; k < count; k++)
        {
            IsolatingRunSequence run = s_isolatingSequences[k];
            int before = k == 0 ? paragraphLevel : levels[s_isolatingSequences[k - 1].LastIndex];
            int after = k == count - 1 ? paragraphLevel : levels[s_isolatingSequences[k + 1].StartIndex];
            run.SOS = DirectionOf(Math.Max(before, levels[run.StartIndex]));
            run.EOS = DirectionOf(Math.Max(after, levels[run.LastIndex]));
            s_isolatingSequences[k] = run;
        }
    }

    // The direction of a level: R when odd, L when even.
    private static BidiType DirectionOf(int level) => (level & 1) != 0 ? BidiType.R : BidiType.L;
}
