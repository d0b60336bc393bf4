namespace Corvel.UI;

public static partial class BidiEmbedding
{
    /// <summary>A bracket character of the paragraph and its mirror image.</summary>
    public struct BracketElement
    {
        public int Index;
        public char MatchingBracket;

        public BracketElement(int index, char matchingBracket)
        {
            Index = index;
            MatchingBracket = matchingBracket;
        }
    }

    /// <summary>An opening bracket waiting for its partner.</summary>
    public struct BracketStackElement
    {
        public char Char;
        public int Index;

        public BracketStackElement(char c, int index)
        {
            Char = c;
            Index = index;
        }
    }

    /// <summary>Text indices of a matched pair.</summary>
    public struct BracketPosElement
    {
        public int Open;
        public int Close;

        public BracketPosElement(int open, int close)
        {
            Open = open;
            Close = close;
        }
    }

    private static readonly List<BracketStackElement> s_tmpBracketStack = new();
    private static readonly List<BracketPosElement> s_tmpBracketPositions = new();

    // Every bracket character of the paragraph, kept until mirroring.
    private static readonly List<BracketElement> s_bracketElements = new();

    /// <summary>A matched pair of brackets takes the direction of the strong text inside it.</summary>
    private static void ResolveBracketPairs(BidiContextSegment segment)
    {
        s_bracketElements.Clear();
        BidiType[] types = segment.Context.BidiTypes;
        sbyte[] levels = segment.Context.EmbeddingLevels;
        foreach (IsolatingRunSequence run in s_isolatingSequences)
        {
            FindBracketPairs(segment, run);
            foreach (BracketPosElement pair in s_tmpBracketPositions)
            {
                if (pair.Close - pair.Open < 2)
                {
                    continue;
                }
                BidiType embedding = DirectionOf(levels[pair.Open]);
                BidiType opposite = embedding == BidiType.L ? BidiType.R : BidiType.L;
                for (int k = pair.Open + 1; k < pair.Close; k++)
                {
                    BidiType type = types[k];
                    if (type == embedding)
                    {
                        types[pair.Open] = embedding;
                        types[pair.Close] = embedding;
                        break;
                    }
                    if (type == opposite)
                    {
                        // Opposite text inside: the brackets follow it only when the context before them agrees.
                        BidiType context = StrongBefore(types, pair.Open - 1, run);
                        BidiType resolved = context == opposite ? opposite : embedding;
                        types[pair.Open] = resolved;
                        types[pair.Close] = resolved;
                    }
                }
            }
        }
    }

    private static BidiType StrongBefore(BidiType[] types, int from, IsolatingRunSequence run)
    {
        for (int k = from; k >= run.StartIndex; k--)
        {
            if (types[k] == BidiType.L || types[k] == BidiType.R)
            {
                return types[k];
            }
        }
        return run.SOS;
    }

    /// <summary>Pairs the run's brackets with a stack of openers and sorts the pairs by their opening bracket.</summary>
    private static void FindBracketPairs(BidiContextSegment segment, IsolatingRunSequence run)
    {
        s_tmpBracketStack.Clear();
        s_tmpBracketPositions.Clear();
        char[] text = segment.Context.Text;
        BidiType[] types = segment.Context.BidiTypes;
        UnicodeData data = UnicodeData.Instance;
        for (int i = run.StartIndex; i <= run.LastIndex; i++)
        {
            if (types[i] != BidiType.ON || !data.TryGetBracketData(text[i], out BracketData bracket))
            {
                continue;
            }
            s_bracketElements.Add(new BracketElement(i, bracket.MatchingBracket));
            if (bracket.Opening)
            {
                s_tmpBracketStack.Add(new BracketStackElement(text[i], i));
                continue;
            }
            int opener = FindOpeningBracket(bracket.MatchingBracket);
            if (opener >= 0)
            {
                s_tmpBracketPositions.Add(new BracketPosElement(s_tmpBracketStack[opener].Index, i));
                // Openers above the match can no longer be closed.
                s_tmpBracketStack.RemoveRange(opener, s_tmpBracketStack.Count - opener);
            }
        }
        SortPairsByOpening();
    }

    // Position in the stack of the topmost opener that the closing bracket matches, or -1.
    private static int FindOpeningBracket(char opening)
    {
        for (int k = s_tmpBracketStack.Count - 1; k >= 0; k--)
        {
            if (s_tmpBracketStack[k].Char == opening)
            {
                return k;
            }
        }
        return -1;
    }

    // Insertion sort: the pairs come nearly in order, and it allocates nothing.
    private static void SortPairsByOpening()
    {
        List<BracketPosElement> pairs = s_tmpBracketPositions;
        for (int i = 1; i < pairs.Count; i++)
        {
            BracketPosElement pair = pairs[i];
            int k = i - 1;
            while (k >= 0 && pairs[k].Open > pair.Open)
            {
                pairs[k + 1] = pairs[k];
                k--;
            }
            pairs[k + 1] = pair;
        }
    }
}
