namespace Corvel.UI;

/// <summary>
/// Computes the left-to-right display order of one laid-out line from the levels that
/// <see cref="BidiEmbedding"/> resolved. Scratch state is static: main thread only, never re-entrant.
/// </summary>
public static class BidiLineReordering
{
    public struct LevelRun
    {
        public int Start;
        public int End;

        public LevelRun(int start, int end)
        {
            Start = start;
            End = end;
        }
    }

    private static readonly List<sbyte> s_lineEmbeddingLevels = new();
    private static readonly Stack<LevelRun> s_levelRuns = new();

    /// <summary>
    /// Fills displayOrder with the kept characters of the line (numbered 0, 1, … in logical order, leaving
    /// out the ascending text indices of skipList) from the leftmost drawn character to the rightmost.
    /// </summary>
    public static void ResolveDisplayOrder(BidiContextSegment segment, sbyte paragraphLevel, List<int> skipList, List<int> displayOrder)
    {
        displayOrder.Clear();
        ResolveLineLevels(segment, paragraphLevel, skipList);
        if (!segment.Context.IsBidi)
        {
            // Nothing was resolved: the levels are stale, so keep the logical order.
            for (int i = 0; i < s_lineEmbeddingLevels.Count; i++)
            {
                displayOrder.Add(i);
            }
            return;
        }
        WalkLevelRuns(displayOrder);
    }

    // Separators, and whitespace before them or at the end of the line, go back to the paragraph level.
    private static void ResolveLineLevels(BidiContextSegment segment, sbyte paragraphLevel, List<int> skipList)
    {
        List<sbyte> lineLevels = s_lineEmbeddingLevels;
        lineLevels.Clear();
        char[] text = segment.Context.Text;
        sbyte[] levels = segment.Context.EmbeddingLevels;
        UnicodeData data = UnicodeData.Instance;
        int nextSkip = 0;
        int whitespaceBefore = 0;
        for (int i = segment.Start; i < segment.End; i++)
        {
            while (nextSkip < skipList.Count && skipList[nextSkip] < i)
            {
                nextSkip++;
            }
            if (nextSkip < skipList.Count && skipList[nextSkip] == i)
            {
                nextSkip++;
                continue;
            }
            lineLevels.Add(levels[i]);
            // Classified afresh: the resolved classes no longer hold B, S or WS.
            BidiType type = data.GetBidiType(text[i]);
            if (type == BidiType.B || type == BidiType.S || (type == BidiType.WS && i == segment.End - 1))
            {
                for (int k = lineLevels.Count - 1 - whitespaceBefore; k < lineLevels.Count; k++)
                {
                    lineLevels[k] = paragraphLevel;
                }
                whitespaceBefore = 0;
            }
            else
            {
                whitespaceBefore = type == BidiType.WS ? whitespaceBefore + 1 : 0;
            }
        }
    }

    /// <summary>
    /// Reverses every maximal run at level k or higher, from the highest level down to 1, without moving
    /// anything: runs above the current depth are walked in the opposite direction one level deeper, and a
    /// stack keeps where to resume. A level of -1 is never above the depth, so such a character stays put.
    /// </summary>
    private static void WalkLevelRuns(List<int> displayOrder)
    {
        List<sbyte> levels = s_lineEmbeddingLevels;
        Stack<LevelRun> resume = s_levelRuns;
        resume.Clear();
        int depth = 0;
        bool forward = true;
        int i = 0;
        // Forward: the walk covers [i, bound). Backward: from i down to bound, exclusive.
        int bound = levels.Count;
        while (true)
        {
            if (forward)
            {
                if (i < bound)
                {
                    if (levels[i] <= depth)
                    {
                        displayOrder.Add(i++);
                        continue;
                    }
                    int end = i + 1;
                    while (end < bound && levels[end] != depth)
                    {
                        end++;
                    }
                    resume.Push(new LevelRun(end, bound));
                    forward = false;
                    bound = i - 1;
                    i = end - 1;
                    depth++;
                    continue;
                }
                if (resume.Count == 0)
                {
                    return;
                }
                LevelRun backward = resume.Pop();
                forward = false;
                i = backward.Start;
                bound = backward.End;
                depth--;
            }
            else
            {
                if (i > bound)
                {
                    if (levels[i] <= depth)
                    {
                        displayOrder.Add(i--);
                        continue;
                    }
                    int start = i - 1;
                    while (start > bound && levels[start] != depth)
                    {
                        start--;
                    }
                    resume.Push(new LevelRun(start, bound));
                    forward = true;
                    bound = i + 1;
                    i = start + 1;
                    depth++;
                    continue;
                }
                LevelRun next = resume.Pop();
                forward = true;
                i = next.Start;
                bound = next.End;
                depth--;
            }
        }
    }
}
