namespace Corvel.UI;

public static partial class BidiEmbedding
{
    /// <summary>
    /// Each maximal sequence of neutrals (B, S, WS, ON) takes the direction of the strong text on both its
    /// sides when they agree, numbers counting as right to left; otherwise the direction of its level.
    /// The sequence is judged as a whole, so "abc, def" inside right-to-left text stays one left-to-right phrase.
    /// </summary>
    private static void ResolveNeutralTypes(BidiContextSegment segment)
    {
        BidiType[] types = segment.Context.BidiTypes;
        sbyte[] levels = segment.Context.EmbeddingLevels;
        foreach (IsolatingRunSequence run in s_isolatingSequences)
        {
            int i = run.StartIndex;
            while (i <= run.LastIndex)
            {
                if (!IsNeutralType(types[i]))
                {
                    i++;
                    continue;
                }
                int end = i + 1;
                while (end <= run.LastIndex && IsNeutralType(types[end]))
                {
                    end++;
                }
                // One neutral between two numbers of the same kind joins them ("45\00", "12:30"), so a
                // count stays one left-to-right run inside right-to-left text.
                if (end == i + 1 && i > run.StartIndex && end <= run.LastIndex && types[i - 1] == types[end]
                    && (types[end] == BidiType.EN || types[end] == BidiType.AN))
                {
                    types[i] = types[end];
                    i = end;
                    continue;
                }
                BidiType before = i == run.StartIndex ? run.SOS : DirectionForNeutrals(types[i - 1]);
                BidiType after = end > run.LastIndex ? run.EOS : DirectionForNeutrals(types[end]);
                bool agree = before != BidiType.Unknown && before == after;
                for (int k = i; k < end; k++)
                {
                    types[k] = agree ? before : DirectionOf(levels[k]);
                }
                i = end;
            }
        }
    }

    // The direction that a neighbour gives to neutrals: numbers act as right to left; other classes give none.
    private static BidiType DirectionForNeutrals(BidiType type)
    {
        switch (type)
        {
            case BidiType.L:
                return BidiType.L;
            case BidiType.R:
            case BidiType.AL:
            case BidiType.EN:
            case BidiType.AN:
                return BidiType.R;
            default:
                return BidiType.Unknown;
        }
    }

    private static void ResolveImplicitLevels(BidiContextSegment segment)
    {
        BidiType[] types = segment.Context.BidiTypes;
        sbyte[] levels = segment.Context.EmbeddingLevels;
        for (int i = segment.Start; i < segment.End; i++)
        {
            sbyte level = levels[i];
            if (level < 0)
            {
                continue;
            }
            bool odd = (level & 1) != 0;
            switch (types[i])
            {
                case BidiType.L when odd:
                case BidiType.R when !odd:
                    levels[i] = (sbyte)(level + 1);
                    break;
                case BidiType.EN:
                case BidiType.AN:
                    levels[i] = (sbyte)((level & ~1) + 2);
                    break;
            }
        }
    }

    // Brackets that end up right to left are drawn as their mirror images; no other character is mirrored.
    private static void MirrorBrackets(BidiContextSegment segment)
    {
        char[] text = segment.Context.Text;
        sbyte[] levels = segment.Context.EmbeddingLevels;
        foreach (BracketElement bracket in s_bracketElements)
        {
            if (levels[bracket.Index] > 0 && (levels[bracket.Index] & 1) != 0)
            {
                text[bracket.Index] = bracket.MatchingBracket;
            }
        }
    }
}
