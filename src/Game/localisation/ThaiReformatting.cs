namespace Corvel.Localisation;

/// <summary>
/// Rewrites Thai text in one left-to-right pass so that a font with the private-use presentation
/// forms U+F700–U+F71A draws its marks clear of tall consonants and of each other: upper vowels
/// and tone marks move left or down, lower vowels move down, and two consonants lose their tail.
/// Only characters are replaced; the length never changes. Main thread only (shared buffer).
/// </summary>
public static class ThaiReformatting
{
    public const char PO_PLA = '\u0E1B';
    public const char FO_FA = '\u0E1D';
    public const char FO_FAN = '\u0E1F';
    public const char LOchULA = '\u0E2C';

    public const char YO_YING = '\u0E0D';
    public const char DOchADA = '\u0E0E';
    public const char TO_PATAK = '\u0E0F';
    public const char THO_THAN = '\u0E10';
    public const char RU = '\u0E24';
    public const char LU = '\u0E26';

    public const char MAI_HAN_AKAT = '\u0E31';
    public const char SARA_I = '\u0E34';
    public const char SARA_Ii = '\u0E35';
    public const char SARA_Ue = '\u0E36';
    public const char SARA_Uee = '\u0E37';
    public const char MAI_TAI_KHU = '\u0E47';
    public const char NIKHAHIT = '\u0E4D';

    public const char MAI_EK = '\u0E48';
    public const char MAI_THO = '\u0E49';
    public const char MAI_TRI = '\u0E4A';
    public const char MAI_CHATTAWA = '\u0E4B';
    public const char THANTHAKHAT = '\u0E4C';

    public const char SARA_U = '\u0E38';
    public const char SARA_UU = '\u0E39';
    public const char PHINTHU = '\u0E3A';

    public const char SARA_AA = '\u0E32';
    public const char SARA_AM = '\u0E33';

    public const char THO_THAN_CUT_TAIL = '\uF700';
    public const char YO_YING_CUT_TAIL = '\uF70F';

    public const char SARA_I_LEFT_SHIFT = '\uF701';
    public const char SARA_Ii_LEFT_SHIFT = '\uF702';
    public const char SARA_Ue_LEFT_SHIFT = '\uF703';
    public const char SARA_Uee_LEFT_SHIFT = '\uF704';
    public const char MAI_HAN_AKAT_LEFT_SHIFT = '\uF710';
    public const char NIKHAHIT_LEFT_SHIFT = '\uF711';
    public const char MAI_TAI_KHU_LEFT_SHIFT = '\uF712';

    public const char MAI_EK_PULL_DOWN_AND_LEFT_SHIFT = '\uF705';
    public const char MAI_THO_PULL_DOWN_AND_LEFT_SHIFT = '\uF706';
    public const char MAI_TRI_PULL_DOWN_AND_LEFT_SHIFT = '\uF707';
    public const char MAI_CHATTAWA_PULL_DOWN_AND_LEFT_SHIFT = '\uF708';
    public const char THANTHAKHAT_PULL_DOWN_AND_LEFT_SHIFT = '\uF709';

    public const char MAI_EK_DOWN = '\uF70A';
    public const char MAI_THO_DOWN = '\uF70B';
    public const char MAI_TRI_DOWN = '\uF70C';
    public const char MAI_CHATTAWA_DOWN = '\uF70D';
    public const char THANTHAKHAT_DOWN = '\uF70E';

    public const char MAI_EK_LEFT_SHIFT = '\uF713';
    public const char MAI_THO_LEFT_SHIFT = '\uF714';
    public const char MAI_TRI_LEFT_SHIFT = '\uF715';
    public const char MAI_CHATTAWA_LEFT_SHIFT = '\uF716';
    public const char THANTHAKHAT_LEFT_SHIFT = '\uF717';

    public const char SARA_U_DOWN = '\uF718';
    public const char SARA_UU_DOWN = '\uF719';
    public const char PHINTHU_DOWN = '\uF71A';

    private const int InitialBufferLength = 128;

    private static char[]? s_tmpCharBuffer;

    /// <summary>The length of the shared work buffer (0 before the first use).</summary>
    internal static int BufferLength => s_tmpCharBuffer?.Length ?? 0;

    /// <summary>The reformatted copy of the text; "" for null, and the text itself when no character moves.</summary>
    public static string FixThaiVowel(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        int length = text.Length;
        if (s_tmpCharBuffer == null || s_tmpCharBuffer.Length < length)
        {
            int grown = s_tmpCharBuffer == null ? InitialBufferLength : s_tmpCharBuffer.Length * 2;
            s_tmpCharBuffer = new char[Math.Max(length, grown)];
        }
        var placed = s_tmpCharBuffer.AsSpan(0, length);
        FixThaiVowel(text, placed);
        return placed.SequenceEqual(text) ? text : new string(placed);
    }

    /// <summary>
    /// Writes the reformatted text into <paramref name="destination"/> (at least as long as the text, and
    /// it may be the text's own memory) and gives the length written; allocates nothing.
    /// </summary>
    public static int FixThaiVowel(ReadOnlySpan<char> text, Span<char> destination)
    {
        if (destination.Length < text.Length)
        {
            throw new ArgumentException("The destination is shorter than the text.", nameof(destination));
        }
        var placed = destination[..text.Length];
        text.CopyTo(placed);
        FixInPlace(placed);
        return text.Length;
    }

    /// <summary>Rewrites the characters in [start, end) in place; nothing before start is read or written.</summary>
    public static void FixThaiVowel(char[] textCharArray, int start, int end) => FixInPlace(textCharArray.AsSpan(start, end - start));

    private static void FixInPlace(Span<char> text)
    {
        char previous = '\0';
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (IsUpperLevel1(c) && IsUpTail(previous))
            {
                text[i] = ShiftLeft(c);
            }
            else if (IsLowerLevel(c) && IsDownTail(previous))
            {
                if (previous is YO_YING or THO_THAN)
                {
                    text[i - 1] = CutTail(previous);
                }
                else
                {
                    text[i] = PullDown(c);
                }
            }
            else if (IsUpperLevel2(c))
            {
                text[i] = ToneMarkFor(c, ToneBase(text, i, previous));
            }
            else if (c == SARA_AM && i >= 1 && IsPullDown(previous))
            {
                text[i - 1] = PullUp(previous);
            }
            previous = text[i];
        }
    }

    /// <summary>
    /// What a tone mark sits on: the previous character, or the consonant under an unshifted lower
    /// vowel. A lower vowel at the start of the range has nothing under it, and counts as a plain base.
    /// </summary>
    private static char ToneBase(Span<char> text, int i, char previous)
    {
        if (!IsLowerLevel(previous))
        {
            return previous;
        }
        return i >= 2 ? text[i - 2] : '\0';
    }

    private static char ToneMarkFor(char c, char b)
    {
        if (IsUpTail(b))
        {
            return PullDownAndShiftLeft(c);
        }
        if (b is >= '\u0E31' and <= '\u0E4D')
        {
            return IsUpperLevel1(b) ? c : PullDown(c);
        }
        if (IsLeftShiftUpperLevel1(b))
        {
            return ShiftLeft(c);
        }
        return PullDown(c);
    }

    private static bool IsUpTail(char c) => c is PO_PLA or FO_FA or FO_FAN or LOchULA;

    private static bool IsDownTail(char c) => c is YO_YING or DOchADA or TO_PATAK or THO_THAN or RU or LU;

    private static bool IsUpperLevel1(char c) => c is MAI_HAN_AKAT or SARA_I or SARA_Ii or SARA_Ue or SARA_Uee or MAI_TAI_KHU or NIKHAHIT;

    private static bool IsUpperLevel2(char c) => c is MAI_EK or MAI_THO or MAI_TRI or MAI_CHATTAWA or THANTHAKHAT;

    private static bool IsLowerLevel(char c) => c is SARA_U or SARA_UU or PHINTHU;

    private static bool IsLeftShiftUpperLevel1(char c)
        => c is SARA_I_LEFT_SHIFT or SARA_Ii_LEFT_SHIFT or SARA_Ue_LEFT_SHIFT or SARA_Uee_LEFT_SHIFT
            or MAI_HAN_AKAT_LEFT_SHIFT or NIKHAHIT_LEFT_SHIFT or MAI_TAI_KHU_LEFT_SHIFT;

    private static bool IsPullDown(char c) => c is >= MAI_EK_DOWN and <= THANTHAKHAT_DOWN or >= SARA_U_DOWN and <= PHINTHU_DOWN;

    private static char ShiftLeft(char c) => c switch
    {
        MAI_HAN_AKAT => MAI_HAN_AKAT_LEFT_SHIFT,
        SARA_I => SARA_I_LEFT_SHIFT,
        SARA_Ii => SARA_Ii_LEFT_SHIFT,
        SARA_Ue => SARA_Ue_LEFT_SHIFT,
        SARA_Uee => SARA_Uee_LEFT_SHIFT,
        MAI_TAI_KHU => MAI_TAI_KHU_LEFT_SHIFT,
        NIKHAHIT => NIKHAHIT_LEFT_SHIFT,
        MAI_EK => MAI_EK_LEFT_SHIFT,
        MAI_THO => MAI_THO_LEFT_SHIFT,
        MAI_TRI => MAI_TRI_LEFT_SHIFT,
        MAI_CHATTAWA => MAI_CHATTAWA_LEFT_SHIFT,
        _ => c,
    };

    private static char PullDown(char c) => c switch
    {
        SARA_U => SARA_U_DOWN,
        SARA_UU => SARA_UU_DOWN,
        PHINTHU => PHINTHU_DOWN,
        >= MAI_EK and <= THANTHAKHAT => (char)(MAI_EK_DOWN + (c - MAI_EK)),
        _ => c,
    };

    private static char PullUp(char c) => c switch
    {
        SARA_U_DOWN => SARA_U,
        SARA_UU_DOWN => SARA_UU,
        PHINTHU_DOWN => PHINTHU,
        >= MAI_EK_DOWN and <= THANTHAKHAT_DOWN => (char)(MAI_EK + (c - MAI_EK_DOWN)),
        _ => c,
    };

    private static char CutTail(char c) => c switch
    {
        YO_YING => YO_YING_CUT_TAIL,
        THO_THAN => THO_THAN_CUT_TAIL,
        _ => c,
    };

    private static char PullDownAndShiftLeft(char c)
        => c is >= MAI_EK and <= THANTHAKHAT ? (char)(MAI_EK_PULL_DOWN_AND_LEFT_SHIFT + (c - MAI_EK)) : c;
}
