/*
 * Walks the prepared text character by character and turns it into lines, for drawing as well as
 * for measuring. TextWalker ends lines at line feeds and may cut them at the area's width, while
 * TextWalkerWordWrap also breaks them between and inside words. Both start with BeginWalk, which
 * resets the shared static caches, then collect laid-out characters in s_lineCharInfoCache and the
 * positions that produced none in s_skipList. A finished line goes to the handler through
 * ProcessLineCallback, and a false result ends the walk. The display order must be made before
 * that call and before the caches are cleared for the next line.
 */
using Engine;

namespace Corvel.UI;

public partial class SmartTextGenerator
{
    private const char Ellipsis = '\u2026';

    private static bool IsBreak(char ch) => ch == '\t' || ch == ' ' || ch == '\u200B';

    private static bool IsSkipped(char ch) => ch == '\r' || ch == '\u200C' || ch == '\u200D' || ch == '\uFFFF';

    /// <summary>
    /// '\0' stands for an inline image whose index is in s_lastImageIndex. Callers test this before
    /// LayoutChar, which checks the index against the upper bound only and would index the set with
    /// a negative number.
    /// </summary>
    private static bool IsImageWithoutImage(char ch) => ch == '\0' && s_lastImageIndex < 0;

    /// <summary>
    /// Lays out one character in the current style. False when it is left out (a glyph the font lacks, an
    /// image without sprite); a break character the font lacks stays as an invisible entry of no advance
    /// so that it still separates the words around it.
    /// </summary>
    private bool LayoutChar(char ch, out CharData c, out float height)
    {
        Style s = CurrentStyle;
        // Scales with the style's font size: at a ratio of 1.2, size 30 gives 36. Images get this
        // height too, so a tall sprite does not make its line higher.
        height = s_invLineHeightRatio * s.FontSize;
        c = default;
        if (ch != '\0')
        {
            if (CurrentFont!.GetCharacterInfo(ch, out CharacterInfo info, s.FontSize, (FontStyle)((int)s.FontStyle & 3)))
            {
                c.Set(info, s.Color);
                c.Advance += s.CharacterSpacing;
                return true;
            }
            if (IsBreak(ch))
            {
                c.SetInvisible(ch, 0, s.FontSize, s.Color);
                return true;
            }
            return false;
        }
        if (m_imageSet == null || s_lastImageIndex >= m_imageSet.Count || m_imageSet[s_lastImageIndex].Image == null)
        {
            return false;
        }
        InlineImageSet.InlineImageInfo image = m_imageSet[s_lastImageIndex];
        // The scaled width is cut to a whole number before the spacing is added: a 21 pixel sprite
        // with offset 2, matching height 10 and glyph height 15 gives 23 * 1.5 = 34.5, so 34.
        c.Set(s_lastImageIndex, s.CharacterSpacing + (int)image.GetSpriteWidth(s.GlyphHeight), s.GlyphHeight, s.Color);
        return true;
    }

    /// <summary>
    /// The image test comes first so that Index is read as a character only for real characters.
    /// </summary>
    private static bool IsWordSpacing(in CharData c) => c.IsImage || UnicodeData.IsWordSpacingCharacter((char)c.Index);

    /// <summary>
    /// Needs a font, which both walkers check beforehand. The caches are cleared here because a
    /// walk leaves its last line in them, whether it reached the end or was stopped by its handler.
    /// </summary>
    private void BeginWalk(int baseFontSize)
    {
        Font font = CurrentFont!;
        PrepareAllCharactersInTexture(baseFontSize);
        ResetCharTraversal(baseFontSize);
        s_invLineHeightRatio = font.FontSize > 0 ? font.LineHeight / font.FontSize : 1f;
        s_skipList.Clear();
        s_lineCharInfoCache.Clear();
        s_wordCharInfoCache.Clear();
    }

    /// <summary>Lines end at line feeds only; when drawing, Clip and Ellipsis cut lines wider than the area.</summary>
    private void TextWalker(int baseFontSize, bool layoutRendering, ProcessLineDelegate handler)
    {
        Font? font = CurrentFont;
        if (font == null || m_bidiContext == null)
        {
            return;
        }
        HorizontalWrapMode mode = m_settings.horizontalOverflow;
        // CalculateDimension passes false, so the preferred width of a clipped text is its full
        // width: 300 stays 300 in an area of 200.
        bool cutting = layoutRendering && (mode == HorizontalWrapMode.Clip || mode == HorizontalWrapMode.Ellipsis);
        var fontStyle = (FontStyle)((int)m_settings.fontStyle & 3);
        if (cutting && mode == HorizontalWrapMode.Ellipsis)
        {
            // Asked for before the text so that the text's requests cannot make it stale; read after them.
            font.RequestCharactersInTexture("\u2026", m_settings.fontSize, fontStyle);
        }
        BeginWalk(baseFontSize);
        bool hasEllipsis = false;
        CharData ellipsis = default;
        // Without a glyph for the ellipsis, hasEllipsis stays false and the line is cut as for
        // Clip.
        if (cutting && mode == HorizontalWrapMode.Ellipsis && font.GetCharacterInfo(Ellipsis, out CharacterInfo ellipsisInfo, m_settings.fontSize, fontStyle))
        {
            ellipsis.Set(ellipsisInfo, m_settings.color);
            hasEllipsis = true;
        }
        float areaWidth = m_settings.generationExtents.X;
        int length = m_bidiContext.Length;
        int start = 0;
        float w = 0;
        float h = 0;
        while (s_currChar < length)
        {
            char ch = GetNextChar(baseFontSize);
            int position = s_currChar - 1;
            if (ch == '\n')
            {
                // The line feed lies inside the line's range but has no CharData, so it is listed
                // as skipped.
                s_skipList.Add(position);
                if (layoutRendering)
                {
                    // Must come before EndTextWalkerLine, which overwrites start and clears the
                    // skip list.
                    GenerateDisplayOrder(start, s_currChar);
                }
                if (!EndTextWalkerLine(handler, ref start, ref w, ref h))
                {
                    return;
                }
                continue;
            }
            if (IsSkipped(ch) || IsImageWithoutImage(ch) || !LayoutChar(ch, out CharData c, out float ch_h))
            {
                // Left-out characters are skipped positions too, so that positions and characters stay one to one.
                s_skipList.Add(position);
                continue;
            }
            w += c.Advance;
            // A line exactly as wide as the area is kept. The character that crosses the edge is
            // taken off w again and never enters the cache, so end, which is exclusive, is its
            // position.
            if (cutting && w > areaWidth)
            {
                w -= c.Advance;
                int end = position;
                if (mode == HorizontalWrapMode.Ellipsis && hasEllipsis)
                {
                    // Characters are dropped from the end until the ellipsis fits. With an area of
                    // 100, an ellipsis of 12 and glyphs of 10, the eleventh glyph overflows, two
                    // more go to get from 100 below 88, and the line ends at 80 + 12 = 92. An area
                    // narrower than the ellipsis empties the line and still shows it.
                    float limit = areaWidth - ellipsis.Advance;
                    while (w > limit && s_lineCharInfoCache.Length > 0)
                    {
                        s_lineCharInfoCache.Length--;
                        w -= s_lineCharInfoCache.Items[s_lineCharInfoCache.Length].Advance;
                        end--;
                        while (s_skipList.Count > 0 && s_skipList[^1] >= end)
                        {
                            // Skipped positions have no cache entry, so end must step over them as
                            // well: with end 10 and position 9 skipped, dropping the glyph at 8
                            // moves end to 9 and then to 8.
                            if (s_skipList[^1] == end)
                            {
                                end--;
                            }
                            s_skipList.RemoveAt(s_skipList.Count - 1);
                        }
                    }
                    // Positions beyond the cut are no longer part of the line.
                    while (s_skipList.Count > 0 && s_skipList[^1] >= end)
                    {
                        s_skipList.RemoveAt(s_skipList.Count - 1);
                    }
                    s_lineCharInfoCache.Add(ref ellipsis);
                    // The ellipsis borrows the position of the first dropped character, which
                    // keeps one position per cache entry.
                    end += 1;
                    w += ellipsis.Advance;
                    h = Math.Max(h, s_invLineHeightRatio * m_settings.fontSize);
                }
                // Moves on before EndTextWalkerLine takes s_currChar as the next start. The cut
                // line is ordered with its own end instead, so the passed-over rest stays out of
                // it.
                bool more = FastForwardToNewLineChar(baseFontSize);
                GenerateDisplayOrder(start, end);
                if (!more)
                {
                    ProcessLineCallback(handler, w, h);
                    ReleaseStyleStack();
                    return;
                }
                if (!EndTextWalkerLine(handler, ref start, ref w, ref h))
                {
                    return;
                }
                continue;
            }
            s_lineCharInfoCache.Add(ref c);
            h = Math.Max(h, ch_h);
        }
        if (layoutRendering)
        {
            GenerateDisplayOrder(start, s_currChar);
        }
        // The last line is reported even when empty, so a text ending in a line feed yields one
        // more line of width and height 0.
        ProcessLineCallback(handler, w, h);
        ReleaseStyleStack();
    }

    /// <summary>
    /// Moves start on in either case, but resets the caches and sizes only when the handler wants
    /// more lines.
    /// </summary>
    private bool EndTextWalkerLine(ProcessLineDelegate handler, ref int start, ref float w, ref float h)
    {
        start = s_currChar;
        if (!ProcessLineCallback(handler, w, h))
        {
            return false;
        }
        s_skipList.Clear();
        s_lineCharInfoCache.Clear();
        w = 0;
        h = 0;
        return true;
    }

    private static void DropSkipEntriesBelow(int position)
    {
        int count = 0;
        // Relies on ascending positions, as the walk adds them: {3, 7, 9} with position 7 becomes
        // {7, 9}.
        while (count < s_skipList.Count && s_skipList[count] < position)
        {
            count++;
        }
        if (count > 0)
        {
            s_skipList.RemoveRange(0, count);
        }
    }

    /// <summary>Moves the word into the line without its first character (the break before it).</summary>
    private static float MoveWordWithoutBreak()
    {
        int n = s_wordCharInfoCache.Length;
        if (n == 0)
        {
            return 0;
        }
        // Returned so that the caller can take the break's width off the word's. The word cache is
        // left filled and must be cleared by the caller.
        float firstAdvance = s_wordCharInfoCache.Items[0].Advance;
        s_lineCharInfoCache.AddRange(s_wordCharInfoCache, 1, n - 1);
        return firstAdvance;
    }

    /// <summary>Breaks lines between words, inside words wider than the area, and never before CJK punctuation alone.</summary>
    private void TextWalkerWordWrap(int baseFontSize, bool layoutRendering, ProcessLineDelegate handler)
    {
        Font? font = CurrentFont;
        if (font == null || m_bidiContext == null)
        {
            return;
        }
        BeginWalk(baseFontSize);
        float areaWidth = m_settings.generationExtents.X;
        bool orders = layoutRendering && areaWidth > 0;
        int length = m_bidiContext.Length;
        int lineStart = 0;
        int lastBreak = 0;
        float lineW = 0;
        float lineH = 0;
        float wordW = 0;
        float wordH = 0;

        while (s_currChar < length)
        {
            char ch = GetNextChar(baseFontSize);
            int position = s_currChar - 1;
            if (ch == '\n' || IsBreak(ch))
            {
                float total = lineW + wordW;
                // The finished word no longer fits, so the line closes before it. In an area of
                // 100, a line of 60 and a word of 50 that includes a space of 10 give a line of 60
                // and a new one of 40; the space belongs to neither. Without anything on the line
                // there is nothing to break off, and the word is taken as it is.
                if (total > areaWidth && s_wordCharInfoCache.Length > 0 && (lineW > 0 || s_lineCharInfoCache.Length > 0))
                {
                    if (!Emit(handler, orders, lineStart, lastBreak, lineW, lineH))
                    {
                        return;
                    }
                    DropSkipEntriesBelow(lastBreak);
                    s_lineCharInfoCache.Clear();
                    total = wordW - MoveWordWithoutBreak();
                    lineStart = lastBreak + 1;
                    lineH = wordH;
                }
                else
                {
                    s_lineCharInfoCache.AddRange(s_wordCharInfoCache);
                    lineH = Math.Max(lineH, wordH);
                }
                s_wordCharInfoCache.Clear();
                wordH = 0;
                // Set only now, since the code above still needs the break before the finished
                // word.
                lastBreak = position;
                if (ch == '\n')
                {
                    s_skipList.Add(position);
                    int lineBegin = lineStart;
                    lineStart = s_currChar;
                    if (!Emit(handler, orders, lineBegin, s_currChar, total, lineH))
                    {
                        return;
                    }
                    s_skipList.Clear();
                    s_lineCharInfoCache.Clear();
                    lineW = lineH = wordW = wordH = 0;
                    continue;
                }
                wordW = 0;
                // Once a break has been met, the word cache starts with that break for as long as
                // the line cache holds anything; MoveWordWithoutBreak depends on this.
                lineW = total;
                // The break character begins the next word.
            }
            else if (IsSkipped(ch) || IsImageWithoutImage(ch))
            {
                s_skipList.Add(position);
                continue;
            }
            if (!LayoutChar(ch, out CharData c, out float charH))
            {
                s_skipList.Add(position);
                continue;
            }
            // The word alone is wider than the area and must be split. The word cache has to hold
            // something first, so each line takes at least one character and the walk advances
            // even in an area of width 0.
            if (!IsBreak(ch) && s_wordCharInfoCache.Length > 0 && wordW + c.Advance > areaWidth)
            {
                if (lineW > 0)
                {
                    if (!Emit(handler, orders, lineStart, lastBreak, lineW, lineH))
                    {
                        return;
                    }
                    DropSkipEntriesBelow(lastBreak);
                    s_lineCharInfoCache.Clear();
                    wordW -= MoveWordWithoutBreak();
                    lineStart = lastBreak + 1;
                }
                else
                {
                    s_lineCharInfoCache.AddRange(s_wordCharInfoCache);
                }
                lastBreak = position;
                // The word was nothing but its break, so no line is reported and the current
                // character starts afresh.
                if (s_lineCharInfoCache.Length == 0)
                {
                    s_wordCharInfoCache.Clear();
                    s_skipList.Clear();
                    wordW = wordH = lineW = lineH = 0;
                    lineStart = lastBreak;
                }
                else if (!layoutRendering && IsWordSpacing(c))
                {
                    // A word of a space-separated script wider than the area: no size lets it fit.
                    handler(0, float.PositiveInfinity);
                    // Reached only with layoutRendering false; CalculateDimension passes true for
                    // its wrapped height and therefore gets the word split over lines.
                    return;
                }
                else
                {
                    ref CharData last = ref s_lineCharInfoCache.Items[s_lineCharInfoCache.Length - 1];
                    // With an area of 100 and ideographs of 20 at positions 0 to 4, a full stop at
                    // 5 would make 120. The line then ends after position 3 at width 80, and the
                    // next one starts with positions 4 and 5.
                    if (!IsWordSpacing(last) && UnicodeData.IsCJKPunctuation(ch))
                    {
                        // The punctuation mark starts its line together with the character before it.
                        CharData moved = last;
                        s_wordCharInfoCache.Clear();
                        s_lineCharInfoCache.Length--;
                        float lineWidth = LineWidth();
                        lastBreak = PreviousLaidOutPosition(position);
                        if (!Emit(handler, orders, lineStart, lastBreak, lineWidth, wordH))
                        {
                            return;
                        }
                        s_wordCharInfoCache.Add(ref moved);
                        wordW = moved.Advance;
                        wordH = s_invLineHeightRatio * moved.Size;
                        // Skipped positions between the moved character and the mark belong to the
                        // new line, so the list is not simply cleared.
                        DropSkipEntriesBelow(lastBreak);
                        s_lineCharInfoCache.Clear();
                        lineW = lineH = 0;
                        lineStart = lastBreak;
                    }
                    else
                    {
                        if (!Emit(handler, orders, lineStart, lastBreak, LineWidth(), Math.Max(wordH, lineH)))
                        {
                            return;
                        }
                        s_wordCharInfoCache.Clear();
                        s_skipList.Clear();
                        s_lineCharInfoCache.Clear();
                        wordW = wordH = lineW = lineH = 0;
                        // No + 1 here, unlike after a break: the character at this position is
                        // visible text and opens the new line.
                        lineStart = lastBreak;
                    }
                }
            }
            s_wordCharInfoCache.Add(ref c);
            wordW += c.Advance;
            wordH = Math.Max(wordH, charH);
        }

        float end = lineW + wordW;
        float height;
        // The last word has no break after it to trigger the check in the loop, so the same test
        // is repeated here.
        if (end > areaWidth && s_wordCharInfoCache.Length > 0 && (lineW > 0 || s_lineCharInfoCache.Length > 0))
        {
            if (!Emit(handler, orders, lineStart, lastBreak, lineW, lineH))
            {
                return;
            }
            s_lineCharInfoCache.Clear();
            lineStart = lastBreak + 1;
            DropSkipEntriesBelow(lineStart);
            end = wordW - MoveWordWithoutBreak();
            height = wordH;
        }
        else
        {
            s_lineCharInfoCache.AddRange(s_wordCharInfoCache);
            height = Math.Max(lineH, wordH);
        }
        Emit(handler, orders, lineStart, s_currChar, end, height);
        ReleaseStyleStack();
    }

    private static float LineWidth()
    {
        float w = 0;
        CharData[] items = s_lineCharInfoCache.Items;
        for (int i = 0; i < s_lineCharInfoCache.Length; i++)
        {
            w += items[i].Advance;
        }
        return w;
    }

    /// <summary>The text position of the laid-out character before position (passing over skipped positions).</summary>
    private static int PreviousLaidOutPosition(int position)
    {
        // For position 7 with 3, 5 and 6 skipped, p goes from 6 to 5 to 4 and stops there, as 3 is
        // below it.
        int p = position - 1;
        for (int i = s_skipList.Count - 1; i >= 0 && p >= 0; i--)
        {
            if (s_skipList[i] == p)
            {
                p--;
            }
            else if (s_skipList[i] < p)
            {
                break;
            }
        }
        return p;
    }

    private bool Emit(ProcessLineDelegate handler, bool orders, int start, int end, float width, float height)
    {
        if (orders)
        {
            GenerateDisplayOrder(start, end);
        }
        else
        {
            // Leaves no order from an earlier line behind for the handler.
            s_displayOrder.Clear();
        }
        return ProcessLineCallback(handler, width, height);
    }
}
