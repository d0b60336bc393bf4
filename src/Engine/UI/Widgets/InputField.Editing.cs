/*
 * Each frame while focused, OnUpdate passes typed text to Insert, then key presses to HandleKey
 * until one ends the edit. They share m_text, m_caretPosition and m_anchorPosition, which count
 * UTF-16 units. An edit settles the text and both positions before calling RefreshView, which
 * shows them; a plain caret move calls CaretMoved instead. Nothing here raises OnValueChanged:
 * OnUpdate compares the text before and after, and raises it at most once.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>The input field's text editing: typing under the limit and the content type, keys, and caret steps that keep surrogate pairs whole.</summary>
public partial class InputField
{
    /// <summary>
    /// A limit of 0 or less means no limit. With limit 3 and "ab" plus a surrogate pair (4 units),
    /// the cut would fall inside the pair, so it moves to 2 and "ab" remains.
    /// </summary>
    private static string Truncate(string value, int limit)
    {
        if (limit <= 0 || value.Length <= limit)
        {
            return value;
        }
        int cut = limit;
        if (char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1]))
        {
            cut--; // never keep half a pair
        }
        return value.Substring(0, cut);
    }

    /// <summary>
    /// Measures against the current m_text, so SetText assigns the new text before snapping the
    /// caret and anchor.
    /// </summary>
    private int SnapIndex(int index)
    {
        index = Math.Clamp(index, 0, m_text.Length);
        if (index > 0 && index < m_text.Length && char.IsLowSurrogate(m_text[index]) && char.IsHighSurrogate(m_text[index - 1]))
        {
            index--;
        }
        return index;
    }

    /// <summary>
    /// In "a" plus a surrogate pair, index 3 steps to 2, finds the low half there and returns 1.
    /// </summary>
    private int PreviousIndex(int index)
    {
        if (index <= 0)
        {
            return 0;
        }
        index--;
        if (index > 0 && char.IsLowSurrogate(m_text[index]) && char.IsHighSurrogate(m_text[index - 1]))
        {
            index--;
        }
        return index;
    }

    /// <summary>
    /// In the same text, index 1 steps to 2, inside the pair, and returns 3.
    /// </summary>
    private int NextIndex(int index)
    {
        if (index >= m_text.Length)
        {
            return m_text.Length;
        }
        index++;
        if (index < m_text.Length && char.IsLowSurrogate(m_text[index]) && char.IsHighSurrogate(m_text[index - 1]))
        {
            index++;
        }
        return index;
    }

    /// <summary>Types <paramref name="typed"/> at the caret, over the selection, character by character.</summary>
    private void Insert(ReadOnlySpan<char> typed)
    {
        int i = 0;
        while (i < typed.Length)
        {
            if (Rune.DecodeFromUtf16(typed[i..], out var rune, out int consumed) != System.Buffers.OperationStatus.Done)
            {
                // A lone surrogate does not decode; skipping at least one unit keeps the loop
                // advancing.
                i += Math.Max(1, consumed);
                continue;
            }
            i += consumed;
            InsertRune(rune);
        }
    }

    private void InsertRune(Rune rune)
    {
        int start = SelectionStart;
        int length = SelectionEnd - start;
        // m_text is not touched until every check has passed, so a refused character leaves the
        // selection as it was.
        string rest = length > 0 ? m_text.Remove(start, length) : m_text;
        if (m_contentType == InputContentType.Name && !ValidateName(rest, start, ref rune))
        {
            return;
        }
        // Measured after ValidateName, which may replace the rune. The selection no longer counts:
        // at limit 5, typing over two characters of "hello" gives 3 + 1 and fits.
        int units = rune.Utf16SequenceLength;
        if (m_characterLimit > 0 && rest.Length + units > m_characterLimit)
        {
            return;
        }
        Span<char> buffer = stackalloc char[2];
        int written = rune.EncodeToUtf16(buffer);
        m_text = rest.Insert(start, new string(buffer[..written]));
        m_caretPosition = m_anchorPosition = start + written;
        RefreshView();
    }

    /// <summary>
    /// Expects text with the selection already removed, and position as the insertion point in it.
    /// </summary>
    private static bool ValidateName(string text, int position, ref Rune rune)
    {
        char before = position > 0 ? text[position - 1] : ' ';
        if (rune.Value == ' ')
        {
            // Looks at both neighbours, since a space typed just before an existing one would also
            // make a double.
            return position > 0 && before != ' ' && (position >= text.Length || text[position] != ' ');
        }
        if (rune.Value is '\'' or '-' or '\u2019')
        {
            return true;
        }
        if (Rune.IsLetter(rune))
        {
            // The start of the text counts as following a space. A hyphen does not, so
            // "anna-maria" becomes "Anna-maria".
            if (before == ' ')
            {
                // The invariant casing leaves the dotless i alone; its capital is the plain I.
                rune = rune.Value == '\u0131' ? new Rune('I') : Rune.ToUpperInvariant(rune);
            }
            return true;
        }
        if (Rune.IsDigit(rune) || Rune.IsPunctuation(rune))
        {
            return true;
        }
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol)
        {
            return true;
        }
        // Thai vowels and tone marks, Arabic harakat and other combining marks belong to the letter before.
        // Pictographs (other symbols) are left out: the game's faces have no glyphs for them.
        return position > 0 && category is UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark;
    }

    /// <summary>Acts on one key; true when it ends the edit.</summary>
    private bool HandleKey(KeyPress key)
    {
        switch (key.Key)
        {
            case InputKey.Enter:
                return true;
            case InputKey.Backspace:
                // A selection is removed alone; only without one does the key take the character
                // before the caret.
                if (!DeleteSelection() && m_caretPosition > 0)
                {
                    int from = PreviousIndex(m_caretPosition);
                    m_text = m_text.Remove(from, m_caretPosition - from);
                    m_caretPosition = m_anchorPosition = from;
                    RefreshView();
                }
                break;
            case InputKey.Delete:
                if (!DeleteSelection() && m_caretPosition < m_text.Length)
                {
                    int to = NextIndex(m_caretPosition);
                    m_text = m_text.Remove(m_caretPosition, to - m_caretPosition);
                    RefreshView();
                }
                break;
            case InputKey.Left:
                // Without shift, an arrow collapses a selection to its edge: with anchor 2 and
                // caret 5, left goes to 2 and right stays at 5.
                MoveCaret(key.Shift, m_caretPosition != m_anchorPosition && !key.Shift ? SelectionStart : PreviousIndex(m_caretPosition));
                break;
            case InputKey.Right:
                MoveCaret(key.Shift, m_caretPosition != m_anchorPosition && !key.Shift ? SelectionEnd : NextIndex(m_caretPosition));
                break;
            case InputKey.Home:
            case InputKey.Up:
                MoveCaret(key.Shift, 0);
                break;
            case InputKey.End:
            case InputKey.Down:
                MoveCaret(key.Shift, m_text.Length);
                break;
            // Without control, A matches no case here.
            case InputKey.A when key.Control:
                m_anchorPosition = 0;
                m_caretPosition = m_text.Length;
                CaretMoved();
                break;
        }
        return false;
    }

    /// <summary>
    /// Does not snap, so callers must pass an index that is not inside a pair.
    /// </summary>
    private void MoveCaret(bool extend, int to)
    {
        m_caretPosition = to;
        if (!extend)
        {
            m_anchorPosition = to;
        }
        CaretMoved();
    }

    /// <summary>
    /// False means nothing was selected, which tells backspace and delete to remove one character
    /// instead.
    /// </summary>
    private bool DeleteSelection()
    {
        int start = SelectionStart;
        int length = SelectionEnd - start;
        if (length == 0)
        {
            return false;
        }
        m_text = m_text.Remove(start, length);
        m_caretPosition = m_anchorPosition = start;
        RefreshView();
        return true;
    }
}
