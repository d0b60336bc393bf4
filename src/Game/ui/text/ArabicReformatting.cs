using System.Globalization;

namespace Corvel.UI;

/// <summary>
/// Shapes Arabic text in place: lam-alef ligatures, then the contextual form of every letter. The text
/// never changes length (an absorbed alef becomes <see cref="UnicodeData.NonChar"/>), so text indices stay
/// valid for markup, layout and selection. The context's classes must already hold the paragraph's classes;
/// they are not recomputed after shaping.
/// </summary>
public static class ArabicReformatting
{
    public const char Lam = '\u0644';
    public const char Alef = '\u0627';
    public const char AlefMadda = '\u0622';
    public const char AlefHamzaAbove = '\u0623';
    public const char AlefHamzaBelow = '\u0625';
    public const char LamAlefIsolated = '\uFEFB';
    public const char MaddaAbove = '\u0653';
    public const char HamzaAbove = '\u0654';
    public const char HamzaBelow = '\u0655';

    public static void Process(BidiContextSegment segment)
    {
        LamAlefLigatures(segment);
        InitialMedialFinal(segment);
    }

    /// <summary>
    /// A lam followed by an alef becomes the lam-alef ligature; the alef's hamza or madda stays behind as a
    /// combining mark, a plain alef becomes NonChar. One combining mark between lam and alef is allowed.
    /// </summary>
    public static void LamAlefLigatures(BidiContextSegment segment)
    {
        char[] text = segment.Context.Text;
        BidiType[] types = segment.Context.BidiTypes;
        for (int i = segment.Start; i + 1 < segment.End; i++)
        {
            if (text[i] != Lam)
            {
                continue;
            }
            if (TryGetAbsorbedAlefRemainder(text[i + 1], out char remainder))
            {
                text[i] = LamAlefIsolated;
                text[i + 1] = remainder;
            }
            else if (types[i + 1] == BidiType.NSM && i + 2 < segment.End && text[i + 2] == Alef)
            {
                text[i] = LamAlefIsolated;
                text[i + 2] = UnicodeData.NonChar;
            }
        }
    }

    /// <summary>Gives every Arabic letter that has presentation forms the form its neighbours call for.</summary>
    public static void InitialMedialFinal(BidiContextSegment segment)
    {
        char[] text = segment.Context.Text;
        BidiType[] types = segment.Context.BidiTypes;
        UnicodeData data = UnicodeData.Instance;
        int end = segment.End;

        // All forms 0 at the start: counts as a letter that does not join onward.
        ArabicLetterVariant previousLetter = default;
        int previousVisible = -1;
        int scan = segment.Start;
        while (true)
        {
            int i = -1;
            ArabicLetterVariant letter = default;
            for (int k = scan; k < end; k++)
            {
                if (types[k] == BidiType.AL && data.GetVariants(text[k], out letter))
                {
                    i = k;
                    break;
                }
                if (IsVisible(text, types, k))
                {
                    previousVisible = k;
                }
            }
            if (i < 0)
            {
                return;
            }

            int j = i + 1;
            while (j < end && !IsVisible(text, types, j))
            {
                j++;
            }

            text[i] = ChooseForm(letter, previousLetter, previousVisible, j, end, text, types, data);
            previousLetter = letter;
            previousVisible = i;
            scan = j;
        }
    }

    private static char ChooseForm(ArabicLetterVariant letter, ArabicLetterVariant previousLetter, int previousVisible, int j, int end,
        char[] text, BidiType[] types, UnicodeData data)
    {
        bool atEnd = j >= end;
        char next = atEnd ? '\0' : text[j];
        // The following character counts as a joining letter only when it can join to its preceding side:
        // punctuation (the Arabic question mark) and non-joining letters such as hamza cannot, so the letter
        // before them takes its final or isolated form.
        bool nextJoins = !atEnd && types[j] == BidiType.AL && JoinsToPreceding(next, data);
        bool nextIsZwj = next == UnicodeData.ZWJ;

        if (previousVisible < 0)
        {
            return nextJoins || nextIsZwj ? letter.Initial : letter.Isolated;
        }

        char previous = text[previousVisible];
        bool previousIsArabic = types[previousVisible] == BidiType.AL;
        // Punctuation never joins onward, whichever letter came before it.
        bool previousBreaks = previous == UnicodeData.ZWNJ || IsOtherPunctuation(previous) || !previousLetter.JoinsToFollowing;

        if (atEnd)
        {
            return previousIsArabic && !previousBreaks ? letter.Final : letter.Isolated;
        }
        if (!previousIsArabic)
        {
            if (nextJoins || nextIsZwj)
            {
                return previous == UnicodeData.ZWJ ? letter.Medial : letter.Initial;
            }
            return letter.Isolated;
        }
        if (!nextJoins)
        {
            if (previousBreaks)
            {
                return letter.Isolated;
            }
            return nextIsZwj ? letter.Medial : letter.Final;
        }
        if (previousBreaks)
        {
            return letter.Initial;
        }
        return letter.Medial;
    }

    private static bool JoinsToPreceding(char c, UnicodeData data)
    {
        if (IsOtherPunctuation(c))
        {
            return false;
        }
        return !data.GetVariants(c, out ArabicLetterVariant variants) || variants.JoinsToPreceding;
    }

    // Visible: drawn as a character of its own, so neither an absorbed alef nor a combining mark.
    private static bool IsVisible(char[] text, BidiType[] types, int index) => text[index] != UnicodeData.NonChar && types[index] != BidiType.NSM;

    private static bool IsOtherPunctuation(char c) => char.GetUnicodeCategory(c) == UnicodeCategory.OtherPunctuation;

    private static bool TryGetAbsorbedAlefRemainder(char alef, out char remainder)
    {
        switch (alef)
        {
            case AlefMadda:
                remainder = MaddaAbove;
                return true;
            case AlefHamzaAbove:
                remainder = HamzaAbove;
                return true;
            case AlefHamzaBelow:
                remainder = HamzaBelow;
                return true;
            case Alef:
                remainder = UnicodeData.NonChar;
                return true;
            default:
                remainder = '\0';
                return false;
        }
    }
}
