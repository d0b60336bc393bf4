using System.Globalization;

namespace Corvel.UI;

/// <summary>
/// The four contextual presentation forms of an Arabic letter. A letter that joins only to the preceding
/// letter has Initial equal to Isolated and Medial equal to Final; one that joins on neither side has all four equal.
/// </summary>
[Serializable]
public struct ArabicLetterVariant
{
    public char Isolated;
    public char Initial;
    public char Medial;
    public char Final;

    /// <summary>A letter that joins on both sides.</summary>
    public ArabicLetterVariant(char isolated, char initial, char medial, char final)
    {
        Isolated = isolated;
        Initial = initial;
        Medial = medial;
        Final = final;
    }

    /// <summary>A letter that joins only to the preceding letter.</summary>
    public ArabicLetterVariant(char initial, char final)
    {
        Isolated = initial;
        Initial = initial;
        Medial = final;
        Final = final;
    }

    /// <summary>False for a letter that has no form joined to its following letter.</summary>
    public readonly bool JoinsToFollowing => Medial != Final;

    /// <summary>False for a letter that has no form joined to its preceding letter.</summary>
    public readonly bool JoinsToPreceding => Final != Isolated;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "'{0}' 0x{1}; '{2}' 0x{3} '{4}' 0x{5}; '{6}' 0x{7}",
            Isolated, Hex(Isolated), Initial, Hex(Initial), Medial, Hex(Medial), Final, Hex(Final));

    private static string Hex(char c) => ((int)c).ToString("X4", CultureInfo.InvariantCulture);
}
