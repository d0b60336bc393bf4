/*
 * Walks the text character by character, applying tags as style changes, and turns finished lines
 * into vertices and image rectangles. PrepareAllCharactersInTexture requests the glyphs first;
 * ResetCharTraversal then starts a walk, which GetNextChar and FastForwardToNewLineChar advance
 * through one shared cursor. For a line held in the line cache, GenerateDisplayOrder must run
 * before DrawLine, which reads the order it leaves behind. The cursor, caches and display order
 * are static, so generators share them and one walk must end before another begins.
 */
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;
using Engine.UI;

namespace Corvel.UI;

public partial class SmartTextGenerator
{
    private static int s_currChar;
    private static int s_nextTagIndex;
    /// <summary>
    /// Text position of the next tag, or the text length once none is left. The cursor has to land
    /// on it exactly, since the walk tests for equality.
    /// </summary>
    private static int s_nextTagStart;
    private static int s_lastImageIndex = -1;
    /// <summary>
    /// Text positions that yield no character of their own; the bidi reordering needs them to match
    /// positions to the line's characters.
    /// </summary>
    private static readonly List<int> s_skipList = new();
    private static readonly SimpleDynamicArray<CharData> s_lineCharInfoCache = new(128);
    private static readonly SimpleDynamicArray<CharData> s_wordCharInfoCache = new(128);
    private static float s_invLineHeightRatio = 1f;
    private static readonly List<int> s_displayOrder = new();
    private static readonly char[] s_requestBuffer = new char[256];

    private int TextLength => m_bidiContext?.Length ?? 0;

    private void ResetStyle(int baseFontSize) =>
        ResetStyle(baseFontSize, m_settings.fontStyle, m_settings.characterSpacing, m_settings.color);

    private void ResetCharTraversal(int baseFontSize)
    {
        s_currChar = 0;
        s_nextTagIndex = 0;
        s_nextTagStart = m_tagList.Count > 0 ? m_tagList[0].TagStart : TextLength;
        s_lastImageIndex = -1;
        ResetStyle(baseFontSize);
    }

    private void StepToNextTag()
    {
        s_nextTagIndex++;
        s_nextTagStart = s_nextTagIndex < m_tagList.Count ? m_tagList[s_nextTagIndex].TagStart : TextLength;
    }

    /// <summary>The next character to lay out; a tag stands for one character at its "&gt;".</summary>
    private char GetNextChar(int baseFontSize)
    {
        // The caller must stop at TextLength: after the last tag s_nextTagStart equals it, and the
        // tag lookup below would run off the list.
        if (s_currChar != s_nextTagStart)
        {
            s_lastImageIndex = -1;
            return m_bidiContext!.Text[s_currChar++];
        }
        SmartTextParser.Tag tag = m_tagList[s_nextTagIndex];
        // Leaves out the tag's last position, which stands for the one character returned. A tag
        // from 1 to 3 has ContentStart 4, so 1 and 2 are skipped and 3 is kept.
        for (int p = s_currChar; p <= tag.ContentStart - 2; p++)
        {
            s_skipList.Add(p);
        }
        s_currChar = tag.ContentStart;
        StepToNextTag();
        UpdateStyle(tag, TextOrEmpty, baseFontSize, m_settings.characterSpacing);
        switch (tag.Type)
        {
            case SmartTextParser.TagType.Image:
                // The '\0' announces an image and s_lastImageIndex says which; it is -1 without an
                // image set or for an unknown key.
                s_lastImageIndex = m_imageSet?.GetByKey(SmartTextParser.GetAttributeValueSpan(TextOrEmpty, tag.AttributeStart))?.Index ?? -1;
                return '\0';
            case SmartTextParser.TagType.LessThan:
                return '<';
            case SmartTextParser.TagType.GreaterThan:
                return '>';
            case SmartTextParser.TagType.ZeroWidthSpace:
                return '\u200B';
            case SmartTextParser.TagType.NonBreakingSpace:
                return '\u00A0';
            default:
                return '\r';
        }
    }

    /// <summary>
    /// Skips the rest of a text line, to just past its line feed (true) or to the end (false). Tags on the way
    /// still change the style, so that their closing tags on later lines close what they opened.
    /// </summary>
    private bool FastForwardToNewLineChar(int baseFontSize)
    {
        int length = TextLength;
        char[] text = m_bidiContext!.Text;
        while (s_currChar < length)
        {
            // Tags are tested before the character is read, so a line feed inside a tag does not
            // end the line.
            if (s_currChar == s_nextTagStart)
            {
                SmartTextParser.Tag tag = m_tagList[s_nextTagIndex];
                s_currChar = tag.ContentStart;
                StepToNextTag();
                UpdateStyle(tag, TextOrEmpty, baseFontSize, m_settings.characterSpacing);
                continue;
            }
            if (text[s_currChar++] == '\n')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Asks the font for every glyph of the text, in runs of equal style, before any is measured.</summary>
    private void PrepareAllCharactersInTexture(int baseFontSize)
    {
        Font? font = CurrentFont;
        if (font == null || m_bidiContext == null)
        {
            return;
        }
        int length = m_bidiContext.Length;
        ResetStyle(baseFontSize);
        int firstEnd = m_tagList.Count > 0 ? m_tagList[0].TagStart : length;
        // Text ahead of the first tag is in the base style; without tags this is the whole text.
        Request(font, 0, firstEnd, '\0');
        for (int i = 0; i < m_tagList.Count; i++)
        {
            SmartTextParser.Tag tag = m_tagList[i];
            // The style must change before the request, because Request reads size and style from
            // CurrentStyle.
            UpdateStyle(tag, TextOrEmpty, baseFontSize, m_settings.characterSpacing);
            int end = i + 1 < m_tagList.Count ? m_tagList[i + 1].TagStart : length;
            char substitute = tag.Type switch
            {
                SmartTextParser.TagType.LessThan => '<',
                SmartTextParser.TagType.GreaterThan => '>',
                SmartTextParser.TagType.ZeroWidthSpace => '\u200B',
                SmartTextParser.TagType.NonBreakingSpace => '\u00A0',
                _ => '\0',
            };
            Request(font, tag.ContentStart, end, substitute);
        }
        ReleaseStyleStack();
    }

    private void Request(Font font, int start, int end, char substitute)
    {
        int count = end - start;
        if (count <= 0 && substitute == '\0')
        {
            return;
        }
        Style s = CurrentStyle;
        // Keeps the two lowest style bits for the font: a value of 5 is passed on as 1.
        var style = (FontStyle)((int)s.FontStyle & 3);
        // The count can be 0 when another tag follows at once; the substitute alone is then
        // requested.
        ReadOnlySpan<char> span = m_bidiContext!.Text.AsSpan(Math.Max(start, 0), Math.Max(count, 0));
        if (substitute == '\0')
        {
            font.RequestCharactersInTexture(span, s.FontSize, style);
            return;
        }
        // The substitute joins its span; long spans are asked for separately rather than copied.
        if (span.Length + 1 <= s_requestBuffer.Length)
        {
            // A span of 255 characters still fits with its substitute; one of 256 takes the other
            // branch.
            s_requestBuffer[0] = substitute;
            span.CopyTo(s_requestBuffer.AsSpan(1));
            font.RequestCharactersInTexture(s_requestBuffer.AsSpan(0, span.Length + 1), s.FontSize, style);
        }
        else
        {
            s_requestBuffer[0] = substitute;
            font.RequestCharactersInTexture(s_requestBuffer.AsSpan(0, 1), s.FontSize, style);
            font.RequestCharactersInTexture(span, s.FontSize, style);
        }
    }

    /// <summary>A line of height 0 (no characters) takes the height of the current style's size.</summary>
    private bool ProcessLineCallback(ProcessLineDelegate handler, float w, float h)
    {
        if (h == 0)
        {
            h = s_invLineHeightRatio * CurrentStyle.FontSize;
        }
        return handler(w, h);
    }

    /// <summary>Visual slot → logical index within the line, for the text positions [start, end).</summary>
    private void GenerateDisplayOrder(int start, int end)
    {
        int n = s_lineCharInfoCache.Length;
        BidiContext? context = m_bidiContext;
        // Without bidi text the visual order is the logical one, so slot i simply holds i.
        if (context == null || !context.IsBidi)
        {
            s_displayOrder.Clear();
            for (int i = 0; i < n; i++)
            {
                s_displayOrder.Add(i);
            }
            return;
        }
        start = Math.Clamp(start, 0, context.Length);
        // Clamped against the already clamped start, so the segment never has a negative length.
        end = Math.Clamp(end, start, context.Length);
        BidiLineReordering.ResolveDisplayOrder(new BidiContextSegment(context, start, end), context.GetParagraphLevel(start), s_skipList, s_displayOrder);
        // A mismatch is only logged here; DrawLine compares the counts again and falls back to
        // logical order.
        if (s_displayOrder.Count != n)
        {
            Log.Error(LogID.UI, "Unexpected display order length when trying to render text: {0}", LineText());
        }
    }

    private static string LineText()
    {
        var chars = new char[s_lineCharInfoCache.Length];
        for (int i = 0; i < chars.Length; i++)
        {
            int index = s_lineCharInfoCache.Items[i].Index;
            // Images have no character code, so the log shows the object replacement character in
            // their place.
            chars[i] = index > 0 ? (char)index : '\uFFFC';
        }
        return new string(chars);
    }

    /// <summary>Turns the line in the line cache into vertices and image rectangles, from the left at (x, y).</summary>
    private void DrawLine(float x, float y)
    {
        int n = s_lineCharInfoCache.Length;
        CharData[] line = s_lineCharInfoCache.Items;
        // A display order that does not fit the line is drawn in logical order rather than read past the line.
        bool ordered = s_displayOrder.Count == n;
        int written = m_verts.Length;
        // Reserves four vertices per character before Items is fetched, since growth replaces the
        // array. Images write none: 10 characters with 2 images reserve 40 and use 32, which is
        // why Length is set from the written count at the end.
        m_verts.EnsureCapacity(written + 4 * n);
        UIVertex[] verts = m_verts.Items;
        for (int i = 0; i < n; i++)
        {
            int k = ordered ? s_displayOrder[i] : i;
            // The unsigned comparison rejects negative indices as well as those past the line.
            if ((uint)k >= (uint)n)
            {
                k = i;
            }
            ref CharData c = ref line[k];
            // Logical index in the text's laid-out characters, not the visual slot. m_charCount
            // covers the lines already drawn and must not move until this loop is done.
            int charIndex = k + m_charCount;
            if (c.IsImage)
            {
                AddImage(ref c, x, y, charIndex);
            }
            else
            {
                var uv1 = new System.Numerics.Vector2(charIndex, 0);
                // Corners run clockwise from the top left, four in a row, which is the grouping
                // that quad-wise mesh effects step through.
                verts[written++] = Vertex(x + c.MinX, y + c.MaxY, c.Color, c.UVTopLeft, uv1);
                verts[written++] = Vertex(x + c.MaxX, y + c.MaxY, c.Color, c.UVTopRight, uv1);
                verts[written++] = Vertex(x + c.MaxX, y + c.MinY, c.Color, c.UVBottomRight, uv1);
                verts[written++] = Vertex(x + c.MinX, y + c.MinY, c.Color, c.UVBottomLeft, uv1);
            }
            // The pen also advances for images, even when AddImage finds nothing to draw, so the
            // later characters keep their places.
            x += c.Advance;
        }
        m_charCount += n;
        m_verts.Length = written;
    }

    private static UIVertex Vertex(float x, float y, Color32 colour, System.Numerics.Vector2 uv0, System.Numerics.Vector2 uv1) => new()
    {
        Position = new System.Numerics.Vector3(x, y, 0),
        Color = colour,
        Uv0 = uv0,
        Uv1 = uv1,
    };

    private void AddImage(ref CharData c, float x, float y, int charIndex)
    {
        // Index is 0 or less here, so its negation is a valid lower bound: -3 means image 3 and
        // needs a set of at least 4.
        if (m_imageSet == null || -c.Index >= m_imageSet.Count)
        {
            return;
        }
        InlineImageSet.InlineImageInfo info = m_imageSet[-c.Index];
        if (info.Image == null)
        {
            return;
        }
        var mesh = default(InlineImageSet.SpriteMeshInfo);
        System.Numerics.Vector2 size = info.GetSpriteMeshInfo(c.Size, ref mesh);
        // Puts the image's pivot on the pen position: with pivot 0.5 and width 20, the mesh moves
        // to x - 10. It is added to the offset that GetSpriteMeshInfo has left in mesh, so it has
        // to come after that call.
        mesh.Offset += new System.Numerics.Vector2(x - info.Pivot.X * size.X, y - info.Pivot.Y * size.Y);
        m_images.Add(new ImageRect { Image = info.Image, MeshInfo = mesh, CharIndex = charIndex, ImageColour = c.Color });
    }
}
